using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// Tells the player to tap to start the level. Once the level has started the prompt is gone for
/// the rest of the scene: it does not come back when the level ends, behind the end popups.
/// </summary>
public sealed class LevelStartPrompt : Component
{
    public const string WaitingText = "Tap to start";

    protected override void Awake()
    {
        if (GetComponent<Label>() is { } label) label.Text = WaitingText;
        Refresh();
    }

    protected override void Update() => Refresh();

    /// <summary>Found at the first need, which comes at creation.</summary>
    readonly ManagerLink<GameManager> _level = new();

    void Refresh()
    {
        if (_level.Get(this, "the prompt stays up") is { IsLevelActive: true }) GameObject.SetActive(false);
    }
}
