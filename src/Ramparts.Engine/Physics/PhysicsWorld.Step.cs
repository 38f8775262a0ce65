using System.Numerics;
using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Physics;

// The step: bodies move by their velocity, then overlaps are resolved by a few passes of position
// corrections (Gauss-Seidel, so the result is deterministic).
// - dynamic vs dynamic: both move apart, each by the share of the depth its inverse mass gives it;
// - dynamic vs static or kinematic: the dynamic body is pushed out fully and loses the part of its
//   velocity that drives into the contact;
// - triggers, disabled colliders, colliders of the same body and layer pairs set to ignore never push.
// A contact is corrected in pass k while k is below the larger SolverIterations of its dynamic bodies.
// The pairs that may touch are found once a step, after the bodies moved: those whose bounds come within
// ContactMargin of each other. A correction pushes a body by a fraction of its width; a pair pushed
// together from farther than the margin meets in the next step. The search only reads the world, so
// with Jobs set it runs on the workers, in blocks of bodies whose lists are joined in body order.
// A small world resolves its pairs in body order. A crowd (ParallelBodies or more) resolves them strip by
// strip across x, by the body that takes each pair, each strip's pairs in body order. Strips are wider
// than twice the widest pair: a body moved by pairs of two strips lies within a pair's width of both, so
// those strips are neighbours, and strips two apart never share a body. Every pass takes the strips in
// two rounds (0, 2, 4, ..., then 1, 3, 5, ...), the strips of a round at once on the workers; the order is
// the same on one thread or many, and so is the result.
// Moved colliders are filed anew in the grid once the bodies have moved and once the passes are over.
public sealed partial class PhysicsWorld
{
    /// <summary>Pairs whose bounds are this far apart or closer when the passes start are resolved in this step.</summary>
    internal const float ContactMargin = 0.1f;
    /// <summary>Fewer bodies than this are searched on the calling thread: scheduling would cost more than it saves.</summary>
    private const int ParallelBodies = 512;
    private const int BodiesPerBlock = 64;
    /// <summary>Strips are at least this wide, so that each holds a good share of a crowd's pairs.</summary>
    private const float MinStripWidth = 2f;
    private const int MaxStrips = 4096;
    /// <summary>
    /// Room kept in the pair lists for each body, taken when bodies join: a packed crowd of equal bodies
    /// takes about three pairs a body, each pair found once, so a step seldom has to grow the lists.
    /// </summary>
    private const int PairsPerBody = 4;

    private ContactPair[] _pairs = new ContactPair[256];
    private int _pairCount;
    private readonly PairBlock _serialBlock = new();
    private PairBlock[] _blocks = Array.Empty<PairBlock>();
    // The pairs in strip order, where each strip starts, and whether a pass corrected anything in it; no strips in a small world.
    private ContactPair[] _striped = new ContactPair[256];
    private int[] _stripStart = new int[2];
    private bool[] _stripMoved = Array.Empty<bool>();
    private int _stripCount;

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
        public ContactPair[] Pairs = new ContactPair[PairsPerBody * BodiesPerBlock];
        public int Count;
        public readonly List<int> Candidates = new(64);

        public void Add(in ContactPair pair)
        {
            if (Count == Pairs.Length) Array.Resize(ref Pairs, Count * 2);
            Pairs[Count++] = pair;
        }
    }

    /// <summary>Grows the pair lists, and the blocks a crowd's pairs are found in, to the room the bodies take.</summary>
    private void MakeRoomForPairs()
    {
        int n = _bodies.Count, room = PairsPerBody * n;
        if (_pairs.Length < room) Array.Resize(ref _pairs, Math.Max(room, _pairs.Length * 2));
        if (_serialBlock.Pairs.Length < room) Array.Resize(ref _serialBlock.Pairs, Math.Max(room, _serialBlock.Pairs.Length * 2));
        if (n < ParallelBodies) return;
        if (_striped.Length < room) Array.Resize(ref _striped, Math.Max(room, _striped.Length * 2));
        int blockCount = (n + BodiesPerBlock - 1) / BodiesPerBlock;
        if (_blocks.Length < blockCount)
        {
            int old = _blocks.Length;
            Array.Resize(ref _blocks, Math.Max(blockCount, 2 * old));
            for (int i = old; i < _blocks.Length; i++) _blocks[i] = new PairBlock();
        }
    }

    public void Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime)) return;
        CompleteReaders();
        IsStepping = true;
        try
        {
            var m = FrameSteps.Begin();
            int passes = 0;
            foreach (Rigidbody body in _bodies)
                if (!body.IsKinematic && body.SolverIterations > passes) passes = body.SolverIterations;
            // Each body moves on its own: a crowd's move is shared out among the workers.
            if (Jobs != null && _bodies.Count >= ParallelBodies)
            {
                var move = new MoveBodiesJob { World = this, DeltaTime = fixedDeltaTime };
                Jobs.Schedule(ref move, (_bodies.Count + BodiesPerBlock - 1) / BodiesPerBlock, 1).Complete();
            }
            else MoveBodies(0, _bodies.Count, fixedDeltaTime);
            FrameSteps.End("5 physics move", m);
            m = FrameSteps.Begin();
            RefileBodies();
            FrameSteps.End("5 physics refile", m);
            if (passes > 0)
            {
                m = FrameSteps.Begin();
                FindPairs();
                FrameSteps.End("5 physics pairs", m);
                m = FrameSteps.Begin();
                OrderInStrips();
                FrameSteps.End("5 physics strips", m);
                m = FrameSteps.Begin();
                for (int pass = 0; pass < passes; pass++)
                    if (!ResolvePass(pass))
                        break;
                FrameSteps.End("5 physics passes", m);
                m = FrameSteps.Begin();
                RefileBodies();
                FrameSteps.End("5 physics refile", m);
            }
        }
        finally
        {
            IsStepping = false;
            // Nothing outside the step holds on to the bodies through the lists.
            Array.Clear(_pairs, 0, _pairCount);
            if (_stripCount > 0) Array.Clear(_striped, 0, _pairCount);
            _pairCount = 0;
            _stripCount = 0;
        }
    }

    /// <summary>Moves the bodies [<paramref name="start"/>, <paramref name="end"/>) by their velocity over the step.</summary>
    private void MoveBodies(int start, int end, float dt)
    {
        for (int i = start; i < end; i++)
        {
            Rigidbody body = _bodies[i];
            if (body.IsKinematic) continue;
            Vector3 delta = body.MaskFrozen(body.Velocity * dt);
            if (delta != Vector3.Zero && float.IsFinite(delta.X + delta.Y + delta.Z))
                body.Translate(delta);
        }
    }

    private struct MoveBodiesJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public float DeltaTime;

        public void Execute(int index)
        {
            int start = index * BodiesPerBlock;
            World.MoveBodies(start, Math.Min(start + BodiesPerBlock, World._bodies.Count), DeltaTime);
        }
    }

    /// <summary>Files the colliders of the bodies the step moved in the cells they now cover.</summary>
    private void RefileBodies()
    {
        foreach (Rigidbody body in _bodies)
        {
            if (body.IsKinematic) continue;
            List<Collider> own = body.ColliderList;
            for (int ci = 0; ci < own.Count; ci++)
            {
                int slot = own[ci].Slot;
                if (slot < 0 || own[ci].World != this) continue;
                ref ColliderProxy p = ref Proxies[slot];
                if (p.Grid != NoGrid) GridOf(p.Grid).Move(slot, ref p);
            }
        }
    }

    /// <summary>The pairs of this step, in the order the passes resolve them.</summary>
    private void FindPairs()
    {
        int n = _bodies.Count;
        if (Jobs == null || n < ParallelBodies)
        {
            _serialBlock.Count = 0;
            FindPairs(0, n, _serialBlock);
            Append(_serialBlock);
            return;
        }
        int blockCount = (n + BodiesPerBlock - 1) / BodiesPerBlock;
        if (_blocks.Length < blockCount)
        {
            int old = _blocks.Length;
            Array.Resize(ref _blocks, blockCount);
            for (int i = old; i < blockCount; i++) _blocks[i] = new PairBlock();
        }
        var job = new FindPairsJob { World = this, Blocks = _blocks };
        Jobs.Schedule(ref job, blockCount, 1).Complete();
        for (int i = 0; i < blockCount; i++) Append(_blocks[i]);
    }

    private void Append(PairBlock block)
    {
        if (_pairCount + block.Count > _pairs.Length) Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, _pairCount + block.Count));
        Array.Copy(block.Pairs, 0, _pairs, _pairCount, block.Count);
        _pairCount += block.Count;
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
            World.FindPairs(start, Math.Min(start + BodiesPerBlock, World._bodies.Count), block);
        }
    }

    /// <summary>The pairs of the bodies [<paramref name="start"/>, <paramref name="end"/>), into <paramref name="block"/>. Reads the world only.</summary>
    private void FindPairs(int start, int end, PairBlock block)
    {
        List<int> candidates = block.Candidates;
        for (int bi = start; bi < end; bi++)
        {
            Rigidbody body = _bodies[bi];
            if (body.IsKinematic) continue;
            List<Collider> own = body.ColliderList;
            for (int ci = 0; ci < own.Count; ci++)
            {
                Collider c = own[ci];
                if (c.Slot < 0 || c.World != this) continue;
                ref ColliderProxy a = ref Proxies[c.Slot];
                if (a.Grid < 0 || a.IsTrigger) continue;
                GatherCandidates(c.Slot, body, candidates);
                Vector3 min = a.Min - new Vector3(ContactMargin), max = a.Max + new Vector3(ContactMargin);
                foreach (int other in candidates)
                {
                    ref ColliderProxy b = ref Proxies[other];
                    if (min.X > b.Max.X || max.X < b.Min.X || min.Y > b.Max.Y || max.Y < b.Min.Y || min.Z > b.Max.Z || max.Z < b.Min.Z)
                        continue;
                    Rigidbody? otherBody = b.Body >= 0 && !_bodies[b.Body].IsKinematic ? _bodies[b.Body] : null;
                    int limit = otherBody != null ? Math.Max(body.SolverIterations, otherBody.SolverIterations) : body.SolverIterations;
                    block.Add(new ContactPair { Body = body, Other = otherBody, Own = c.Slot, OtherSlot = other, Limit = limit });
                }
            }
        }
        candidates.Clear();
    }

    /// <summary>Sorts a crowd's pairs into strips across x by the collider of the body that takes each pair, keeping body order within a strip.</summary>
    private void OrderInStrips()
    {
        _stripCount = 0;
        if (_bodies.Count < ParallelBodies || _pairCount == 0) return;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, span = 0f;
        for (int i = 0; i < _pairCount; i++)
        {
            ref ContactPair pair = ref _pairs[i];
            float x = Proxies[pair.Own].Center.X;
            if (!float.IsFinite(x)) return; // a body lost in the numbers: no strips this step
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
            if (pair.Other != null) span = MathF.Max(span, MathF.Abs(x - Proxies[pair.OtherSlot].Center.X));
        }
        float width = MathF.Max(MinStripWidth, span * 2.001f);
        // Capped, the last strip takes the rest: wider strips only keep their pairs further apart.
        int count = (int)MathF.Min(MaxStrips, MathF.Floor((maxX - minX) / width) + 1f);
        if (_stripStart.Length < count + 1) _stripStart = new int[Math.Max(count + 1, _stripStart.Length * 2)];
        if (_stripMoved.Length < count) _stripMoved = new bool[Math.Max(count, _stripMoved.Length * 2)];
        if (_striped.Length < _pairCount) _striped = new ContactPair[Math.Max(_pairCount, _striped.Length * 2)];
        Array.Clear(_stripStart, 0, count + 1);
        for (int i = 0; i < _pairCount; i++) _stripStart[StripOf(i, minX, width, count) + 1]++;
        for (int s = 0; s < count; s++) _stripStart[s + 1] += _stripStart[s];
        // Counting sort, stable: placed at each strip's next free place in body order.
        for (int i = 0; i < _pairCount; i++) _striped[_stripStart[StripOf(i, minX, width, count)]++] = _pairs[i];
        for (int s = count; s > 0; s--) _stripStart[s] = _stripStart[s - 1];
        _stripStart[0] = 0;
        _stripCount = count;
    }

    private int StripOf(int pair, float minX, float width, int count) =>
        Math.Min(count - 1, (int)((Proxies[_pairs[pair].Own].Center.X - minX) / width));

    /// <returns>Whether anything was corrected (no further pass is needed otherwise).</returns>
    private bool ResolvePass(int pass)
    {
        if (_stripCount == 0)
        {
            bool any = false;
            for (int i = 0; i < _pairCount; i++)
            {
                ref ContactPair pair = ref _pairs[i];
                if (pass < pair.Limit) any |= ResolvePair(pair.Body, pair.Other, pair.Own, pair.OtherSlot);
            }
            return any;
        }
        for (int round = 0; round < 2; round++)
        {
            int strips = (_stripCount - round + 1) / 2;
            if (Jobs != null && strips > 1)
            {
                var job = new ResolveStripsJob { World = this, Pass = pass, Round = round };
                Jobs.Schedule(ref job, strips, 1).Complete();
            }
            else
                for (int k = 0; k < strips; k++) ResolveStrip(pass, round + 2 * k);
        }
        bool moved = false;
        for (int s = 0; s < _stripCount; s++) moved |= _stripMoved[s];
        return moved;
    }

    private void ResolveStrip(int pass, int strip)
    {
        bool moved = false;
        for (int i = _stripStart[strip], end = _stripStart[strip + 1]; i < end; i++)
        {
            ref ContactPair pair = ref _striped[i];
            if (pass < pair.Limit) moved |= ResolvePair(pair.Body, pair.Other, pair.Own, pair.OtherSlot);
        }
        _stripMoved[strip] = moved;
    }

    private struct ResolveStripsJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public int Pass, Round;

        public void Execute(int index) => World.ResolveStrip(Pass, Round + 2 * index);
    }

    /// <summary>Pushes a pair apart if it overlaps; <paramref name="other"/> is null for a static or kinematic collider.</summary>
    private bool ResolvePair(Rigidbody body, Rigidbody? other, int slotA, int slotB)
    {
        ref ColliderProxy a = ref Proxies[slotA];
        ref ColliderProxy b = ref Proxies[slotB];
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
        ref ColliderProxy p = ref Proxies[slot];
        int mask = Layers.CollisionMask(LayerOf(p.LayerBit));
        var gather = new CandidateGatherer { World = this, Self = slot, Mask = mask, BodyIndex = body.Index, Candidates = candidates };
        float m = ContactMargin;
        _staticGrid.Visit(p.Min.X - m, p.Min.Z - m, p.Max.X + m, p.Max.Z + m, mask, Proxies, ref gather);
        _dynamicGrid.Visit(p.Min.X - m, p.Min.Z - m, p.Max.X + m, p.Max.Z + m, mask, Proxies, ref gather);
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
        return q.Body < 0 || q.Body > bodyIndex || _bodies[q.Body].IsKinematic;
    }
}
