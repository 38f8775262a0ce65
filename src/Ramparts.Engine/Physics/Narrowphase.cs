using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ramparts.Engine.Physics;

/// <summary>
/// Exact shape tests in world space. Casts take a unit direction and report the first time the swept
/// sphere (radius 0 for a ray) touches the shape within [0, maxT]; a shape that already overlaps the start
/// sphere is not reported. Casts against a box are ray casts against the box rounded by the radius:
/// faces by slabs, edge and corner regions by the edge capsules.
/// </summary>
internal static class Narrowphase
{
    private const float Epsilon = 1e-9f;

    public static bool Cast(in ColliderProxy p, Vector3 o, Vector3 d, float r, float maxT,
        out float t, out Vector3 normal, out Vector3 point)
    {
        // Far from the shape, the offsets to it are large and the hit equations lose their digits to
        // cancellation. Such a cast starts again nearer, still well clear of the shape's bounding sphere (a
        // start sphere touching the shape must not read as an overlap). Closer than twice that, the equations
        // keep their digits to well under 1e-4, so the common near cast pays only this test.
        float clear = 2f * (p.BoundingRadius + r);
        float along = Vector3.Dot(p.Center - o, d);
        if (along > 2f * clear)
            return CastFromNearer(p, o, d, r, maxT, along - clear, out t, out normal, out point);
        return CastShape(p, o, d, r, maxT, out t, out normal, out point);
    }

    /// <summary>
    /// The cast from <paramref name="skip"/> along, with the skipped length added back: only the rounding of
    /// the new start remains, which is as small as that of the start itself. Kept out of line so that the
    /// common near cast carries nothing across the shape test.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool CastFromNearer(in ColliderProxy p, Vector3 o, Vector3 d, float r, float maxT, float skip,
        out float t, out Vector3 normal, out Vector3 point)
    {
        bool hit = CastShape(p, o + d * skip, d, r, maxT - skip, out t, out normal, out point);
        t += skip;
        if (t > maxT) t = maxT; // the sum may round past the limit
        return hit;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CastShape(in ColliderProxy p, Vector3 o, Vector3 d, float r, float maxT,
        out float t, out Vector3 normal, out Vector3 point) => p.Shape switch
    {
        ColliderShape.Sphere => CastSphere(p.Center, p.Radius, o, d, r, maxT, out t, out normal, out point),
        ColliderShape.Capsule => CastCapsule(p.SegA, p.SegB, p.Radius, o, d, r, maxT, out t, out normal, out point),
        _ => CastBox(p.Center, p.AxisX, p.AxisY, p.AxisZ, p.HalfExtents, o, d, r, maxT, out t, out normal, out point),
    };

    // ---- casts ---------------------------------------------------------------------------------------

    private static bool CastSphere(Vector3 c, float sr, Vector3 o, Vector3 d, float r, float maxT,
        out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f; normal = default; point = default;
        float rr = sr + r;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - rr * rr;
        if (cc < 0f || b > 0f) return false; // starts inside, or moves away
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        if (t > maxT) return false;
        Vector3 hc = o + d * t;
        normal = SafeDirection(hc - c, -d);
        point = c + normal * sr;
        return true;
    }

    private static bool CastCapsule(Vector3 a, Vector3 b, float cr, Vector3 o, Vector3 d, float r, float maxT,
        out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f; normal = default; point = default;
        float rr = cr + r;
        Vector3 q0 = ClosestOnSegment(o, a, b);
        if (Vector3.DistanceSquared(o, q0) < rr * rr) return false;
        if (!RayCapsule(o, d, a, b, rr, out t) || t > maxT) return false;
        Vector3 hc = o + d * t;
        Vector3 q = ClosestOnSegment(hc, a, b);
        normal = SafeDirection(hc - q, -d);
        point = q + normal * cr;
        return true;
    }

    private static bool CastBox(Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h, Vector3 o, Vector3 d, float r, float maxT,
        out float t, out Vector3 normal, out Vector3 point)
    {
        t = 0f; normal = default; point = default;
        Vector3 m = o - c;
        Vector3 lo = new(Vector3.Dot(m, ax), Vector3.Dot(m, ay), Vector3.Dot(m, az));
        Vector3 ld = new(Vector3.Dot(d, ax), Vector3.Dot(d, ay), Vector3.Dot(d, az));

        // Start overlap: the origin (or the start sphere) is inside the box.
        Vector3 cl = Vector3.Clamp(lo, -h, h);
        if (r > 0f ? Vector3.DistanceSquared(lo, cl) < r * r
                   : MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z)
            return false;

        Vector3 e = h + new Vector3(r);
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int axis = -1;
        for (int i = 0; i < 3; i++)
        {
            float oi = Get(lo, i), di = Get(ld, i), ei = Get(e, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -ei || oi > ei) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (-ei - oi) * inv, t2 = (ei - oi) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; axis = i; }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false;
        if (tEnter < 0f)
        {
            if (r <= 0f) return false; // a ray starting on the surface and leaving
            tEnter = 0f;
            axis = -1;
        }
        if (tEnter > maxT) return false;

        Vector3 p = lo + ld * tEnter;
        Vector3 localNormal, localPoint;
        int outside = 0, outMask = 0;
        if (r > 0f)
        {
            if (p.X < -h.X || p.X > h.X) { outside++; outMask |= 1; }
            if (p.Y < -h.Y || p.Y > h.Y) { outside++; outMask |= 2; }
            if (p.Z < -h.Z || p.Z > h.Z) { outside++; outMask |= 4; }
        }

        if (outside <= 1 && axis >= 0)
        {
            // Face hit.
            t = tEnter;
            float s = Get(p, axis) >= 0f ? 1f : -1f;
            localNormal = axis == 0 ? new Vector3(s, 0, 0) : axis == 1 ? new Vector3(0, s, 0) : new Vector3(0, 0, s);
            localPoint = Vector3.Clamp(p - localNormal * r, -h, h);
        }
        else
        {
            // Edge or corner region: the first touch is on one of the edge capsules through this region.
            if (outside <= 1) outMask = 7; // degenerate entry at the start point; test every nearby edge
            Vector3 sign = new(p.X >= 0f ? 1f : -1f, p.Y >= 0f ? 1f : -1f, p.Z >= 0f ? 1f : -1f);
            Vector3 corner = sign * h;
            float best = float.PositiveInfinity;
            bool any = false;
            for (int k = 0; k < 3; k++)
            {
                // Edge along axis k; it borders this region when the other two axes are outside.
                int others = 7 & ~(1 << k);
                if ((outMask & others) != others) continue;
                Vector3 other = corner;
                Set(ref other, k, -Get(corner, k));
                if (RayCapsule(lo, ld, corner, other, r, out float tk) && tk < best) { best = tk; any = true; }
            }
            if (!any || best > maxT) return false;
            t = best;
            Vector3 hc = lo + ld * t;
            localPoint = Vector3.Clamp(hc, -h, h);
            localNormal = SafeDirection(hc - localPoint, -ld);
        }

        normal = ax * localNormal.X + ay * localNormal.Y + az * localNormal.Z;
        point = c + ax * localPoint.X + ay * localPoint.Y + az * localPoint.Z;
        return true;
    }

    /// <summary>First entry of a ray (origin outside) into the capsule a-b of radius rr, at t ≥ 0.</summary>
    private static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float rr, out float t)
    {
        // The capsule is the union of two spheres and the lateral cylinder; with the origin outside,
        // the first entry into the union is the earliest entry into any part.
        float best = float.PositiveInfinity;
        if (RaySphere(o, d, a, rr, out float ta)) best = ta;
        if (RaySphere(o, d, b, rr, out float tb) && tb < best) best = tb;

        Vector3 ab = b - a;
        float l2 = Vector3.Dot(ab, ab);
        if (l2 > Epsilon)
        {
            Vector3 mo = o - a;
            float md = Vector3.Dot(mo, ab), nd = Vector3.Dot(d, ab);
            Vector3 mp = mo - ab * (md / l2);
            Vector3 dp = d - ab * (nd / l2);
            float qa = Vector3.Dot(dp, dp);
            if (qa > Epsilon)
            {
                float qb = Vector3.Dot(mp, dp);
                float qc = Vector3.Dot(mp, mp) - rr * rr;
                float disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    float tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc < best)
                    {
                        float s = (md + tc * nd) / l2;
                        if (s >= 0f && s <= 1f) best = tc;
                    }
                }
            }
        }
        t = best;
        return best < float.PositiveInfinity;
    }

    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float rr, out float t)
    {
        t = 0f;
        Vector3 m = o - c;
        float b = Vector3.Dot(m, d);
        float cc = Vector3.Dot(m, m) - rr * rr;
        if (cc > 0f && b > 0f) return false;
        float disc = b * b - cc;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    // ---- overlaps ------------------------------------------------------------------------------------

    public static bool OverlapSphere(in ColliderProxy p, Vector3 c, float r)
    {
        switch (p.Shape)
        {
            case ColliderShape.Sphere:
            {
                float rr = r + p.Radius;
                return Vector3.DistanceSquared(c, p.Center) <= rr * rr;
            }
            case ColliderShape.Capsule:
            {
                float rr = r + p.Radius;
                return Vector3.DistanceSquared(c, ClosestOnSegment(c, p.SegA, p.SegB)) <= rr * rr;
            }
            default:
            {
                Vector3 lo = ToLocal(c, p.Center, p.AxisX, p.AxisY, p.AxisZ);
                return Vector3.DistanceSquared(lo, Vector3.Clamp(lo, -p.HalfExtents, p.HalfExtents)) <= r * r;
            }
        }
    }

    /// <summary>Whether the collider touches the oriented box (centre c, unit axes, half extents h).</summary>
    public static bool OverlapBox(in ColliderProxy p, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az, Vector3 h)
    {
        switch (p.Shape)
        {
            case ColliderShape.Box:
                return BoxBox(p.Center, p.AxisX, p.AxisY, p.AxisZ, p.HalfExtents, c, ax, ay, az, h, out _, out float depth) && depth >= 0f;
            default:
            {
                Vector3 a = ToLocal(p.SegA, c, ax, ay, az);
                Vector3 b = ToLocal(p.SegB, c, ax, ay, az);
                SegmentBoxSdf(a, b, h, out _, out float sdf);
                return sdf <= p.Radius;
            }
        }
    }

    // ---- contacts for the step -----------------------------------------------------------------------

    /// <summary>Penetration of a into b: the unit normal along which a leaves b, and the depth (> 0).</summary>
    public static bool Contact(in ColliderProxy a, in ColliderProxy b, out Vector3 normal, out float depth)
    {
        bool aBox = a.Shape == ColliderShape.Box, bBox = b.Shape == ColliderShape.Box;
        if (!aBox && !bBox)
            return RoundedRounded(a, b, out normal, out depth);
        if (!aBox)
            return RoundedBox(a, b, out normal, out depth);
        if (!bBox)
        {
            bool hit = RoundedBox(b, a, out normal, out depth);
            normal = -normal;
            return hit;
        }
        if (!BoxBox(a.Center, a.AxisX, a.AxisY, a.AxisZ, a.HalfExtents, b.Center, b.AxisX, b.AxisY, b.AxisZ, b.HalfExtents, out normal, out depth))
            return false;
        return depth > 0f;
    }

    private static bool RoundedRounded(in ColliderProxy a, in ColliderProxy b, out Vector3 normal, out float depth)
    {
        ClosestSegmentSegment(a.SegA, a.SegB, b.SegA, b.SegB, out Vector3 pa, out Vector3 pb);
        Vector3 diff = pa - pb;
        float rr = a.Radius + b.Radius;
        float d2 = diff.LengthSquared();
        if (d2 >= rr * rr) { normal = default; depth = 0f; return false; }
        float dist = MathF.Sqrt(d2);
        // Coincident cores: separate along the centres, else along x (deterministic either way).
        normal = dist > 1e-6f ? diff / dist : SafeDirection(a.Center - b.Center, Vector3.UnitX);
        depth = rr - dist;
        return depth > 0f;
    }

    private static bool RoundedBox(in ColliderProxy a, in ColliderProxy box, out Vector3 normal, out float depth)
    {
        Vector3 la = ToLocal(a.SegA, box.Center, box.AxisX, box.AxisY, box.AxisZ);
        Vector3 lb = ToLocal(a.SegB, box.Center, box.AxisX, box.AxisY, box.AxisZ);
        Vector3 h = box.HalfExtents;
        SegmentBoxSdf(la, lb, h, out Vector3 p, out float sdf);
        depth = a.Radius - sdf;
        if (depth <= 0f) { normal = default; return false; }
        Vector3 ln;
        if (sdf > 1e-6f)
        {
            ln = (p - Vector3.Clamp(p, -h, h)) / sdf;
        }
        else
        {
            // Inside (or on) the box: leave through the nearest face.
            Vector3 q = Vector3.Abs(p) - h;
            if (q.X >= q.Y && q.X >= q.Z) ln = new Vector3(p.X >= 0f ? 1f : -1f, 0, 0);
            else if (q.Y >= q.Z) ln = new Vector3(0, p.Y >= 0f ? 1f : -1f, 0);
            else ln = new Vector3(0, 0, p.Z >= 0f ? 1f : -1f);
        }
        normal = box.AxisX * ln.X + box.AxisY * ln.Y + box.AxisZ * ln.Z;
        return true;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes. Returns false when separated; otherwise the axis of least
    /// overlap (pointing from b to a) and the overlap depth (0 when just touching).
    /// </summary>
    public static bool BoxBox(Vector3 ca, Vector3 ax, Vector3 ay, Vector3 az, Vector3 ha,
        Vector3 cb, Vector3 bx, Vector3 by, Vector3 bz, Vector3 hb, out Vector3 normal, out float depth)
    {
        Vector3 delta = ca - cb;
        normal = default;
        depth = float.PositiveInfinity;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = ax; axes[1] = ay; axes[2] = az;
        axes[3] = bx; axes[4] = by; axes[5] = bz;
        int n = 6;
        Vector3 a0 = ax, a1 = ay, a2 = az;
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = i == 0 ? a0 : i == 1 ? a1 : a2;
            axes[n++] = Vector3.Cross(ai, bx);
            axes[n++] = Vector3.Cross(ai, by);
            axes[n++] = Vector3.Cross(ai, bz);
        }
        for (int i = 0; i < 15; i++)
        {
            Vector3 l = axes[i];
            if (i >= 6)
            {
                float len2 = l.LengthSquared();
                if (len2 < 1e-8f) continue; // parallel edges: covered by the face axes
                l /= MathF.Sqrt(len2);
            }
            float ra = MathF.Abs(Vector3.Dot(ax, l)) * ha.X + MathF.Abs(Vector3.Dot(ay, l)) * ha.Y + MathF.Abs(Vector3.Dot(az, l)) * ha.Z;
            float rb = MathF.Abs(Vector3.Dot(bx, l)) * hb.X + MathF.Abs(Vector3.Dot(by, l)) * hb.Y + MathF.Abs(Vector3.Dot(bz, l)) * hb.Z;
            float dist = Vector3.Dot(delta, l);
            float overlap = ra + rb - MathF.Abs(dist);
            if (overlap < 0f) return false;
            // Prefer face axes slightly: edge axes give jittery normals for resting contacts.
            float score = i < 6 ? overlap : overlap * 1.05f + 1e-5f;
            if (score < depth)
            {
                depth = score;
                normal = dist >= 0f ? l : -l;
            }
        }
        // Recover the true depth along the chosen axis.
        float rA = MathF.Abs(Vector3.Dot(ax, normal)) * ha.X + MathF.Abs(Vector3.Dot(ay, normal)) * ha.Y + MathF.Abs(Vector3.Dot(az, normal)) * ha.Z;
        float rB = MathF.Abs(Vector3.Dot(bx, normal)) * hb.X + MathF.Abs(Vector3.Dot(by, normal)) * hb.Y + MathF.Abs(Vector3.Dot(bz, normal)) * hb.Z;
        depth = rA + rB - MathF.Abs(Vector3.Dot(delta, normal));
        return true;
    }

    // ---- helpers -------------------------------------------------------------------------------------

    /// <summary>
    /// The point of segment a-b (box-local) with the smallest signed distance to the box, and that distance
    /// (negative inside). The signed distance is convex along the segment, so a golden-section search finds it.
    /// </summary>
    public static void SegmentBoxSdf(Vector3 a, Vector3 b, Vector3 h, out Vector3 point, out float sdf)
    {
        Vector3 ab = b - a;
        if (ab.LengthSquared() < 1e-14f)
        {
            point = a;
            sdf = BoxSdf(a, h);
            return;
        }
        const float g = 0.618034f;
        float lo = 0f, hi = 1f;
        float x1 = hi - g * (hi - lo), x2 = lo + g * (hi - lo);
        float f1 = BoxSdf(a + ab * x1, h), f2 = BoxSdf(a + ab * x2, h);
        for (int i = 0; i < 40; i++)
        {
            if (f1 <= f2) { hi = x2; x2 = x1; f2 = f1; x1 = hi - g * (hi - lo); f1 = BoxSdf(a + ab * x1, h); }
            else { lo = x1; x1 = x2; f1 = f2; x2 = lo + g * (hi - lo); f2 = BoxSdf(a + ab * x2, h); }
        }
        float tBest = f1 <= f2 ? x1 : x2, fBest = MathF.Min(f1, f2);
        float fa = BoxSdf(a, h), fb = BoxSdf(b, h);
        if (fa < fBest) { tBest = 0f; fBest = fa; }
        if (fb < fBest) { tBest = 1f; fBest = fb; }
        point = a + ab * tBest;
        sdf = fBest;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float BoxSdf(Vector3 p, Vector3 h)
    {
        Vector3 q = Vector3.Abs(p) - h;
        float outside = Vector3.Max(q, Vector3.Zero).Length();
        float inside = MathF.Min(MathF.Max(q.X, MathF.Max(q.Y, q.Z)), 0f);
        return outside + inside;
    }

    /// <summary>Closest points of two segments (p1-q1 and p2-q2).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1, d2 = q2 - p2, r = p1 - p2;
        float a = Vector3.Dot(d1, d1), e = Vector3.Dot(d2, d2), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon) { c1 = p1; c2 = p2; return; }
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f) { t = 0f; s = Math.Clamp(-c / a, 0f, 1f); }
                else if (t > 1f) { t = 1f; s = Math.Clamp((b - c) / a, 0f, 1f); }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ClosestOnSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float l2 = Vector3.Dot(ab, ab);
        if (l2 <= Epsilon) return a;
        float s = Math.Clamp(Vector3.Dot(p - a, ab) / l2, 0f, 1f);
        return a + ab * s;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToLocal(Vector3 p, Vector3 c, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Vector3 m = p - c;
        return new Vector3(Vector3.Dot(m, ax), Vector3.Dot(m, ay), Vector3.Dot(m, az));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 SafeDirection(Vector3 v, Vector3 fallback)
    {
        float l2 = v.LengthSquared();
        if (l2 > 1e-18f) return v / MathF.Sqrt(l2);
        float f2 = fallback.LengthSquared();
        return f2 > 1e-18f ? fallback / MathF.Sqrt(f2) : Vector3.UnitY;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Set(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value; else if (i == 1) v.Y = value; else v.Z = value;
    }
}
