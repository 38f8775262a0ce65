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
// Moved colliders are filed anew in the grid once the bodies have moved and once the passes are over; in a
// crowd the workers note, block by block, which colliders left the cells they are filed in, and the calling
// thread files just those, in body order, so that the grid ends the same as when every body is looked at.
// Through a crowd's step the workers wait awake between jobs (JobSystem.HoldAwake).
public sealed partial class PhysicsWorld
{
    /// <summary>Pairs whose bounds are this far apart or closer when the passes start are resolved in this step.</summary>
    internal const float ContactMargin = 0.1f;
    /// <summary>Fewer bodies than this are searched on the calling thread: scheduling would cost more than it saves.</summary>
    private const int ParallelBodies = 512;
    private const int BodiesPerBlock = 32;
    /// <summary>Room for the colliders a block notes to file anew: more than its bodies, as a body may carry several.</summary>
    private const int RefileRoom = 4 * BodiesPerBlock;
    /// <summary>Strips are at least this wide, so that each holds a good share of a crowd's pairs.</summary>
    private const float MinStripWidth = 2f;
    private const int MaxStrips = 4096;
    /// <summary>Strips a crowd's blocks keep counts for from the start (a crowd a few hundred units across).</summary>
    private const int RoomForStrips = 128;
    /// <summary>
    /// Room kept in the pair lists for each body, taken when bodies join: a packed crowd of equal bodies
    /// takes about three pairs a body, each pair found once, so a step seldom has to grow the lists.
    /// </summary>
    private const int PairsPerBody = 4;
    /// <summary>
    /// Room for the pairs of one block of bodies: a block of bodies that stand in the thick of a crowd takes
    /// more than the crowd's share a body, so a block keeps room for twice that.
    /// </summary>
    private const int PairRoomPerBlock = 2 * PairsPerBody * BodiesPerBlock;

    private ContactPair[] _pairs = new ContactPair[256];
    private int _pairCount;
    // The one block the calling thread finds all pairs in, without workers.
    private readonly PairBlock[] _serialBlocks = { new() };
    private PairBlock SerialBlock => _serialBlocks[0];
    private PairBlock[] _blocks = Array.Empty<PairBlock>();
    // A crowd's pairs as found: the blocks (or the one serial block) the strips are sorted from.
    private PairBlock[] _found = Array.Empty<PairBlock>();
    private int _foundCount;
    // The pairs in strip order, where each strip starts, and whether a pass corrected anything in it; no strips in a small world.
    private ContactPair[] _striped = new ContactPair[256];
    private int[] _stripStart = new int[2];
    // Per block and strip (block-major), how many of the block's pairs the strip takes, then where they go.
    private int[] _stripSlots = Array.Empty<int>();
    // The strips' cut while a crowd's pairs are sorted.
    private float _stripMinX, _stripWidth;
    private int _stripedCount;
    private bool[] _stripMoved = Array.Empty<bool>();
    private int _stripCount;
    /// <summary>Which bodies are kinematic, by index, as the step began: the pair search reads it for every collider it comes to.</summary>
    private bool[] _kinematic = Array.Empty<bool>();

    /// <summary>The workers a step of the world as it stands would share its work with: null for a small world.</summary>
    internal JobSystem? CrowdJobs => _bodies.Count >= ParallelBodies ? Jobs : null;

    /// <summary>True while <see cref="Step"/> runs (queries must not run then).</summary>
    public bool IsStepping { get; private set; }

    /// <summary>Workers that share out a crowd's step (move, pair search, strips, refile notes) and, through the bridge, its write-back; null: the calling thread does it all.</summary>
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

    /// <summary>
    /// The pairs found for one block of bodies, with where the collider taking each lies along x and the extent
    /// of those places (the strips are cut from them); and the slots of the block's colliders that
    /// the step moved out of the cells they are filed in (filed anew on the calling thread, block by block,
    /// in body order).
    /// </summary>
    private sealed class PairBlock
    {
        public ContactPair[] Pairs = new ContactPair[PairRoomPerBlock];
        public float[] OwnX = new float[PairRoomPerBlock];
        /// <summary>Each pair's strip, once the strips are cut.</summary>
        public int[] Strip = new int[PairRoomPerBlock];
        public int Count;
        public float MinX, MaxX, Span;
        /// <summary>Whether a collider taking a pair lies off any number (no strips this step then).</summary>
        public bool Lost;
        public int[] Refile = new int[RefileRoom];
        public int RefileCount;

        public void Start()
        {
            Count = 0;
            MinX = float.PositiveInfinity;
            MaxX = float.NegativeInfinity;
            Span = 0f;
            Lost = false;
        }

        public void Grow(int room)
        {
            if (Pairs.Length >= room) return;
            room = Math.Max(room, Pairs.Length * 2);
            Array.Resize(ref Pairs, room);
            Array.Resize(ref OwnX, room);
            Array.Resize(ref Strip, room);
        }

        /// <param name="ownX">Centre of the collider that takes the pair along x.</param>
        /// <param name="otherX">Centre of the other collider along x.</param>
        public void Add(in ContactPair pair, float ownX, float otherX)
        {
            if (Count == Pairs.Length) Grow(Count * 2);
            Pairs[Count] = pair;
            OwnX[Count] = ownX;
            Count++;
            if (!float.IsFinite(ownX)) { Lost = true; return; }
            MinX = MathF.Min(MinX, ownX);
            MaxX = MathF.Max(MaxX, ownX);
            if (pair.Other != null) Span = MathF.Max(Span, MathF.Abs(ownX - otherX));
        }

        /// <summary>Lets go of the pairs' bodies.</summary>
        public void Clear()
        {
            Array.Clear(Pairs, 0, Count);
            Count = 0;
        }

        public void NoteRefile(int slot)
        {
            if (RefileCount == Refile.Length) Array.Resize(ref Refile, RefileCount * 2);
            Refile[RefileCount++] = slot;
        }
    }

    /// <summary>Grows the pair lists, and the blocks a crowd's pairs are found in, to the room the bodies take.</summary>
    private void MakeRoomForPairs()
    {
        int n = _bodies.Count, room = PairsPerBody * n;
        if (_kinematic.Length < n) _kinematic = new bool[Math.Max(n, _kinematic.Length * 2)];
        if (_pairs.Length < room) Array.Resize(ref _pairs, Math.Max(room, _pairs.Length * 2));
        SerialBlock.Grow(room);
        if (n < ParallelBodies) return;
        if (_striped.Length < room) Array.Resize(ref _striped, Math.Max(room, _striped.Length * 2));
        int blocks = (n + BodiesPerBlock - 1) / BodiesPerBlock;
        if (_stripSlots.Length < blocks * RoomForStrips) _stripSlots = new int[Math.Max(blocks * RoomForStrips, _stripSlots.Length * 2)];
        EnsureBlocks(blocks);
    }

    private void EnsureBlocks(int blockCount)
    {
        if (_blocks.Length >= blockCount) return;
        int old = _blocks.Length;
        Array.Resize(ref _blocks, Math.Max(blockCount, 2 * old));
        for (int i = old; i < _blocks.Length; i++) _blocks[i] = new PairBlock();
    }

    public void Step(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(fixedDeltaTime)) return;
        var wait = FrameSteps.Begin();
        CompleteReaders();
        FrameSteps.End("5 physics readers", wait);
        IsStepping = true;
        // A crowd's step is a run of jobs with the calling thread's share between them: the workers wait awake.
        JobSystem? jobs = CrowdJobs;
        jobs?.HoldAwake();
        try
        {
            var m = FrameSteps.Begin();
            int passes = 0;
            if (_kinematic.Length < _bodies.Count) _kinematic = new bool[Math.Max(_bodies.Count, 2 * _kinematic.Length)];
            for (int i = 0; i < _bodies.Count; i++)
            {
                Rigidbody body = _bodies[i];
                _kinematic[i] = body.IsKinematic;
                if (!body.IsKinematic && body.SolverIterations > passes) passes = body.SolverIterations;
            }
            // Each body moves on its own: a crowd's move is shared out among the workers, each block of
            // bodies noting which of its colliders left their cells.
            int blockCount = (_bodies.Count + BodiesPerBlock - 1) / BodiesPerBlock;
            if (jobs != null)
            {
                EnsureBlocks(blockCount);
                var move = new MoveBodiesJob { World = this, DeltaTime = fixedDeltaTime };
                jobs.Schedule(ref move, blockCount, 1).Complete();
            }
            else MoveBodies(0, _bodies.Count, fixedDeltaTime);
            FrameSteps.End("5 physics move", m);
            m = FrameSteps.Begin();
            if (jobs != null) RefileNoted(blockCount);
            else RefileBodies();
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
                if (jobs != null)
                {
                    var note = new NoteRefilesJob { World = this };
                    jobs.Schedule(ref note, blockCount, 1).Complete();
                    RefileNoted(blockCount);
                }
                else RefileBodies();
                FrameSteps.End("5 physics refile", m);
            }
        }
        finally
        {
            jobs?.ReleaseAwake();
            IsStepping = false;
            // Nothing outside the step holds on to the bodies through the lists.
            Array.Clear(_pairs, 0, _pairCount);
            Array.Clear(_striped, 0, _stripedCount);
            for (int i = 0; i < _foundCount; i++) _found[i].Clear();
            _pairCount = 0;
            _stripedCount = 0;
            _foundCount = 0;
            _stripCount = 0;
        }
    }

    /// <summary>
    /// Moves the bodies [<paramref name="start"/>, <paramref name="end"/>) by their velocity over the step and,
    /// given a block, notes which of their colliders to file anew as <see cref="NoteRefiles"/> does.
    /// </summary>
    private void MoveBodies(int start, int end, float dt, PairBlock? notes = null)
    {
        if (notes != null) notes.RefileCount = 0;
        for (int i = start; i < end; i++)
        {
            Rigidbody body = _bodies[i];
            if (body.IsKinematic) continue;
            Vector3 delta = body.MaskFrozen(body.Velocity * dt);
            if (delta != Vector3.Zero && float.IsFinite(delta.X + delta.Y + delta.Z))
                body.Translate(delta);
            if (notes != null) NoteRefiles(body, notes);
        }
    }

    private struct MoveBodiesJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public float DeltaTime;

        public void Execute(int index)
        {
            int start = index * BodiesPerBlock, end = Math.Min(start + BodiesPerBlock, World._bodies.Count);
            World.MoveBodies(start, end, DeltaTime, World._blocks[index]);
        }
    }

    private struct NoteRefilesJob : IJobParallelFor
    {
        public PhysicsWorld World;

        public void Execute(int index)
        {
            int start = index * BodiesPerBlock;
            World.NoteRefiles(start, Math.Min(start + BodiesPerBlock, World._bodies.Count), World._blocks[index]);
        }
    }

    /// <summary>
    /// Notes the slots of the colliders of bodies [<paramref name="start"/>, <paramref name="end"/>) that
    /// <see cref="RefileBodies"/> would file anew, in the same order. Reads the world only.
    /// </summary>
    private void NoteRefiles(int start, int end, PairBlock block)
    {
        block.RefileCount = 0;
        for (int i = start; i < end; i++)
            if (!_kinematic[i]) NoteRefiles(_bodies[i], block);
    }

    private void NoteRefiles(Rigidbody body, PairBlock block)
    {
        List<Collider> own = body.ColliderList;
        for (int ci = 0; ci < own.Count; ci++)
        {
            int slot = own[ci].Slot;
            if (slot < 0 || own[ci].World != this) continue;
            ref ColliderProxy p = ref Proxies[slot];
            if (p.Grid != NoGrid && !GridOf(p.Grid).StaysFiled(in p)) block.NoteRefile(slot);
        }
    }

    /// <summary>Files anew the colliders the blocks noted, block by block: the grid ends as <see cref="RefileBodies"/> leaves it.</summary>
    private void RefileNoted(int blockCount)
    {
        for (int b = 0; b < blockCount; b++)
        {
            PairBlock block = _blocks[b];
            for (int i = 0; i < block.RefileCount; i++)
            {
                int slot = block.Refile[i];
                ref ColliderProxy p = ref Proxies[slot];
                GridOf(p.Grid).Move(slot, ref p);
            }
            block.RefileCount = 0;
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

    /// <summary>
    /// The pairs of this step: in body order in the pair list for a small world, in the blocks they were found
    /// in (kept in <see cref="_found"/>, in body order block by block) for a crowd.
    /// </summary>
    private void FindPairs()
    {
        int n = _bodies.Count;
        if (Jobs == null || n < ParallelBodies)
        {
            SerialBlock.Start();
            FindPairs(0, n, SerialBlock);
            if (n < ParallelBodies) Append(SerialBlock);
            else (_found, _foundCount) = (_serialBlocks, 1);
            return;
        }
        int blockCount = (n + BodiesPerBlock - 1) / BodiesPerBlock;
        EnsureBlocks(blockCount);
        var job = new FindPairsJob { World = this, Blocks = _blocks };
        Jobs.Schedule(ref job, blockCount, 1).Complete();
        (_found, _foundCount) = (_blocks, blockCount);
    }

    private void Append(PairBlock block)
    {
        if (_pairCount + block.Count > _pairs.Length) Array.Resize(ref _pairs, Math.Max(_pairs.Length * 2, _pairCount + block.Count));
        Array.Copy(block.Pairs, 0, _pairs, _pairCount, block.Count);
        _pairCount += block.Count;
        block.Clear();
    }

    private struct FindPairsJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public PairBlock[] Blocks;

        public void Execute(int index)
        {
            PairBlock block = Blocks[index];
            block.Start();
            int start = index * BodiesPerBlock;
            World.FindPairs(start, Math.Min(start + BodiesPerBlock, World._bodies.Count), block);
        }
    }

    /// <summary>The pairs of the bodies [<paramref name="start"/>, <paramref name="end"/>), into <paramref name="block"/>. Reads the world only.</summary>
    private void FindPairs(int start, int end, PairBlock block)
    {
        for (int bi = start; bi < end; bi++)
        {
            if (_kinematic[bi]) continue;
            Rigidbody body = _bodies[bi];
            List<Collider> own = body.ColliderList;
            for (int ci = 0; ci < own.Count; ci++)
            {
                Collider c = own[ci];
                if (c.Slot < 0 || c.World != this) continue;
                ref ColliderProxy a = ref Proxies[c.Slot];
                if (a.Grid < 0 || a.IsTrigger) continue;
                FindPairsOf(c.Slot, body, bi, block);
            }
        }
    }

    /// <summary>
    /// The pairs of one collider of a dynamic body: the slots whose cells touch its bounds widened by the
    /// margin, from both grids, whose own bounds come that close too, less those a pair never pushes whatever
    /// the positions: triggers, disabled colliders, the body's own colliders, layers that do not collide, and
    /// dynamic bodies that come earlier (they take the pair).
    /// </summary>
    private void FindPairsOf(int slot, Rigidbody body, int bodyIndex, PairBlock block)
    {
        ref ColliderProxy p = ref Proxies[slot];
        int mask = Layers.CollisionMask(LayerOf(p.LayerBit));
        float m = ContactMargin;
        var find = new PairFinder
        {
            World = this, Block = block, Body = body, Self = slot, Mask = mask, BodyIndex = bodyIndex,
            Iterations = body.SolverIterations,
            Min = p.Min - new Vector3(m), Max = p.Max + new Vector3(m), CenterX = p.Center.X,
        };
        _staticGrid.Visit(find.Min.X, find.Min.Z, find.Max.X, find.Max.Z, mask, Proxies, ref find);
        _dynamicGrid.Visit(find.Min.X, find.Min.Z, find.Max.X, find.Max.Z, mask, Proxies, ref find);
    }

    private struct PairFinder : IGridVisitor
    {
        public PhysicsWorld World;
        public PairBlock Block;
        public Rigidbody Body;
        public int Self, Mask, BodyIndex, Iterations;
        public Vector3 Min, Max;
        public float CenterX;

        public readonly bool Visit(int slot, ref ColliderProxy b)
        {
            if (slot == Self || b.IsTrigger || b.Grid < 0 || (b.LayerBit & Mask) == 0 || b.Body == BodyIndex) return true;
            PhysicsWorld world = World;
            bool dynamic = b.Body >= 0 && !world._kinematic[b.Body];
            // An earlier dynamic body takes the pair.
            if (dynamic && b.Body < BodyIndex) return true;
            if (Min.X > b.Max.X || Max.X < b.Min.X || Min.Y > b.Max.Y || Max.Y < b.Min.Y || Min.Z > b.Max.Z || Max.Z < b.Min.Z)
                return true;
            Rigidbody? other = dynamic ? world._bodies[b.Body] : null;
            int limit = other != null ? Math.Max(Iterations, other.SolverIterations) : Iterations;
            Block.Add(new ContactPair { Body = Body, Other = other, Own = Self, OtherSlot = slot, Limit = limit }, CenterX, b.Center.X);
            return true;
        }
    }

    /// <summary>
    /// Sorts a crowd's pairs into strips across x by the collider of the body that takes each pair, keeping body
    /// order within a strip. Read straight from the blocks they were found in, with the extent the blocks took
    /// of the places of those colliders.
    /// </summary>
    private void OrderInStrips()
    {
        _stripCount = 0;
        if (_foundCount == 0) return;
        int total = 0;
        bool lost = false;
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity, span = 0f;
        for (int b = 0; b < _foundCount; b++)
        {
            PairBlock block = _found[b];
            total += block.Count;
            lost |= block.Lost;
            if (block.Count == 0) continue;
            minX = MathF.Min(minX, block.MinX);
            maxX = MathF.Max(maxX, block.MaxX);
            span = MathF.Max(span, block.Span);
        }
        if (total == 0 || lost)
        {
            // A body lost in the numbers: no strips this step, the pairs are resolved in body order.
            for (int b = 0; b < _foundCount; b++) Append(_found[b]);
            _foundCount = 0;
            return;
        }
        float width = MathF.Max(MinStripWidth, span * 2.001f);
        // Capped, the last strip takes the rest: wider strips only keep their pairs further apart.
        int count = (int)MathF.Min(MaxStrips, MathF.Floor((maxX - minX) / width) + 1f);
        int blocks = _foundCount;
        if (_stripSlots.Length < blocks * count) _stripSlots = new int[Math.Max(blocks * count, _stripSlots.Length * 2)];
        if (_stripStart.Length < count + 1) _stripStart = new int[Math.Max(count + 1, _stripStart.Length * 2)];
        if (_stripMoved.Length < count) _stripMoved = new bool[Math.Max(count, _stripMoved.Length * 2)];
        if (_striped.Length < total) _striped = new ContactPair[Math.Max(total, _striped.Length * 2)];
        (_stripMinX, _stripWidth, _stripCount) = (minX, width, count);
        // Counting sort, stable: each block counts its pairs by strip, the places follow strip by strip and
        // within a strip block by block, and each block puts its pairs at its places in its own order, so the
        // pairs of a strip come in body order however many threads sort them.
        if (Jobs != null && blocks > 1)
        {
            var counting = new StripCountJob { World = this };
            Jobs.Schedule(ref counting, blocks, 1).Complete();
        }
        else
            for (int b = 0; b < blocks; b++) CountByStrip(b);
        int[] slots = _stripSlots;
        int place = 0;
        for (int st = 0; st < count; st++)
        {
            _stripStart[st] = place;
            for (int b = 0, at = st; b < blocks; b++, at += count)
            {
                int n = slots[at];
                slots[at] = place;
                place += n;
            }
        }
        _stripStart[count] = place;
        if (Jobs != null && blocks > 1)
        {
            var placing = new StripPlaceJob { World = this };
            Jobs.Schedule(ref placing, blocks, 1).Complete();
        }
        else
            for (int b = 0; b < blocks; b++) PlaceByStrip(b);
        _foundCount = 0;
        _stripedCount = total;
    }

    /// <summary>Finds the strip of each pair of found block <paramref name="b"/> and counts them by strip.</summary>
    private void CountByStrip(int b)
    {
        PairBlock block = _found[b];
        int count = _stripCount, row = b * count;
        float minX = _stripMinX, width = _stripWidth;
        int[] slots = _stripSlots, strips = block.Strip;
        float[] xs = block.OwnX;
        Array.Clear(slots, row, count);
        for (int k = 0; k < block.Count; k++)
        {
            int strip = Math.Min(count - 1, (int)((xs[k] - minX) / width));
            strips[k] = strip;
            slots[row + strip]++;
        }
    }

    /// <summary>Puts the pairs of found block <paramref name="b"/> at the block's places in the strips, and lets go of them.</summary>
    private void PlaceByStrip(int b)
    {
        PairBlock block = _found[b];
        int row = b * _stripCount;
        int[] slots = _stripSlots, strips = block.Strip;
        ContactPair[] pairs = block.Pairs, striped = _striped;
        for (int k = 0; k < block.Count; k++) striped[slots[row + strips[k]]++] = pairs[k];
        block.Clear();
    }

    private struct StripCountJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public void Execute(int index) => World.CountByStrip(index);
    }

    private struct StripPlaceJob : IJobParallelFor
    {
        public PhysicsWorld World;
        public void Execute(int index) => World.PlaceByStrip(index);
    }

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
}
