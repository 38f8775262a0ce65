using System.Numerics;
using System.Runtime.CompilerServices;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Engine.Physics;

// Queries. Conventions:
// - A collider that already overlaps the start of a ray or sphere cast is not reported (a character's own
//   collider, or a wall it is pressed against, never blocks its casts). Back faces are never hit.
// - A zero, NaN or infinite direction gives no hit: there is no sweep, and start overlaps are excluded anyway.
// - A negative or NaN distance or radius, or a non-finite origin, gives no hit. An infinite distance is allowed.
// - Overlaps include touching shapes and report each collider once; they stop when the buffer is full.
public sealed partial class PhysicsWorld
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || (q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggerInteraction, out RaycastHit hit) =>
        Cast(origin, 0f, direction, maxDistance, layerMask, HitTriggers(triggerInteraction), out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, 0f, direction, maxDistance, layerMask, HitTriggers(triggerInteraction), out hit);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask,
        QueryTriggerInteraction triggerInteraction, out RaycastHit hit) =>
        Cast(origin, radius, direction, maxDistance, layerMask, HitTriggers(triggerInteraction), out hit);

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = PhysicsLayers.DefaultRaycastLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Cast(origin, radius, direction, maxDistance, layerMask, HitTriggers(triggerInteraction), out hit);

    /// <summary>One batched command; writes "no hit" (collider id 0) when nothing is hit.</summary>
    public void SphereCast(in SpherecastCommand command, out RaycastHit hit) =>
        Cast(command.Origin, command.Radius, command.Direction, command.Distance, command.QueryParameters.LayerMask,
            HitTriggers(command.QueryParameters.HitTriggers), out hit);

    private struct CastState
    {
        public Vector3 Origin, Dir, InvDir;
        public float Radius, Best;
        public int Mask, Slot;
        public bool Triggers;
        public Vector3 Normal, Point;
    }

    private bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        float lenSq = direction.LengthSquared();
        if (!(lenSq > 1e-12f) || !float.IsFinite(lenSq) || !(radius >= 0f) || !float.IsFinite(radius)
            || !(maxDistance >= 0f) || !MathX.IsFinite(origin))
            return false;

        var s = new CastState
        {
            Origin = origin,
            Dir = direction / MathF.Sqrt(lenSq),
            Radius = radius,
            Best = maxDistance,
            Mask = mask,
            Slot = -1,
            Triggers = triggers,
        };
        s.InvDir = new Vector3(1f / s.Dir.X, 1f / s.Dir.Y, 1f / s.Dir.Z);

        CastGrid(staticGrid, ref s);
        CastGrid(dynamicGrid, ref s);
        if (s.Slot < 0) return false;

        hit.Point = s.Point;
        hit.Normal = s.Normal;
        hit.Distance = s.Best;
        hit.Collider = colliders[s.Slot];
        hit.ColliderId = hit.Collider!.Id;
        return true;
    }

    private void CastGrid(UniformGrid g, ref CastState s)
    {
        if ((g.LayerMask & s.Mask) == 0) return;
        ColliderProxy[] px = proxies;
        for (int i = 0; i < g.UnboundedCount; i++)
            TestCast(px, g.Unbounded[i], ref s);
        if (g.BoundedCount == 0) return;

        // Clip the cast to the grid's rectangle grown by the radius; nothing filed in cells lies outside it.
        float r = s.Radius;
        float t0 = 0f, t1 = s.Best;
        if (!ClipSlab(s.Origin.X, s.Dir.X, g.OriginX - r, g.MaxX + r, ref t0, ref t1)) return;
        if (!ClipSlab(s.Origin.Z, s.Dir.Z, g.OriginZ - r, g.MaxZ + r, ref t0, ref t1)) return;

        // A cast with no sideways motion (a vertical ray) stays in one column of cells.
        if (float.IsInfinity(t1))
        {
            ScanCells(g, ref s, s.Origin.X - r, s.Origin.Z - r, s.Origin.X + r, s.Origin.Z + r);
            return;
        }

        // March in pieces so that a long cast visits the near cells first and stops at the first hit.
        float sideways = MathF.Sqrt(s.Dir.X * s.Dir.X + s.Dir.Z * s.Dir.Z);
        float span = t1 - t0;
        float piece = sideways * span <= g.CellSize * 4f ? span : g.CellSize * 2f / sideways;
        float a = t0;
        while (true)
        {
            float b = MathF.Min(a + piece, MathF.Min(t1, s.Best));
            Vector3 pa = s.Origin + s.Dir * a, pb = s.Origin + s.Dir * b;
            ScanCells(g, ref s, MathF.Min(pa.X, pb.X) - r, MathF.Min(pa.Z, pb.Z) - r,
                MathF.Max(pa.X, pb.X) + r, MathF.Max(pa.Z, pb.Z) + r);
            if (b >= t1 || s.Best <= b || !(b > a)) return;
            a = b;
        }
    }

    private void ScanCells(UniformGrid g, ref CastState s, float minX, float minZ, float maxX, float maxZ)
    {
        if (!g.ClampedRange(minX, minZ, maxX, maxZ, out int x0, out int z0, out int x1, out int z1)) return;
        ColliderProxy[] px = proxies;
        int[] layers = g.CellLayers;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * g.DimX;
            for (int x = x0; x <= x1; x++)
            {
                int cell = row + x;
                if ((layers[cell] & s.Mask) == 0) continue;
                int[] items = g.Cells[cell]!;
                int n = g.Counts[cell];
                for (int k = 0; k < n; k++)
                {
                    int slot = items[k];
                    ref ColliderProxy p = ref px[slot];
                    // A collider spanning several cells is tested only in the first cell shared with this scan.
                    if (Math.Max(p.CellMinX, x0) != x || Math.Max(p.CellMinZ, z0) != z) continue;
                    TestCast(px, slot, ref s);
                }
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TestCast(ColliderProxy[] px, int slot, ref CastState s)
    {
        ref ColliderProxy p = ref px[slot];
        if ((p.LayerBit & s.Mask) == 0 || (p.IsTrigger && !s.Triggers)) return;

        // Swept bounds test against the collider's box grown by the radius.
        float r = s.Radius;
        float tmin = 0f, tmax = s.Best;
        if (!SlabInv(s.Origin.X, s.InvDir.X, p.Min.X - r, p.Max.X + r, ref tmin, ref tmax)) return;
        if (!SlabInv(s.Origin.Z, s.InvDir.Z, p.Min.Z - r, p.Max.Z + r, ref tmin, ref tmax)) return;
        if (!SlabInv(s.Origin.Y, s.InvDir.Y, p.Min.Y - r, p.Max.Y + r, ref tmin, ref tmax)) return;

        if (!Narrowphase.Cast(p, s.Origin, s.Dir, r, s.Best, out float t, out Vector3 n, out Vector3 point)) return;
        if (t < s.Best || s.Slot < 0)
        {
            s.Best = t;
            s.Slot = slot;
            s.Normal = n;
            s.Point = point;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool SlabInv(float o, float inv, float min, float max, ref float tmin, ref float tmax)
    {
        if (float.IsInfinity(inv))
            return o >= min && o <= max;
        float ta = (min - o) * inv, tb = (max - o) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > tmin) tmin = ta;
        if (tb < tmax) tmax = tb;
        return tmin <= tmax;
    }

    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-12f) return o >= min && o <= max;
        float inv = 1f / d;
        float ta = (min - o) * inv, tb = (max - o) * inv;
        if (ta > tb) (ta, tb) = (tb, ta);
        if (ta > t0) t0 = ta;
        if (tb < t1) t1 = tb;
        return t0 <= t1;
    }

    // ---- overlaps ------------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, stored into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius >= 0f) || !float.IsFinite(radius) || !MathX.IsFinite(center)) return 0;
        var q = new OverlapQuery
        {
            Kind = ColliderShape.Sphere,
            Center = center,
            Radius = radius,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
            Mask = layerMask,
            Triggers = HitTriggers(triggerInteraction),
        };
        return Overlap(ref q, results);
    }

    /// <summary>Colliders touching the oriented box, stored into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results,
        int layerMask = PhysicsLayers.AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !MathX.IsFinite(center) || !MathX.IsFinite(halfExtents)) return 0;
        halfExtents = Vector3.Abs(halfExtents);
        float lenSq = rotation.LengthSquared();
        rotation = float.IsFinite(lenSq) && lenSq > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var q = new OverlapQuery
        {
            Kind = ColliderShape.Box,
            Center = center,
            HalfExtents = halfExtents,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Mask = layerMask,
            Triggers = HitTriggers(triggerInteraction),
        };
        Vector3 e = Vector3.Abs(q.AxisX) * halfExtents.X + Vector3.Abs(q.AxisY) * halfExtents.Y + Vector3.Abs(q.AxisZ) * halfExtents.Z;
        q.Min = center - e;
        q.Max = center + e;
        return Overlap(ref q, results);
    }

    private struct OverlapQuery
    {
        public ColliderShape Kind;
        public Vector3 Center, HalfExtents, AxisX, AxisY, AxisZ, Min, Max;
        public float Radius;
        public int Mask;
        public bool Triggers;
    }

    private int Overlap(ref OverlapQuery q, Span<Collider> results)
    {
        int count = 0;
        OverlapGrid(staticGrid, ref q, results, ref count);
        OverlapGrid(dynamicGrid, ref q, results, ref count);
        return count;
    }

    private void OverlapGrid(UniformGrid g, ref OverlapQuery q, Span<Collider> results, ref int count)
    {
        if (count >= results.Length || (g.LayerMask & q.Mask) == 0) return;
        ColliderProxy[] px = proxies;
        for (int i = 0; i < g.UnboundedCount; i++)
        {
            int slot = g.Unbounded[i];
            if (TestOverlap(px, slot, ref q))
            {
                results[count++] = colliders[slot]!;
                if (count >= results.Length) return;
            }
        }
        if (g.BoundedCount == 0) return;
        if (!g.ClampedRange(q.Min.X, q.Min.Z, q.Max.X, q.Max.Z, out int x0, out int z0, out int x1, out int z1)) return;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int cell = z * g.DimX + x;
                if ((g.CellLayers[cell] & q.Mask) == 0) continue;
                int[] items = g.Cells[cell]!;
                int n = g.Counts[cell];
                for (int k = 0; k < n; k++)
                {
                    int slot = items[k];
                    ref ColliderProxy p = ref px[slot];
                    // A collider spanning several cells is considered only in the first cell shared with the query.
                    if (Math.Max(p.CellMinX, x0) != x || Math.Max(p.CellMinZ, z0) != z) continue;
                    if (TestOverlap(px, slot, ref q))
                    {
                        results[count++] = colliders[slot]!;
                        if (count >= results.Length) return;
                    }
                }
            }
        }
    }

    private static bool TestOverlap(ColliderProxy[] px, int slot, ref OverlapQuery q)
    {
        ref ColliderProxy p = ref px[slot];
        if ((p.LayerBit & q.Mask) == 0 || (p.IsTrigger && !q.Triggers)) return false;
        if (p.Min.X > q.Max.X || p.Max.X < q.Min.X || p.Min.Y > q.Max.Y || p.Max.Y < q.Min.Y || p.Min.Z > q.Max.Z || p.Max.Z < q.Min.Z)
            return false;
        return q.Kind == ColliderShape.Sphere
            ? Narrowphase.OverlapSphere(p, q.Center, q.Radius)
            : Narrowphase.OverlapBox(p, q.Center, q.AxisX, q.AxisY, q.AxisZ, q.HalfExtents);
    }
}
