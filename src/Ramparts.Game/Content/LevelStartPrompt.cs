using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content;

/// <summary>Tells the player to tap until the level runs. A stand-in until the level's own interface exists.</summary>
public sealed class LevelStartPrompt : Component
{
    public const string WaitingText = "Tap to start";
    public const string StartedText = "Level started";

    Label? _label;

    protected override void Awake()
    {
        _label = GetComponent<Label>();
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        if (_label == null) return;
        _label.Text = GameManager.instance is { isLevelActive: true } ? StartedText : WaitingText;
    }
}
