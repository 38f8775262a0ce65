/*
 * Checks generated frustum meshes: a cylinder, a cone and a tapered tower. For each triangle, the
 * cross product of two edges gives the side it faces, which has to agree with the direction out of
 * the shape and with the stored normal; size and triangle count are checked for the whole mesh.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class FrustumMeshTests
{
    [Theory]
    [InlineData(0.5f, 0.5f, 8)]    // cylinder
    [InlineData(0.5f, 0f, 12)]     // cone
    [InlineData(0.5f, 0.3f, 6)]    // tapered tower
    public void Every_face_points_out_of_the_shape_and_stays_within_its_unit_box(float bottom, float top, int segments)
    {
        var mesh = Meshes.CreateFrustum(bottom, top, segments);
        Assert.Equal(0, mesh.Indices.Length % 3);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var centre = (a + b + c) / 3f;
            // Out of the shape: away from the axis for sides, away from the middle for caps.
            var outward = MathF.Abs(face.Y) > 0.99f * face.Length() ? new Vector3(0f, centre.Y, 0f) : new Vector3(centre.X, 0f, centre.Z);
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(face, mesh.Normals[mesh.Indices[i]]) > 0f, $"triangle {i / 3} disagrees with its normal");
        }
        Assert.All(mesh.Vertices, v => Assert.True(MathF.Abs(v.Y) <= 0.5f && v.X * v.X + v.Z * v.Z <= 0.2501f));
        // A cone has no top cap and one triangle per side, so 12 segments give 24 triangles; a
        // cylinder of 8 gives 32.
        Assert.Equal(top == 0f ? 2 * segments : 4 * segments, mesh.Indices.Length / 3);
    }
}
