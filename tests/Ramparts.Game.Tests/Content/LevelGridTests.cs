/*
 * Plays the level's building grid through pointer input and checks where buildings end up. The
 * constructor saves a run with a known fortress and opens the level on it; a test then finds
 * buildings by their starting cells, turns ground points into screen points and drags between them
 * with Drag. Outcomes are read from the grid cells, from the buildings' events and from the state
 * described as JSON. Because presses and return flights last for frames, the step counts matter as
 * much as the positions. A last class opens the level with no templates registered.
 */
using System.Numerics;
using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Tests.Interface;

namespace Ramparts.Game.Tests.Content;

/// <summary>The level scene's grid driven with the mouse, as a player drags buildings in the window.</summary>
public sealed class LevelGridTests : IDisposable
{
    /// <summary>
    /// Owns the game; _game only borrows it, so disposing the level is enough.
    /// </summary>
    readonly CardLevel _level = new();
    readonly TestGame _game;

    /// <summary>Opens the level on a run left with a fortress built: the castle, two walls, towers and a hut.</summary>
    public LevelGridTests()
    {
        _game = _level.Game;
        // Must come before Open, because the level puts up the saved buildings as it opens.
        CardLevel.SaveBuildings(CardLevel.Fortress());
        _level.Open();
        _game.Host.Step(2);
    }

    public void Dispose() => _level.Dispose();

    HeadlessHost Host => _game.Host;
    static GridManager Grid => GridManager.Instance!;

    /// <summary>The described buildings, through JSON as a host writes them.</summary>
    List<JsonElement> DescribedBuildings()
    {
        // Going through JSON turns the values into what a reader outside the process gets, not the
        // .NET objects behind them.
        var json = JsonSerializer.Serialize(RampartsGame.DescribeState(_game.Engine));
        return JsonDocument.Parse(json).RootElement.GetProperty("buildings").EnumerateArray().ToList();
    }

    /// <summary>
    /// The raw text is compared as a string, so the order of the cells counts as well.
    /// </summary>
    static string Cells(JsonElement building) => building.GetProperty("cells").GetRawText();

    /// <summary>The fortress's buildings by the cell each stands on.</summary>
    static readonly Dictionary<string, (int X, int Z)> _places = new()
    {
        ["Wall 1"] = (-2, -2), ["Wall 2"] = (1, -2), ["Archer Tower 1"] = (-3, 1), ["Archer Tower 2"] = (2, 0),
        ["Mage Tower"] = (3, -1), ["Gatherer Hut"] = (1, 2),
    };

    /// <summary>
    /// Finds whatever stands on the starting cell now, so ask before the drag that moves the
    /// building. Once Wall 1 has been moved away, its name gives null.
    /// </summary>
    static Mergeable Building(string name) => (Mergeable)Cell(_places[name].X, _places[name].Z).GetPlacedObject()!;
    /// <summary>
    /// Cells are one unit wide with their centres on whole coordinates, so a cell's numbers serve
    /// as its world position.
    /// </summary>
    static GridCell Cell(int x, int z) => Grid.GetGridCell(new Vector3(x, 0f, z))!;

    /// <summary>Where a point of the ground is on screen (engine pixels, from the bottom-left).</summary>
    static Vector2 ScreenOf(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Press, move there in a few steps, hold, let go: every stage lasts several frames, as a desktop tool does it.</summary>
    void Drag(Vector2 from, Vector2 to, int moves = 6)
    {
        // The button is down for 4 + 6 × 4 + 10 = 38 frames, about 0.63 s at 60 frames a second.
        // That has to stay well above the 0.2 s that counts as a tap, or the drop would be
        // refused.
        Host.PointerDown(from);
        Host.Step(4);
        for (int i = 1; i <= moves; i++)
        {
            // The cast keeps the division from giving 0 until the last step; the last move lands
            // exactly on the target.
            Host.PointerMove(Vector2.Lerp(from, to, i / (float)moves));
            Host.Step(4);
        }
        Host.Step(10);
        Host.PointerUp();
        Host.Step(2);
    }

    /// <summary>
    /// Presses at the placed position, not the current one, so a building still flying back has to
    /// land first. That is why tests step 40 frames between two drags of the same building.
    /// </summary>
    void Drag(Draggable building, Vector3 toGround) => Drag(ScreenOf(building.PlacedPos), ScreenOf(toGround));

    [Fact]
    public void The_run_opens_with_its_buildings_on_their_cells_described_in_window_pixels()
    {
        var buildings = DescribedBuildings();
        // The list is ordered by kind, which fixes the indexes used below and in the merge test: 4
        // is the castle, 5 and 6 are the walls.
        Assert.Equal(new[] { "ArcherTower", "ArcherTower", "GathererHut", "MageTower", "MainCastle", "Wall", "Wall" },
            buildings.Select(b => b.GetProperty("kind").GetString()));
        var castle = buildings[4];
        Assert.Equal("Main Castle", castle.GetProperty("name").GetString());
        Assert.Equal("[[-1,0],[-1,1],[0,0],[0,1]]", Cells(castle));
        Assert.Equal("[[-2,-2]]", Cells(buildings[5]));
        Assert.All(buildings, b => Assert.Equal(0, b.GetProperty("mergeLevel").GetInt32()));

        // The window pixel of a wall, turned back into an engine point, is the wall's cell centre on screen.
        var wall = Building("Wall 1");
        var s = buildings[5].GetProperty("screen");
        var expected = ScreenOf(wall.PlacedPos);
        Assert.Equal(MathF.Round(expected.X), s[0].GetInt32());
        // Window pixels count down from the top and engine pixels up from the bottom, so Y is
        // taken from the screen height before rounding.
        Assert.Equal(MathF.Round(Screen.Height - expected.Y), s[1].GetInt32());

        Assert.False(Cell(-1, 1).IsAvailable());
        Assert.True(Cell(1, 1).IsAvailable());
        Assert.Equal(600f, castle.GetProperty("health").GetSingle());
        Assert.True(GlobalAudioManager.Instance!.StartupSource!.IsPlaying);
        Assert.True(GlobalAudioManager.Instance.StartupSource.Loop);
        Assert.Empty(_game.Errors);
        Assert.Empty(_game.Warnings);
    }

    [Fact]
    public void Dragging_a_wall_onto_the_other_wall_merges_them_and_frees_the_dropped_walls_cell()
    {
        var buildings = DescribedBuildings();
        // Index 5 is the wall on (-2, -2) and index 6 the one on (1, -2). Both go through the
        // rounded window pixels, as for a tool that knows only the described state.
        var from = ScreenPoints.FromWindow(new Vector2(buildings[5].GetProperty("screen")[0].GetInt32(), buildings[5].GetProperty("screen")[1].GetInt32()));
        var to = ScreenPoints.FromWindow(new Vector2(buildings[6].GetProperty("screen")[0].GetInt32(), buildings[6].GetProperty("screen")[1].GetInt32()));
        Drag(from, to);

        var walls = DescribedBuildings().Where(b => b.GetProperty("kind").GetString() == "Wall").ToList();
        var merged = Assert.Single(walls);
        // The wall that was dropped on survives, rises from level 0 to 1 and keeps its cell.
        Assert.Equal(1, merged.GetProperty("mergeLevel").GetInt32());
        Assert.Equal("[[1,-2]]", Cells(merged));
        Assert.True(Cell(-2, -2).IsAvailable());
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Dropping_on_free_cells_places_the_building_there_at_once_with_its_sound_and_punch()
    {
        var wall = Building("Wall 1");
        int placed = 0;
        wall.PlacedEvent += _ => placed++;
        // The count runs from the opening of the level, so only a rise after the drag says
        // anything.
        int playsBefore = _game.Engine.Audio.SilentDevice!.PlayCount;

        Drag(wall, new Vector3(2f, 0f, -1f));

        Assert.Equal(1, placed);
        // Only two frames have passed since the release, so the building was set down without a
        // flight. The punch runs on its Mesh and leaves this position exact.
        Assert.Equal(new Vector3(2f, 0f, -1f), wall.Transform.Position);
        Assert.Same(wall, Cell(2, -1).GetPlacedObject());
        Assert.True(Cell(-2, -2).IsAvailable());
        Assert.Contains(_game.Engine.Audio.SilentDevice.Plays, p => p.Clip == SoundClips.Place);
        Assert.True(_game.Engine.Audio.SilentDevice.PlayCount > playsBefore);
        Assert.True(Tweens.IsTweening(wall.Mesh!));
        Assert.False(Grid.GridsAreVisible);
    }

    [Fact]
    public void A_character_standing_in_front_of_the_cell_under_the_finger_does_not_move_the_drop()
    {
        // Just south of the cell, where the finger's ray passes through its body on the way to the ground.
        var body = new GameObject("Troop") { Layer = GameLayers.Character };
        body.Transform.Position = new Vector3(2f, 0f, -1.35f);
        var shape = body.AddComponent<SphereColliderComponent>();
        // With its centre 0.5 up, the ball spans heights 0.2 to 0.8 and z from -1.65 to -1.05. It
        // misses the cell's centre at z -1 but lies across the ray towards it.
        shape.Radius = 0.3f;
        shape.Center = new Vector3(0f, 0.5f, 0f);
        var wall = Building("Wall 1");

        Drag(wall, new Vector3(2f, 0f, -1f));

        Assert.Same(wall, Cell(2, -1).GetPlacedObject());
        Assert.Equal(new Vector3(2f, 0f, -1f), wall.Transform.Position);
    }

    [Fact]
    public void While_dragging_the_building_follows_the_ground_and_its_indicator_shows_the_hovered_cells()
    {
        var wall = Building("Wall 1");
        Host.PointerDown(ScreenOf(wall.PlacedPos));
        Host.Step(2);
        // A press alone already outlines the whole grid, before the pointer has moved.
        Assert.All(Grid.Cells, c => Assert.True(c.CellOutlineIndicator!.Enabled && !c.CellIndicator!.Enabled));

        Host.PointerMove(ScreenOf(new Vector3(-1.2f, 0f, -0.9f)));   // over the castle
        Host.Step(2);
        // The building follows the finger exactly while its indicator snaps to the cell: -1.2 and
        // -0.9 both give -1. That cell is free, as the castle starts at z 0, so the indicator
        // stays white.
        Assert.Equal(-1.2f, wall.Transform.Position.X, 3);
        Assert.Equal(-0.9f, wall.Transform.Position.Z, 3);
        Assert.True(wall.GridIndicator!.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(-1f, 0f, -1f), wall.GridIndicator.Position);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), wall.GridIndicator.GetComponentInChildren<SpriteRenderer>()!.Color);

        Host.PointerMove(ScreenOf(new Vector3(-1f, 0f, 0f)));
        Host.Step(2);
        // Cell (-1, 0) belongs to the castle, which a wall can neither replace nor merge with, so
        // the indicator turns red.
        Assert.Equal(new Color(1f, 0f, 0f, 1f), wall.GridIndicator.GetComponentInChildren<SpriteRenderer>()!.Color);

        Host.PointerMove(ScreenOf(new Vector3(-6f, 0f, -5f)));       // off the grid
        Host.Step(2);
        Assert.False(wall.GridIndicator.GameObject.ActiveSelf);
        Host.PointerUp();
        // Long enough for the flight home to end, so the position can be compared exactly.
        Host.Step(40);
        Assert.Equal(new Vector3(-2f, 0f, -2f), wall.Transform.Position);
        Assert.Same(wall, Cell(-2, -2).GetPlacedObject());
        Assert.All(Grid.Cells, c => Assert.False(c.CellOutlineIndicator!.Enabled));
    }

    [Fact]
    public void Dropping_on_another_kind_flies_back_and_a_press_during_the_flight_ends_it_at_once()
    {
        var wall = Building("Wall 1");
        int returned = 0;
        wall.ReturnedEvent += () => returned++;
        Drag(wall, Building("Archer Tower 2").PlacedPos);

        Assert.Equal(1, returned);
        Assert.Equal(0, Building("Archer Tower 2").MergeLevel);
        Assert.Same(wall, Cell(-2, -2).GetPlacedObject());
        // Drag stops two frames after the release, while the flight is still going on.
        Assert.NotEqual(wall.PlacedPos, wall.Transform.Position);   // on its way back

        Host.PointerDown(ScreenOf(wall.Transform.Position));
        Host.Step();
        // The press puts the building on its cell first and then picks it up, so a new drag starts
        // from the placed position and not from a point in mid-flight.
        Assert.Equal(wall.PlacedPos, wall.Transform.Position);
        Assert.Same(wall, Grid.GetComponent<GridDragController>()!.DraggedObject);
        Host.PointerUp();
        Host.Step(2);
    }

    [Fact]
    public void Equal_kinds_merge_only_at_the_same_level_and_never_beyond_level_2()
    {
        var wall1 = Building("Wall 1");
        var wall2 = Building("Wall 2");

        // Levels are set directly to reach each case without earlier merges: 1 on 0 is refused, 2
        // on 2 is refused, 1 on 1 gives 2.
        wall1.MergeLevel = 1;
        Drag(wall1, wall2.PlacedPos);
        Assert.Equal((1, 0), (wall1.MergeLevel, wall2.MergeLevel));
        Host.Step(40);

        wall1.MergeLevel = wall2.MergeLevel = 2;
        Drag(wall1, wall2.PlacedPos);
        Assert.True(EngineObject.Alive(wall1));
        Assert.Equal((2, 2), (wall1.MergeLevel, wall2.MergeLevel));
        Assert.Same(wall1, Cell(-2, -2).GetPlacedObject());
        Host.Step(40);

        wall1.MergeLevel = wall2.MergeLevel = 1;
        Drag(wall1, wall2.PlacedPos);
        Assert.Equal(2, wall2.MergeLevel);
        // A merged building goes back to its pool and is not destroyed, so the object can still be
        // asked about here.
        Assert.True(wall1.InsidePool);
    }

    [Fact]
    public void A_quick_tap_is_not_a_drag_but_holding_still_over_its_own_cells_places_it_again()
    {
        var tower = Building("Archer Tower 2");
        int placed = 0, returned = 0;
        tower.PlacedEvent += _ => placed++;
        tower.ReturnedEvent += () => returned++;
        var at = ScreenOf(tower.PlacedPos);

        Host.PointerDown(at);
        Host.Step(12);                  // 0.2 s
        Host.PointerUp();
        Host.Step(2);
        // A short press counts as a return and not as a placing, though the building never left
        // its cell.
        Assert.Equal((0, 1), (placed, returned));
        Assert.Same(tower, Cell(2, 0).GetPlacedObject());

        Host.PointerDown(at);
        Host.Step(2);
        // The move of one pixel matters: the indicator shows only once the pointer has moved, and
        // the drop goes to the cells it shows.
        Host.PointerMove(at + new Vector2(1f, 0f));   // the indicator shows up over its own cell
        Host.Step(30);                  // 0.5 s in all
        Host.PointerUp();
        Host.Step(2);
        // Both counts run over the two presses: the tap gave the one return, the long hold the one
        // placing.
        Assert.Equal((1, 1), (placed, returned));
        Assert.Same(tower, Cell(2, 0).GetPlacedObject());
    }

    [Fact]
    public void A_wide_drop_merges_with_a_partner_under_its_second_cell_even_when_its_first_is_blocked()
    {
        var wall1 = Building("Wall 1");
        var wall2 = Building("Wall 2");
        // At two cells wide and centred on x 0.5, the wall covers (0, -2) and (1, -2): the rock
        // comes first and its partner second.
        wall1.GridSize = new Vector2Int(2, 1);
        var rock = new GameObject("Rock").AddComponent<GridObject>();
        Cell(0, -2).SetPlacedObject(rock);

        Drag(wall1, new Vector3(0.5f, 0f, -2f));

        Assert.Equal(1, wall2.MergeLevel);
        Assert.True(wall1.InsidePool);
        Assert.Same(rock, Cell(0, -2).GetPlacedObject());
    }

    [Fact]
    public void A_building_that_goes_back_to_its_pool_while_held_neither_blocks_cells_nor_merges()
    {
        var catalog = Ramparts.Game.Content.Templates.Buildings.Catalog!;
        var recipe = catalog.Wall.GridObjectRecipe!;
        // The pool has to exist before the recipe can be asked for a building.
        Ramparts.Game.Framework.Pooling.PoolingManager.Instance!.EnsurePool(recipe);
        var pooled = recipe.Request<Mergeable>()!;
        pooled.PlaceObject(new[] { Cell(2, -2) });
        var wall2 = Building("Wall 2");

        // Released in the very frame after it went back: the drop finds it in its pool.
        Host.PointerDown(ScreenOf(pooled.PlacedPos));
        Host.Step(4);
        Host.PointerMove(ScreenOf(wall2.PlacedPos));
        Host.Step(30);
        // Dispose hands the building back to its pool. No frame runs before the release, so the
        // drop itself has to notice.
        pooled.Dispose();
        Host.PointerUp();
        Host.Step(2);
        Assert.Equal(0, wall2.MergeLevel);
        Assert.Same(wall2, Cell(1, -2).GetPlacedObject());
        Assert.All(Grid.Cells, c => Assert.NotSame(pooled, c.GetPlacedObject()));

        // Out again and held over a free cell when it goes back: the next move ends the drag.
        pooled = recipe.Request<Mergeable>()!;
        pooled.PlaceObject(new[] { Cell(2, -2) });
        Host.PointerDown(ScreenOf(pooled.PlacedPos));
        Host.Step(4);
        Host.PointerMove(ScreenOf(new Vector3(3f, 0f, -3f)));
        Host.Step(30);
        pooled.Dispose();
        // Here frames do run with the button still down, so the drag has to end by itself before
        // the release.
        Host.Step(2);
        Assert.Null(Grid.GetComponent<GridDragController>()!.DraggedObject);
        Host.PointerUp();
        Host.Step(2);
        Assert.All(Grid.Cells, c => Assert.NotSame(pooled, c.GetPlacedObject()));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void Letting_go_off_the_grid_sends_the_building_back_with_a_note_in_the_log()
    {
        var wall = Building("Wall 2");
        Drag(wall, new Vector3(6f, 0f, -4f));
        Host.Step(40);
        Assert.Equal(wall.PlacedPos, wall.Transform.Position);
        Assert.Same(wall, Cell(1, -2).GetPlacedObject());
        // Letting go off the grid is ordinary play, so the note is a plain log line and the
        // warnings stay empty.
        Assert.Contains(_game.Lines, l => l.Type == LogType.Log && l.Text.Contains("outside the grid"));
        Assert.Empty(_game.Warnings);
    }
}

public sealed class LevelWithoutTemplatesTests
{
    [Fact]
    public void A_missing_template_is_logged_and_the_level_opens_without_it()
    {
        // Configure is not called, so no templates are registered, and the scene has to be
        // registered by hand below.
        using var game = new TestGame(dataFolder: false);
        game.Engine.Scenes.Register(SceneIndex.TutorialLevel, LevelScene.Definition("Tutorial Level", levelEntry: 0));
        game.Engine.Scenes.LoadScene(SceneIndex.TutorialLevel);
        game.Host.Step(3);

        var missing = game.Errors.Where(e => e.Contains("is not registered")).ToList();
        // And the reward row's item in each end popup.
        Assert.Equal(7, missing.Count);
        // Six names make seven errors, because the reward item is asked for twice: 5 + 2.
        foreach (var name in new[] { CurrencyBar.TemplateName, BattleHud.WavePanelName, BattleHud.BattleBarName, CardPanel.CardTemplateName, HomePopups.ToastName, EndPopups.RewardItemName })
            Assert.Contains($"Template \"{name}\" is not registered.", missing);
        // The resource manager is missing along with the currency bar, while the grid needs no
        // template and still has its 49 cells.
        Assert.Null(ResourceManager.Instance);
        Assert.Equal(49, GridManager.Instance!.Cells.Count);
        Assert.All(GridManager.Instance.Cells, c => Assert.True(c.IsAvailable()));
        Assert.Empty((List<Dictionary<string, object?>>)RampartsGame.DescribeState(game.Engine)["buildings"]!);
    }
}
