using System.Numerics;

namespace Ramparts.Engine.Physics;

// The step: bodies move by their velocity, then overlaps are resolved by a few passes of position
// corrections (Gauss-Seidel, in body order, so the result is deterministic).
// - dynamic vs dynamic: both move apart, each by the share of the depth its inverse mass gives it;
// - dynamic vs static or kinematic: the dynamic body is pushed out fully and loses the part of its
//   velocity that drives into the contact;
// - triggers, disabled colliders, colliders of the same body and layer pairs set to ignore never push.
// A contact is corrected in pass k while k is below the larger SolverIterations of its dynamic bodies.
public sealed partial class PhysicsWorld
{
    private readonly List<int> candidates = new();

    /// <summary>True while <see cref="Step"/> runs (queries must not run then).</summary>
    public bool IsStepping { get; private set; }

    public void Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime)) return;
        CompleteReaders();
        IsStepping = true;
        try
        {
            int passes = 0;
            foreach (Rigidbody body in bodies)
            {
                if (body.IsKinematic) continue;
                if (body.SolverIterations > passes) passes = body.SolverIterations;
                Vector3 delta = body.MaskFrozen(body.Velocity * fixedDeltaTime);
                if (delta != Vector3.Zero && float.IsFinite(delta.X + delta.Y + delta.Z))
                    body.Translate(delta);
            }
            for (int pass = 0; pass < passes; pass++)
                if (!ResolvePass(pass))
                    break;
        }
        finally
        {
            IsStepping = false;
        }
    }

    /// <returns>Whether anything was corrected (no further pass is needed otherwise).</returns>
    private bool ResolvePass(int pass)
    {
        bool moved = false;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            Rigidbody body = bodies[bi];
            if (body.IsKinematic) continue;
            List<Collider> own = body.colliders;
            for (int ci = 0; ci < own.Count; ci++)
            {
                Collider c = own[ci];
                if (c.Slot < 0 || c.World != this) continue;
                if (proxies[c.Slot].Grid < 0 || proxies[c.Slot].IsTrigger) continue;
                GatherCandidates(c.Slot);
                foreach (int other in candidates)
                    moved |= ResolvePair(pass, body, c.Slot, other);
            }
        }
        return moved;
    }

    private bool ResolvePair(int pass, Rigidbody body, int slotA, int slotB)
    {
        ref ColliderProxy a = ref proxies[slotA];
        ref ColliderProxy b = ref proxies[slotB];
        if (b.IsTrigger || b.Grid < 0 || b.Body == body.Index) return false;
        if ((Layers.CollisionMask(LayerOf(a.LayerBit)) & b.LayerBit) == 0) return false;

        Rigidbody? other = b.Body >= 0 ? bodies[b.Body] : null;
        bool otherDynamic = other != null && !other.IsKinematic;
        // Each dynamic pair once per pass, from the body that comes first.
        if (otherDynamic && other!.Index < body.Index) return false;
        int limit = otherDynamic ? Math.Max(body.SolverIterations, other!.SolverIterations) : body.SolverIterations;
        if (pass >= limit) return false;

        if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
            return false;
        if (!Narrowphase.Contact(a, b, out Vector3 normal, out float depth) || !(depth > 1e-6f) || !float.IsFinite(depth))
            return false;

        if (!otherDynamic)
        {
            Vector3 push = body.MaskFrozen(normal * depth);
            if (push == Vector3.Zero) return false;
            body.Translate(push);
            float into = Vector3.Dot(body.Velocity, normal);
            if (into < 0f) body.Velocity -= normal * into;
            return true;
        }

        float wa = body.InverseMass, wb = other!.InverseMass;
        float sum = wa + wb;
        Vector3 pushA = body.MaskFrozen(normal * (depth * wa / sum));
        Vector3 pushB = other.MaskFrozen(-normal * (depth * wb / sum));
        if (pushA == Vector3.Zero && pushB == Vector3.Zero) return false;
        if (pushA != Vector3.Zero) body.Translate(pushA);
        if (pushB != Vector3.Zero) other.Translate(pushB);
        return true;
    }

    private static int LayerOf(int bit) => System.Numerics.BitOperations.TrailingZeroCount(bit);

    /// <summary>
    /// Distinct slots whose cells touch the collider's bounds, from both grids. Gathered first and resolved
    /// after: a correction moves the body, which re-files it in the grid being walked.
    /// </summary>
    private void GatherCandidates(int slot)
    {
        candidates.Clear();
        ref ColliderProxy p = ref proxies[slot];
        var gather = new CandidateGatherer { Self = slot, Candidates = candidates };
        staticGrid.Visit(p.Min.X, p.Min.Z, p.Max.X, p.Max.Z, PhysicsLayers.AllLayers, proxies, ref gather);
        dynamicGrid.Visit(p.Min.X, p.Min.Z, p.Max.X, p.Max.Z, PhysicsLayers.AllLayers, proxies, ref gather);
    }

    private struct CandidateGatherer : IGridVisitor
    {
        public int Self;
        public List<int> Candidates;

        public readonly bool Visit(int slot, ref ColliderProxy proxy)
        {
            if (slot != Self) Candidates.Add(slot);
            return true;
        }
    }

}
