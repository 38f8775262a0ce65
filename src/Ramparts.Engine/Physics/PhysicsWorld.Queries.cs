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

    private bool Cast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, bool triggers, out RaycastHit hit)
    {
        hit = default;
        float lenSq = direction.LengthSquared();
        if (!(lenSq > 1e-12f) || !float.IsFinite(lenSq) || !(radius >= 0f) || !float.IsFinite(radius)
            || !(maxDistance >= 0f) || !MathX.IsFinite(origin))
            return false;

        var cast = new CastVisitor(origin, direction / MathF.Sqrt(lenSq), radius, maxDistance, mask, triggers);
        _staticGrid.VisitSweep(in cast.Origin, in cast.Dir, radius, mask, Proxies, ref cast);
        _dynamicGrid.VisitSweep(in cast.Origin, in cast.Dir, radius, mask, Proxies, ref cast);
        if (cast.Slot < 0) return false;

        hit.Point = cast.Point;
        hit.Normal = cast.Normal;
        hit.Distance = cast.Best;
        hit.Collider = Colliders[cast.Slot];
        hit.ColliderId = hit.Collider!.Id;
        return true;
    }

    /// <summary>A cast on its way through the grids: keeps the closest hit so far, which shortens the sweep.</summary>
    private struct CastVisitor : ISweepVisitor
    {
        public readonly Vector3 Origin, Dir;
        private readonly Vector3 _invDir;
        private readonly float _radius;
        private readonly int _mask;
        private readonly bool _triggers;
        public float Best;
        public int Slot;
        public Vector3 Normal, Point;

        public CastVisitor(Vector3 origin, Vector3 dir, float radius, float maxDistance, int mask, bool triggers)
        {
            Origin = origin;
            Dir = dir;
            _invDir = new Vector3(1f / dir.X, 1f / dir.Y, 1f / dir.Z);
            _radius = radius;
            _mask = mask;
            _triggers = triggers;
            Best = maxDistance;
            Slot = -1;
            Normal = Point = default;
        }

        public readonly float Reach => Best;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Visit(int slot, ref ColliderProxy p)
        {
            if ((p.LayerBit & _mask) == 0 || (p.IsTrigger && !_triggers)) return true;

            // Swept bounds test against the collider's box grown by the radius.
            float r = _radius;
            float tmin = 0f, tmax = Best;
            if (!SlabInv(Origin.X, _invDir.X, p.Min.X - r, p.Max.X + r, ref tmin, ref tmax)) return true;
            if (!SlabInv(Origin.Z, _invDir.Z, p.Min.Z - r, p.Max.Z + r, ref tmin, ref tmax)) return true;
            if (!SlabInv(Origin.Y, _invDir.Y, p.Min.Y - r, p.Max.Y + r, ref tmin, ref tmax)) return true;

            if (!Narrowphase.Cast(p, Origin, Dir, r, Best, out float t, out Vector3 n, out Vector3 point)) return true;
            if (t < Best || Slot < 0)
            {
                Best = t;
                Slot = slot;
                Normal = n;
                Point = point;
            }
            return true;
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

    // ---- overlaps ------------------------------------------------------------------------------------

    /// <summary>Colliders touching the sphere, stored into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapSphere(Vector3 center, float radius, Span<Collider> results, int layerMask = PhysicsLayers.AllLayers,
        QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !(radius >= 0f) || !float.IsFinite(radius) || !MathX.IsFinite(center)) return 0;
        var q = new OverlapVisitor
        {
            Kind = ColliderShape.Sphere,
            Center = center,
            Radius = radius,
            Min = center - new Vector3(radius),
            Max = center + new Vector3(radius),
            Mask = layerMask,
            Triggers = HitTriggers(triggerInteraction),
            Results = results,
        };
        return Overlap(ref q);
    }

    /// <summary>Colliders touching the oriented box, stored into <paramref name="results"/>; returns how many (at most its length).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, Span<Collider> results,
        int layerMask = PhysicsLayers.AllLayers, QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        if (results.Length == 0 || !MathX.IsFinite(center) || !MathX.IsFinite(halfExtents)) return 0;
        halfExtents = Vector3.Abs(halfExtents);
        float lenSq = rotation.LengthSquared();
        rotation = float.IsFinite(lenSq) && lenSq > 1e-12f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        var q = new OverlapVisitor
        {
            Kind = ColliderShape.Box,
            Center = center,
            HalfExtents = halfExtents,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Mask = layerMask,
            Triggers = HitTriggers(triggerInteraction),
            Results = results,
        };
        Vector3 e = Vector3.Abs(q.AxisX) * halfExtents.X + Vector3.Abs(q.AxisY) * halfExtents.Y + Vector3.Abs(q.AxisZ) * halfExtents.Z;
        q.Min = center - e;
        q.Max = center + e;
        return Overlap(ref q);
    }

    /// <summary>An overlap query on its way through the grids: stores the colliders it touches until the buffer is full.</summary>
    private ref struct OverlapVisitor : IGridVisitor
    {
        public ColliderShape Kind;
        public Vector3 Center, HalfExtents, AxisX, AxisY, AxisZ, Min, Max;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public Collider?[] Colliders;
        public Span<Collider> Results;
        public int Count;

        public bool Visit(int slot, ref ColliderProxy p)
        {
            if ((p.LayerBit & Mask) == 0 || (p.IsTrigger && !Triggers)) return true;
            if (p.Min.X > Max.X || p.Max.X < Min.X || p.Min.Y > Max.Y || p.Max.Y < Min.Y || p.Min.Z > Max.Z || p.Max.Z < Min.Z)
                return true;
            bool touches = Kind == ColliderShape.Sphere
                ? Narrowphase.OverlapSphere(p, Center, Radius)
                : Narrowphase.OverlapBox(p, Center, AxisX, AxisY, AxisZ, HalfExtents);
            if (!touches) return true;
            Results[Count++] = Colliders[slot]!;
            return Count < Results.Length;
        }
    }

    private int Overlap(ref OverlapVisitor q)
    {
        q.Colliders = Colliders;
        if (_staticGrid.Visit(q.Min.X, q.Min.Z, q.Max.X, q.Max.Z, q.Mask, Proxies, ref q))
            _dynamicGrid.Visit(q.Min.X, q.Min.Z, q.Max.X, q.Max.Z, q.Mask, Proxies, ref q);
        return q.Count;
    }
}
