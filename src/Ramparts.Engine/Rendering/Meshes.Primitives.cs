using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// The rest of the built-in shapes. All are low-poly, centred on their origin and one unit
/// across; triangles wind clockwise seen from outside (front faces, as for <see cref="Meshes.Plane"/>).
/// The Create methods build new meshes with other detail levels; the properties share one each,
/// made on first use (safely from any thread: all callers get the same one).
/// </summary>
public static partial class Meshes
{
    static Mesh? _sphere, _cylinder, _cone, _capsule, _disc, _pyramid, _wedge, _octahedron, _ring;

    /// <summary>Radius 0.5, smooth normals.</summary>
    public static Mesh Sphere => LazyInitializer.EnsureInitialized(ref _sphere, static () => CreateSphere());
    /// <summary>Radius 0.5, from y -0.5 to 0.5, smooth sides and flat caps.</summary>
    public static Mesh Cylinder => LazyInitializer.EnsureInitialized(ref _cylinder, static () => CreateCylinder());
    /// <summary>Base of radius 0.5 at y -0.5, tip at y 0.5.</summary>
    public static Mesh Cone => LazyInitializer.EnsureInitialized(ref _cone, static () => CreateCone());
    /// <summary>Radius 0.5 and two units tall (y -1 to 1), as capsules usually are.</summary>
    public static Mesh Capsule => LazyInitializer.EnsureInitialized(ref _capsule, static () => CreateCapsule());
    /// <summary>A flat round disc on the XZ plane facing up, radius 0.5: soft round shadows, markers.</summary>
    public static Mesh Disc => LazyInitializer.EnsureInitialized(ref _disc, static () => CreateDisc());
    /// <summary>Square base from -0.5 to 0.5 at y -0.5, tip at y 0.5, flat faces.</summary>
    public static Mesh Pyramid => LazyInitializer.EnsureInitialized(ref _pyramid, static () => CreatePyramid());
    /// <summary>A roof: a triangular prism with a 1 × 1 base at y -0.5 and its ridge along x at y 0.5.</summary>
    public static Mesh Wedge => LazyInitializer.EnsureInitialized(ref _wedge, static () => CreateWedge());
    /// <summary>A diamond (eight flat faces), tips at y ±0.5: gems and pickups.</summary>
    public static Mesh Octahedron => LazyInitializer.EnsureInitialized(ref _octahedron, static () => CreateOctahedron());
    /// <summary>A flat ring on the XZ plane facing up, outer radius 0.5, inner 0.45: range circles.</summary>
    public static Mesh Ring => LazyInitializer.EnsureInitialized(ref _ring, static () => CreateRing(0.45f));

    public static Mesh CreateSphere(int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new MeshBuilder("Sphere");
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings; // 0 at the top
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f, n);
            }
        }
        b.PoleToPoleGrid(rings, segments);
        return b.Build();
    }

    public static Mesh CreateCylinder(int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder("Cylinder");
        int side = b.Count;
        for (int s = 0; s <= segments; s++)
        {
            var d = Around(s, segments);
            b.Vertex(d * 0.5f + new Vector3(0, -0.5f, 0), d);
            b.Vertex(d * 0.5f + new Vector3(0, 0.5f, 0), d);
        }
        for (int s = 0; s < segments; s++)
        {
            int lo = side + s * 2, hi = lo + 1, lo2 = lo + 2, hi2 = lo + 3;
            b.Triangle(lo, hi, hi2);
            b.Triangle(lo, hi2, lo2);
        }
        Cap(b, segments, 0.5f, 0.5f, up: true);
        Cap(b, segments, 0.5f, -0.5f, up: false);
        return b.Build();
    }

    public static Mesh CreateCone(int segments = 16)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder("Cone");
        // Side normals lean up by the slope: rise 1 over run 0.5.
        for (int s = 0; s < segments; s++)
        {
            var d0 = Around(s, segments);
            var d1 = Around(s + 1, segments);
            var mid = Around(s + 0.5f, segments);
            int i0 = b.Vertex(d0 * 0.5f + new Vector3(0, -0.5f, 0), SlopeNormal(d0));
            int i1 = b.Vertex(d1 * 0.5f + new Vector3(0, -0.5f, 0), SlopeNormal(d1));
            int tip = b.Vertex(new Vector3(0, 0.5f, 0), SlopeNormal(mid));
            b.Triangle(i0, tip, i1);
        }
        Cap(b, segments, 0.5f, -0.5f, up: false);
        return b.Build();

        static Vector3 SlopeNormal(Vector3 d) => Vector3.Normalize(d + new Vector3(0, 0.5f, 0));
    }

    public static Mesh CreateCapsule(int segments = 16, int capRings = 4)
    {
        segments = Math.Max(3, segments);
        capRings = Math.Max(1, capRings);
        var b = new MeshBuilder("Capsule");
        // Rings from the top pole to the bottom pole; the two hemispheres sit 1 apart.
        int rings = capRings * 2 + 1;
        var ringY = new List<(float phi, float centre)>();
        for (int r = 0; r <= capRings; r++) ringY.Add((MathF.PI / 2f * r / capRings, 0.5f));
        for (int r = 0; r <= capRings; r++) ringY.Add((MathF.PI / 2f + MathF.PI / 2f * r / capRings, -0.5f));
        foreach (var (phi, centre) in ringY)
            for (int s = 0; s <= segments; s++)
            {
                float theta = 2f * MathF.PI * s / segments;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.Vertex(n * 0.5f + new Vector3(0, centre, 0), n);
            }
        b.PoleToPoleGrid(rings, segments);
        return b.Build();
    }

    public static Mesh CreateDisc(int segments = 24)
    {
        var b = new MeshBuilder("Disc");
        Cap(b, Math.Max(3, segments), 0.5f, 0f, up: true);
        return b.Build();
    }

    /// <summary>A flat ring facing up with outer radius 0.5 and the given inner radius.</summary>
    public static Mesh CreateRing(float innerRadius, int segments = 48)
    {
        segments = Math.Max(3, segments);
        innerRadius = Math.Clamp(innerRadius, 0f, 0.499f);
        var b = new MeshBuilder("Ring");
        for (int s = 0; s <= segments; s++)
        {
            var d = Around(s, segments);
            b.Vertex(d * innerRadius, Vector3.UnitY);
            b.Vertex(d * 0.5f, Vector3.UnitY);
        }
        for (int s = 0; s < segments; s++)
        {
            int i = s * 2, o = i + 1, i2 = i + 2, o2 = i + 3;
            b.Triangle(i, o2, o);
            b.Triangle(i, i2, o2);
        }
        return b.Build();
    }

    public static Mesh CreatePyramid()
    {
        var b = new MeshBuilder("Pyramid");
        var tip = new Vector3(0, 0.5f, 0);
        Vector3[] corners = { new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f) };
        for (int i = 0; i < 4; i++) b.FlatTriangle(corners[i], tip, corners[(i + 1) % 4]);
        b.FlatQuad(corners[0], corners[1], corners[2], corners[3]);
        return b.Build();
    }

    public static Mesh CreateWedge()
    {
        var b = new MeshBuilder("Wedge");
        Vector3 a = new(-0.5f, -0.5f, -0.5f), c = new(0.5f, -0.5f, -0.5f), d = new(0.5f, -0.5f, 0.5f), e = new(-0.5f, -0.5f, 0.5f);
        Vector3 rl = new(-0.5f, 0.5f, 0f), rr = new(0.5f, 0.5f, 0f);
        b.FlatQuad(a, rl, rr, c);   // south slope
        b.FlatQuad(d, rr, rl, e);   // north slope
        b.FlatTriangle(e, rl, a);   // west gable
        b.FlatTriangle(c, rr, d);   // east gable
        b.FlatQuad(a, c, d, e);     // floor
        return b.Build();
    }

    public static Mesh CreateOctahedron()
    {
        var b = new MeshBuilder("Octahedron");
        var top = new Vector3(0, 0.5f, 0);
        var bottom = new Vector3(0, -0.5f, 0);
        Vector3[] ring = { new(0.5f, 0, 0), new(0, 0, 0.5f), new(-0.5f, 0, 0), new(0, 0, -0.5f) };
        for (int i = 0; i < 4; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % 4];
            b.FlatTriangle(q, p, top);
            b.FlatTriangle(p, q, bottom);
        }
        return b.Build();
    }

    /// <summary>Unit direction in the XZ plane for step <paramref name="s"/> of <paramref name="segments"/>.</summary>
    static Vector3 Around(float s, int segments)
    {
        float a = 2f * MathF.PI * s / segments;
        return new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
    }

    static void Cap(MeshBuilder b, int segments, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int centre = b.Vertex(new Vector3(0, y, 0), n);
        int first = b.Count;
        for (int s = 0; s <= segments; s++) b.Vertex(Around(s, segments) * radius + new Vector3(0, y, 0), n);
        for (int s = 0; s < segments; s++)
        {
            int p = first + s, q = p + 1;
            if (up) b.Triangle(centre, q, p);
            else b.Triangle(centre, p, q);
        }
    }

    /// <summary>Collects vertices and triangles for the shapes above.</summary>
    sealed class MeshBuilder
    {
        readonly string _name;
        readonly List<Vector3> _verts = new();
        readonly List<Vector3> _norms = new();
        readonly List<ushort> _idx = new();

        public MeshBuilder(string name) => _name = name;
        public int Count => _verts.Count;

        public int Vertex(Vector3 position, Vector3 normal)
        {
            _verts.Add(position);
            _norms.Add(Vector3.Normalize(normal));
            return _verts.Count - 1;
        }

        /// <summary>
        /// Triangles over the rings of (segments + 1) vertices added so far, from one pole to the
        /// other; the degenerate halves at the poles are skipped.
        /// </summary>
        public void PoleToPoleGrid(int rings, int segments)
        {
            int row = segments + 1;
            for (int r = 0; r < rings; r++)
                for (int s = 0; s < segments; s++)
                {
                    int a = r * row + s, c = a + row;
                    if (r != 0) Triangle(a, a + 1, c);
                    if (r != rings - 1) Triangle(a + 1, c + 1, c);
                }
        }

        public void Triangle(int a, int b, int c)
        {
            _idx.Add((ushort)a);
            _idx.Add((ushort)b);
            _idx.Add((ushort)c);
        }

        /// <summary>A triangle with its own face normal (clockwise seen from outside).</summary>
        public void FlatTriangle(Vector3 a, Vector3 b, Vector3 c)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Triangle(Vertex(a, n), Vertex(b, n), Vertex(c, n));
        }

        public void FlatQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            int i = Vertex(a, n), j = Vertex(b, n), k = Vertex(c, n), l = Vertex(d, n);
            Triangle(i, j, k);
            Triangle(i, k, l);
        }

        public Mesh Build() => new(_name, _verts.ToArray(), _norms.ToArray(), _idx.ToArray());
    }
}
