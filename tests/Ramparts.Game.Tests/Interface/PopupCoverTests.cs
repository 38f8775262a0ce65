using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The home screen's popups as they are drawn over the home screen.</summary>
public sealed class PopupCoverTests : IDisposable
{
    readonly HomeFixture _home = new(scene: SceneIndex.Home);
    public void Dispose() => _home.Dispose();

    /// <summary>
    /// How much of a graphic's colour still reaches the screen at <paramref name="point"/> through
    /// the plain-colour panels drawn over it there (1: all of it, 0: none).
    /// </summary>
    float SeenThrough(Graphic graphic, Vector2 point)
    {
        var view = _home.Engine.DrawView;
        view.Prepare();
        var items = view.CanvasItems;
        int at = -1;
        for (int i = 0; i < items.Length && at < 0; i++) if (items[i].Graphic == graphic) at = i;
        Assert.True(at >= 0, $"{graphic.Name} under {graphic.Transform.Parent?.Name} is not drawn");
        float seen = 1f;
        for (int i = at + 1; i < items.Length; i++)
            if (items[i].Graphic is Image { Sprite: null } cover && cover.RectTransform.ContainsScreenPoint(point))
                seen *= 1f - cover.Color.A * items[i].Alpha;
        return seen;
    }

    /// <summary>The home screen's texts a popup may lie over: the level, the play button's caption, the raid button's caption and the title.</summary>
    IEnumerable<(string What, Label Text)> HomeTexts()
    {
        Label In(string name) => _home.Engine.Scenes.FindAll<Transform>().Single(t => t.Name == name && t.Parent?.Name == "Home Canvas")
            .GameObject.GetComponentInChildren<Label>()!;
        yield return ("Level N", In(HomeScene.LevelLabelName));
        yield return ("Play", In(HomeScene.PlayButtonName));
        yield return ("the raid button", In(Raids.ButtonName));
        yield return ("the title", In("Title"));
    }

    [Theory]
    [InlineData(HomePopups.NameLabelName)]
    [InlineData(HomePopups.SettingsButtonName)]
    [InlineData(HomePopups.UpgradeButtonName)]
    [InlineData(Raids.ButtonName)]
    public void A_popup_s_panel_hides_the_home_screen_behind_it_and_the_rest_of_the_screen_is_dimmed(string opener)
    {
        _home.Tap(opener, settle: 1f);
        var popup = (Component)_home.Engine.Scenes.FindAll<IBasePopup>().Single(p => p.IsShown);
        var panel = popup.Transform.Children.Single(c => c.Name == "Panel").GameObject.RectTransform!;

        int covered = 0;
        foreach (var (what, text) in HomeTexts())
        {
            var centre = OnScreen.Centre(text);
            float seen = SeenThrough(text, centre);
            if (panel.ContainsScreenPoint(centre))
            {
                covered++;
                Assert.True(seen < 1e-3f, $"{what} reads through {popup.Name} ({seen:P1} of it shows)");
            }
            else Assert.True(seen is > 0.2f and < 0.8f, $"{what} beside {popup.Name} should be dimmed, not hidden or left bright ({seen:P1} of it shows)");
        }
        Assert.True(covered > 0, $"{popup.Name} lies over none of the home screen's texts");
    }
}
