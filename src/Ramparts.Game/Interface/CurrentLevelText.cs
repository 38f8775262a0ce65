using System.Globalization;
using Ramparts.Engine;

namespace Ramparts.Game.Interface;

/// <summary>Shows the number of the level the play button starts ("Level 3"), counted from 1 as the player counts.</summary>
public sealed class CurrentLevelText : Component
{
    public Label? Label;
    public string Prefix = "Level ";

    protected override void Start()
    {
        Label ??= GetComponent<Label>();
        if (Label == null || LevelStatusManager.Instance is not { } status) return;
        Label.Text = Prefix + (status.GetCurrentLevelNo() + 1L).ToString(CultureInfo.InvariantCulture);
    }
}
