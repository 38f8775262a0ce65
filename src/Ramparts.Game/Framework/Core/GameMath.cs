using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>Small math shared by the framework and the game: frame-rate independent decay and a few geometric helpers.</summary>
public static class GameMath
{
    static readonly Vector3 _redHSV = new(0f, 1f, 1f);
    static readonly Vector3 _greenHSV = new(1f / 3f, 1f, 1f);

    /// <summary>
    /// Moves <paramref name="from"/> towards <paramref name="to"/> so that the gap shrinks by
    /// e^(-lambda × dt): two half steps land where one whole step does. Snaps to the target once
    /// they are approximately equal.
    /// </summary>
    public static float Decay(float from, float to, float lambda, float dt) =>
        Approximately(from, to) ? to : Toward(from, to, DecayFactor(lambda, dt));

    /// <summary>
    /// <see cref="Decay(float, float, float, float)"/> on each axis, bit for bit, with the factor worked out once
    /// for the three (and not at all when every axis has arrived): a crowd's velocities do this every physics step.
    /// </summary>
    public static Vector3 Decay(Vector3 from, Vector3 to, float lambda, float dt)
    {
        bool x = Approximately(from.X, to.X), y = Approximately(from.Y, to.Y), z = Approximately(from.Z, to.Z);
        if (x && y && z) return to;
        float k = DecayFactor(lambda, dt);
        return new Vector3(x ? to.X : Toward(from.X, to.X, k), y ? to.Y : Toward(from.Y, to.Y, k), z ? to.Z : Toward(from.Z, to.Z, k));
    }

    /// <summary>The share of the gap closed over <paramref name="dt"/>: 1 − e^(-lambda × dt), kept within 0 to 1.</summary>
    static float DecayFactor(float lambda, float dt)
    {
        float k = 1f - MathF.Exp(-lambda * dt);
        return float.IsNaN(k) ? 0f : Math.Clamp(k, 0f, 1f);
    }

    static float Toward(float from, float to, float k) => from + (to - from) * k;

    /// <summary>Equal within a millionth of the larger magnitude (or a few of the smallest floats near 0).</summary>
    static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8f);

    /// <summary>A point on an arc from start to end whose top, at t = 0.5, is height / 2 above the straight line.</summary>
    public static Vector3 ParabolicLerp(Vector3 start, Vector3 end, float height, float t)
    {
        static float ParabolaFunction(float x, float h) => 2f * h * x - 2f * h * x * x;

        float a = Math.Clamp(t, 0f, 1f);
        var point = start + (end - start) * a;
        point.Y += ParabolaFunction(t, height);
        return point;
    }

    /// <summary>0 is red, 0.5 yellow, 1 green (by hue).</summary>
    public static Color LerpFromRedToGreen(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        var hsv = Vector3.Lerp(_redHSV, _greenHSV, t);
        return Color.FromHsv(hsv.X, hsv.Y, hsv.Z, hdr: true);
    }

    /// <summary>The point of the line nearest to <paramref name="point"/>; <paramref name="lineDir"/> must be of unit length.</summary>
    public static Vector3 ClosestPointOnLine(Vector3 lineDir, Vector3 lineOrigin, Vector3 point) =>
        lineOrigin + lineDir * Vector3.Dot(lineDir, point - lineOrigin);

    /// <summary>The rotation that carries <paramref name="from"/> onto <paramref name="to"/> the shorter way round.</summary>
    public static Quaternion ShortestRotation(Quaternion from, Quaternion to)
    {
        if (Quaternion.Dot(from, to) < 0f) from = new Quaternion(-from.X, -from.Y, -from.Z, -from.W);
        return to * Quaternion.Inverse(from);
    }

    /// <summary>A uniformly random point of the disc of radius <paramref name="scale"/> on the ground plane.</summary>
    public static Vector3 InsideUnitCircle(float scale)
    {
        var p = Rng.InsideUnitCircle;
        return new Vector3(p.X * scale, 0f, p.Y * scale);
    }
}
