/*
 * Checks the upgrade tracks at two depths. The first class builds tracks by hand on a bare engine,
 * writes a level straight into the saved integers under the track's name, and compares the prices,
 * values and texts computed from it. The second drives the home screen through taps: a purchase
 * moves gems, the saved level, the row's texts, sounds, toast and badge together, so its tests
 * read several of these after one tap. Saved integers and the resource counters are the state that
 * the tracks, rows and badge share. A level written behind the screen's back is therefore followed
 * by a scene reload before the screen is read.
 */
using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The upgrade tracks' prices and values level by level, on an engine of their own.</summary>
public sealed class UpgradeTrackTests : IDisposable
{
    /// <summary>
    /// Track levels live in the engine's saved integers, so even these plain calculations need a
    /// running engine. xUnit makes a new instance for each case, which gives each one its own
    /// engine.
    /// </summary>
    readonly TestGame _game = new(dataFolder: false);
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Writes the level under the track's Name, the key the track reads it back from, so a test
    /// reaches any level without paying for it. Name has to be set before this is called.
    /// </summary>
    static void SetLevel(UpgradeTrack track, int level) => SaveUtility.GlobalIntegers.Set(track.Name, level);

    [Theory]
    [InlineData(100, 50, 10f, 2.5f, 2, 15f, 17.5f, 200)]
    [InlineData(10, 5, 10f, 2.5f, 0, 10f, 12.5f, 10)]      // the shipped track
    [InlineData(10, 5, 10f, 2.5f, 3, 17.5f, 20f, 25)]
    [InlineData(10, 1_000_000, 10f, 2.5f, 5000, 12510f, 12512.5f, int.MaxValue)] // a price past what a counter holds is held there
    public void Damage_and_its_price_grow_by_the_same_step_each_level(int baseCost, int costStep, float baseDamage, float step, int level,
        float damage, float next, int cost)
    {
        // Level 2 of the first case gives 10 + 2 × 2.5 = 15 damage, 17.5 at the next level, and a
        // price of 100 + 2 × 50 = 200. At level 5000 the price would be 10 + 5000 × 1,000,000 =
        // 5,000,000,010, more than an int holds, so int.MaxValue is expected instead of a wrapped,
        // possibly negative price.
        var track = new DamageUpgrade { Name = "Damage", BaseCost = baseCost, IncreaseCostAmount = costStep, BaseDamage = baseDamage, IncreaseDamageAmount = step };
        SetLevel(track, level);
        Assert.Equal((damage, next, cost), (track.GetDamage(), track.GetNextDamage(), track.GetCost()));
        // A damage track has no last level: even 5000 is not the end.
        Assert.False(track.IsAtMax());
    }

    [Theory]
    [InlineData(0, 200f, 220f)]
    [InlineData(3, 260f, 280f)]
    public void Hit_points_grow_by_a_share_of_the_first_level_s(int level, float hp, float next)
    {
        // The step is 10 percent of the base 200, a fixed 20 per level, and does not compound:
        // level 3 gives 200 + 3 × 20 = 260, where compounding would give 266.2.
        var track = new HitPointsUpgrade { Name = "HP", BaseCost = 10, IncreaseCostAmount = 5, BaseDamage = 200f, Percent = 10f };
        SetLevel(track, level);
        Assert.Equal((hp, next, 10 + 5 * level), (track.GetHP(), track.GetNextHP(), track.GetCost()));
    }

    [Theory]
    [InlineData("en-US", "15", "17.5")]
    [InlineData("de-DE", "15", "17,5")]
    public void The_value_line_writes_numbers_in_the_device_culture(string culture, string now, string next)
    {
        DeviceCulture.Current = CultureInfo.GetCultureInfo(culture);
        var track = new DamageUpgrade { Name = "Damage", BaseDamage = 10f, IncreaseDamageAmount = 2.5f };
        SetLevel(track, 2);
        Assert.Equal($"<color=#FFC900>{now}</color><sprite name=Arrow><color=#00FF00>{next}</color>", track.GetDataInfo());
    }

    [Theory]
    [InlineData(0, 30, false, "Swordsman", "Next: <color=#00FF00>Spearman</color>")]
    [InlineData(2, 90, false, "Bowman", "Next: <color=#00FF00>Knight</color>")]
    [InlineData(3, 90, true, "Knight", "")]
    [InlineData(7, 90, true, "7", "")]          // a level beyond the list still reads its price from the list
    [InlineData(-2, 30, false, "Swordsman", "Next: <color=#00FF00>Spearman</color>")] // a damaged level counts as 0
    public void Troop_types_are_bought_in_order_at_their_listed_prices(int level, int cost, bool atMax, string current, string info)
    {
        // Three prices join four names: the price at index i buys the step from name i to name i +
        // 1, so 90 at level 2 buys the Knight. The track ends when the level reaches the number of
        // prices, 3 here, and from then on the last price is still reported. A level without a
        // name is shown as its number.
        var track = new TroopUpgrade { Name = "Troops", TroopCosts = new List<int> { 30, 60, 90 }, TroopNames = ["Swordsman", "Spearman", "Bowman", "Knight"] };
        SetLevel(track, level);
        Assert.Equal((cost, atMax, current, info), (track.GetCost(), track.IsAtMax(), track.GetCurrentTroop(), track.GetDataInfo()));
        // The index is held at 0 from below but not capped from above: level 7 stays 7, so a
        // caller that indexes a list with it must check the upper end itself.
        Assert.Equal(Math.Max(level, 0), track.GetTroopIndex());
    }

    [Fact]
    public void A_troop_track_without_prices_offers_nothing_and_never_reads_past_its_list()
    {
        // With no prices the end of the track is level 0, so a new player is already at the
        // maximum.
        var track = new TroopUpgrade { Name = "Troops" };
        Assert.True(track.IsAtMax());
        Assert.Equal(int.MaxValue, track.GetCost());  // no price: nothing could afford it
        Assert.Equal("", track.GetDataInfo());
        SetLevel(track, -1);
        Assert.True(track.IsAtMax());
        Assert.Equal(int.MaxValue, track.GetCost());
        // Both IsAtMax and GetCost have met the damaged level by now, yet one warning is expected,
        // naming the track and the bad value.
        Assert.Single(_game.Warnings, w => w.Contains("Troops") && w.Contains("-1"));
    }
}

/// <summary>Buying upgrades in the upgrade popup, with the gem counter and the upgrade button's badge.</summary>
public sealed class UpgradePurchaseTests : IDisposable
{
    readonly HomeFixture _home = new();
    public void Dispose() => _home.Dispose();

    /// <summary>
    /// Looks the row up again on each call, so it still finds the right one after a scene reload.
    /// Single throws if a track has no row or two.
    /// </summary>
    BuildingDataDisplayer Row(UpgradeTrack track) => UpgradePopup.Instance!.Displayers.Single(d => d.Track == track);

    /// <summary>
    /// Null as long as no indicator hangs under the upgrade button; two of them would throw.
    /// </summary>
    Indicator? Badge => _home.Engine.Scenes.FindAll<Indicator>().SingleOrDefault(i => i.Transform.Parent!.Name == HomePopups.UpgradeButtonName);
    /// <summary>
    /// An indicator that exists but is hiding, or sits under an inactive object, counts as not
    /// shown.
    /// </summary>
    bool BadgeShown => Badge is { IsHiding: false } badge && badge.GameObject.ActiveInHierarchy;

    /// <summary>
    /// Null means that no toast is on screen, whatever text the label still holds.
    /// </summary>
    string? Toast => ToastMessagePopup.Instance!.IsShown ? ToastMessagePopup.Instance.MessageLabel!.Text : null;

    void Buy(UpgradeTrack track) => _home.Tap(HomePopups.BuyName(track), settle: 0.05f);

    [Fact]
    public void A_purchase_spends_the_price_once_saves_the_level_and_shows_the_next_price_and_values()
    {
        var damage = _home.Upgrades.Damage;
        int castleHops = 0;
        Row(damage).CastleUpgradeEffectEvent += () => castleHops++;
        // Exactly the first price, so the purchase must leave 0.
        _home.Gems.SetResource(10);
        _home.Tap(HomePopups.UpgradeButtonName);
        Assert.Equal("<sprite name=Gem>10", Row(damage).CostText!.Text);

        Buy(damage);
        Assert.Equal((0, 1), (_home.Gems.GetResource(), damage.GetLevel()));
        Assert.Equal("<sprite name=Gem>15", Row(damage).CostText!.Text);
        Assert.Equal("<color=#FFC900>12.5</color><sprite name=Arrow><color=#00FF00>15</color>", Row(damage).InfoText!.Text);
        Assert.Equal((1, 1, 1), (castleHops, Row(damage).LevelUp!.PlayCount, _home.Plays(Sounds.Upgrade)));
        Assert.Null(Toast);
        Assert.Contains(_home.Game.Lines, l => l.Text == "GameEvents | UpgradePurchased:Damage:1");

        // Kept for good: the level's file holds it and the next engine on the folder reads it.
        _home.Engine.Saves.Flush();
        // The second engine learns the level only from the folder, which is why the saves are
        // flushed before it opens.
        using var next = new HomeFixture(_home.Game.DataFolder);
        Assert.Equal(1, next.Upgrades.Damage.GetLevel());
        Assert.Equal(0, next.Gems.GetResource());
        Assert.Equal(new Dictionary<string, int> { ["DamageData"] = 1, ["HPData"] = 0, ["TroopData"] = 0 }, next.State["upgrades"]);
    }

    [Fact]
    public void A_purchase_hands_its_level_and_the_gems_it_cost_to_the_save_writer_in_the_same_frame_so_a_kill_right_after_keeps_no_free_level()
    {
        var damage = _home.Upgrades.Damage;
        _home.Tap(HomePopups.UpgradeButtonName);
        _home.Gems.SetResource(10);
        _home.Host.Step();                                   // the counter has just written: its next write waits a while
        // With no settling time after the tap, both writes must be handed over by the purchase
        // itself. Level 1 beside 10 gems on disk would be a free upgrade.
        _home.Tap(HomePopups.BuyName(damage), settle: 0f);

        _home.Engine.Saves.Flush();                          // what a kill right now would leave on disk
        Assert.Contains("{\"value\":1,\"key\":\"DamageData\"}", File.ReadAllText(_home.Game.PathOf("Integers.orvix")));
        Assert.Contains("{\"value\":0,\"key\":\"Diamond\"}", File.ReadAllText(_home.Game.PathOf("Resources.orvix")));
    }

    [Fact]
    public void Too_few_gems_are_refused_with_the_refusal_sound_and_a_toast_naming_gems_and_nothing_changes()
    {
        var hp = _home.Upgrades.HitPoints;
        // One gem short of the first price of 10.
        _home.Gems.SetResource(9);
        _home.Tap(HomePopups.UpgradeButtonName);
        Buy(hp);
        Assert.Equal((9, 0), (_home.Gems.GetResource(), hp.GetLevel()));
        Assert.Equal("Not Enough Gem!", Toast);
        Assert.Equal((1, 0), (_home.Plays(Sounds.Refusal), _home.Plays(Sounds.Upgrade)));
        Assert.Equal(0, Row(hp).LevelUp!.PlayCount);

        // Together with the 0.05 s settle of Buy this is 2.95 s after the tap, and the next run
        // makes it 3.15 s, so the toast has to leave between the two.
        _home.Host.Run(2.9f);
        Assert.NotNull(Toast);
        _home.Host.Run(0.2f);
        Assert.Null(Toast);
    }

    [Fact]
    public void At_the_end_of_a_track_the_row_shows_max_and_a_tap_is_refused_by_name()
    {
        var troops = _home.Upgrades.Troops;
        SaveUtility.GlobalIntegers.Set(troops.Name, 3);
        // The level was set in the store and not bought, so the scene is loaded again for the row
        // to show it.
        _home.Engine.Scenes.LoadScene(SceneIndex.Profile);
        _home.Host.Step(2);
        // More than any listed troop price, so the refusal can only come from the end of the
        // track.
        _home.Gems.SetResource(500);
        _home.Tap(HomePopups.UpgradeButtonName);
        Assert.Equal(("MAX", ""), (Row(troops).CostText!.Text, Row(troops).InfoText!.Text));

        Buy(troops);
        Assert.Equal((500, 3), (_home.Gems.GetResource(), troops.GetLevel()));
        Assert.Equal("MAX Troops!", Toast);
        Assert.Equal(1, _home.Plays(Sounds.Refusal));
    }

    [Fact]
    public void A_troop_purchase_unlocks_the_next_type_without_the_castle_hopping()
    {
        var troops = _home.Upgrades.Troops;
        int castleHops = 0;
        Row(troops).CastleUpgradeEffectEvent += () => castleHops++;
        _home.Gems.SetResource(30);
        _home.Tap(HomePopups.UpgradeButtonName);
        Buy(troops);
        Assert.Equal((0, 1, "Spearman"), (_home.Gems.GetResource(), troops.GetTroopIndex(), troops.GetCurrentTroop()));
        Assert.Equal("Next: <color=#00FF00>Bowman</color>", Row(troops).InfoText!.Text);
        Assert.Equal(0, castleHops);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void The_player_s_card_and_the_upgrade_row_name_the_troops_the_castle_sends(int level)
    {
        var sent = Buildings.Catalog!.Values.Buildings.Select(b => b.Behaviour).OfType<CastleValues>().Single().Troops;
        Assert.Equal(CharacterValuesFile.Troops, sent); // as shipped, the castle sends the characters' troops in their order
        var troops = _home.Upgrades.Troops;
        SaveUtility.GlobalIntegers.Set(troops.Name, level);
        _home.Engine.Scenes.LoadScene(SceneIndex.Profile);
        _home.Host.Step(2);

        _home.Tap(HomePopups.NameLabelName);
        Assert.Equal(sent[level], UserInfoPopup.Instance!.TroopText!.Text);
        _home.Tap("Close " + HomePopups.UserInfoName);
        _home.Tap(HomePopups.UpgradeButtonName);
        // At level 3 the last of the troops is reached, no next name exists and the line is empty.
        Assert.Equal(level + 1 < sent.Count ? $"Next: <color=#00FF00>{sent[level + 1]}</color>" : "", Row(troops).InfoText!.Text);
    }

    [Fact]
    public void The_badge_follows_the_gem_counter_on_while_something_is_affordable_and_off_once_nothing_is()
    {
        Assert.Null(Badge);                   // 0 gems: nothing to buy
        _home.Gems.SetResource(10);
        _home.Host.Run(0.3f);                 // the counter's saved change tells the button
        Assert.True(BadgeShown);

        _home.Tap(HomePopups.UpgradeButtonName);
        Buy(_home.Upgrades.Damage);           // 0 gems left
        _home.Host.Run(0.3f);
        Assert.False(BadgeShown);

        // Opened with gems enough: shown one frame after the screen opens.
        _home.Gems.SetResource(30);
        _home.Engine.Scenes.LoadScene(SceneIndex.Profile);
        _home.Host.Step();
        Assert.False(BadgeShown);
        _home.Host.Step();
        Assert.True(BadgeShown);
    }

    [Fact]
    public void A_track_paid_in_gold_is_refused_naming_gold_and_its_badge_follows_the_gold_counter()
    {
        var damage = _home.Upgrades.Damage;
        // No gems are given in this test, so the other tracks cannot light the badge and it
        // answers to gold alone. The reload makes the screen take up the changed currency.
        damage.ResourceType = ResourceType.Gold;
        _home.Engine.Scenes.LoadScene(SceneIndex.Profile);
        _home.Host.Step(2);
        Assert.True(BadgeShown);              // the run's 50 gold pay for it
        var gold = ResourceManager.Instance!.GetResource(ResourceType.Gold)!;
        gold.SetResource(4);
        _home.Host.Run(0.3f);
        Assert.False(BadgeShown);

        _home.Tap(HomePopups.UpgradeButtonName);
        Buy(damage);
        Assert.Equal("Not Enough Gold!", Toast);
        Assert.Equal("<sprite name=Gold>10", Row(damage).CostText!.Text);
    }

    [Fact]
    public void The_screen_at_rest_allocates_nothing_per_frame_with_a_popup_open_and_the_badge_wiggling()
    {
        _home.Gems.SetResource(10);
        _home.Tap(HomePopups.UpgradeButtonName);
        // Makes sure the badge is really up before measuring; without it the zero below would
        // prove nothing about the wiggle.
        Assert.True(BadgeShown);
        long allocated = Ramparts.Engine.Tests.Allocations.Of(() => _home.Host.Step(200));
        Assert.Equal(0, allocated);
    }
}
