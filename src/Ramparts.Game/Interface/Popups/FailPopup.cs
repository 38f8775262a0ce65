using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// Stand-in for the level's fail popup until it is built: the wave manager reads whether it is
/// shown (spawning holds while it is). No scene has one yet, so it is never shown.
/// </summary>
public sealed class FailPopup : MonoSingleton<FailPopup>
{
    public bool isShown;
}
