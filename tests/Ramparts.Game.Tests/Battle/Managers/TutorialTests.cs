/*
 * Plays the tutorial through simulated presses and slides, and checks its step, hint, saved record
 * and buttons after the actions. The steps run from 0 for the castle through a first reroll, the
 * wall row and a second reroll to the tower, and then to a finished value. Open writes the wanted
 * saves, creates the services and loads the level, in that order, so a test can begin at a later
 * step. Further tests cover saves that don't fit the level, such as a missing castle, a step out
 * of range or a lost record.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Interface.Popups;
using Ramparts.Game.Tests.Interface;
using static Ramparts.Game.Interface.GameplayCanvas.BuildingSpawner;

namespace Ramparts.Game.Tests.Battle.Managers;

/// <summary>The tutorial of the tutorial level, played with the mouse on the level as the game builds it.</summary>
public sealed class TutorialTests : IDisposable
{
    readonly CardLevel _level = new();

    public void Dispose() => _level.Dispose();

    HeadlessHost Host => _level.Host;
    /// <summary>
    /// Looked up again on each use, so it turns null once the tutorial has left the scene.
    /// </summary>
    static GameplayTutorial? Tutorial => GameEngine.Current.Scenes.FindFirst<GameplayTutorial>();
    static Vector3 Ground(float x, float z) => new(x, 0f, z);
    /// <summary>
    /// CastleSpot is a flat pair whose Y is the world's z, unlike the tower cell, which has a Z of
    /// its own.
    /// </summary>
    static readonly Vector3 _castleSpot = Ground(TutorialLayer.CastleSpot.X, TutorialLayer.CastleSpot.Y);
    static readonly Vector3 _towerSpot = Ground(TutorialLayer.TowerCell.X, TutorialLayer.TowerCell.Z);
    static Vector3[] WallRow => TutorialLayer.WallCells.Select(c => Ground(c.X, c.Z)).ToArray();

    /// <summary>
    /// Reads the record back from disk. Null means that none could be loaded, which differs from a
    /// record at step 0 with no walls.
    /// </summary>
    static (int Step, int Walls)? Saved()
    {
        var data = SaveUtility.LoadFromDisk<GameplayTutorial.Data>(GameplayTutorial.SaveName);
        return data == null ? null : (data.TutorialIndex, data.PlacedWallCount);
    }

    static string Toast => ToastMessagePopup.Instance!.MessageLabel!.Text;

    /// <summary>The tutorial's reports, as the reports' log lines give them.</summary>
    List<string> Custom => _level.Game.Lines.Select(l => l.Text).Where(t => t.StartsWith("GameEvents | Tutorial", StringComparison.Ordinal))
        .Select(t => t["GameEvents | ".Length..]).ToList();

    int Count(string id) => _level.Spawner.CurrentBuildings.Count(b => b.Kind?.Name == id);

    /// <summary>
    /// The callback has to run first, because the tutorial and the level pick up their saved state
    /// while the level opens.
    /// </summary>
    void Open(Action? saves = null)
    {
        saves?.Invoke();
        EntryScene.CreateServices(_level.Engine);
        _level.Open(tutorial: true);
        Host.Step(3); // past the level's start by itself
    }

    /// <summary>
    /// Compares the look as well as the flag, so a button that refuses presses but still looks
    /// active fails.
    /// </summary>
    void AssertButtons(bool start, bool reroll)
    {
        Assert.Equal(start, _level.Panel.StartButton!.Interactable);
        Assert.Equal(reroll, _level.Panel.RerollButton!.Interactable);
        // A button that takes no press looks it.
        Assert.Equal((!start, !reroll), (OnScreen.LooksDisabled(_level.Panel.StartButton), OnScreen.LooksDisabled(_level.Panel.RerollButton)));
    }

    [Fact]
    public void The_tutorial_walks_through_the_castle_a_reroll_the_walls_a_reroll_and_a_tower_saving_each_step_and_then_never_runs_again()
    {
        Open();
        var tutorial = Tutorial!;
        Assert.True(GameManager.Instance!.IsLevelActive);
        Assert.Equal((0, GameplayTutorial.CastleHint, true), (tutorial.Step, Toast, tutorial.HandShown));
        Assert.Equal(new[] { "TutorialStarted" }, Custom);

        // A press beside the castle's spot does nothing; one on it places the castle.
        _level.Hold(Ground(2f, 2f));
        Assert.Equal(0, Count(BuildingValuesFile.MainCastle));
        _level.Hold(_castleSpot);
        Assert.Equal(1, Count(BuildingValuesFile.MainCastle));
        Assert.Equal((1, 0), Saved());
        Host.Run(1f);
        AssertButtons(start: false, reroll: true);
        Assert.True(tutorial.HandShown);
        Assert.Equal(_level.Panel.RerollButton!.Transform.Position, tutorial.HandPosition);

        // The first reroll: the tutorial stages its own three cards, only the wall in the middle can be chosen.
        _level.PressReroll();
        Assert.Equal((2, 0), Saved());
        var cards = _level.Panel.CurrentCards;
        Assert.Equal(new[] { BuildingValuesFile.ArcherTower, BuildingValuesFile.Wall, BuildingValuesFile.GathererHut },
            cards.Select(c => c.GetDisplayedGridObject()!.Name));
        // The wall card carries one wall for each marked cell, five in all, so one card finishes
        // the row.
        Assert.Equal(TutorialLayer.WallCells.Length, cards[1].GetCount());
        Host.Run(1f);
        AssertButtons(start: false, reroll: false);
        // Presses on the outer two cards must leave nothing selected, which is checked before the
        // middle one is pressed.
        _level.PressCard(0);
        _level.PressCard(2);
        Assert.Null(_level.Panel.SelectedCard);
        _level.PressCard(1);
        Assert.Equal(BuildingValuesFile.Wall, _level.Panel.SelectedCard!.GetDisplayedGridObject()!.Name);
        Host.Step();
        Assert.Equal(GameplayTutorial.WallHint, Toast);

        // Slid along the row: a wall on every marked cell.
        _level.Slide(WallRow);
        Assert.Equal(TutorialLayer.WallCells.Length, Count(BuildingValuesFile.Wall));
        // The fifth wall moves the record from step 2 to step 3, and the wall count stays in it
        // from here on.
        Assert.Equal((3, 5), Saved());
        AssertButtons(start: false, reroll: true);

        // The second reroll offers the attack towers; the one chosen goes on the marked cell only.
        Assert.Equal(40, _level.Gold.GetResource());
        _level.PressReroll();
        // This reroll costs 15 gold, from 40 down to 25.
        Assert.Equal(25, _level.Gold.GetResource());
        Assert.Equal((4, 5), Saved());
        Assert.Equal(GameplayTutorial.TowerCardHint, Toast);
        Host.Run(1f);
        AssertButtons(start: false, reroll: false);
        _level.PressCard(0);
        Host.Step();
        Assert.Equal(GameplayTutorial.TowerHint, Toast);
        // This spot is not the marked cell. Had the press been accepted, the tower would stand
        // there instead of waiting for the next one.
        _level.Hold(Ground(2f, 2f));
        _level.Hold(_towerSpot);
        Assert.Equal(1, Count(BuildingValuesFile.ArcherTower));

        // Finished: saved, reported, gone, and the start button is the player's.
        Assert.Equal((GameplayTutorial.FinishedStep, 5), Saved());
        Assert.True(GameplayTutorial.IsGameplayTutorialFinished());
        Assert.Equal(new[] { "TutorialStarted", "TutorialFinished" }, Custom);
        Assert.Equal(GameplayTutorial.FinishHint, Toast);
        // The finish is saved and reported at once, but the tutorial object is checked for removal
        // only after another frame.
        Host.Step();
        Assert.Null(Tutorial);
        Host.Run(1f);
        AssertButtons(start: true, reroll: true);
        _level.PressStart();
        Assert.True(WaveManager.Instance!.IsWaveActive());
        Assert.Empty(_level.Game.Errors);
        Assert.Empty(_level.Game.Warnings);
    }

    [Fact]
    public void A_press_reaches_the_game_only_on_the_marked_cells_and_a_held_finger_is_held_to_them_cell_by_cell()
    {
        Open(() =>
        {
            // The castle has to stand in the save, because a saved step without it sends the
            // tutorial back to its start.
            CardLevel.SaveBuildings(CardLevel.Saved(BuildingValuesFile.MainCastle, -0.5f, 0.5f) with { BuildingPoolIndex = -1 });
            SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = GameplayTutorial.WallStep });
        });
        var input = InputManager.Instance!;

        // No card chosen yet: a press on the castle neither starts a touch nor picks it up.
        _level.Hold(_castleSpot);
        Assert.Equal(InputManager.TouchState.None, input.CurrentTouchState);
        Assert.Null(CardLevel.Grid.GetComponent<Ramparts.Game.Battle.GridSystem.GridDragController>()!.DraggedObject);

        _level.PressCard(1);
        Host.Step();
        // Confirms that no finger is down before the bare pointer event is sent, as that is the
        // case under test.
        Assert.Equal(0, Input.TouchCount);
        // The press of an event that comes with no finger on the screen (a tool's, a test's): nothing, and nothing thrown.
        var surface = _level.Engine.Scenes.FindFirst<TutorialTouchSurface>()!;
        var press = new PointerEventData();
        typeof(PointerEventData).GetProperty(nameof(PointerEventData.Position))!.SetValue(press, CardLevel.ScreenOf(Ground(-2f, -1f)));
        surface.OnPointerDown(press);
        Assert.Equal(InputManager.TouchState.None, input.CurrentTouchState);

        // Off the row: refused at the press. Pressed on the row and slid off it: refused at every cell off it.
        _level.Slide(Ground(-2f, -1f), Ground(-2f, -2f));
        Assert.Equal(0, Count(BuildingValuesFile.Wall));
        // Starts on the row at x -2, leaves it for two cells and comes back at x -1. The touch
        // survives the detour, and only the two marked cells get walls.
        _level.Slide(Ground(-2f, -2f), Ground(-2f, -1f), Ground(-1f, -1f), Ground(-1f, -2f));
        var walls = _level.Spawner.CurrentBuildings.Where(b => b.Kind?.Name == BuildingValuesFile.Wall).Select(b => (b.PlacedPos.X, b.PlacedPos.Z));
        Assert.Equal(new[] { (-2f, -2f), (-1f, -2f) }, walls.OrderBy(p => p.X));
        Assert.Equal((2, 2), Saved());
        Assert.Empty(_level.Game.Errors);
    }

    [Theory]
    [InlineData(GameplayTutorial.FirstRerollStep, 0)]
    [InlineData(GameplayTutorial.WallStep, 2)]
    [InlineData(GameplayTutorial.SecondRerollStep, 5)]
    [InlineData(GameplayTutorial.TowerStep, 5)]
    public void A_level_opened_with_a_saved_step_resumes_there(int step, int walls)
    {
        Open(() =>
        {
            // The saved buildings match the record: a castle and as many walls of the row as the
            // count says.
            var buildings = new List<BuildingData> { CardLevel.Saved(BuildingValuesFile.MainCastle, -0.5f, 0.5f) with { BuildingPoolIndex = -1 } };
            buildings.AddRange(WallRow.Take(walls).Select(w => CardLevel.Saved(BuildingValuesFile.Wall, w.X, w.Z)));
            CardLevel.SaveBuildings(buildings.ToArray());
            SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = step, PlacedWallCount = walls });
        });
        Assert.Equal(step, Tutorial!.Step);
        // A resumed tutorial must not report its start a second time.
        Assert.DoesNotContain("TutorialStarted", Custom);
        var cards = _level.Panel.CurrentCards;
        switch (step)
        {
            case GameplayTutorial.WallStep:
                // The walls still missing, and the third one placed ends the row.
                Assert.Equal(3, cards[1].GetCount());
                _level.PressCard(1);
                _level.Slide(WallRow.Skip(walls).ToArray());
                Assert.Equal((3, 5), Saved());
                break;
            case GameplayTutorial.TowerStep:
                // The tower cards are offered again on resuming, without another reroll.
                Assert.Equal(3, cards.Count);
                break;
            default:
                // At both reroll steps the panel is empty until the reroll is pressed. That press
                // moves the record on by one and leaves the walls alone: (1, 0) becomes (2, 0),
                // and (3, 5) becomes (4, 5).
                Assert.Empty(cards);
                Host.Run(1f);
                _level.PressReroll();
                Assert.Equal((step + 1, walls), Saved());
                break;
        }
        Assert.Empty(_level.Game.Errors);
    }

    [Fact]
    public void A_saved_step_without_the_runs_castle_starts_the_tutorial_again()
    {
        // Step and wall count are in range, so the missing castle alone causes the restart. Both
        // values go back to 0 and the castle card is selected again.
        Open(() => SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = GameplayTutorial.WallStep, PlacedWallCount = 3 }));
        Assert.Equal((0, 0), Saved());
        Assert.Equal(0, Tutorial!.Step);
        Assert.Equal(BuildingValuesFile.MainCastle, _level.Panel.SelectedCard!.GetDisplayedGridObject()!.Name);
        Assert.Single(_level.Game.Warnings, w => w.Contains("no castle stands", StringComparison.Ordinal));
    }

    /// <summary>
    /// The last two rows use a valid step with a bad wall count. At the wall step 5 is already too
    /// many, since a complete row belongs to the next step.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(GameplayTutorial.FinishStep + 1, 0)]
    [InlineData(GameplayTutorial.FinishedStep - 1, 0)]
    [InlineData(int.MinValue, 0)]
    [InlineData(GameplayTutorial.WallStep, -1)]
    [InlineData(GameplayTutorial.WallStep, 5)]
    public void A_saved_step_outside_its_range_starts_the_tutorial_again_from_its_first_step_with_a_warning(int step, int walls)
    {
        Open(() => SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = step, PlacedWallCount = walls }));
        Assert.Equal((0, 0), Saved());
        Assert.Equal((0, GameplayTutorial.CastleHint), (Tutorial!.Step, Toast));
        Assert.Single(_level.Game.Warnings, w => w.Contains("outside its range", StringComparison.Ordinal));

        // And it walks on from there.
        _level.Hold(_castleSpot);
        // The rewound state has to be playable, not just reset: placing the castle moves the
        // record to step 1 as in a new game.
        Assert.Equal((1, 0), Saved());
    }

    /// <summary>
    /// Null leaves the record file out altogether, and the other row writes JSON that breaks off
    /// after the key. Both must end the same way.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"tutorialIndex\":")]
    public void A_castle_standing_while_the_step_record_is_lost_counts_the_tutorial_finished_and_the_level_plays_on(string? record)
    {
        // The file is written as raw text, because saving through SaveUtility could not produce a
        // broken record.
        Open(() =>
        {
            CardLevel.SaveBuildings(CardLevel.Saved(BuildingValuesFile.MainCastle, -0.5f, 0.5f) with { BuildingPoolIndex = -1 });
            if (record != null)
            {
                Directory.CreateDirectory(_level.Game.DataFolder!);
                File.WriteAllText(_level.Game.PathOf(GameplayTutorial.SaveName + ".orvix"), record);
            }
        });
        Host.Step();
        Assert.Null(Tutorial);
        Assert.True(GameplayTutorial.IsGameplayTutorialFinished());
        // Looks for exactly one warning that holds both phrases, so other warnings, such as one
        // about the unreadable file, do not matter here.
        Assert.Single(_level.Game.Warnings, w => w.Contains("castle stands", StringComparison.Ordinal) && w.Contains("finished", StringComparison.Ordinal));
        Host.Run(1f);
        AssertButtons(start: true, reroll: true);
        _level.PressStart();
        Assert.True(WaveManager.Instance!.IsWaveActive());
    }

    [Fact]
    public void The_tutorials_hints_lie_clear_of_the_start_prompt_and_the_battle_bar()
    {
        // Repeats the setup without the Open helper, whose three extra frames would carry the
        // level past its start while the prompt must still be showing.
        EntryScene.CreateServices(_level.Engine);
        _level.Open(tutorial: true); // the first frame: the castle's hint is coming up and the level has not started yet
        var scenes = _level.Engine.Scenes;
        var hint = ToastMessagePopup.Instance!.GameObject.GetComponentsInChildren<Image>().Single(i => i.Name == "Panel");
        var prompt = scenes.FindFirst<LevelStartPrompt>()!.GetComponent<Label>()!;
        var bar = scenes.FindAll<Image>().Single(i => i.Name == BattleHud.BattleBarName);
        Assert.Equal(GameplayTutorial.CastleHint, Toast);
        Assert.True(OnScreen.Shows(prompt));
        Host.Run(1f); // the hint unfolded to its full size
        // Makes sure the panel is measured at full size, since a half-unfolded one could pass the
        // overlap checks below by being too small.
        Assert.Equal(Vector3.One, hint.Transform.LocalScale);
        Assert.False(OnScreen.Overlap(hint, prompt), "the hint covers the start prompt");
        Assert.False(OnScreen.Overlap(hint, bar), "the hint covers the battle bar");
        Assert.False(OnScreen.Overlap(prompt, bar), "the start prompt covers the battle bar");
    }

    [Fact]
    public void A_finished_tutorial_is_gone_at_the_first_frame_and_the_level_waits_for_its_tap()
    {
        // Opened without the tutorial flag, the level stays inactive after the same three frames
        // in which the tutorial level starts by itself.
        _level.Open();
        Host.Step(3);
        Assert.Null(Tutorial);
        Assert.Null(_level.Engine.Scenes.FindFirst<TutorialTouchSurface>());
        Assert.False(GameManager.Instance!.IsLevelActive);
    }
}
