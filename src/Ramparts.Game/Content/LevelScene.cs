using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Popups;

namespace Ramparts.Game.Content;

/// <summary>
/// A level's scene: the camera over the battlefield, the ground with the 7 × 7 building grid and
/// the buildings standing on it from the start, the level's managers (lifecycle, pools, the
/// battle's steering, targets, waves and tally, touch input, camera, popups, sound, the level's
/// ambiance) and the interface: the full-screen tap area that starts the level on the first tap
/// and takes the touches that drag buildings, the currency counters at the top with the wave panel
/// and the battle bar under them, the wave button at the bottom, and the pause button with its popup.
/// </summary>
public static class LevelScene
{
    public const int GridSize = 7;
    public const string TileName = "Grid Tile";

    /// <summary>Camera distance from the grid centre and its downward angle, seen from the south.</summary>
    const float CameraDistance = 18f;
    const float CameraPitch = 55f;

    /// <summary>A building that stands on the grid when the level opens: template id, object name and the cell it is authored under.</summary>
    public readonly record struct StartingBuilding(string TemplateId, string Name, int X, int Z);

    /// <summary>
    /// The castle in the middle (its 2 × 2 footprint reaches one cell east and north of its cell),
    /// two walls in the front row, two archer towers on the flanks, a mage tower on the east edge
    /// and a gatherer hut behind, so that towers and a hut are seen at work once a wave runs;
    /// nothing tall stands just south of a building, so each can be picked up where it stands on screen.
    /// </summary>
    public static readonly StartingBuilding[] StartingBuildings =
    {
        new(BuildingValuesFile.MainCastle, "Main Castle", -1, 0),
        new(BuildingValuesFile.Wall, "Wall 1", -2, -2),
        new(BuildingValuesFile.Wall, "Wall 2", 1, -2),
        new(BuildingValuesFile.ArcherTower, "Archer Tower 1", -3, 1),
        new(BuildingValuesFile.ArcherTower, "Archer Tower 2", 2, 0),
        new(BuildingValuesFile.MageTower, "Mage Tower", 3, -1),
        new(BuildingValuesFile.GathererHut, "Gatherer Hut", 1, 2),
    };

    /// <summary>
    /// The level of entry <paramref name="levelEntry"/> of the level list (0: the tutorial level),
    /// built in steps for loads spread over frames: the battlefield, the grid with its buildings
    /// (the bulk), the managers, the interface.
    /// </summary>
    public static SceneDefinition Definition(string name, int levelEntry) => new(name, Steps(levelEntry));

    static SceneStep[] Steps(int levelEntry)
    {
        Camera? camera = null;
        return new[]
        {
            new SceneStep("Camera and ground", () =>
            {
                camera = BuildCamera();
                BuildGround();
            }),
            new SceneStep("Grid", BuildGrid),
            new SceneStep("Managers", () => BuildManagers(camera!, levelEntry)),
            new SceneStep("Interface", BuildInterface),
        };
    }

    // After the grid: the buildings standing there from the start make no placing sound.
    static void BuildManagers(Camera camera, int levelEntry)
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("PoolingManager").AddComponent<PoolingManager>();
        SetWaves(Battlefield.AddManagers(Vector3.Zero), levelEntry);
        new GameObject("InputManager").AddComponent<InputManager>();
        new GameObject("CameraManager").AddComponent<CameraManager>().mainCam = camera;
        new GameObject("PopupManager").AddComponent<PopupManager>();
        new GameObject("GlobalAudioManager").AddComponent<GlobalAudioManager>().autoplayAtStart = Sounds.Get(Sounds.LevelMusic);
        Ambiances.Add(levelEntry);
        Cities.AddToLevel(camera, levelEntry);
    }

    /// <summary>The level entry's waves and spawn circle; the spawn ray stops at the level's obstacles, not the buildings (a point in front of one would be inside the circle).</summary>
    static void SetWaves(WaveManager waves, int levelEntry)
    {
        waves.obstacleLayerMask = GameLayers.ObstacleMask;
        if (Waves.Catalog is not { } catalog) return; // a game without waves: the manager only marks the centre
        waves.spawnerSO = catalog.ForLevel(levelEntry);
        waves.maxSpawnDistance = catalog.Values.MaxSpawnDistance;
        waves.minSpawnDistance = catalog.Values.MinSpawnDistance;
    }

    static Camera BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Grass;
        float pitch = CameraPitch * MathF.PI / 180f;
        go.Transform.Position = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        go.Transform.LookAt(Vector3.Zero);
        return camera;
    }

    static void BuildGround()
    {
        var ground = new GameObject("Ground");
        GroundLooks.Ground(ground, 60f);
        // Dragged buildings follow the finger over the ground, on the grid and off it.
        ground.AddComponent<BoxColliderComponent>();
    }

    /// <summary>The grid object: layout, manager and drag controller, the drop collider over the cells, and the cells with their buildings.</summary>
    static void BuildGrid()
    {
        var grid = new GameObject("Grid");
        grid.AddComponent<GridLayout>();
        grid.AddComponent<GridManager>();
        var drag = grid.AddComponent<GridDragController>();
        drag.draggableLayer = GameLayers.BuildingMask;
        drag.gridLayer = GameLayers.GridMask;
        drag.passThroughLayers = GameLayers.CharacterMask;

        var dropArea = new GameObject("Grid Ground") { Layer = GameLayers.Grid };
        dropArea.Transform.SetParent(grid.Transform, worldPositionStays: false);
        var box = dropArea.AddComponent<BoxColliderComponent>();
        box.Size = new Vector3(GridSize, 0.1f, GridSize);
        box.Center = new Vector3(0f, -0.05f, 0f);

        var tileMaterial = GroundLooks.TileMaterial();
        int half = GridSize / 2;
        for (int z = -half; z <= half; z++)
            for (int x = -half; x <= half; x++)
            {
                var cellGo = new GameObject($"Grid Cell {x},{z}");
                cellGo.Transform.SetParent(grid.Transform, worldPositionStays: false);
                cellGo.Transform.LocalPosition = new Vector3(x, 0f, z);
                var cell = cellGo.AddComponent<GridCell>();

                GroundLooks.Tile(Child(cellGo, TileName), tileMaterial);
                cell.cellIndicator = GroundLooks.CellFill(Child(cellGo, "Cell Fill"));
                cell.cellOutlineIndicator = GroundLooks.CellOutline(Child(cellGo, "Cell Outline"));

                foreach (var b in StartingBuildings)
                    if (b.X == x && b.Z == z) PlaceStartingBuilding(cellGo, b);
            }
    }

    static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        return go;
    }

    /// <summary>Puts a building under its cell, offset so that its footprint covers the cells east and north of it.</summary>
    static void PlaceStartingBuilding(GameObject cell, StartingBuilding b)
    {
        var template = GameEngine.Current.Templates.Get(b.TemplateId);
        if (template == null) return; // logged by the registry; the level opens without it
        var go = template.Instantiate(cell.Transform);
        go.Name = b.Name;
        var building = go.GetComponent<Draggable>();
        if (building != null)
            go.Transform.LocalPosition = new Vector3((building.gridSize.X - 1) * 0.5f, 0f, (building.gridSize.Y - 1) * 0.5f);
        // Standing in the scene it never leaves a pool, so it starts with full health here.
        if (go.GetComponent<HealthController>() is { } health) health.SetMaxHealth(health.maxHealth);
    }

    static void BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = InterfaceParts.ScreenCanvas("Canvas");

        // Covers the play area: the first tap anywhere starts the level, and every press starts the tracked touch.
        var tapArea = GameObject.CreateUI("Tap Area", canvasGo.Transform);
        tapArea.RectTransform!.Stretch();
        var image = tapArea.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        tapArea.AddComponent<GameStarter>().autoStart = false;
        tapArea.AddComponent<TouchSurface>();

        var prompt = GameObject.CreateUI("Start Prompt", canvasGo.Transform);
        var rect = prompt.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.22f);
        rect.SizeDelta = new Vector2(900f, 140f);
        var label = prompt.AddComponent<Label>();
        label.FontSize = 72f;
        label.Color = Palette.Text;
        prompt.AddComponent<LevelStartPrompt>();

        GameEngine.Current.Templates.Instantiate(CurrencyBar.TemplateName, canvasGo.Transform);
        BattleHud.Build(canvasGo.Transform);
        WaveStartButton.Build(canvasGo.Transform);
        CityView.Build(canvasGo.Transform);
        PauseMenu.Build(canvasGo.Transform);
    }
}
