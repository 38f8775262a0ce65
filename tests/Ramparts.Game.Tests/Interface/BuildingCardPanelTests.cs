/*
 * Plays the tutorial level through its card panel and checks what a player would see: the offer,
 * the gold, the reroll price, the sliding buttons and the sounds. Each test prepares saved data
 * first where it needs any, opens the level through CardLevel, and then presses, holds or taps
 * while the host runs simulated time. Most checks read the panel directly; others read the saved
 * reroll count, the state summary or the interface hit test, so that the stored and the reported
 * values are held to the same behaviour.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Cities;
using Ramparts.Game.Interface.GameplayCanvas;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The tutorial level's card panel: the castle card first, rerolls and their price, cards used up, the two buttons.</summary>
public sealed class BuildingCardPanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has its own level, disposed after it.
    /// Nothing is opened yet, which leaves a test free to write saves first.
    /// </summary>
    readonly CardLevel _level = new();

    public void Dispose() => _level.Dispose();

    HeadlessHost Host => _level.Host;
    BuildingCardPanel Panel => _level.Panel;

    /// <summary>
    /// Reads the count back from the saved data instead of from the panel, so the tests also prove
    /// that it was stored. Null means that nothing could be loaded.
    /// </summary>
    BuildingCardPanel.Data? SavedRerolls()
    {
        BuildingCardPanel.Data? saved = null;
        return ResumeDataManager.TryLoad(BuildingCardPanel.SaveName, ref saved) ? saved : null;
    }

    /// <summary>
    /// Worked out afresh at each use, in the order of the row. Keep a copy to compare an offer
    /// before and after a press.
    /// </summary>
    List<string> Offered => Panel.CurrentCards.Select(c => c.GetDisplayedGridObject()!.Name).ToList();
    /// <summary>
    /// Counts from the start of the test, so an expected number includes the plays of earlier
    /// steps.
    /// </summary>
    int Plays(AudioClip clip) => _level.Engine.Audio.SilentDevice!.Plays.Count(p => p.Clip == clip);

    /// <summary>Places the castle and waits for the buttons to slide in.</summary>
    void BuildPhase(int gold = 1000)
    {
        // The gold is set after the castle is placed, so a test starts from exactly the amount it
        // asked for. The last 0.6 seconds let the buttons finish sliding in, since they take no
        // press before that.
        _level.Open();
        _level.PlaceCastle();
        _level.Gold.SetResource(gold);
        Host.Run(0.6f);
    }

    [Fact]
    public void A_new_run_offers_the_castle_card_selected_with_the_grid_lit_the_buttons_parked_and_its_gold_back_at_the_start()
    {
        // Written before the level opens. A new run must replace this amount with the starting 50,
        // whereas a resumed run keeps its own.
        ResourceController.Save.Resources.Set("Gold", 999); // what the last run left
        _level.Open();

        Assert.Equal(new[] { BuildingValuesFile.MainCastle }, Offered);
        Assert.Same(Panel.CurrentCards[0], Panel.SelectedCard);
        Assert.True(CardLevel.Grid.GridsAreVisible);
        Assert.Equal(50, _level.Gold.GetResource());
        Assert.Equal(0, SavedRerolls()!.TotalRerollCount);
        Assert.Equal("<sprite name=Gold>10", Panel.CostText!.Text);
        Assert.False(Panel.RerollButton!.Interactable);
        Assert.False(Panel.StartButton!.Interactable);
        // Both buttons lie wholly below the screen.
        Assert.All(new[] { Panel.RerollButtonHolder!, (RectTransform)Panel.StartButton.Transform }, rect =>
        {
            // The second corner is taken as an upper one: with it below zero, the whole rectangle
            // is under the screen's bottom edge.
            Span<Vector3> corners = stackalloc Vector3[4];
            rect.GetWorldCorners(corners);
            Assert.True(corners[1].Y < 0f, $"{rect.Name} reaches {corners[1].Y} on screen");
        });
        Assert.Empty(_level.Game.Errors);
        Assert.Empty(_level.Game.Warnings);
    }

    [Fact]
    public void The_castle_placed_from_its_card_leaves_the_row_empty_and_once_the_level_runs_the_buttons_slide_in()
    {
        _level.Open();
        var castle = _level.PlaceCastle();

        // The castle covers two by two cells, x from -1 to 0 and z from 0 to 1. Sorting makes the
        // check independent of the order in which the cells are listed.
        Assert.Equal(new[] { new Vector2Int(-1, 0), new Vector2Int(-1, 1), new Vector2Int(0, 0), new Vector2Int(0, 1) },
            castle.PlacedGridCells.Select(c => { var k = CardLevel.Grid.GetCellCoordinate(c); return new Vector2Int(k.X, k.Z); }).OrderBy(v => v.X).ThenBy(v => v.Y));
        Assert.Empty(Panel.CurrentCards);
        Assert.Null(Panel.SelectedCard);
        Assert.False(CardLevel.Grid.GridsAreVisible);
        Host.Run(0.6f);
        Assert.True(Panel.RerollShown && Panel.StartShown);
        var buttons = ((List<Dictionary<string, object?>>)RampartsGame.DescribeState(_level.Engine)["buttons"]!).Select(b => (string)b["name"]!);
        Assert.Contains(CardPanel.RerollName, buttons);
        Assert.Contains(CardPanel.StartName, buttons);
        Assert.Equal("Start wave 1/3", Panel.StartButton!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Each_reroll_of_the_run_costs_more_and_draws_three_distinct_kinds_of_the_building_list()
    {
        BuildPhase(gold: 100);
        var kinds = CardLevel.Catalog.Database.GridObjects.Select(so => so.Name).ToHashSet();
        // The gold is measured around each press. The four prices add up to 70, which leaves 30 of
        // the 100, and the next price is 10 + 4 * 5 = 30.
        var paid = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            int before = _level.Gold.GetResource();
            _level.PressReroll();
            paid.Add(before - _level.Gold.GetResource());
            Assert.Equal(3, Offered.Distinct().Count());
            Assert.All(Offered, kind => Assert.Contains(kind, kinds));
            Assert.Equal(i + 1, SavedRerolls()!.TotalRerollCount);
        }
        Assert.Equal(new[] { 10, 15, 20, 25 }, paid);
        Assert.Equal(30, Panel.CurrentRerollPrice);
        Assert.Equal("<sprite name=Gold>30", Panel.CostText!.Text);
        Assert.Equal(30, _level.Gold.GetResource());
        Assert.Equal(4, Plays(SoundClips.Click));
    }

    [Fact]
    public void A_reroll_with_exactly_the_price_leaves_nothing_and_one_without_enough_changes_nothing_but_the_buzz()
    {
        BuildPhase(gold: 10);
        _level.PressReroll();
        Assert.Equal(0, _level.Gold.GetResource());
        // A copy, because the panel's own list would change along with a wrongly accepted reroll
        // and the comparison below would prove nothing.
        var offered = Panel.CurrentCards.ToList();
        Host.Run(0.3f); // the counter's delayed notice swaps the picture
        Assert.Same(CardArt.RerollDisabled, Panel.RerollImage!.Sprite);

        _level.PressReroll();
        Assert.Equal(offered, Panel.CurrentCards);
        Assert.Equal(1, SavedRerolls()!.TotalRerollCount);
        Assert.Equal(0, _level.Gold.GetResource());
        // The first reroll was paid for and did not buzz, so the one play belongs to the refused
        // press.
        Assert.Equal(1, Plays(SoundClips.Refuse));
        Assert.True(Panel.RerollButton!.Interactable, "the button answers either way");
    }

    [Fact]
    public void A_reroll_with_nothing_to_draw_is_refused_before_the_gold_is_taken()
    {
        // The spawner and the panel get the same empty list. The castle card does not depend on
        // it: it is still there to be placed on the next line.
        _level.Open((panel, spawner) => spawner.GridObjectPool = panel.Kinds = new() { Name = "Empty" });
        _level.PlaceCastle();
        _level.Gold.SetResource(100);
        Host.Run(0.6f);

        _level.PressReroll();
        Assert.Equal(100, _level.Gold.GetResource());
        Assert.Empty(Panel.CurrentCards);
        // A refused reroll must not count either, or the next price would rise for nothing.
        Assert.Equal(0, SavedRerolls()!.TotalRerollCount);
        Assert.Equal(1, Plays(SoundClips.Refuse));
    }

    [Fact]
    public void More_cards_than_the_building_list_has_draw_every_kind_once_with_one_warning_at_the_start()
    {
        // Asks for 12 cards where the list has 8 kinds, so the draw has to stop at 8 instead of
        // repeating a kind.
        _level.Open((panel, _) => panel.CardCount = 12);
        _level.PlaceCastle();
        _level.Gold.SetResource(1000);
        Host.Run(0.6f);
        _level.PressReroll();
        // The second reroll shows that the warning is not given again at each draw.
        _level.PressReroll();

        // The order of the draw is left open, so both sides are sorted. Equal lists then mean that
        // each kind came exactly once.
        Assert.Equal(CardLevel.Catalog.Database.GridObjects.Select(so => so.Name).Order(), Offered.Order());
        var warning = Assert.Single(_level.Game.Warnings);
        Assert.Contains("a reroll should draw 12 cards, but the building list has 8 kinds; it draws 8", warning);
    }

    [Fact]
    public void A_resumed_run_keeps_its_gold_and_its_price_and_offers_no_cards_when_its_castle_stands()
    {
        // All three saves must be in place before the level opens, since it reads them then. Three
        // earlier rerolls make the price 10 + 3 * 5 = 25.
        _level.SaveRerolls(3);
        CardLevel.SaveBuildings(CardLevel.Fortress());
        ResourceController.Save.Resources.Set("Gold", 70);
        _level.Open();

        Assert.Empty(Panel.CurrentCards);
        Assert.Equal(70, _level.Gold.GetResource());
        Assert.Equal(25, Panel.CurrentRerollPrice);
        Assert.Equal("<sprite name=Gold>25", Panel.CostText!.Text);
        Assert.False(Panel.RerollShown, "not before the level runs");
        _level.StartLevel();
        Assert.True(Panel.RerollShown && Panel.StartShown);
    }

    [Theory]
    [InlineData(3, 25)]
    [InlineData(-5, 10)]                                      // a count below nothing, or one no run could reach, starts again
    [InlineData(2147483647, 10)]
    public void A_saved_reroll_count_outside_its_range_is_logged_and_the_price_starts_again(int saved, int price)
    {
        // The warning names the save's file, so the expected text is built from the same prefix
        // and save name.
        string file = ResumeDataManager.DataMarkerPrepend + BuildingCardPanel.SaveName;
        _level.SaveRerolls(saved);
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        Assert.Equal(price, Panel.CurrentRerollPrice);
        // A price of 25 marks the one valid row: its count of 3 is kept and nothing is logged. The
        // other rows are saved again as 0, with one warning that quotes the bad count.
        Assert.Equal(price == 25 ? 3 : 0, SavedRerolls()!.TotalRerollCount);
        Assert.Equal(price == 25 ? 0 : 1, _level.Game.Warnings.Count(w => w.StartsWith(file + ".orvix: totalRerollCount holds " + saved)));
    }

    [Fact]
    public void A_reroll_price_past_what_a_counter_holds_stays_at_the_limit_and_never_wraps_below_the_start_price()
    {
        _level.SaveRerolls(2);
        CardLevel.SaveBuildings(CardLevel.Fortress());
        // Two rerolls give 10 + 2 * 1,000,000,000 = 2,000,000,010, which an int still holds. The
        // third would give 3,000,000,010, past the limit of 2,147,483,647; unchecked int
        // arithmetic would wrap that to a negative price.
        _level.Open(setup: (panel, _) => panel.PriceIncreasePerReroll = 1_000_000_000);
        _level.StartLevel();
        // The price is above two billion, so the counter is filled to its limit to make the reroll
        // affordable.
        _level.Gold.SetResource(int.MaxValue);
        Host.Run(0.6f);
        Assert.Equal(2_000_000_010, Panel.CurrentRerollPrice);
        _level.PressReroll();
        Assert.Equal(3, SavedRerolls()!.TotalRerollCount);
        Assert.Equal(int.MaxValue, Panel.CurrentRerollPrice);
    }

    [Fact]
    public void Rerolling_with_a_card_selected_slides_the_cards_before_it_up_and_shrinks_it_and_those_after_it()
    {
        BuildPhase();
        _level.PressReroll();
        Host.Run(2f);
        // Keeps hold of the old cards, which leave the panel's list at the reroll but are still
        // followed while they animate away.
        var cards = Panel.CurrentCards.ToList();
        // The middle card of three, so there is one card before it and one after it to tell the
        // two ways of leaving apart.
        _level.PressCard(1);
        Assert.Same(cards[1], Panel.SelectedCard);
        Assert.True(CardLevel.Grid.GridsAreVisible);
        // Read once the row has settled and before the reroll, as the height from which the rise
        // is measured.
        float y0 = cards[0].Transform.LocalPosition.Y;

        _level.PressReroll();
        Assert.Null(Panel.SelectedCard);
        Assert.False(CardLevel.Grid.GridsAreVisible);
        // Stops just short of the end of the animation: the first card must still exist to be
        // measured, and one more step must remove them all.
        Host.Run(0.55f);
        Assert.Equal(y0 + CardHolder.LeaveRise, cards[0].Transform.LocalPosition.Y, 1);
        Assert.True(cards[0].Transform.LocalScale.X > 0.85f, "it slides away whole");
        // A card passes if it is already destroyed or has shrunk to almost nothing. Alive is asked
        // first, so the transform of a destroyed card is never read.
        Assert.All(cards.Skip(1), c => Assert.False(EngineObject.Alive(c) && c.Transform.LocalScale.X > 0.01f));
        Host.Step();
        Assert.All(cards, c => Assert.False(EngineObject.Alive(c)));
    }

    [Fact]
    public void A_card_of_three_uses_stays_selected_while_uses_remain_and_shrinks_away_with_the_last()
    {
        BuildPhase();
        _level.PressReroll();
        var card = _level.Offer(BuildingValuesFile.Wall, uses: 3);
        // Spawned without being selected, so the wall card remains the one that the next placement
        // uses.
        var other = Panel.SpawnCard(CardLevel.Catalog.Find(BuildingValuesFile.ArcherTower)!, selectSpawnedCard: false)!;
        Host.Run(1.5f);

        // The three placements go to different cells, at z -2, -1 and 0, so none is blocked by the
        // wall before it. The first brings the card from 3 uses to 2.
        _level.Hold(new Vector3(2f, 0f, -2f));
        Assert.Equal("2", card.CardCount!.Text);
        Assert.Same(card, Panel.SelectedCard);
        Assert.Equal(new[] { card }, Panel.CurrentCards);
        Assert.True(CardLevel.Grid.GridsAreVisible);
        Host.Run(0.6f);
        // Checked after the other card has gone, to show that the card still in use was not shrunk
        // along with it.
        Assert.Equal(BuildingCard.ActiveScale, card.Transform.LocalScale.X, 3);
        Assert.False(EngineObject.Alive(other), "the offer's other card slid away");

        _level.Hold(new Vector3(2f, 0f, -1f));
        _level.Hold(new Vector3(2f, 0f, 0f));
        Assert.Empty(Panel.CurrentCards);
        Assert.False(CardLevel.Grid.GridsAreVisible);
        Host.Run(0.3f);
        // Part of the way through the shrinking: the used-up card has left the list, but its
        // object is still there to be measured.
        Assert.InRange(card.Transform.LocalScale.X, 0.01f, 1f);
        // Filtered by kind because the level has the castle standing as well.
        Assert.Equal(3, _level.Spawner.CurrentBuildings.Count(b => b.Kind!.Name == BuildingValuesFile.Wall));
    }

    [Fact]
    public void Pressing_the_selected_card_again_plays_its_click_and_vibrates_again_and_it_stays_selected()
    {
        _level.Open();
        Host.Run(1.5f);
        // Taken after the level has opened and settled, so only the two presses below are counted.
        int impacts = _level.Engine.Haptics.TotalImpacts;
        _level.PressCard(0);
        _level.PressCard(0);
        Assert.Equal(2, Plays(SoundClips.CardClick));
        // One vibration a press: the body's give adds none on the release, nor a click.
        Assert.Equal(impacts + 2, _level.Engine.Haptics.TotalImpacts);
        Assert.Equal(0, Plays(SoundClips.Click));
        Assert.Same(Panel.CurrentCards[0], Panel.SelectedCard);
        // The presses stayed in the interface and did not begin a touch on the play area.
        Assert.Equal(InputManager.TouchState.None, InputManager.Instance!.CurrentTouchState);
    }

    [Fact]
    public void Held_the_cards_body_gives_way_within_the_selections_scale_and_let_go_it_springs_back()
    {
        _level.Open();
        Host.Run(1.5f);
        var card = Panel.CurrentCards[0];
        var body = card.PressFeedback!.Transform;
        // Only the pointer-down is sent, which keeps the card held while the scales are read.
        Host.PointerDown(CardLevel.CentreOf(card.Transform));
        Host.Run(0.3f);
        // Selection scales the card and the press scales the body inside it. As two separate
        // transforms, neither animation overwrites the other's value.
        Assert.Equal(BuildingCard.ActiveScale, card.Transform.LocalScale.X, 3);
        Assert.Equal(card.PressFeedback.PressedScale, body.LocalScale.X, 3);
        Host.PointerUp();
        Host.Run(0.3f);
        // Compared without a tolerance, so the spring has to end exactly at full size and not
        // merely close to it.
        Assert.Equal(Vector3.One, body.LocalScale);
        Assert.Equal(BuildingCard.ActiveScale, card.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void A_press_on_a_card_never_reaches_the_tap_area_below_while_a_press_beside_the_row_does()
    {
        BuildPhase();
        _level.PressReroll();
        Host.Run(2f);
        foreach (var card in Panel.CurrentCards)
        {
            var hit = _level.Engine.InterfaceHitTest(CardLevel.CentreOf(card.Transform))!;
            Assert.True(hit.Transform.IsChildOf(card.Transform), $"a press on {card.Name} stops on {hit.Name}");
        }
        _level.PressCard(0);
        Assert.Equal(InputManager.TouchState.None, InputManager.Instance!.CurrentTouchState);

        // A world point on the ground, turned into a screen point beside the cards. The touch
        // state is read one step after the press, with the pointer still down.
        Host.PointerDown(CardLevel.ScreenOf(new Vector3(3f, 0f, 3f)));
        Host.Step();
        Assert.Equal(InputManager.TouchState.Start, InputManager.Instance.CurrentTouchState);
        Host.PointerUp();
        Host.Step();
    }

    [Fact]
    public void The_start_button_starts_the_wave_clears_the_offer_and_the_buttons_come_back_once_the_wave_is_over()
    {
        BuildPhase();
        _level.PressReroll();
        Host.Run(1f);
        _level.PressStart();

        var waves = WaveManager.Instance!;
        Assert.True(waves.IsWaveActive());
        Assert.Empty(Panel.CurrentCards);
        // The buttons refuse presses as soon as the wave starts, before they have slid away. The
        // state summary drops them only after the slide.
        Assert.False(Panel.RerollButton!.Interactable || Panel.StartButton!.Interactable);
        Host.Run(0.6f);
        Assert.DoesNotContain(((List<Dictionary<string, object?>>)RampartsGame.DescribeState(_level.Engine)["buttons"]!),
            b => (string)b["name"]! is CardPanel.RerollName or CardPanel.StartName);

        // Ends the wave directly instead of fighting it out; the label must then count on from 1/3
        // to 2/3.
        waves.FinishWave();
        Host.Run(0.6f);
        Assert.True(Panel.RerollButton.Interactable && Panel.StartButton!.Interactable);
        Assert.Equal("Start wave 2/3", Panel.StartButton.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void A_selected_card_sends_the_city_arrows_away_and_a_finished_city_in_view_fades_the_panel_and_parks_its_buttons()
    {
        // Must be written before the level opens. One finished city gives the arrows somewhere to
        // lead, so they have a reason to show.
        File.WriteAllText(_level.Game.PathOf(CityManager.SaveName + ".orvix"), "{\"finishedCityCount\":1}");
        _level.Open();
        var arrows = _level.Engine.Scenes.FindAll<CityViewController>().Single().ButtonVisibility!.Canvas!;
        Host.Run(1.5f);
        Assert.Equal(0f, arrows.Alpha); // the castle card is selected
        // Placing the castle uses up the selected card, and with no card selected the arrows may
        // fade in.
        _level.PlaceCastle();
        Host.Run(1.5f);
        Assert.Equal(1f, arrows.Alpha);
        Assert.True(Panel.RerollShown && Panel.StartShown);

        CityManager.Instance!.DoCityTransition(moveBackwards: false); // to the finished city
        Host.Run(1.5f);
        // Checks the parked positions and the refused presses together, since a button out of
        // sight that still answered could spend gold.
        Assert.False(Panel.RerollShown || Panel.StartShown || Panel.RerollButton!.Interactable || Panel.StartButton!.Interactable);
        Assert.Equal(0f, Panel.CardVisibility!.Canvas!.Alpha);
        CityManager.Instance.DoCityTransition(moveBackwards: true); // back to the live base
        Host.Run(1.5f);
        Assert.True(Panel.RerollShown && Panel.StartButton!.Interactable);
        Assert.Equal(1f, Panel.CardVisibility.Canvas.Alpha);
    }

    [Fact]
    public void A_finished_city_in_view_sends_the_battle_bar_and_the_start_prompt_away_until_the_live_base_is_back()
    {
        // A run left with its castle standing: no card is picked up, so the arrows show before the first tap.
        File.WriteAllText(_level.Game.PathOf(CityManager.SaveName + ".orvix"), "{\"finishedCityCount\":1}");
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        var view = _level.Engine.Scenes.FindAll<CityViewController>().Single();
        var bar = _level.Engine.Scenes.FindAll<Image>().Single(i => i.Name == BattleHud.BattleBarName);
        var prompt = _level.Engine.Scenes.FindFirst<LevelStartPrompt>()!.GetComponent<Label>()!;
        Host.Run(1f);
        Assert.True(OnScreen.Shows(bar) && OnScreen.Shows(prompt));

        // Taps the arrow itself instead of calling the transition, so the last check can tell
        // whether such a press leaks through and starts the level.
        Host.Tap(OnScreen.Centre(view.RightButton!)); // to the finished city
        Host.Run(1.5f);
        Assert.False(CityManager.LiveBaseShown());
        Assert.False(OnScreen.Shows(bar) || OnScreen.Shows(prompt));

        Host.Tap(OnScreen.Centre(view.LeftButton!)); // back to the live base
        Host.Run(1.5f);
        Assert.True(OnScreen.Shows(bar) && OnScreen.Shows(prompt));
        Assert.False(GameManager.Instance!.IsLevelActive); // the arrows' presses never reached the play area
    }

    [Fact]
    public void On_a_screen_of_any_size_the_parked_buttons_lie_below_it_and_take_no_press_so_the_castle_card_cannot_be_rerolled_away()
    {
        // Four times the reference size: a button lowered by a fixed 500 pixels would still show along the bottom.
        using var big = new CardLevel(screenWidth: 4320, screenHeight: 7680);
        // Everything here has to go through big: Host and Panel belong to the fixture's own level,
        // which this test never opens.
        big.Open();
        big.StartLevel();
        int gold = big.Gold.GetResource();
        // Tries 54 points, from x = 20 to x = 4260 in steps of 80, all 4 pixels above the bottom
        // edge.
        for (float x = 20f; x < 4320f; x += 80f)
        {
            // A hit may land on a part inside a button, so its parents are searched too. Hitting
            // nothing at all gives null and passes as well.
            Assert.Null(big.Engine.InterfaceHitTest(new Vector2(x, 4f))?.GetComponentInParent<Button>());
            big.Host.Tap(new Vector2(x, 4f));
        }
        Assert.False(big.Panel.RerollButton!.Interactable || big.Panel.StartButton!.Interactable);
        // Even a click that got through is refused while the castle waits to be placed.
        big.Panel.RerollButton.OnClick.Invoke();
        // Both halves matter: the castle card is still offered, and no gold was taken for the
        // refused click.
        Assert.Equal(new[] { BuildingValuesFile.MainCastle }, big.Panel.CurrentCards.Select(c => c.GetDisplayedGridObject()!.Name));
        Assert.Equal(gold, big.Gold.GetResource());
        Assert.False(big.Panel.RerollShown);
    }

    [Fact]
    public void The_state_summary_gives_the_offer_with_each_cards_window_pixel_the_price_and_the_buttons()
    {
        BuildPhase();
        _level.PressReroll();
        // Long enough for the new cards to come to rest, because the summary is expected to report
        // each of them as settled.
        Host.Run(2.5f);
        var state = RampartsGame.DescribeState(_level.Engine);
        var cards = (List<Dictionary<string, object?>>)state["cards"]!;
        Assert.Equal(Offered, cards.Select(c => (string)c["kind"]!));
        Assert.All(cards, c => Assert.True((bool)c["settled"]!));
        for (int i = 0; i < cards.Count; i++)
        {
            var window = (int[])cards[i]["screen"]!;
            // The summary gives window pixels while the hit test takes screen points, so each pair
            // is converted using the display's height. Hitting the right card proves that the
            // reported pixel can be pressed.
            var press = ScreenPoints.FromWindow(new Vector2(window[0], window[1]), _level.Engine.Display.Height);
            Assert.True(_level.Engine.InterfaceHitTest(press)!.Transform.IsChildOf(Panel.CurrentCards[i].Transform));
            Assert.Equal(Panel.CurrentCards[i].GetCount(), (int)cards[i]["uses"]!);
        }
        // One reroll has been paid for, so the price is 10 + 5 = 15.
        Assert.Equal(15, (int)state["rerollPrice"]!);
        var reroll = (Dictionary<string, object?>)state["rerollButton"]!;
        Assert.True((bool)reroll["shown"]! && (bool)reroll["settled"]!);
        var at = (int[])reroll["screen"]!;
        // The literal 960 takes the place that the display's height has in the loop above, so it
        // must match the height of the fixture's default screen.
        Assert.Same(Panel.RerollButton, _level.Engine.InterfaceHitTest(ScreenPoints.FromWindow(new Vector2(at[0], at[1]), 960))!.GetComponent<Button>());
        Assert.True((bool)((Dictionary<string, object?>)state["startButton"]!)["shown"]!);
    }

    [Fact]
    public void A_level_without_waves_says_once_that_the_start_button_does_nothing_and_a_press_on_it_changes_nothing()
    {
        // Destroyed at once and not at the end of the frame, so the level goes on without a
        // WaveManager from here.
        _level.Open((_, _) => EngineObject.DestroyImmediate(WaveManager.Instance!.GameObject));
        _level.PlaceCastle();
        Host.Run(0.6f);
        Assert.True(Panel.StartShown);
        _level.PressStart();
        Host.Run(0.5f);
        // A second press, well after the first, gives a repeated error the chance to show up.
        _level.PressStart();
        Host.Run(0.5f);

        Assert.True(Panel.StartShown);
        // Exactly one match is required after two presses and many frames, so the message must not
        // depend on how often the button is used.
        Assert.Single(_level.Game.Errors, e => e == $"{Panel.Name}: there is no WaveManager in this scene; the start button does nothing.");
        // Whoever else goes without the waves says so once too, not at every frame or press.
        Assert.Equal(_level.Game.Errors.Distinct(), _level.Game.Errors);
    }
}
