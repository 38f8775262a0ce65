/*
 * Checks the built-in meshes by geometry alone, taking each by name through Get and walking it
 * with Triangles. Solid shapes have to be closed, face outwards and enclose nearly the volume of
 * the ideal shape; flat ones have to lie at height zero, face up and cover nearly the ideal area.
 * Lower limits are ratios, as flat triangles inside a curved shape lose some size.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class MeshShapeTests
{
    static Mesh Get(string name) => name switch
    {
        "Cube" => Meshes.Cube, "Plane" => Meshes.Plane, "Sphere" => Meshes.Sphere, "Cylinder" => Meshes.Cylinder,
        "Cone" => Meshes.Cone, "Capsule" => Meshes.Capsule, "Disc" => Meshes.Disc, "Pyramid" => Meshes.Pyramid,
        "Wedge" => Meshes.Wedge, "Octahedron" => Meshes.Octahedron, "Ring" => Meshes.Ring,
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// The three normals are summed and not scaled to length one, as the caller that reads them
    /// needs just the sign of a dot product.
    /// </summary>
    static IEnumerable<(Vector3 a, Vector3 b, Vector3 c, Vector3 n)> Triangles(Mesh m)
    {
        for (int i = 0; i < m.Indices.Length; i += 3)
        {
            int ia = m.Indices[i], ib = m.Indices[i + 1], ic = m.Indices[i + 2];
            yield return (m.Vertices[ia], m.Vertices[ib], m.Vertices[ic], m.Normals[ia] + m.Normals[ib] + m.Normals[ic]);
        }
    }

    /// <summary>
    /// Rounds to steps of 0.0001, so 0.5 becomes 5000. Corners stored several times with different
    /// normals then share one key, and edges can be matched by position.
    /// </summary>
    static (int x, int y, int z) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));

    // Expected volumes of the ideal shapes; the low-poly ones come out a little smaller.
    [Theory]
    [InlineData("Cube", 1.0, 0.99, 0.5)]
    [InlineData("Sphere", 0.5236, 0.90, 0.5)]
    [InlineData("Cylinder", 0.7854, 0.95, 0.5)]
    [InlineData("Cone", 0.2618, 0.95, 0.5)]
    [InlineData("Capsule", 1.3090, 0.93, 1.0)]
    [InlineData("Pyramid", 0.3333, 0.99, 0.5)]
    [InlineData("Wedge", 0.5, 0.99, 0.5)]
    [InlineData("Octahedron", 0.1667, 0.99, 0.5)]
    public void Solid_shapes_are_closed_outward_facing_and_unit_sized(string name, double volume, double minRatio, float halfHeight)
    {
        var m = Get(name);
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
        Assert.All(m.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.All(m.Vertices, v =>
        {
            // Measured per axis, not as a radius: a cube's corner at 0.5, 0.5 passes.
            Assert.InRange(MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)), 0f, 0.5001f);
            Assert.InRange(MathF.Abs(v.Y), 0f, halfHeight + 1e-4f);
        });

        // Every edge is met once in each direction: no holes, no flipped triangle.
        var edges = new Dictionary<((int, int, int), (int, int, int)), int>();
        double signedVolume = 0;
        foreach (var (a, b, c, n) in Triangles(m))
        {
            var face = Vector3.Cross(b - a, c - a);
            // A triangle without area has no facing, and its edges would upset the count.
            if (face.LengthSquared() < 1e-12f) continue;
            Assert.True(Vector3.Dot(face, n) > 0, $"{name}: a triangle faces away from its normals");
            foreach (var (p, q) in new[] { (a, b), (b, c), (c, a) })
            {
                var k = (Key(p), Key(q));
                edges[k] = edges.GetValueOrDefault(k) + 1;
            }
            // Signed volume of the tetrahedron between the triangle and the origin; over a closed
            // surface the parts outside cancel out, and a shape facing inwards would come out
            // negative.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
        }
        foreach (var ((p, q), count) in edges)
            Assert.True(count == 1 && edges.GetValueOrDefault((q, p)) == 1, $"{name}: edge {p}->{q} is not shared by exactly one opposite triangle");

        // Outward faces enclose a positive volume close to the ideal shape's.
        Assert.InRange(signedVolume, volume * minRatio, volume * 1.001);
    }

    [Theory]
    [InlineData("Plane", 1.0, 0.99)]
    [InlineData("Disc", 0.7854, 0.97)]
    [InlineData("Ring", 0.1492, 0.99)]
    public void Flat_shapes_lie_on_the_ground_facing_up(string name, double area, double minRatio)
    {
        var m = Get(name);
        Assert.All(m.Vertices, v => Assert.Equal(0f, v.Y));
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        double total = 0;
        foreach (var (a, b, c, _) in Triangles(m))
        {
            // The cross product is twice as long as the triangle's area, hence the halving below.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Y > 0, $"{name}: a triangle faces down");
            total += face.Length() / 2.0;
        }
        Assert.InRange(total, area * minRatio, area * 1.001);
    }
}
