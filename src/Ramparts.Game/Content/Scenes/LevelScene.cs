using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Content.Scenes;

/// <summary>
/// A level's scene: the camera over the battlefield, the ground with the 7 × 7 building grid, the
/// level's managers (lifecycle, pools, the battle's steering, targets, waves and tally, touch
/// input, camera, popups, sound, the level's ambiance) and the interface: the full-screen tap area
/// that starts the level on the first tap and takes the touches that place and drag buildings,
/// the currency counters at the top with the wave panel and the battle bar under them, the card
/// panel at the bottom (the building cards, the reroll and start buttons) and the pause button
/// with its popup. The grid starts empty: the player builds from cards, the castle first, and a
/// resumed run's buildings are rebuilt by the card panel's spawner.
/// </summary>
public static class LevelScene
{
    public const int GridSize = 7;
    public const string TileName = "Grid Tile";
    /// <summary>The level list's entry of the tutorial level, the one level with the tutorial.</summary>
    public const int TutorialEntry = 0;

    /// <summary>Camera distance from the grid centre and its downward angle, seen from the south.</summary>
    const float CameraDistance = 18f;
    const float CameraPitch = 55f;

    /// <summary>
    /// The level of entry <paramref name="levelEntry"/> of the level list (0: the tutorial level),
    /// built in steps for loads spread over frames: the battlefield, the grid (the bulk), the
    /// managers, the interface.
    /// </summary>
    public static SceneDefinition Definition(string name, int levelEntry) => new(name, Steps(levelEntry));

    static SceneStep[] Steps(int levelEntry)
    {
        Camera? camera = null;
        var layout = LevelLayouts.For(levelEntry);
        GameObject? grid = null, tapArea = null;
        var steps = new List<SceneStep>
        {
            new SceneStep("Camera and ground", () =>
            {
                camera = BuildCamera(layout.Grass);
                BuildGround(layout);
            }),
            new SceneStep("Grid", () => grid = BuildGrid(layout)),
            new SceneStep("Managers", () => BuildManagers(camera!, levelEntry)),
            new SceneStep("Interface", () => tapArea = BuildInterface()),
        };
        // Last: the tutorial starts after the card panel has offered or restored what the run holds.
        if (levelEntry == TutorialEntry) steps.Add(new SceneStep("Tutorial", () => TutorialLayer.Build(tapArea!.Transform, grid!.Transform)));
        return steps.ToArray();
    }

    /// <summary>The name of the grid cell at <paramref name="x"/>, <paramref name="z"/>.</summary>
    public static string CellName(int x, int z) => $"Grid Cell {x},{z}";

    static void BuildManagers(Camera camera, int levelEntry)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        Levels.AddStatus(new GameObject("LevelStatusManager"));
        new GameObject("PoolingManager").AddComponent<PoolingManager>();
        SetWaves(Battlefield.AddManagers(Vector3.Zero), levelEntry);
        new GameObject("InputManager").AddComponent<InputManager>();
        new GameObject("CameraManager").AddComponent<CameraManager>().MainCam = camera;
        new GameObject("PopupManager").AddComponent<PopupManager>();
        new GameObject("GlobalAudioManager").AddComponent<GlobalAudioManager>().AutoplayAtStart = Sounds.Get(Sounds.LevelMusic);
        Ambiances.Add(levelEntry);
        Cities.AddToLevel(camera, levelEntry);
    }

    /// <summary>The level entry's waves and spawn circle; the spawn ray stops at the level's obstacles, not the buildings (a point in front of one would be inside the circle).</summary>
    static void SetWaves(WaveManager waves, int levelEntry)
    {
        waves.ObstacleLayerMask = GameLayers.ObstacleMask;
        if (Waves.Catalog is not { } catalog) return; // a game without waves: the manager only marks the centre
        waves.Schedule = catalog.ForLevel(levelEntry);
        waves.MaxSpawnDistance = catalog.Values.MaxSpawnDistance;
        waves.MinSpawnDistance = catalog.Values.MinSpawnDistance;
    }

    static Camera BuildCamera(Color background)
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = background;
        float pitch = CameraPitch * MathF.PI / 180f;
        go.Transform.Position = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        go.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    /// <summary>The ground in the layout's grass, with its scenery around the grid.</summary>
    static void BuildGround(LevelLayout layout)
    {
        var ground = new GameObject("Ground");
        GroundLooks.Ground(ground, 60f, layout.Grass);
        // Dragged buildings follow the finger over the ground, on the grid and off it.
        ground.AddComponent<BoxColliderComponent>();
        LevelLayouts.BuildScenery(new GameObject("Scenery").Transform, layout);
    }

    /// <summary>The grid object: layout, manager and drag controller, the drop collider over the cells, and the cells.</summary>
    static GameObject BuildGrid(LevelLayout layout)
    {
        var grid = new GameObject("Grid");
        grid.AddComponent<GridLayout>();
        grid.AddComponent<GridManager>();
        var drag = grid.AddComponent<GridDragController>();
        drag.DraggableLayer = GameLayers.BuildingMask;
        drag.GridLayer = GameLayers.GridMask;
        drag.PassThroughLayers = GameLayers.CharacterMask;

        var dropArea = new GameObject("Grid Ground") { Layer = GameLayers.Grid };
        dropArea.Transform.SetParent(grid.Transform, worldPositionStays: false);
        var box = dropArea.AddComponent<BoxColliderComponent>();
        box.Size = new Vector3(GridSize, 0.1f, GridSize);
        box.Center = new Vector3(0f, -0.05f, 0f);

        var tileMaterial = GroundLooks.TileMaterial(layout.Tiles);
        int half = GridSize / 2;
        for (int z = -half; z <= half; z++)
            for (int x = -half; x <= half; x++)
            {
                var cellGo = new GameObject(CellName(x, z));
                cellGo.Transform.SetParent(grid.Transform, worldPositionStays: false);
                cellGo.Transform.LocalPosition = new Vector3(x, 0f, z);
                var cell = cellGo.AddComponent<GridCell>();
                cell.FreeColor = Palette.CellFree;
                cell.OccupiedColor = Palette.CellTaken;

                GroundLooks.Tile(Child(cellGo, TileName), tileMaterial);
                cell.CellIndicator = GroundLooks.CellFill(Child(cellGo, "Cell Fill"));
                cell.CellOutlineIndicator = GroundLooks.CellOutline(Child(cellGo, "Cell Outline"));
            }
        return grid;
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>The interface; returns the play area's tap area.</summary>
    static GameObject BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = InterfaceParts.ScreenCanvas("Canvas");

        // Covers the play area: the first tap anywhere starts the level, and every press starts the tracked touch.
        var tapArea = GameObject.CreateUI("Tap Area", canvasGo.Transform);
        tapArea.RectTransform!.Stretch();
        var image = tapArea.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        tapArea.AddComponent<GameStarter>().AutoStart = false;
        tapArea.AddComponent<TouchSurface>();

        // Under the currency counters, in the wave panel's place (no wave runs before the level has
        // started): clear of the pause button beside it, the battle bar under it and the tutorial's hints over the field.
        var prompt = GameObject.CreateUI("Start Prompt", canvasGo.Transform);
        var rect = prompt.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(640f, 140f);
        rect.AnchoredPosition = new Vector2(0f, -262f);
        var label = prompt.AddComponent<Label>();
        label.FontSize = 72f;
        label.Color = Palette.Text;
        prompt.AddComponent<LevelStartPrompt>();

        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, canvasGo.Transform);
        var battleBar = BattleHud.Build(canvasGo.Transform);
        // Over the tap area: a press on a card or a button never starts a touch on the grid.
        CardPanel.Build(canvasGo.Transform);
        CityView.Build(canvasGo.Transform, battleBar, prompt);
        PauseMenu.Build(canvasGo.Transform);
        EndPopups.Build(canvasGo.Transform);
        return tapArea;
    }
}
