using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ramparts.Engine.Mathematics;

/// <summary>
/// Small vector and rotation helpers that System.Numerics lacks.
/// Conventions: y is up, +z is forward, +x is right.
/// </summary>
public static class MathX
{
    /// <summary>
    /// The rotation that maps local +Z onto <paramref name="forward"/> and local +Y as close to
    /// <paramref name="up"/> as possible (right = normalize(cross(up, forward))).
    /// A zero forward gives identity. A forward with NaN components gives a NaN rotation, so callers
    /// can detect "no direction" with <see cref="IsNaN(Quaternion)"/>.
    /// When forward is parallel to up, another up axis is chosen so the result is still a valid rotation.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        float lenSq = forward.LengthSquared();
        if (float.IsNaN(lenSq))
            return new Quaternion(float.NaN, float.NaN, float.NaN, float.NaN);
        if (lenSq < 1e-20f)
            return Quaternion.Identity;

        Vector3 f = forward / MathF.Sqrt(lenSq);
        Vector3 right = Vector3.Cross(up, f);
        float rightLenSq = right.LengthSquared();
        if (!(rightLenSq > 1e-12f))
        {
            // Up is zero or parallel to forward: pick the world axis least aligned with forward.
            Vector3 alt = MathF.Abs(f.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ;
            right = Vector3.Cross(alt, f);
            rightLenSq = right.LengthSquared();
        }
        right /= MathF.Sqrt(rightLenSq);
        Vector3 u = Vector3.Cross(f, right);

        // Rows are the images of the local axes (System.Numerics uses row vectors).
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>LookRotation with world up (0, 1, 0).</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>Rotates a vector by a quaternion (q * v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsNaN(Quaternion q) => float.IsNaN(q.X) || float.IsNaN(q.Y) || float.IsNaN(q.Z) || float.IsNaN(q.W);

    /// <summary>True when every component is a finite number (no NaN, no infinity).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Unit vector along v, or zero when v is (nearly) zero or not a number.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 NormalizeOrZero(Vector3 v)
    {
        float lenSq = v.LengthSquared();
        return lenSq > 1e-20f ? v / MathF.Sqrt(lenSq) : Vector3.Zero;
    }

    /// <summary>The vector with its y set to zero (ground-plane projection).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    /// <summary>Distance in the ground plane (XZ), ignoring y.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float DistanceXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Closest point to p on the segment a-b.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestPointOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lenSq = ab.LengthSquared();
        if (lenSq <= 1e-20f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / lenSq, 0f, 1f);
        return a + ab * t;
    }
}
