using System.Numerics;

namespace Ramparts.Engine;

public static partial class Meshes
{
    /// <summary>
    /// A turned shape one unit high, centred on its origin like the other shapes (y from -0.5 to
    /// 0.5), with the given radii at the bottom and the top. Equal radii make a
    /// cylinder, a top radius of 0 a cone, anything between a tapered tower. Flat-shaded sides
    /// (one normal per face) suit the low-poly look; both ends are capped where their radius is above 0.
    /// </summary>
    public static Mesh CreateFrustum(float bottomRadius, float topRadius, int segments = 12)
    {
        segments = Math.Clamp(segments, 3, 256);
        bottomRadius = MathF.Max(0f, bottomRadius);
        topRadius = MathF.Max(0f, topRadius);
        var verts = new List<Vector3>();
        var norms = new List<Vector3>();
        var idx = new List<ushort>();

        // Triangles are wound so that cross(b - a, c - a) points out of the shape, like the cube's faces.
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 n)
        {
            ushort i = (ushort)verts.Count;
            verts.Add(a); verts.Add(b); verts.Add(c);
            norms.Add(n); norms.Add(n); norms.Add(n);
            idx.Add(i); idx.Add((ushort)(i + 1)); idx.Add((ushort)(i + 2));
        }

        Vector3 Ring(float radius, float y, int k)
        {
            float a = k * MathF.PI * 2f / segments;
            return new Vector3(MathF.Cos(a) * radius, y, MathF.Sin(a) * radius);
        }

        for (int k = 0; k < segments; k++)
        {
            var b0 = Ring(bottomRadius, -0.5f, k);
            var b1 = Ring(bottomRadius, -0.5f, k + 1);
            var t0 = Ring(topRadius, 0.5f, k);
            var t1 = Ring(topRadius, 0.5f, k + 1);
            float mid = (k + 0.5f) * MathF.PI * 2f / segments;
            var radial = new Vector3(MathF.Cos(mid), 0f, MathF.Sin(mid));
            // The side's normal leans up as the shape narrows.
            var n = Vector3.Normalize(radial + Vector3.UnitY * (bottomRadius - topRadius));
            if (bottomRadius > 0f) Tri(b0, t0, b1, n);
            if (topRadius > 0f) Tri(b1, t0, t1, n);
            if (topRadius > 0f) Tri(new Vector3(0f, 0.5f, 0f), t1, t0, Vector3.UnitY);
            if (bottomRadius > 0f) Tri(new Vector3(0f, -0.5f, 0f), b0, b1, -Vector3.UnitY);
        }
        string name = topRadius == bottomRadius ? "Cylinder" : topRadius == 0f ? "Cone" : "Frustum";
        return new Mesh($"{name} {bottomRadius:0.###}/{topRadius:0.###}", verts.ToArray(), norms.ToArray(), idx.ToArray());
    }
}

public static partial class Meshes
{
    /// <summary>
    /// One mesh of several placed ones: each part's vertices and normals carried by its matrix
    /// (a mirroring matrix turns the part's triangles round, so they still face out). Vertex
    /// colours and texture coordinates are left out.
    /// </summary>
    public static Mesh Combine(string name, params (Mesh Mesh, Matrix4x4 Placement)[] parts)
    {
        var vertices = new List<Vector3>();
        var normals = new List<Vector3>();
        var indices = new List<ushort>();
        foreach (var (mesh, placement) in parts)
        {
            if (vertices.Count + mesh.Vertices.Length > ushort.MaxValue + 1)
                throw new ArgumentException($"Mesh \"{name}\" would have more vertices than 16-bit indices reach.", nameof(parts));
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            int first = vertices.Count;
            for (int i = 0; i < mesh.Vertices.Length; i++)
            {
                vertices.Add(Vector3.Transform(mesh.Vertices[i], placement));
                var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
                normals.Add(n.LengthSquared() > 0f ? Vector3.Normalize(n) : Vector3.UnitY);
            }
            bool mirrored = placement.GetDeterminant() < 0f;
            for (int t = 0; t + 2 < mesh.Indices.Length; t += 3)
            {
                indices.Add((ushort)(first + mesh.Indices[t]));
                indices.Add((ushort)(first + mesh.Indices[mirrored ? t + 2 : t + 1]));
                indices.Add((ushort)(first + mesh.Indices[mirrored ? t + 1 : t + 2]));
            }
        }
        return new Mesh(name, vertices.ToArray(), normals.ToArray(), indices.ToArray());
    }
}
