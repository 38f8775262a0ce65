/*
 * Checks the quaternion that MathX.LookRotation builds from a forward and an up vector: its unit
 * length, where it sends the local axes, and what degenerate input gives. The expected axes come
 * from plain vector arithmetic, so the tests do not depend on how the quaternion is computed. The
 * tests share no state and compare vectors within a tolerance through CastTests.AssertNear.
 */
using System.Numerics;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Engine.Tests.Physics;

public class MathXTests
{
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f)]
    [InlineData(-3f, 2f, -0.5f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]   // forward along up
    [InlineData(0f, -2f, 0f, 0f, 1f, 0f)]  // forward against up
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]   // another up
    public void Look_rotation_maps_z_to_forward_and_y_towards_up(float fx, float fy, float fz, float ux, float uy, float uz)
    {
        var forward = new Vector3(fx, fy, fz);
        var up = new Vector3(ux, uy, uz);
        Quaternion q = MathX.LookRotation(forward, up);

        Assert.Equal(1f, q.Length(), 1e-4f);
        CastTests.AssertNear(Vector3.Normalize(forward), Vector3.Transform(Vector3.UnitZ, q), 1e-4f);
        Vector3 localUp = Vector3.Transform(Vector3.UnitY, q);
        Vector3 right = Vector3.Cross(up, forward);
        // Forward along or against up, as in (0, 1, 0) or (0, -2, 0), makes the cross product
        // zero. No sideways axis is defined then, so only length and forward are checked.
        if (right.LengthSquared() > 1e-6f)
        {
            // Up stays in the plane of up and forward, on up's side.
            Assert.Equal(0f, Vector3.Dot(localUp, Vector3.Normalize(right)), 1e-4f);
            Assert.True(Vector3.Dot(localUp, up) > 0f);
            CastTests.AssertNear(Vector3.Normalize(right), Vector3.Transform(Vector3.UnitX, q), 1e-4f);
        }
    }

    [Fact]
    public void Turning_about_up_by_theta_sends_forward_to_sin_cos()
    {
        float theta = 30f * MathF.PI / 180f;
        Quaternion q = MathX.LookRotation(new Vector3(MathF.Sin(theta), 0, MathF.Cos(theta)), Vector3.UnitY);
        // A fan direction 30 degrees to the other side comes back to straight ahead.
        Vector3 turned = q.Rotate(new Vector3(MathF.Sin(-theta), 0, MathF.Cos(-theta)));
        CastTests.AssertNear(Vector3.UnitZ, turned, 1e-5f);
    }

    [Fact]
    public void Zero_forward_gives_identity_and_nan_forward_gives_nan()
    {
        Assert.Equal(Quaternion.Identity, MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Normalising a zero vector gives NaN components, which must come through as NaN and not
        // be taken for the zero vector's identity case.
        Assert.True(MathX.IsNaN(MathX.LookRotation(Vector3.Normalize(Vector3.Zero), Vector3.UnitY)));
    }
}
