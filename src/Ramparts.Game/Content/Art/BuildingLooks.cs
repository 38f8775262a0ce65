using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// What the buildings look like: low-poly shapes in the palette's colours, the footprint outline
/// shown while one is dragged and the health bar's quad. One set per engine (<see cref="Of"/>), so
/// that a tween of one engine's materials never recolours another engine's buildings.
/// </summary>
public sealed class BuildingLooks
{
    public readonly Material Stone = new(color: Palette.Stone) { Name = "Stone" };
    public readonly Material DarkStone = new(color: Palette.DarkStone) { Name = "Dark Stone" };
    public readonly Material Roof = new(color: Palette.Roof) { Name = "Roof" };
    public readonly Material Gold = new(color: Palette.Gold) { Name = "Gold" };
    public readonly Material Opening = new(color: Palette.Opening) { Name = "Opening" };
    public readonly Material HealthBar = HealthBarShader.CreateMaterial();

    /// <summary>The looks of the calling code's engine.</summary>
    public static BuildingLooks Of(GameEngine engine) => engine.State.Get<BuildingLooks>();

    public void Wall(GameObject look)
    {
        Shape(look, "Block", Meshes.Cube, Stone, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        Shape(look, "Cap", Meshes.Cube, DarkStone, new Vector3(0f, 0.74f, 0f), new Vector3(0.94f, 0.08f, 0.94f));
        foreach (var (x, z) in Corners(0.33f))
            Shape(look, "Merlon", Meshes.Cube, Stone, new Vector3(x, 0.86f, z), new Vector3(0.2f, 0.18f, 0.2f));
    }

    public void ArcherTower(GameObject look)
    {
        Shape(look, "Tower", Frustum(0.4f, 0.32f), Stone, new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.4f, 1f));
        Shape(look, "Platform", Frustum(0.42f, 0.42f), DarkStone, new Vector3(0f, 1.47f, 0f), new Vector3(1f, 0.14f, 1f));
        Shape(look, "Window", Meshes.Cube, Opening, new Vector3(0f, 1.05f, -0.33f), new Vector3(0.12f, 0.25f, 0.04f));
        Shape(look, "Roof", Frustum(0.48f, 0f), Roof, new Vector3(0f, 1.85f, 0f), new Vector3(1f, 0.62f, 1f));
    }

    public void Castle(GameObject look)
    {
        Shape(look, "Keep", Meshes.Cube, Stone, new Vector3(0f, 0.6f, 0f), new Vector3(1.4f, 1.2f, 1.4f));
        Shape(look, "Keep Roof", Frustum(0.95f, 0f, 4), Roof, new Vector3(0f, 1.6f, 0f), new Vector3(1f, 0.8f, 1f), yaw: 45f);
        Shape(look, "Gate", Meshes.Cube, Opening, new Vector3(0f, 0.28f, -0.71f), new Vector3(0.42f, 0.56f, 0.04f));
        foreach (var (x, z) in Corners(0.7f))
        {
            Shape(look, "Corner Tower", Frustum(0.3f, 0.27f), Stone, new Vector3(x, 0.8f, z), new Vector3(1f, 1.6f, 1f));
            Shape(look, "Corner Roof", Frustum(0.36f, 0f), Roof, new Vector3(x, 1.85f, z), new Vector3(1f, 0.5f, 1f));
        }
        Shape(look, "Flag Pole", Meshes.Cube, DarkStone, new Vector3(0f, 2.15f, 0f), new Vector3(0.04f, 0.5f, 0.04f));
        Shape(look, "Flag", Meshes.Cube, Gold, new Vector3(0.14f, 2.3f, 0f), new Vector3(0.26f, 0.16f, 0.02f));
    }

    /// <summary>The outline of the cells a dragged building would take, a little inside them.</summary>
    public static SpriteRenderer Footprint(GameObject go, Vector2Int cells)
    {
        go.Transform.LocalRotation = GroundLooks.FlatOnGround;
        var sprite = go.AddComponent<SpriteRenderer>();
        sprite.Sprite = ContentSprites.Outline;
        sprite.Width = cells.X - 0.04f;
        sprite.Height = cells.Y - 0.04f;
        return sprite;
    }

    /// <summary>The health bar's quad, <paramref name="width"/> long, tilted to face the camera.</summary>
    public MeshRenderer HealthBarQuad(GameObject bar, float width) => HealthBarShader.Quad(bar, width, 0.13f, HealthBar);

    /// <summary>
    /// How high the look reaches above its parent (the building's root): the top of its meshes'
    /// bounds, which the building's collider reaches.
    /// </summary>
    public static float Top(GameObject look)
    {
        var toParent = look.Transform.Parent?.WorldToLocalMatrix ?? Matrix4x4.Identity;
        float top = 0f;
        foreach (var renderer in look.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (renderer.Mesh is not { } mesh) continue;
            var toLook = renderer.Transform.LocalToWorldMatrix * toParent;
            foreach (var v in mesh.Vertices) top = MathF.Max(top, Vector3.Transform(v, toLook).Y);
        }
        return top;
    }

    static (float x, float z)[] Corners(float d) => new[] { (-d, -d), (d, -d), (-d, d), (d, d) };

    static void Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, float yaw = 0f)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        if (yaw != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadow = true;
    }

    // Meshes never change once built, so one set serves every engine.
    static readonly Dictionary<(float, float, int), Mesh> frusta = new();

    static Mesh Frustum(float bottom, float top, int segments = 12)
    {
        lock (frusta)
        {
            if (!frusta.TryGetValue((bottom, top, segments), out var mesh))
                frusta[(bottom, top, segments)] = mesh = Meshes.CreateFrustum(bottom, top, segments);
            return mesh;
        }
    }
}
