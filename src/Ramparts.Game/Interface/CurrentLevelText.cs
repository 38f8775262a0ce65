using System.Globalization;
using Ramparts.Engine;

namespace Ramparts.Game.Interface;

/// <summary>Shows the number of the level the play button starts ("Level 3"), counted from 1 as the player counts.</summary>
public sealed class CurrentLevelText : Component
{
    public Label? label;
    public string prefix = "Level ";

    protected override void Start()
    {
        label ??= GetComponent<Label>();
        if (label == null || LevelStatusManager.instance is not { } status) return;
        label.Text = prefix + (status.GetCurrentLevelNo() + 1L).ToString(CultureInfo.InvariantCulture);
    }
}
