using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// Stand-in for the level's win popup until it is built: the wave manager reads whether it is
/// shown (no wave ends while it is). No scene has one yet, so it is never shown.
/// </summary>
public sealed class WinPopup : MonoSingleton<WinPopup>
{
    public bool isShown;
}
