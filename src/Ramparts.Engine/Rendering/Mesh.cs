using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Triangle geometry in local space. The built-in shapes are made once and shared; the backend
/// uploads each mesh to the GPU the first time it draws it.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] vertices, Vector3[] normals, ushort[] indices)
    {
        Name = name;
        Vertices = vertices;
        Normals = normals;
        Indices = indices;
    }

    public string Name { get; }
    public Vector3[] Vertices { get; }
    public Vector3[] Normals { get; }
    public ushort[] Indices { get; }
    /// <summary>
    /// Optional colour of each vertex, for shaders that read it (the engine's own ignore it). Where
    /// it is missing or short, vertices are white.
    /// </summary>
    public Color[]? Colors { get; set; }
    /// <summary>
    /// Optional texture coordinates of each vertex, or any two numbers a shader wants per vertex
    /// (a figure keeps its body part here). Where missing or short, they are zero.
    /// </summary>
    public Vector2[]? TexCoords { get; set; }
    /// <summary>Bumped when the arrays change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    float _height;
    int _heightVersion = -1;

    /// <summary>
    /// From the lowest vertex to the highest, in the mesh's own units. Threads that plan drawing
    /// may ask at once while the arrays stay as they are: the height is written before the version
    /// that says it is known, and any two threads working it out write the same number.
    /// </summary>
    public float Height
    {
        get
        {
            int version = Version;
            if (Volatile.Read(ref _heightVersion) == version) return _height;
            float low = float.PositiveInfinity, high = float.NegativeInfinity;
            foreach (var v in Vertices)
            {
                low = MathF.Min(low, v.Y);
                high = MathF.Max(high, v.Y);
            }
            float height = high > low ? high - low : 0f;
            _height = height;
            Volatile.Write(ref _heightVersion, version);
            return height;
        }
    }

    public override string ToString() => Name;
}

/// <summary>Built-in low-poly shapes, each one unit across and centred on its origin.</summary>
public static partial class Meshes
{
    static Mesh? _cube, _plane;

    /// <summary>A unit cube from -0.5 to 0.5 on each axis, with flat faces.</summary>
    public static Mesh Cube => LazyInitializer.EnsureInitialized(ref _cube, BuildCube);

    /// <summary>A flat square on the XZ plane, facing up, from -0.5 to 0.5.</summary>
    public static Mesh Plane => LazyInitializer.EnsureInitialized(ref _plane, static () => new Mesh("Plane",
        new[] { new Vector3(-0.5f, 0, -0.5f), new Vector3(0.5f, 0, -0.5f), new Vector3(0.5f, 0, 0.5f), new Vector3(-0.5f, 0, 0.5f) },
        new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY },
        new ushort[] { 0, 2, 1, 0, 3, 2 }));

    static Mesh BuildCube()
    {
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<ushort>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            var c = n * 0.5f;
            ushort b = (ushort)verts.Count;
            verts.Add(c - u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f - v * 0.5f);
            verts.Add(c + u * 0.5f + v * 0.5f);
            verts.Add(c - u * 0.5f + v * 0.5f);
            for (int i = 0; i < 4; i++) norms.Add(n);
            // Clockwise seen from outside, like every other built-in shape.
            idx.AddRange(new[] { b, (ushort)(b + 2), (ushort)(b + 1), b, (ushort)(b + 3), (ushort)(b + 2) });
        }
        Face(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return new Mesh("Cube", verts.ToArray(), norms.ToArray(), idx.ToArray());
    }
}
