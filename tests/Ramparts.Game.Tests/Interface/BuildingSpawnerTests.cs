/*
 * Checks, on a headless level, how buildings are placed with the finger, recorded, saved and
 * rebuilt when a run resumes. Tests that resume a run write the buildings save first and open the
 * level afterwards, because opening is what reads it. They then drive the pointer, the grid cells
 * or the wave manager and compare the spawner's live list with its records or with the save loaded
 * back. These lists share one order, so an index taken from one also picks the same building in
 * the others.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface.GameplayCanvas;
using static Ramparts.Game.Interface.GameplayCanvas.BuildingSpawner;

namespace Ramparts.Game.Tests.Interface;

/// <summary>Buildings placed from the selected card with the finger held on the grid, and the run's list of them saved and rebuilt.</summary>
public sealed class BuildingSpawnerTests : IDisposable
{
    readonly CardLevel _level = new();

    public void Dispose() => _level.Dispose();

    HeadlessHost Host => _level.Host;
    BuildingSpawner Spawner => _level.Spawner;

    /// <summary>
    /// Loads through the resume manager, so assertions see what was saved and not the spawner's own
    /// lists. Gives null when loading fails, which then fails the calling test.
    /// </summary>
    static Data? SavedRecord()
    {
        Data? saved = null;
        return ResumeDataManager.TryLoad(SaveName, ref saved) ? saved : null;
    }

    /// <summary>The saved list and the buildings run in step: element i of each is the same building.</summary>
    void AssertInStep(Data saved)
    {
        Assert.Equal(Spawner.CurrentBuildings.Count, saved.Buildings.Count);
        for (int i = 0; i < saved.Buildings.Count; i++)
        {
            var building = Spawner.CurrentBuildings[i];
            Assert.Equal(building.PlacedPos, saved.Buildings[i].PlacedPos);
            // IndexOf gives -1 for a kind the database list does not hold. The castle is saved
            // under that same -1, so it passes this check like the other buildings.
            int index = CardLevel.Catalog.Database.GridObjects.IndexOf(building.Kind!);
            Assert.Equal(index, saved.Buildings[i].BuildingPoolIndex);
        }
    }

    /// <summary>
    /// Counts plays of every clip but the battle music, clicks included, so a caller that pressed
    /// buttons has to take the clicks off.
    /// </summary>
    int LandingSounds() => _level.Engine.Audio.SilentDevice!.Plays.Count(p => p.Clip != SoundClips.BattleMusic);

    [Fact]
    public void Holding_the_finger_on_the_grid_places_the_castle_records_it_and_announces_it_once()
    {
        _level.Open();
        int spawned = 0;
        // Subscribed after opening and before the castle lands, so the count covers this
        // placement.
        Spawner.BuildingSpawnedEvent += () => spawned++;
        var castle = _level.PlaceCastle();

        Assert.Equal(1, spawned);
        var entry = Assert.Single(SavedRecord()!.Buildings);
        // Index -1 stands for the castle and 600 is its full health. The half coordinates put its
        // centre between cells: at x = -0.5 it covers columns -1 and 0.
        Assert.Equal((-1, 600f, new Vector3(-0.5f, 0f, 0.5f)), (entry.BuildingPoolIndex, entry.BuildingHealth, entry.PlacedPos));
        Assert.Equal(entry.PlacedPos, castle.PlacedPos);
        Assert.Contains(_level.Engine.Audio.SilentDevice!.Plays, p => p.Clip == SoundClips.PlaceCastle);
    }

    [Fact]
    public void A_finger_sliding_over_the_grid_places_a_building_on_each_free_footprint_it_reaches_and_none_on_a_taken_one()
    {
        _level.Open();
        _level.PlaceCastle();
        // Three uses for four positions: the refused try on the castle's cell must not cost a use,
        // or the third wall would be missing.
        var card = _level.Offer(BuildingValuesFile.Wall, uses: 3);

        // Over the castle's cell, then three free cells in a row: the castle's is refused.
        _level.Slide(new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, -1f), new Vector3(2f, 0f, -1f));

        var walls = Spawner.CurrentBuildings.Where(b => b.Kind == CardLevel.Catalog.Wall).ToList();
        // Walls stand on whole coordinates, so the casts lose nothing. The comparison is ordered,
        // so it also checks that the list keeps the order of placing.
        Assert.Equal(new[] { (1, 0), (1, -1), (2, -1) }, walls.Select(w => ((int)w.PlacedPos.X, (int)w.PlacedPos.Z)));
        Assert.False(EngineObject.Alive(card) && Spawner.CurrentBuildings.Count > 4);
        Assert.Empty(_level.Panel.CurrentCards);
        AssertInStep(SavedRecord()!);
    }

    [Fact]
    public void A_wide_footprint_lands_only_where_it_is_wholly_free_and_on_the_grid()
    {
        _level.Open();
        _level.PlaceCastle();
        _level.Offer(BuildingValuesFile.MainCastle, uses: 2);

        _level.Hold(new Vector3(0.5f, 0f, 0.5f));   // overlaps the first castle
        _level.Hold(new Vector3(3.5f, 0f, 0.5f));   // one column beyond the grid
        Assert.Single(Spawner.CurrentBuildings);
        // A centre at x = 1.5 covers columns 1 and 2, clear of the first castle's -1 and 0. The
        // card still works after two refusals.
        _level.Hold(new Vector3(1.5f, 0f, -1.5f));
        Assert.Equal(2, Spawner.CurrentBuildings.Count);
        Assert.Equal(new Vector3(1.5f, 0f, -1.5f), Spawner.CurrentBuildings[1].PlacedPos);
    }

    [Theory]
    [InlineData(false)] // no card: the finger drags the castle about the grid
    [InlineData(true)]  // a card selected over a taken footprint: every frame tries and finds it taken
    public void A_finger_held_where_nothing_can_be_placed_places_nothing_and_allocates_nothing(bool withCard)
    {
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        _level.StartLevel();
        if (withCard) _level.Offer(BuildingValuesFile.Wall, 3);
        // The run here and the ten frames after the press let start-up work finish, so that
        // one-time allocations fall outside the measured frames.
        Host.Run(1.5f);
        Host.PointerDown(CardLevel.ScreenOf(new Vector3(0f, 0f, 0f)));
        Host.Step(10);
        int frame = 0;
        long allocated = Ramparts.Engine.Tests.Allocations.Of(() =>
        {
            for (int i = 0; i < 30; i++, frame++)
            {
                // The finger moves each frame but stays within 0.4 of x = 0, in a column the
                // castle covers. Thirty frames at 0.2 reach 5.8 radians, just short of one full
                // swing.
                Host.PointerMove(CardLevel.ScreenOf(new Vector3(0.4f * MathF.Sin(frame * 0.2f), 0f, 0f)));
                Host.Step();
            }
        });
        Host.PointerUp();
        Host.Step();
        Assert.Equal(7, Spawner.CurrentBuildings.Count);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_building_dragged_elsewhere_is_saved_there_at_once_between_waves_and_at_the_waves_end_during_one()
    {
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        _level.StartLevel();
        var wall = (Draggable)CardLevel.Cell(-2, -2).GetPlacedObject()!;
        // Taken before the move; the same number finds this wall in the records and in the save.
        int at = Spawner.CurrentBuildings.ToList().IndexOf(wall);

        wall.PlaceObject(new[] { CardLevel.Cell(-2, -1) }); // as a drop does
        Assert.Equal(new Vector3(-2f, 0f, -1f), SavedRecord()!.Buildings[at].PlacedPos);

        var waves = WaveManager.Instance!;
        waves.StartWave();
        wall.PlaceObject(new[] { CardLevel.Cell(-3, -1) });
        // During a wave the records in memory follow the move at once, while the save keeps (-2,
        // -1) until FinishWave.
        Assert.Equal(new Vector3(-3f, 0f, -1f), Spawner.Records[at].PlacedPos);
        Assert.Equal(new Vector3(-2f, 0f, -1f), SavedRecord()!.Buildings[at].PlacedPos);
        waves.FinishWave();
        Assert.Equal(new Vector3(-3f, 0f, -1f), SavedRecord()!.Buildings[at].PlacedPos);
    }

    [Fact]
    public void A_building_lost_in_a_wave_leaves_the_record_at_the_waves_end_with_the_survivors_health()
    {
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        _level.StartLevel();
        var waves = WaveManager.Instance!;
        waves.StartWave();
        var castle = Spawner.CurrentBuildings[0];
        var tower = (Draggable)CardLevel.Cell(2, 0).GetPlacedObject()!;
        castle.Health!.TakeDamage(200f, null);
        tower.Health!.TakeDamage(1000f, null);
        Host.Step();
        // The damage is done and a frame has passed, yet the save still lists all seven: losses
        // reach it when the wave finishes.
        Assert.Equal(7, SavedRecord()!.Buildings.Count);

        waves.FinishWave();
        var saved = SavedRecord()!;
        Assert.Equal(6, saved.Buildings.Count);
        // 600 hit points less the 200 taken above.
        Assert.Equal(400f, saved.Buildings[0].BuildingHealth);
        Assert.DoesNotContain(saved.Buildings, b => b.PlacedPos == new Vector3(2f, 0f, 0f));
        AssertInStep(saved);
    }

    [Theory]
    [InlineData(40f, 40f)]
    [InlineData(1500f, 600f)]
    [InlineData(-5f, 0f)]
    public void A_resumed_castle_comes_back_with_its_saved_health_kept_within_its_hit_points(float saved, float restored)
    {
        // The three cases trace the limits: 40 comes back unchanged, 1500 is cut to 600, and -5 is
        // raised to 0. Even at 0 the castle stands in the list, so no castle card is offered.
        CardLevel.SaveBuildings(CardLevel.Saved(BuildingValuesFile.MainCastle, -0.5f, 0.5f, saved) with { BuildingPoolIndex = -1 });
        _level.Open();
        var castle = Assert.Single(Spawner.CurrentBuildings);
        Assert.Equal(restored, castle.Health!.GetCurrentHealth());
        Assert.Empty(_level.Panel.CurrentCards);
    }

    [Fact]
    public void A_resumed_run_rebuilds_its_buildings_silently_at_merge_level_0_and_without_the_one_merged_away()
    {
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        _level.StartLevel();
        var wall1 = (Mergeable)CardLevel.Cell(-2, -2).GetPlacedObject()!;
        var wall2 = (Mergeable)CardLevel.Cell(1, -2).GetPlacedObject()!;
        // wall1 is the one used up and wall2 keeps its place at (1, -2). No wave is running, so
        // the save drops from seven to six at once.
        wall2.Merge(wall1);
        Assert.Equal(6, SavedRecord()!.Buildings.Count);
        // With the clicks taken off nothing may remain: neither the rebuilding nor the merge plays
        // a landing sound.
        Assert.Equal(0, LandingSounds() - _level.Engine.Audio.SilentDevice!.Plays.Count(p => p.Clip == SoundClips.Click));
        string folder = _level.Game.DataFolder!;
        // Pending writes must reach the folder before a second level opens on it.
        _level.Engine.Saves.Flush();

        using var again = new CardLevel(folder: folder);
        again.Open();
        Assert.Equal(6, again.Spawner.CurrentBuildings.Count);
        var wall = (Mergeable)CardLevel.Cell(1, -2).GetPlacedObject()!;
        Assert.Equal(0, wall.MergeLevel);
        Assert.True(CardLevel.Cell(-2, -2).IsAvailable());
        // This level was opened but not started, so here even a click would fail the test.
        Assert.DoesNotContain(again.Engine.Audio.SilentDevice!.Plays, p => p.Clip != SoundClips.BattleMusic);
    }

    /// <summary>
    /// Each row holds a label, x, z, the saved index and a part of the expected warning. Indexes
    /// below -1 fail just as those past the list do. Column 3 is the grid's last, so index 0 at x =
    /// 5 is off it and a castle centred on (3, 3) hangs over the edge. A fortress wall already
    /// stands at (-2, -2).
    /// </summary>
    public static TheoryData<string, float, float, int, string> BadEntries => new()
    {
        { "index", 99f, 0f, 99, "names no building of the building list" },
        { "index below the castle's", 99f, 0f, -5, "names no building of the building list" },
        { "off the grid", 5f, 1f, 0, "would stand off the grid" },
        { "half off", 3f, 3f, -1, "would stand off the grid" },
        { "taken", -2f, -2f, 0, "would stand where another building stands" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void A_saved_entry_that_cannot_stand_is_left_out_and_logged_the_others_stand_and_the_saved_lists_stay_in_step(
        string _, float x, float z, int index, string message)
    {
        var fortress = CardLevel.Fortress().ToList();
        // The order matters for the taken case: the wall at (-2, -2) has to be rebuilt before
        // entry 2, so that the inserted entry is the one refused.
        fortress.Insert(2, new BuildingData { BuildingPoolIndex = index, BuildingHealth = 100f, PlacedPos = new Vector3(x, 0f, z) });
        CardLevel.SaveBuildings(fortress.ToArray());
        _level.Open();

        Assert.Equal(7, Spawner.CurrentBuildings.Count);
        var warning = Assert.Single(_level.Game.Warnings);
        Assert.Contains("Buildings entry 2", warning);
        Assert.Contains(message, warning);
        Assert.Empty(_level.Game.Errors);
        // The save was written with eight entries, so this passes only if it was rewritten without
        // the bad one.
        AssertInStep(SavedRecord()!);
        Assert.Empty(_level.Panel.CurrentCards); // the castle stands
    }

    [Fact]
    public void A_run_whose_castle_did_not_come_back_is_offered_the_castle_card_first()
    {
        var fortress = CardLevel.Fortress();
        fortress[0] = fortress[0] with { PlacedPos = new Vector3(-2f, 0f, -2f) }; // where a wall also stands, listed later
        // Entry 0 is swapped for a castle at (9, 0, 9), beyond the last column, and that is the
        // one saved. The other six entries keep their order and come back.
        CardLevel.SaveBuildings(fortress.Skip(1).Prepend(fortress[0] with { PlacedPos = new Vector3(9f, 0f, 9f) }).ToArray());
        _level.Open();

        Assert.Equal(6, Spawner.CurrentBuildings.Count);
        Assert.Equal(new[] { BuildingValuesFile.MainCastle }, _level.Panel.CurrentCards.Select(c => c.GetDisplayedGridObject()!.Name));
        Assert.Same(_level.Panel.CurrentCards[0], _level.Panel.SelectedCard);
        Assert.False(_level.Panel.RerollShown);
    }

    [Fact]
    public void A_damaged_buildings_file_counts_as_none_and_the_castle_card_is_offered()
    {
        File.WriteAllText(_level.Game.PathOf("_resumeData_Buildings.orvix"), "{ not json");
        _level.Open();
        Assert.Empty(Spawner.CurrentBuildings);
        Assert.Equal(new[] { BuildingValuesFile.MainCastle }, _level.Panel.CurrentCards.Select(c => c.GetDisplayedGridObject()!.Name));
        // The unreadable file is kept under a .bad name.
        Assert.True(File.Exists(_level.Game.PathOf("_resumeData_Buildings.orvix.bad")));
    }
}
