/*
 * Tests the gold and gem counters at the top of the screen and the development button that adds to
 * them. OpenLevel opens the tutorial level in a release or development build, and the tests then
 * read the counters through ResourceManager and tap where OnScreen places them. The last test
 * builds a button by hand on a CurrencyFixture, to check the component apart from the level.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Tests.Framework;

namespace Ramparts.Game.Tests.Content;

public sealed class CurrencyBarTests
{
    static TestGame OpenLevel(bool development)
    {
        var game = new TestGame(development: development);
        // Configure has to come before OpenScene, which opens a scene by its index.
        RampartsGame.Configure(game.Engine);
        game.FinishTutorial();
        RampartsGame.OpenScene(game.Engine, SceneIndex.TutorialLevel);
        game.Host.Step();
        return game;
    }

    [Fact]
    public void The_level_shows_gold_from_50_and_gems_from_0_across_the_top_without_catching_taps()
    {
        using var game = OpenLevel(development: false);
        var gold = ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
        var gems = ResourceManager.Instance!.GetResource(ResourceType.Diamond)!;
        Assert.Equal(("50", "0"), (gold.ResourceCountText!.Text, gems.ResourceCountText!.Text));
        Assert.Same(CurrencyIcons.Gold, gold.IconSprite);
        Assert.Same(CurrencyIcons.Gem, gems.IconSprite);

        var goldAt = OnScreen.Centre(gold.Transform);
        var gemsAt = OnScreen.Centre(gems.Transform);
        Assert.True(goldAt.X < Screen.Width / 2f && gemsAt.X > Screen.Width / 2f);
        // Engine pixels count up from the bottom, so this is the top 15% of the screen.
        Assert.All(new[] { goldAt, gemsAt }, p => Assert.InRange(p.Y, Screen.Height * 0.85f, Screen.Height));
        // A press on a counter reaches the play area underneath, which starts the level.
        Assert.NotNull(game.Engine.InterfaceHitTest(goldAt)!.GetComponent<GameStarter>());
        // Inactive objects are searched too, so a button that was merely hidden would fail here.
        Assert.Empty(game.Engine.Scenes.FindAll<ResourceCheater>(includeInactive: true));

        var state = RampartsGame.DescribeState(game.Engine);
        Assert.Equal((50, 0), ((int)state["gold"]!, (int)state["gems"]!));
        Assert.Empty(game.Errors);
        Assert.Empty(game.Warnings);
    }

    [Fact]
    public void A_development_build_adds_a_button_to_each_counter_that_adds_to_it()
    {
        using var game = OpenLevel(development: true);
        var gems = ResourceManager.Instance!.GetResource(ResourceType.Diamond)!;
        var button = gems.GetComponentInChildren<ResourceCheater>()!;
        game.Host.Tap(OnScreen.Centre(button.Transform));
        Assert.Equal((CurrencyBar.CheatAmount, CurrencyBar.CheatAmount.ToString()), (gems.GetResource(), gems.ResourceCountText!.Text));
        // The level has not started, so the button took the tap and did not let it through to the
        // GameStarter underneath.
        Assert.False(GameManager.Instance!.IsLevelActive);
    }

    [Theory]
    [InlineData(true, 125)]
    [InlineData(false, 100)]
    public void The_cheat_button_adds_only_in_development_builds(bool development, int after)
    {
        // Filled in by the callback below, which has to run while the fixture is being built,
        // since the tap reads it straight after.
        ResourceCheater? cheater = null;
        using var scene = new CurrencyFixture(new TestGame(development: development), bar =>
        {
            var counter = bar.GetChild(0);
            // Made by hand in both builds, so the component itself has to refuse in a release
            // build: the 100 gold at the start becomes 125 in development and stays 100 otherwise.
            var go = GameObject.CreateUI("Cheat", counter);
            go.RectTransform!.SizeDelta = new Vector2(80f);
            go.AddComponent<Image>();
            go.AddComponent<Button>();
            cheater = go.AddComponent<ResourceCheater>();
            cheater.Amount = 25;
        });
        scene.Host.Tap(OnScreen.Centre(cheater!.Transform));
        Assert.Equal(after, scene.Gold.GetResource());
    }
}
