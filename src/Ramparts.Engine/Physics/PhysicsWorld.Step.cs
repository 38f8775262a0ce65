using System.Numerics;
using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Physics;

// The step: bodies move by their velocity, then overlaps are resolved by a few passes of position
// corrections (Gauss-Seidel, in body order, so the result is deterministic).
// - dynamic vs dynamic: both move apart, each by the share of the depth its inverse mass gives it;
// - dynamic vs static or kinematic: the dynamic body is pushed out fully and loses the part of its
//   velocity that drives into the contact;
// - triggers, disabled colliders, colliders of the same body and layer pairs set to ignore never push.
// A contact is corrected in pass k while k is below the larger SolverIterations of its dynamic bodies.
// The pairs that may touch are found once a step, after the bodies moved: those whose bounds come within
// ContactMargin of each other. Every pass then walks that list in the same order (body by body, collider
// by collider), so a crowd's cells are searched once a step instead of once a pass. A correction pushes a
// body by a fraction of its width; a pair pushed together from farther than the margin meets in the next
// step. The search only reads the world, so with Jobs set it runs on the workers, in blocks of bodies
// whose lists are joined in body order: the same list, whatever the number of threads.
public sealed partial class PhysicsWorld
{
    /// <summary>Pairs whose bounds are this far apart or closer when the passes start are resolved in this step.</summary>
    internal const float ContactMargin = 0.1f;
    /// <summary>Fewer bodies than this are searched on the calling thread: scheduling would cost more than it saves.</summary>
    private const int ParallelBodies = 512;
    private const int BodiesPerBlock = 64;

    private ContactPair[] pairs = new ContactPair[256];
    private int pairCount;
    private readonly PairBlock serialBlock = new();
    private PairBlock[] blocks = Array.Empty<PairBlock>();

    /// <summary>True while <see cref="Step"/> runs (queries must not run then).</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Workers that search the step's contact pairs; null: the calling thread does.</summary>
    public JobSystem? Jobs { get; set; }

    /// <summary>A pair the passes resolve: the body that comes first, its collider, the other one and the other's body when it is dynamic.</summary>
    private struct ContactPair
    {
        public Rigidbody Body;
        public Rigidbody? Other;
        public int Own, OtherSlot;
        /// <summary>Passes in which the pair is corrected.</summary>
        public int Limit;
    }

    /// <summary>The pairs found for one block of bodies, with the block's own candidate list.</summary>
    private sealed class PairBlock
    {
        public ContactPair[] Pairs = new ContactPair[64];
        public int Count;
        public readonly List<int> Candidates = new();

        public void Add(in ContactPair pair)
        {
            if (Count == Pairs.Length) Array.Resize(ref Pairs, Count * 2);
            Pairs[Count++] = pair;
        }
    }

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
            if (passes > 0) FindPairs();
            for (int pass = 0; pass < passes; pass++)
                if (!ResolvePass(pass))
                    break;
        }
        finally
        {
            IsStepping = false;
            // Nothing outside the step holds on to the bodies through the lists.
            Array.Clear(pairs, 0, pairCount);
            pairCount = 0;
        }
    }

    /// <summary>The pairs of this step, in the order the passes resolve them.</summary>
    private void FindPairs()
    {
        int n = bodies.Count;
        if (Jobs == null || n < ParallelBodies)
        {
            serialBlock.Count = 0;
            FindPairs(0, n, serialBlock);
            Append(serialBlock);
            return;
        }
        int blockCount = (n + BodiesPerBlock - 1) / BodiesPerBlock;
        if (blocks.Length < blockCount)
        {
            int old = blocks.Length;
            Array.Resize(ref blocks, blockCount);
            for (int i = old; i < blockCount; i++) blocks[i] = new PairBlock();
        }
        var job = new FindPairsJob { World = this, Blocks = blocks };
        Jobs.Schedule(ref job, blockCount, 1).Complete();
        for (int i = 0; i < blockCount; i++) Append(blocks[i]);
    }

    private void Append(PairBlock block)
    {
        if (pairCount + block.Count > pairs.Length) Array.Resize(ref pairs, Math.Max(pairs.Length * 2, pairCount + block.Count));
        Array.Copy(block.Pairs, 0, pairs, pairCount, block.Count);
        pairCount += block.Count;
        Array.Clear(block.Pairs, 0, block.Count);
        block.Count = 0;
    }

    private struct FindPairsJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public PairBlock[] Blocks;

        public void Execute(int index)
        {
            PairBlock block = Blocks[index];
            block.Count = 0;
            int start = index * BodiesPerBlock;
            World.FindPairs(start, Math.Min(start + BodiesPerBlock, World.bodies.Count), block);
        }
    }

    /// <summary>The pairs of the bodies [<paramref name="start"/>, <paramref name="end"/>), into <paramref name="block"/>. Reads the world only.</summary>
    private void FindPairs(int start, int end, PairBlock block)
    {
        List<int> candidates = block.Candidates;
        for (int bi = start; bi < end; bi++)
        {
            Rigidbody body = bodies[bi];
            if (body.IsKinematic) continue;
            List<Collider> own = body.colliders;
            for (int ci = 0; ci < own.Count; ci++)
            {
                Collider c = own[ci];
                if (c.Slot < 0 || c.World != this) continue;
                ref ColliderProxy a = ref proxies[c.Slot];
                if (a.Grid < 0 || a.IsTrigger) continue;
                GatherCandidates(c.Slot, body, candidates);
                Vector3 min = a.Min - new Vector3(ContactMargin), max = a.Max + new Vector3(ContactMargin);
                foreach (int other in candidates)
                {
                    ref ColliderProxy b = ref proxies[other];
                    if (min.X > b.Max.X || max.X < b.Min.X || min.Y > b.Max.Y || max.Y < b.Min.Y || min.Z > b.Max.Z || max.Z < b.Min.Z)
                        continue;
                    Rigidbody? otherBody = b.Body >= 0 && !bodies[b.Body].IsKinematic ? bodies[b.Body] : null;
                    int limit = otherBody != null ? Math.Max(body.SolverIterations, otherBody.SolverIterations) : body.SolverIterations;
                    block.Add(new ContactPair { Body = body, Other = otherBody, Own = c.Slot, OtherSlot = other, Limit = limit });
                }
            }
        }
        candidates.Clear();
    }

    /// <returns>Whether anything was corrected (no further pass is needed otherwise).</returns>
    private bool ResolvePass(int pass)
    {
        bool moved = false;
        for (int i = 0; i < pairCount; i++)
        {
            ref ContactPair pair = ref pairs[i];
            if (pass < pair.Limit) moved |= ResolvePair(pair.Body, pair.Other, pair.Own, pair.OtherSlot);
        }
        return moved;
    }

    /// <summary>Pushes a pair apart if it overlaps; <paramref name="other"/> is null for a static or kinematic collider.</summary>
    private bool ResolvePair(Rigidbody body, Rigidbody? other, int slotA, int slotB)
    {
        ref ColliderProxy a = ref proxies[slotA];
        ref ColliderProxy b = ref proxies[slotB];
        if (a.Min.X > b.Max.X || a.Max.X < b.Min.X || a.Min.Y > b.Max.Y || a.Max.Y < b.Min.Y || a.Min.Z > b.Max.Z || a.Max.Z < b.Min.Z)
            return false;
        if (!Narrowphase.Contact(a, b, out Vector3 normal, out float depth) || !(depth > 1e-6f) || !float.IsFinite(depth))
            return false;

        if (other == null)
        {
            Vector3 push = body.MaskFrozen(normal * depth);
            if (push == Vector3.Zero) return false;
            body.Translate(push);
            float into = Vector3.Dot(body.Velocity, normal);
            if (into < 0f) body.Velocity -= normal * into;
            return true;
        }

        float wa = body.InverseMass, wb = other.InverseMass;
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
    /// Distinct slots whose cells touch the collider's bounds widened by the margin, from both grids, less
    /// those a pair never pushes whatever the positions: triggers, disabled colliders, the body's own
    /// colliders, layers that do not collide, and dynamic bodies that come earlier (they take the pair).
    /// </summary>
    private void GatherCandidates(int slot, Rigidbody body, List<int> candidates)
    {
        candidates.Clear();
        ref ColliderProxy p = ref proxies[slot];
        int mask = Layers.CollisionMask(LayerOf(p.LayerBit));
        var gather = new CandidateGatherer { World = this, Self = slot, Mask = mask, BodyIndex = body.Index, Candidates = candidates };
        float m = ContactMargin;
        staticGrid.Visit(p.Min.X - m, p.Min.Z - m, p.Max.X + m, p.Max.Z + m, mask, proxies, ref gather);
        dynamicGrid.Visit(p.Min.X - m, p.Min.Z - m, p.Max.X + m, p.Max.Z + m, mask, proxies, ref gather);
    }

    private struct CandidateGatherer : IGridVisitor
    {
        public PhysicsWorld World;
        public int Self, Mask, BodyIndex;
        public List<int> Candidates;

        public readonly bool Visit(int slot, ref ColliderProxy proxy)
        {
            if (slot != Self && World.Pairs(ref proxy, Mask, BodyIndex)) Candidates.Add(slot);
            return true;
        }
    }

    /// <summary>Whether the body of index <paramref name="bodyIndex"/> resolves its contacts with <paramref name="q"/>, positions aside.</summary>
    private bool Pairs(ref ColliderProxy q, int mask, int bodyIndex)
    {
        if (q.IsTrigger || q.Grid < 0 || (q.LayerBit & mask) == 0 || q.Body == bodyIndex) return false;
        return q.Body < 0 || q.Body > bodyIndex || bodies[q.Body].IsKinematic;
    }
}
