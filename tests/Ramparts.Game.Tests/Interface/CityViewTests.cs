/*
 * Checks browsing between finished cities and the collecting of their taxes, with the real city
 * view running in a CityFixture. A test writes its save files and tax table first, then calls
 * Open, because the scene reads them as it loads; after that it moves with DoCityTransition or
 * taps, plays waves, and compares the view with what was saved. Claims are held per city as the
 * wave index of the last collection, with -1 for a tax not collected in this run. A cooldown is
 * therefore counted from the wave index, not from time.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Cities;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Game.Tests.Interface;

public sealed class CityViewTests : IDisposable
{
    /// <summary>
    /// Built but not opened, so that a test can still add save files. xUnit makes a new instance of
    /// the class for every test and theory row, which gives each its own game.
    /// </summary>
    readonly CityFixture _city = new();

    public void Dispose() => _city.Dispose();

    CityViewController View => _city.View;
    string Status => View.TaxStatus!.Text;

    /// <summary>
    /// Both tests that use this open at wave 2 with nothing collected and are paid at the first
    /// tap, so an entry made here has to be due by wave 2.
    /// </summary>
    static CityIncome.PassiveIncomeData Tax(int amount, ResourceType type = ResourceType.Gold) => new(2, 3, amount, type);

    /// <summary>
    /// Reads the claims back through the save system instead of from the view, so a claim held only
    /// in memory fails the test. The list is indexed by city from zero: city 3 is entry 2.
    /// </summary>
    List<int> SavedClaims()
    {
        CityViewController.Data? data = null;
        Assert.True(ResumeDataManager.TryLoad(CityViewController.SaveName, ref data));
        return data!.LastClaimWaves!;
    }

    [Fact]
    public void The_arrows_show_where_there_is_somewhere_to_go_and_browse_the_cities_and_back()
    {
        _city.FinishedCities(0).Open();
        Assert.False(View.RightButton!.GameObject.ActiveSelf);
        Assert.False(View.LeftButton!.GameObject.ActiveSelf);
        // The first game is closed before the second starts, because the fixtures reach their
        // managers through static Instance properties. Dispose runs on this fixture again when the
        // test ends.
        _city.Dispose();

        using var city = new CityFixture().FinishedCities(2).Open();
        var view = city.View;
        Assert.True(view.RightButton!.GameObject.ActiveSelf);
        Assert.False(view.LeftButton!.GameObject.ActiveSelf); // on the live base

        // One step from the live base leads to the newest finished city: with two finished that is
        // index 1, titled "No: 2". Further taps to the right go to older ones.
        city.Tap(view.RightButton);
        Assert.Equal(1, city.Cities.GetCurrentCityIndex());
        Assert.True(view.LeftButton.GameObject.ActiveSelf);
        Assert.Equal("Player's City No: 2", RichText.StripTags(view.CityName!.Text));
        // The index and title change at the tap, but the camera brain needs time before the city's
        // camera is the active one.
        city.Host.Run(1.5f);
        Assert.Same(city.City(1).CityCamera, city.Active);

        city.Tap(view.RightButton);
        Assert.Equal("Player's City No: 1", RichText.StripTags(view.CityName.Text));
        // Two taps undo the two steps to the right: index 0 to index 1, then to the live base,
        // which has no title and no tax to collect.
        city.Tap(view.LeftButton);
        city.Tap(view.LeftButton);
        Assert.True(city.Cities.IsInGameplayCity());
        Assert.False(view.LeftButton.GameObject.ActiveSelf);
        Assert.Equal("", view.CityName.Text);
        Assert.False(view.PassiveIncomeButton!.Interactable);
        city.Host.Run(1.5f);
        Assert.Equal("Base Camera", city.Active!.Name);
    }

    [Fact]
    public void A_win_shows_the_arrow_to_the_city_it_finished()
    {
        _city.FinishedCities(0).Open();
        Assert.False(View.RightButton!.GameObject.ActiveSelf);
        // No frame is stepped after this call, so the arrow has to be refreshed by the win itself.
        // The player stays on the live base, hence still no left arrow.
        _city.Cities.FinishCity();
        Assert.True(View.RightButton.GameObject.ActiveSelf);
        Assert.False(View.LeftButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_title_shows_the_players_name_as_written()
    {
        _city.Engine.Preferences.SetString(NameChangePopup.SaveName, "<b>Ana</b>");
        _city.FinishedCities(1).Open();
        _city.Cities.DoCityTransition(moveBackwards: true);
        // StripTags removes the markup of the title. Had the name gone in as markup, its own tags
        // would be stripped too and only "Ana" would be left.
        Assert.Equal("<b>Ana</b>'s City No: 1", RichText.StripTags(View.CityName!.Text));
    }

    [Fact]
    public void The_arrows_fade_out_while_a_wave_runs()
    {
        _city.FinishedCities(1).Open();
        _city.Waves.StartWave();
        // Half a second is 32 frames of 1/64 s, enough for the fade to reach exactly 0, and below
        // exactly 1.
        _city.Host.Run(0.5f);
        Assert.Equal(0f, View.ButtonVisibility!.Canvas!.Alpha);
        _city.Waves.FinishWave();
        _city.Host.Run(0.5f);
        Assert.Equal(1f, View.ButtonVisibility.Canvas.Alpha);
    }

    [Fact]
    public void A_tax_is_due_two_waves_into_the_run_and_three_waves_after_each_collection()
    {
        _city.FinishedCities(1).Open();
        _city.Cities.DoCityTransition(moveBackwards: true);
        var statuses = new List<string>();
        // Starts and ends on the finished city: forward to the live base, then back. Called from
        // elsewhere it would read the status of another place.
        void Look()
        {
            // The view is refreshed by a look at the city, as the player gives it.
            _city.Cities.DoCityTransition(false);
            _city.Cities.DoCityTransition(true);
            statuses.Add(Status);
        }

        Look();
        _city.PlayWave();
        Look();
        _city.PlayWave();
        Look();
        // With no claim the tax is due at wave 2, so wave indexes 0, 1 and 2 leave 2, 1 and 0
        // waves to wait.
        Assert.Equal(new[] { "Ready in 2 waves.", "Ready in 1 wave.", "Ready to collect!" }, statuses);
        Assert.True(View.PassiveIncomeButton!.Interactable);
        Assert.Same(View.AvailableSprite, View.IncomeButtonImage!.Sprite);

        int gold = _city.Counter(ResourceType.Gold).GetResource();
        _city.Tap(View.PassiveIncomeButton);
        // Nothing waits for the flying icons here; the full 50 is in the counter straight after
        // the tap.
        Assert.Equal(gold + 50, _city.Counter(ResourceType.Gold).GetResource());
        Assert.Equal(2, SavedClaims()[0]);
        Assert.Equal("Ready in 3 waves.", Status);
        Assert.False(View.PassiveIncomeButton.Interactable);
        Assert.Same(View.LockedSprite, View.IncomeButtonImage.Sprite);

        // A tap on a locked button, by code or a stray press, changes nothing.
        _city.Tap(View.PassiveIncomeButton);
        Assert.Equal(gold + 50, _city.Counter(ResourceType.Gold).GetResource());

        // Four waves take the index from 2 to 6, one past the due wave 5. Counting on from the due
        // wave would leave 2 waves; counting from the collection leaves 3.
        for (int w = 0; w < 4; w++) _city.PlayWave();
        Look();
        // Collected late, at wave 6: the next one is due three waves after that.
        _city.Tap(View.PassiveIncomeButton);
        Assert.Equal(6, SavedClaims()[0]);
        Assert.Equal(3, View.CalculateCooldown(0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_claims_last_for_the_run_a_resumed_run_keeps_them_and_a_new_run_starts_afresh(bool resumed)
    {
        _city.FinishedCities(1).AtWave(3).Open();
        _city.Cities.DoCityTransition(moveBackwards: true);
        _city.Tap(View.PassiveIncomeButton);
        Assert.Equal(3, SavedClaims()[0]);
        string folder = _city.Game.DataFolder!;
        // Saves may still be waiting in memory, so they are put on disk before the run is cleared
        // or the scene is loaded again.
        _city.Engine.Saves.Flush();

        if (!resumed) ResumeDataManager.ClearResumeData();
        _city.Engine.Scenes.LoadScene(CityFixture.SceneIndex);
        _city.Host.Step();

        // Resumed: claimed at 3, due at 6, wave 3, so 3 waves remain. New run: wave 0 with no
        // claim, so the first tax is 2 waves away.
        if (resumed) Assert.Equal((3, 3), (_city.Waves.GetWaveIndex(), View.CalculateCooldown(0)));
        else Assert.Equal((0, 2), (_city.Waves.GetWaveIndex(), View.CalculateCooldown(0)));
        Assert.Equal(resumed ? 3 : -1, SavedClaims()[0]);
        Assert.True(Directory.Exists(folder));
    }

    /// <summary>
    /// The run is at wave 3, so claims from -1 to 3 are kept: a claim at 2 is due at 5, which
    /// leaves 2 waves. Others become 3. Adding 3 to 2147483647 in 32-bit arithmetic would wrap to a
    /// negative wave, and the tax would look long overdue.
    /// </summary>
    [Theory]
    [InlineData(-1, -1, 0)]                                   // never collected: due two waves into the run
    [InlineData(2, 2, 2)]
    [InlineData(3, 3, 3)]
    [InlineData(2147483647, 3, 3)]                            // a claim after the wave the run is at counts as one now
    [InlineData(5, 3, 3)]
    [InlineData(-5, 3, 3)]
    public void A_saved_claim_outside_the_run_s_waves_is_logged_and_counts_as_collected_now_so_no_tax_falls_due_early(int saved, int claim, int cooldown)
    {
        string file = ResumeDataManager.DataMarkerPrepend + CityViewController.SaveName;
        _city.FinishedCities(1).AtWave(3).Saved(file, $"{{\"lastClaimWaves\":[{saved}]}}").Open();
        Assert.Equal(claim, SavedClaims()[0]);
        Assert.Equal(cooldown, View.CalculateCooldown(0));
        // A replaced value must leave one warning and a ".bad" file beside the save; a value that
        // was kept must leave neither.
        bool bad = saved != claim;
        Assert.Equal(bad ? 1 : 0, _city.Game.Warnings.Count(w => w.StartsWith(file + ".orvix: lastClaimWaves[0] holds " + saved)));
        Assert.Equal(bad, File.Exists(_city.Game.PathOf(file + ".orvix.bad")));
    }

    [Fact]
    public void The_tax_is_credited_and_saved_at_the_tap_even_when_the_scene_goes_before_the_icons_land()
    {
        _city.FinishedCities(3).AtWave(2).Open();
        _city.Cities.DoCityTransition(moveBackwards: true); // city 3 pays gems
        var gems = _city.Counter(ResourceType.Diamond);
        // A change just saved holds the counter's next write back for a moment.
        gems.AddResource(1);
        _city.Host.Run(0.5f);
        gems.AddResource(1);
        _city.Host.Step();

        // Taps through the host directly, since the fixture's Tap first runs half a second, in
        // which the held-back write could go out by itself.
        _city.Host.Tap(OnScreen.Centre(View.PassiveIncomeButton!));
        // 0 on a fresh folder, 1 and 1 added above, and the tax of 10.
        Assert.Equal(12, gems.GetResource());
        // Written at the tap: on its way to the disk before any later frame.
        Assert.Equal(12, SavedAmount("Diamond"));
        Assert.Equal(2, SavedClaims()[2]);

        _city.Engine.Scenes.LoadScene(CityFixture.SceneIndex);
        _city.Engine.Saves.Flush();
        Assert.Equal(12, SavedAmount("Diamond"));
    }

    /// <summary>
    /// Looks at the write still pending before the file, as the file may hold an older amount.
    /// Single makes a missing or doubled currency fail the test.
    /// </summary>
    int SavedAmount(string currency)
    {
        string path = _city.Game.PathOf("Resources.orvix");
        string text = _city.Engine.Saves.TryGetPending(path, out var pending) ? pending! : File.ReadAllText(path);
        var db = System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("data");
        return db.EnumerateArray().Single(e => e.GetProperty("key").GetString() == currency).GetProperty("value").GetInt32();
    }

    [Fact]
    public void A_tax_table_shorter_than_the_cities_pays_its_last_entry_and_the_claims_still_cover_every_city()
    {
        _city.FinishedCities(3).AtWave(2).WithTaxes(Tax(7))
            .Saved(ResumeDataManager.DataMarkerPrepend + CityViewController.SaveName, "{\"lastClaimWaves\":[-1]}").Open();
        // The saved list has one claim for three cities; it is filled up with -1, so the added
        // cities count as never collected.
        Assert.Equal(new[] { -1, -1, -1 }, View.LastClaimWaves);

        _city.Cities.DoCityTransition(moveBackwards: true); // city 3, past the table's one entry
        Assert.Equal(RichText.StripTags(ResourceManager.GetResourceSpriteTag(ResourceType.Gold)) + "7", RichText.StripTags(View.Income!.Text));
        int gold = _city.Counter(ResourceType.Gold).GetResource();
        _city.Tap(View.PassiveIncomeButton);

        Assert.Equal(gold + 7, _city.Counter(ResourceType.Gold).GetResource());
        Assert.Equal(new[] { -1, -1, 2 }, SavedClaims());
        Assert.Empty(_city.Game.Errors);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(4, 4)]
    public void A_collection_sends_one_icon_per_coin_up_to_ten(int amount, int icons)
    {
        _city.FinishedCities(1).AtWave(2).WithTaxes(Tax(amount)).Open();
        _city.Cities.DoCityTransition(moveBackwards: true);
        var counter = _city.Counter(ResourceType.Gold);
        var iconParent = counter.ResourceIcon!.Transform.Parent!;
        int before = iconParent.ChildCount;
        _city.Tap(View.PassiveIncomeButton);
        // The icons are added beside the counter's own icon, so the growth in children is the
        // number sent: the amount, capped at 10. They are counted right after the tap, before they
        // land.
        Assert.Equal(before + icons, iconParent.ChildCount);
    }
}
