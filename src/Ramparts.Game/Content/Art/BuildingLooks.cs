using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The parts of a building's look that its behaviour moves or shows: a tower's turning head and muzzle, a picture that changes, an effect, a bar.</summary>
public sealed class LookParts
{
    /// <summary>Turns towards the target; null for a tower that does not turn.</summary>
    public Transform? Head;
    /// <summary>Where shots leave.</summary>
    public Transform? Muzzle;
    /// <summary>A picture that changes while the building acts, with its two pictures.</summary>
    public SpriteRenderer? Picture;
    public Sprite? IdlePicture, ActivePicture;
    /// <summary>Played when the building acts.</summary>
    public ParticleSystem? Effect;
}

/// <summary>
/// What the buildings look like: low-poly shapes in the palette's colours, the footprint outline
/// shown while one is dragged and the quads of the health and progress bars. One set per engine
/// (<see cref="Of"/>), so that a tween of one engine's materials never recolours another engine's
/// buildings. Each look is built under the building's "Mesh" object, standing on the ground at
/// its origin within its footprint, and hands back the parts its behaviour needs.
/// </summary>
public sealed partial class BuildingLooks
{
    public readonly Material Stone = new(color: Palette.Stone) { Name = "Stone" };
    public readonly Material DarkStone = new(color: Palette.DarkStone) { Name = "Dark Stone" };
    public readonly Material Roof = new(color: Palette.Roof) { Name = "Roof" };
    public readonly Material Gold = new(color: Palette.Gold) { Name = "Gold" };
    public readonly Material Opening = new(color: Palette.Opening) { Name = "Opening" };
    public readonly Material Wood = new(color: Palette.Wood) { Name = "Wood" };
    public readonly Material DarkWood = new(color: Palette.DarkWood) { Name = "Dark Wood" };
    public readonly Material Thatch = new(color: Palette.Thatch) { Name = "Thatch" };
    public readonly Material Iron = new(color: Palette.Iron) { Name = "Iron" };
    public readonly Material Leaf = new(color: Palette.Leaf) { Name = "Leaf" };
    public readonly Material DarkLeaf = new(color: Palette.DarkLeaf) { Name = "Dark Leaf" };
    public readonly Material Fruit = new(color: Palette.Fruit) { Name = "Fruit" };
    public readonly Material Mead = new(color: Palette.Mead) { Name = "Mead" };
    public readonly Material Magic = new(color: Palette.Magic) { Name = "Magic" };
    public readonly Material Heal = new(color: Palette.Heal) { Name = "Heal" };
    public readonly Material HealthBar = HealthBarShader.CreateMaterial();
    public readonly Material ProgressBar = ProgressBarShader.CreateMaterial();

    /// <summary>The looks of the calling code's engine.</summary>
    public static BuildingLooks Of(GameEngine engine) => engine.State.Get<BuildingLooks>();

    /// <summary>Turned to face the level's camera, which looks down at 55° from the south.</summary>
    static readonly Quaternion _facingCamera = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathF.PI / 180f);

    static readonly LookParts _nothing = new();

    public LookParts Wall(GameObject look)
    {
        Shape(look, "Block", Meshes.Cube, Stone, new Vector3(0f, 0.35f, 0f), new Vector3(0.9f, 0.7f, 0.9f));
        Shape(look, "Cap", Meshes.Cube, DarkStone, new Vector3(0f, 0.74f, 0f), new Vector3(0.94f, 0.08f, 0.94f));
        foreach (var (x, z) in Corners(0.33f))
            Shape(look, "Merlon", Meshes.Cube, Stone, new Vector3(x, 0.86f, z), new Vector3(0.2f, 0.18f, 0.2f));
        return _nothing;
    }

    /// <summary>A stone tower with an open, crenellated top where an archer in blue turns with his bow, a blue pennant behind him.</summary>
    public LookParts ArcherTower(GameObject look)
    {
        Shape(look, "Tower", Frustum(0.4f, 0.32f), Stone, new Vector3(0f, 0.7f, 0f), new Vector3(1f, 1.4f, 1f));
        Shape(look, "Platform", Frustum(0.42f, 0.42f), DarkStone, new Vector3(0f, 1.47f, 0f), new Vector3(1f, 0.14f, 1f));
        Shape(look, "Window", Meshes.Cube, Opening, new Vector3(0f, 1.05f, -0.33f), new Vector3(0.12f, 0.25f, 0.04f));
        foreach (var (x, z) in Corners(0.27f))
            Shape(look, "Merlon", Meshes.Cube, Stone, new Vector3(x, 1.62f, z), new Vector3(0.14f, 0.16f, 0.14f));
        Shape(look, "Pole", Meshes.Cube, DarkWood, new Vector3(0.22f, 1.85f, 0.27f), new Vector3(0.03f, 0.6f, 0.03f));
        Shape(look, "Pennant", Meshes.Wedge, Roof, new Vector3(0.34f, 2.05f, 0.27f), new Vector3(0.22f, 0.16f, 0.02f), roll: -90f);

        var head = Pivot(look, "Head", new Vector3(0f, 1.54f, 0f));
        Shape(head, "Archer", Frustum(0.09f, 0.07f), Roof, new Vector3(0f, 0.15f, 0f), new Vector3(1f, 0.3f, 1f));
        Shape(head, "Hood", Meshes.Sphere, Roof, new Vector3(0f, 0.36f, 0f), new Vector3(0.14f));
        Shape(head, "Face", Meshes.Cube, Stone, new Vector3(0f, 0.35f, 0.055f), new Vector3(0.07f, 0.05f, 0.03f));
        Shape(head, "Bow", Meshes.Cube, Wood, new Vector3(0f, 0.22f, 0.12f), new Vector3(0.34f, 0.04f, 0.04f));
        return new LookParts { Head = head.Transform, Muzzle = Pivot(head, "Muzzle", new Vector3(0f, 0.22f, 0.2f)).Transform };
    }

    /// <summary>A squat drum of stone with an iron cannon on a wooden turntable, its barrel raised for the high shot.</summary>
    public LookParts CannonTower(GameObject look)
    {
        Shape(look, "Drum", Frustum(0.44f, 0.4f), Stone, new Vector3(0f, 0.4f, 0f), new Vector3(1f, 0.8f, 1f));
        Shape(look, "Rim", Frustum(0.43f, 0.43f), DarkStone, new Vector3(0f, 0.84f, 0f), new Vector3(1f, 0.08f, 1f));
        Shape(look, "Slit", Meshes.Cube, Opening, new Vector3(0f, 0.45f, -0.42f), new Vector3(0.2f, 0.12f, 0.04f));

        var head = Pivot(look, "Head", new Vector3(0f, 0.88f, 0f));
        Shape(head, "Turntable", Frustum(0.28f, 0.24f), DarkWood, new Vector3(0f, 0.05f, 0f), new Vector3(1f, 0.1f, 1f));
        foreach (float x in new[] { -0.13f, 0.13f })
            Shape(head, "Wheel", Meshes.Cylinder, Wood, new Vector3(x, 0.17f, -0.02f), new Vector3(0.2f, 0.06f, 0.2f), roll: 90f);
        var barrel = Pivot(head, "Barrel", new Vector3(0f, 0.2f, -0.05f));
        barrel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -25f * MathF.PI / 180f);
        Shape(barrel, "Tube", Frustum(0.09f, 0.07f), Iron, new Vector3(0f, 0f, 0.22f), new Vector3(1f, 0.5f, 1f), pitch: 90f);
        Shape(barrel, "Mouth", Frustum(0.1f, 0.1f), Iron, new Vector3(0f, 0f, 0.47f), new Vector3(1f, 0.06f, 1f), pitch: 90f);
        return new LookParts { Head = head.Transform, Muzzle = Pivot(barrel, "Muzzle", new Vector3(0f, 0f, 0.52f)).Transform };
    }

    /// <summary>A slim tower with an open gallery under a violet roof, over which a crystal floats and flares when it casts.</summary>
    public LookParts MageTower(GameObject look)
    {
        Shape(look, "Tower", Frustum(0.34f, 0.27f), Stone, new Vector3(0f, 0.6f, 0f), new Vector3(1f, 1.2f, 1f));
        Shape(look, "Floor", Frustum(0.36f, 0.36f), DarkStone, new Vector3(0f, 1.24f, 0f), new Vector3(1f, 0.08f, 1f));
        Shape(look, "Door", Meshes.Cube, Opening, new Vector3(0f, 0.22f, -0.3f), new Vector3(0.2f, 0.36f, 0.04f));
        foreach (var (x, z) in Corners(0.22f))
            Shape(look, "Pillar", Meshes.Cube, Stone, new Vector3(x, 1.45f, z), new Vector3(0.07f, 0.36f, 0.07f));
        Shape(look, "Roof", Frustum(0.42f, 0f), Magic, new Vector3(0f, 1.9f, 0f), new Vector3(1f, 0.56f, 1f));
        Shape(look, "Orb Seat", Meshes.Octahedron, Gold, new Vector3(0f, 1.44f, 0f), new Vector3(0.16f, 0.2f, 0.16f));

        var crystal = Pivot(look, "Crystal", new Vector3(0f, 2.5f, 0f));
        var picture = crystal.AddComponent<SpriteRenderer>();
        picture.Sprite = BuildingPictures.Crystal;
        picture.Billboard = true;
        picture.Width = picture.Height = 0.4f;
        return new LookParts
        {
            Muzzle = crystal.Transform,
            Picture = picture,
            IdlePicture = BuildingPictures.Crystal,
            ActivePicture = BuildingPictures.FlaringCrystal,
        };
    }

    /// <summary>A wooden hut under a straw roof, a heap of gold by its door.</summary>
    public LookParts GathererHut(GameObject look)
    {
        Shape(look, "Walls", Meshes.Cube, Wood, new Vector3(0f, 0.27f, 0.05f), new Vector3(0.72f, 0.54f, 0.6f));
        Shape(look, "Roof", Meshes.Pyramid, Thatch, new Vector3(0f, 0.76f, 0.05f), new Vector3(0.9f, 0.44f, 0.78f));
        Shape(look, "Door", Meshes.Cube, Opening, new Vector3(-0.12f, 0.18f, -0.26f), new Vector3(0.2f, 0.34f, 0.04f));
        Shape(look, "Gold", Frustum(0.13f, 0.03f), Gold, new Vector3(0.22f, 0.07f, -0.34f), new Vector3(1f, 0.14f, 1f));
        Shape(look, "Nugget", Meshes.Octahedron, Gold, new Vector3(0.3f, 0.05f, -0.22f), new Vector3(0.09f));
        return _nothing;
    }

    /// <summary>A long timber hall with a dark gable roof, an amber sign and barrels by the door; a burst of amber when the mead goes round.</summary>
    public LookParts MeadHall(GameObject look)
    {
        Shape(look, "Hall", Meshes.Cube, Wood, new Vector3(0f, 0.3f, 0.06f), new Vector3(0.84f, 0.6f, 0.62f));
        Shape(look, "Roof", Meshes.Wedge, DarkWood, new Vector3(0f, 0.8f, 0.06f), new Vector3(0.94f, 0.4f, 0.74f));
        Shape(look, "Door", Meshes.Cube, Opening, new Vector3(0f, 0.2f, -0.26f), new Vector3(0.22f, 0.38f, 0.04f));
        Shape(look, "Sign", Meshes.Cube, Mead, new Vector3(0f, 0.5f, -0.27f), new Vector3(0.3f, 0.1f, 0.03f));
        foreach (float x in new[] { -0.3f, 0.3f })
        {
            Shape(look, "Barrel", Frustum(0.08f, 0.08f), Wood, new Vector3(x, 0.1f, -0.34f), new Vector3(1f, 0.2f, 1f));
            Shape(look, "Hoop", Frustum(0.085f, 0.085f), Iron, new Vector3(x, 0.12f, -0.34f), new Vector3(1f, 0.03f, 1f));
        }
        return new LookParts { Effect = Effects.MeadBurst(look) };
    }

    /// <summary>A stone cottage under straw with a chimney and a green cross over the door: the villagers who mend.</summary>
    public LookParts VillagerHouse(GameObject look)
    {
        Shape(look, "Walls", Meshes.Cube, Stone, new Vector3(0f, 0.3f, 0.04f), new Vector3(0.66f, 0.6f, 0.62f));
        Shape(look, "Roof", Meshes.Wedge, Thatch, new Vector3(0f, 0.8f, 0.04f), new Vector3(0.8f, 0.42f, 0.76f), yaw: 90f);
        Shape(look, "Chimney", Meshes.Cube, DarkStone, new Vector3(0.2f, 0.92f, 0.18f), new Vector3(0.12f, 0.34f, 0.12f));
        Shape(look, "Door", Meshes.Cube, DarkWood, new Vector3(0f, 0.18f, -0.28f), new Vector3(0.18f, 0.34f, 0.04f));
        Shape(look, "Cross", Meshes.Cube, Heal, new Vector3(0f, 0.48f, -0.28f), new Vector3(0.16f, 0.05f, 0.03f));
        Shape(look, "Cross", Meshes.Cube, Heal, new Vector3(0f, 0.48f, -0.28f), new Vector3(0.05f, 0.16f, 0.03f));
        return _nothing;
    }

    /// <summary>A round-crowned tree with red fruit.</summary>
    public LookParts FruitTree(GameObject look)
    {
        Shape(look, "Trunk", Frustum(0.09f, 0.06f), Wood, new Vector3(0f, 0.32f, 0f), new Vector3(1f, 0.64f, 1f));
        Shape(look, "Crown", Meshes.Sphere, Leaf, new Vector3(0f, 0.85f, 0f), new Vector3(0.7f, 0.6f, 0.7f));
        Shape(look, "Crown Top", Meshes.Sphere, DarkLeaf, new Vector3(0.1f, 1.1f, 0.08f), new Vector3(0.4f, 0.34f, 0.4f));
        foreach (var (x, y, z) in new[] { (-0.24f, 0.78f, -0.22f), (0.22f, 0.72f, -0.2f), (0.05f, 0.96f, -0.3f), (0.3f, 0.9f, 0.1f), (-0.3f, 0.95f, 0.05f) })
            Shape(look, "Fruit", Meshes.Sphere, Fruit, new Vector3(x, y, z), new Vector3(0.1f));
        return _nothing;
    }

    /// <summary>The castle: a keep with a pyramid roof, four corner towers, a gate and the gold flag.</summary>
    public LookParts Castle(GameObject look)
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
        return _nothing;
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
    public MeshRenderer HealthBarQuad(GameObject bar, float width) => BarQuad(bar, width, 0.13f, HealthBar);

    /// <summary>The progress bar's quad, <paramref name="width"/> long and thinner than the health bar, tilted to face the camera.</summary>
    public MeshRenderer ProgressBarQuad(GameObject bar, float width) => BarQuad(bar, width, 0.09f, ProgressBar);

    /// <summary>A bar's quad, <paramref name="width"/> long and <paramref name="thickness"/> high, tilted to face the camera (the fighters' bars too).</summary>
    internal static MeshRenderer BarQuad(GameObject bar, float width, float thickness, Material material)
    {
        bar.Transform.LocalRotation = _facingCamera;
        bar.Transform.LocalScale = new Vector3(width, 1f, thickness);
        var renderer = bar.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Plane;
        renderer.SharedMaterial = material;
        return renderer;
    }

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

    /// <summary>An empty object under <paramref name="parent"/>: a part that turns, or a point that marks a place.</summary>
    internal static GameObject Pivot(GameObject parent, string name, Vector3 position)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        return go;
    }

    /// <summary>A mesh under <paramref name="parent"/>, turned by <paramref name="pitch"/> about x, <paramref name="roll"/> about z, then <paramref name="yaw"/> about y (degrees).</summary>
    internal static void Shape(GameObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale,
        float yaw = 0f, float pitch = 0f, float roll = 0f)
    {
        var go = Pivot(parent, name, position);
        go.Transform.LocalScale = scale;
        if (yaw != 0f || pitch != 0f || roll != 0f) go.Transform.LocalRotation = Euler.ToQuaternion(new Vector3(pitch, yaw, roll));
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        renderer.CastShadow = true;
    }

    // Meshes never change once built, so one set serves every engine.
    static readonly Dictionary<(float, float, int), Mesh> _frusta = new();

    internal static Mesh Frustum(float bottom, float top, int segments = 12)
    {
        lock (_frusta)
        {
            if (!_frusta.TryGetValue((bottom, top, segments), out var mesh))
                _frusta[(bottom, top, segments)] = mesh = Meshes.CreateFrustum(bottom, top, segments);
            return mesh;
        }
    }
}
