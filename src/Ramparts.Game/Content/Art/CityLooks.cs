using System.Numerics;
using Ramparts.Engine;
using static Ramparts.Game.Content.Art.BuildingLooks;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The look of the finished cities: cottages and halls, the well, fields in rows, round and
/// pointed trees, the square and the paths, on a patch of ground; and the villagers' colours.
/// Low-poly shapes in the palette, each piece built under an object the layout placed (its
/// origin on the ground, its front towards −z). One set of materials per engine.
/// </summary>
public sealed class CityLooks
{
    public static CityLooks Of(GameEngine engine) => engine.State.Get<CityLooks>();

    /// <summary>
    /// The trees' crowns: a coarse sphere, faceted as the look wants and a fifth of the smooth
    /// one's triangles, which is what the cities cost to draw.
    /// </summary>
    static readonly Lazy<Mesh> _crown = new(() => Meshes.CreateSphere(8, 5));

    static Material Make(string name, Color color) => new(color: color) { Name = "City " + name };

    readonly Material _grass = Make("Grass", Palette.CityGrass), _path = Make("Path", Palette.Path), _soil = Make("Soil", Palette.Soil);
    readonly Material _wheat = Make("Wheat", Palette.Wheat), _greens = Make("Greens", Palette.Greens);
    readonly Material _stone = Make("Stone", Palette.Stone), _darkStone = Make("Dark Stone", Palette.DarkStone);
    readonly Material _thatch = Make("Thatch", Palette.Thatch), _roof = Make("Roof", Palette.Roof), _redRoof = Make("Red Roof", Palette.RedRoof);
    readonly Material _wood = Make("Wood", Palette.Wood), _darkWood = Make("Dark Wood", Palette.DarkWood), _opening = Make("Opening", Palette.Opening);
    readonly Material _leaf = Make("Leaf", Palette.Leaf), _darkLeaf = Make("Dark Leaf", Palette.DarkLeaf), _water = Make("Water", Palette.Water);

    /// <summary>The villagers' figure colours: plain cloth (tinted by each one's variant), brown trousers, a wooden tool.</summary>
    public static FigureColors VillagerColors => new(new Color(0.93f, 0.74f, 0.58f), Palette.VillagerCloth, Palette.VillagerTrim, Palette.Wood);

    /// <summary>A slab of the cities' grass <paramref name="width"/> by <paramref name="depth"/> whose top is the ground.</summary>
    public void Ground(GameObject go, float width, float depth) =>
        Shape(go, "Ground", Meshes.Cube, _grass, new Vector3(0f, -0.1f, 0f), new Vector3(width, 0.2f, depth));

    /// <summary>The trodden round square in the middle, where the villagers walk.</summary>
    public void Square(GameObject go, float radius) =>
        Shape(go, "Square", Meshes.Cylinder, _path, new Vector3(0f, 0.01f, 0f), new Vector3(2f * radius, 0.02f, 2f * radius));

    /// <summary>A path of <paramref name="length"/> along the piece's z axis.</summary>
    public void Path(GameObject go, float length, float width = 0.9f) =>
        Shape(go, "Path", Meshes.Cube, _path, new Vector3(0f, 0.012f, 0f), new Vector3(width, 0.02f, length));

    /// <summary>A cottage: stone walls, a straw roof, a door and a chimney.</summary>
    public void Cottage(GameObject go)
    {
        Shape(go, "Walls", Meshes.Cube, _stone, new Vector3(0f, 0.45f, 0f), new Vector3(1.2f, 0.9f, 1f));
        Shape(go, "Roof", Meshes.Wedge, _thatch, new Vector3(0f, 1.15f, 0f), new Vector3(1.45f, 0.6f, 1.2f), yaw: 90f);
        Shape(go, "Door", Meshes.Cube, _darkWood, new Vector3(0f, 0.28f, -0.51f), new Vector3(0.28f, 0.52f, 0.04f));
        Shape(go, "Window", Meshes.Cube, _opening, new Vector3(0.36f, 0.55f, -0.51f), new Vector3(0.2f, 0.2f, 0.03f));
        Shape(go, "Chimney", Meshes.Cube, _darkStone, new Vector3(0.35f, 1.35f, 0.25f), new Vector3(0.18f, 0.5f, 0.18f));
    }

    /// <summary>A larger house of two floors with a tiled roof, blue or red.</summary>
    public void Hall(GameObject go, bool red)
    {
        Shape(go, "Walls", Meshes.Cube, _stone, new Vector3(0f, 0.7f, 0f), new Vector3(1.6f, 1.4f, 1.3f));
        Shape(go, "Beam", Meshes.Cube, _wood, new Vector3(0f, 0.72f, -0.66f), new Vector3(1.64f, 0.08f, 0.04f));
        Shape(go, "Roof", Frustum(1.2f, 0f, 4), red ? _redRoof : _roof, new Vector3(0f, 1.8f, 0f), new Vector3(1f, 0.8f, 0.85f), yaw: 45f);
        Shape(go, "Door", Meshes.Cube, _darkWood, new Vector3(0f, 0.3f, -0.66f), new Vector3(0.34f, 0.6f, 0.04f));
        foreach (float x in new[] { -0.5f, 0.5f })
            Shape(go, "Window", Meshes.Cube, _opening, new Vector3(x, 1.05f, -0.66f), new Vector3(0.22f, 0.26f, 0.03f));
    }

    /// <summary>The well: a round stone rim with water in it, two posts and a little roof.</summary>
    public void Well(GameObject go)
    {
        Shape(go, "Rim", Frustum(0.5f, 0.46f, 10), _stone, new Vector3(0f, 0.22f, 0f), new Vector3(1f, 0.44f, 1f));
        Shape(go, "Water", Meshes.Cylinder, _water, new Vector3(0f, 0.43f, 0f), new Vector3(0.76f, 0.02f, 0.76f));
        foreach (float x in new[] { -0.42f, 0.42f })
            Shape(go, "Post", Meshes.Cube, _wood, new Vector3(x, 0.7f, 0f), new Vector3(0.08f, 0.9f, 0.08f));
        Shape(go, "Roof", Meshes.Wedge, _redRoof, new Vector3(0f, 1.25f, 0f), new Vector3(1.1f, 0.35f, 0.8f), yaw: 90f);
        Shape(go, "Bucket", Frustum(0.09f, 0.11f, 8), _darkWood, new Vector3(0f, 0.75f, 0f), new Vector3(1f, 0.16f, 1f));
    }

    /// <summary>A field <paramref name="width"/> by <paramref name="depth"/>: ploughed soil with crop rows along x.</summary>
    public void Field(GameObject go, float width, float depth, bool wheatCrop)
    {
        Shape(go, "Soil", Meshes.Cube, _soil, new Vector3(0f, 0.02f, 0f), new Vector3(width, 0.04f, depth));
        var crop = wheatCrop ? _wheat : _greens;
        int rows = Math.Max(1, (int)(depth / 0.5f));
        float step = depth / rows;
        for (int r = 0; r < rows; r++)
            Shape(go, "Row", Meshes.Cube, crop, new Vector3(0f, wheatCrop ? 0.14f : 0.09f, -depth / 2f + step * (r + 0.5f)),
                new Vector3(width - 0.2f, wheatCrop ? 0.24f : 0.14f, step * 0.55f));
    }

    /// <summary>A round leafy tree, or a pointed one of two stacked cones.</summary>
    public void Tree(GameObject go, bool pointed)
    {
        Shape(go, "Trunk", Frustum(0.1f, 0.07f), _wood, new Vector3(0f, 0.35f, 0f), new Vector3(1f, 0.7f, 1f));
        if (pointed)
        {
            Shape(go, "Crown", Meshes.Cone, _darkLeaf, new Vector3(0f, 1.0f, 0f), new Vector3(0.9f, 0.9f, 0.9f));
            Shape(go, "Crown Top", Meshes.Cone, _leaf, new Vector3(0f, 1.45f, 0f), new Vector3(0.65f, 0.7f, 0.65f));
        }
        else
        {
            Shape(go, "Crown", _crown.Value, _leaf, new Vector3(0f, 1.0f, 0f), new Vector3(0.95f, 0.8f, 0.95f));
            Shape(go, "Crown Top", _crown.Value, _darkLeaf, new Vector3(0.12f, 1.3f, 0.1f), new Vector3(0.5f, 0.42f, 0.5f));
        }
    }
}
