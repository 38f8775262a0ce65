using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Content;

/// <summary>
/// A level's scene: the camera over the battlefield, the ground with the 7 × 7 building grid, the
/// level's managers and the interface that starts the level on the first tap.
/// </summary>
public static class LevelScene
{
    public const int GridSize = 7;
    public const string TileName = "Grid Tile";

    /// <summary>Camera distance from the grid centre and its downward angle, seen from the south.</summary>
    const float CameraDistance = 18f;
    const float CameraPitch = 55f;

    public static void Build()
    {
        BuildCamera();
        BuildGround();
        new GameObject("GameManager").AddComponent<GameManager>();
        new GameObject("PoolingManager").AddComponent<PoolingManager>();
        BuildInterface();
    }

    static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = go.AddComponent<Camera>();
        camera.BackgroundColor = Palette.Grass;
        float pitch = CameraPitch * MathF.PI / 180f;
        go.Transform.Position = new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        go.Transform.LookAt(Vector3.Zero);
    }

    static void BuildGround()
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.Transform.LocalScale = new Vector3(60f, 0.2f, 60f);
        AddMesh(ground, Meshes.Cube, new Material(color: Palette.Grass) { Name = "Grass" });

        var grid = new GameObject("Grid");
        var tileMaterial = new Material(color: Palette.DarkGrass) { Name = "Grid Tile" };
        int half = GridSize / 2;
        for (int z = -half; z <= half; z++)
            for (int x = -half; x <= half; x++)
            {
                var tile = new GameObject(TileName);
                tile.Transform.SetParent(grid.Transform, worldPositionStays: false);
                tile.Transform.LocalPosition = new Vector3(x, 0.02f, z);
                tile.Transform.LocalScale = new Vector3(0.94f, 0.04f, 0.94f);
                AddMesh(tile, Meshes.Cube, tileMaterial);
            }
    }

    static void AddMesh(GameObject go, Mesh mesh, Material material)
    {
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
    }

    static void BuildInterface()
    {
        new GameObject("EventSystem").AddComponent<EventSystem>();

        var canvasGo = GameObject.CreateUI("Canvas");
        canvasGo.AddComponent<Canvas>();
        canvasGo.AddComponent<CanvasScaler>().ReferenceResolution = new Vector2(1080, 1920);

        // Covers the play area so the first tap anywhere starts the level.
        var tapArea = GameObject.CreateUI("Tap Area", canvasGo.Transform);
        tapArea.RectTransform!.Stretch();
        var image = tapArea.AddComponent<Image>();
        image.Color = Color.Clear;
        image.RaycastTarget = true;
        tapArea.AddComponent<GameStarter>().autoStart = false;

        var prompt = GameObject.CreateUI("Start Prompt", canvasGo.Transform);
        var rect = prompt.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.22f);
        rect.SizeDelta = new Vector2(900f, 140f);
        var label = prompt.AddComponent<Label>();
        label.FontSize = 72f;
        label.Color = Palette.Text;
        prompt.AddComponent<LevelStartPrompt>();
    }
}
