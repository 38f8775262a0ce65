/*
 * Each character count gets one Scene, whose constructor fills the world and writes the frame's
 * casts. Run then times that one command array through job systems of different sizes, and again
 * through JitterCasts, which rebuilds the same boxes in a Jitter2 world. Each timed action
 * overwrites the same result arrays, so the hit counts are read only after the timing, from what
 * the last run left. Median, BytesPerFrame and JitterCasts also serve the other benchmarks here,
 * so a change to them shifts those figures too.
 */
using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Mathematics;
using Ramparts.Engine.Physics;

namespace Ramparts.Bench;

/// <summary>
/// The steering casts of a battle: a 12x12 field with 60 box obstacles, N characters (sphere bodies)
/// around it, each casting 7 spheres (radius 0.3, length 2.5) fanned towards the castle in the middle.
/// Times the batched casts serially, on one worker, and on all cores, and the same casts through Jitter2.
/// </summary>
internal static class SpherecastBenchmark
{
    private const int CastsPerCharacter = 7;
    private const float CastRadius = 0.3f;
    private const float CastLength = 2.5f;
    /// <summary>
    /// Whole width of the fan in degrees: 90 reaches 45 to either side of straight ahead.
    /// </summary>
    private const float AngleSpan = 90f;
    private const int ObstacleLayer = 8, CharacterLayer = 9;
    /// <summary>
    /// Odd, so the sorted times have a true middle: index 7 of 15, with seven on each side.
    /// </summary>
    private const int Runs = 15;

    public static int Run(string[] args)
    {
        // Every argument is read as a character count, so anything that is not a whole number
        // throws.
        int[] counts = args.Length > 0 ? args.Select(int.Parse).ToArray() : [100, 1000, 2000, 10000];
        int cores = Environment.ProcessorCount;
        Console.WriteLine($"cores={cores} workers(all)={JobSystem.Default.WorkerCount} runs={Runs} (median)");

        using JobSystem single = JobSystem.Create(1);
        using JobSystem eight = JobSystem.Create(Math.Min(7, Math.Max(1, cores - 1)));
        // The shared default system, so it is not disposed here as the two created above are.
        JobSystem all = JobSystem.Default;

        string last = string.Empty;
        foreach (int n in counts)
        {
            var scene = new Scene(n);
            int casts = scene.Commands.Length;
            var results = new RaycastHit[casts];
            var peerResults = new int[casts];

            // Each action below includes Complete, so the wait for the workers is part of the time
            // and no two runs overlap on the results array.
            double serial = Median(() => SpherecastBatch.Run(scene.World, scene.Commands, results));
            double oneWorker = Median(() => SpherecastBatch.Schedule(single, scene.World, scene.Commands, results, 32).Complete());
            double eightThreads = Median(() => SpherecastBatch.Schedule(eight, scene.World, scene.Commands, results, 32).Complete());
            double parallel = Median(() => SpherecastBatch.Schedule(all, scene.World, scene.Commands, results, 32).Complete());
            long bytes = BytesPerFrame(() => SpherecastBatch.Schedule(all, scene.World, scene.Commands, results, 32).Complete());

            var peer = new JitterCasts(scene);
            double peerParallel = Median(() => peer.Schedule(all, peerResults).Complete());
            double peerSerial = Median(() => peer.RunSerial(peerResults));

            // Id 0 stands for a miss on both sides.
            int ours = results.Count(h => h.ColliderId != 0);
            int theirs = peerResults.Count(h => h != 0);
            int agree = 0;
            // Only hit or miss is compared, since the two engines number their shapes
            // independently; a miss on both sides counts as agreement.
            for (int i = 0; i < casts; i++)
                if ((results[i].ColliderId != 0) == (peerResults[i] != 0)) agree++;

            Console.WriteLine($"  N={n,-6} casts={casts,-6} serial={serial:F3}ms one_worker={oneWorker:F3}ms eight_threads={eightThreads:F3}ms all_cores={parallel:F3}ms " +
                              $"jitter_serial={peerSerial:F3}ms jitter_all_cores={peerParallel:F3}ms hits={ours} jitter_hits={theirs} agree={100.0 * agree / casts:F2}%");
            // Overwritten by each count, so the closing line reports only the last one. A
            // peer_ratio above 1 means Jitter2 took longer than our batch.
            last = $"spherecasts characters={n} casts={casts} serial_ms={serial:F3} parallel_ms={parallel:F3} speedup={serial / parallel:F2} " +
                   $"peer_ratio={peerParallel / parallel:F2} bytes_per_frame={bytes}";
        }
        Console.WriteLine(last);
        return 0;
    }

    internal static double Median(Action run)
    {
        // Warm up (JIT tiers, pools, caches) for a fixed time rather than a count, so small runs get there too.
        long start = Stopwatch.GetTimestamp();
        // Both limits must be met: a 100 ms action still runs 5 times, a 0.1 ms one about 3000
        // times.
        for (int i = 0; i < 5 || Stopwatch.GetElapsedTime(start).TotalMilliseconds < 300; i++) run();
        var times = new double[Runs];
        for (int i = 0; i < Runs; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            run();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        return times[Runs / 2];
    }

    /// <summary>Bytes allocated by all threads per frame of casts, once warm.</summary>
    internal static long BytesPerFrame(Action run)
    {
        for (int i = 0; i < 20; i++) run();
        const int frames = 50;
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < frames; i++) run();
        // Whole-number division: fewer than 50 bytes over the 50 frames is reported as 0.
        return (GC.GetTotalAllocatedBytes(precise: true) - before) / frames;
    }

    /// <summary>The battle field in our world, and the commands of one frame.</summary>
    internal sealed class Scene
    {
        public readonly PhysicsWorld World = new(new PhysicsWorldSettings { CellSize = 2f });
        /// <summary>
        /// Kept beside the world so that JitterCasts can build the same boxes.
        /// </summary>
        public readonly List<(Vector3 Position, Vector3 HalfExtents, Quaternion Rotation)> Boxes = new();
        public readonly SpherecastCommand[] Commands;

        public Scene(int characters)
        {
            // The fixed seed gives the same field on every run. Each value depends on the draws
            // before it, so adding or reordering one changes everything after it.
            var rng = new Random(12345);
            World.AddCollider(new BoxCollider(new Vector3(40f, 0.5f, 40f)) { Position = new Vector3(0, -0.5f, 0) }); // ground, default layer
            for (int i = 0; i < 60; i++)
            {
                var half = new Vector3(0.4f + 0.2f * rng.NextSingle(), 0.5f + 0.5f * rng.NextSingle(), 0.4f + 0.2f * rng.NextSingle());
                // The centre is raised by the half height, so the box stands on the ground, whose
                // top is at y = 0.
                var pos = new Vector3(rng.NextSingle() * 11f - 5.5f, half.Y, rng.NextSingle() * 11f - 5.5f);
                Quaternion rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
                Boxes.Add((pos, half, rot));
                World.AddCollider(new BoxCollider(half) { Layer = ObstacleLayer, Position = pos, Rotation = rot });
            }

            // Characters spread over the field and around it, each a sphere body standing on the ground.
            var fan = new Vector3[CastsPerCharacter];
            // 90 degrees over 6 gaps is 15 degrees a step, turned into radians.
            float step = AngleSpan / (CastsPerCharacter - 1) * MathF.PI / 180f;
            for (int i = 0; i < CastsPerCharacter; i++)
            {
                // Integer division gives 0, 1, 1, 2, 2, 3, 3 and odd casts take the negative side,
                // so the angles run 0, -15, 15, -30, 30, -45, 45 degrees: straight ahead first,
                // then outwards.
                float a = (i + 1) / 2 * step * (i % 2 == 1 ? -1f : 1f);
                fan[i] = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            }
            // One flat array, seven commands in a row per character: character 2 owns 14 to 20.
            Commands = new SpherecastCommand[characters * CastsPerCharacter];
            // The mask holds only the obstacle layer's bit, which keeps the ground and the
            // character bodies out of the results.
            var query = new QueryParameters(1 << ObstacleLayer, hitTriggers: QueryTriggerInteraction.Ignore);
            for (int c = 0; c < characters; c++)
            {
                var at = new Vector3(rng.NextSingle() * 24f - 12f, 0.5f, rng.NextSingle() * 24f - 12f);
                var body = new Rigidbody(at);
                body.AttachCollider(new SphereCollider(0.5f) { Position = at, Layer = CharacterLayer });
                World.AddBody(body);

                // The castle is at the origin, so the negated position points to it.
                Vector3 toTarget = MathX.NormalizeOrZero(MathX.Flat(-at));
                Quaternion heading = MathX.LookRotation(toTarget, Vector3.UnitY);
                for (int k = 0; k < CastsPerCharacter; k++)
                    Commands[c * CastsPerCharacter + k] = new SpherecastCommand(at, CastRadius, heading.Rotate(fan[k]), CastLength, query);
            }
        }
    }

    /// <summary>The same casts through Jitter2: its world holds the same boxes and the ground.</summary>
    internal sealed class JitterCasts
    {
        private readonly World _world = new();
        private readonly SpherecastCommand[] _commands;
        private readonly RigidBody _ground;
        /// <summary>
        /// Ids start at 1, which leaves 0 free to mean a miss.
        /// </summary>
        private readonly Dictionary<RigidBody, int> _ids = new();
        /// <summary>
        /// Held as a delegate so that a cast does not allocate a new one.
        /// </summary>
        private readonly DynamicTree.SweepCastFilterPre _skipGround;
        private readonly DynamicTree.SweepCastFilterPost _skipStartOverlap = SkipStartOverlap;

        public JitterCasts(Scene scene) : this(scene.Boxes, scene.Commands) { }

        public JitterCasts(IEnumerable<(Vector3 Position, Vector3 HalfExtents, Quaternion Rotation)> boxes, SpherecastCommand[] commands)
        {
            _commands = commands;
            _skipGround = SkipGround;
            _ground = _world.CreateRigidBody();
            // BoxShape takes full edge lengths, where our BoxCollider takes half extents: 80 x 1 x
            // 80 is the ground of 40, 0.5, 40.
            _ground.AddShape(new BoxShape(80f, 1f, 80f));
            _ground.Position = new JVector(0, -0.5f, 0);
            _ground.MotionType = MotionType.Static;
            int id = 1;
            foreach ((Vector3 p, Vector3 h, Quaternion r) in boxes)
            {
                RigidBody body = _world.CreateRigidBody();
                body.AddShape(new BoxShape(2 * h.X, 2 * h.Y, 2 * h.Z));
                body.Position = new JVector(p.X, p.Y, p.Z);
                body.Orientation = new JQuaternion(r.X, r.Y, r.Z, r.W);
                // Static, so the step below does not let gravity move the box from its place.
                body.MotionType = MotionType.Static;
                _ids[body] = id++;
            }
            _world.Step(1f / 60f, false); // brings the tree's bounding boxes up to date
        }

        /// <summary>
        /// Returns the box's id, 0 for a miss, or -1 for a hit body that has no id.
        /// </summary>
        public int Cast(int i)
        {
            ref SpherecastCommand c = ref _commands[i];
            float len = c.Direction.Length();
            // Written as a negated test so that a NaN length also ends here as a miss.
            if (!(len > 1e-6f)) return 0;
            var origin = new JVector(c.Origin.X, c.Origin.Y, c.Origin.Z);
            var dir = new JVector(c.Direction.X / len, c.Direction.Y / len, c.Direction.Z / len);
            bool hit = _world.DynamicTree.SweepCastSphere(c.Radius, origin, dir, c.Distance, _skipGround, _skipStartOverlap,
                out IDynamicTreeProxy? proxy, out _, out _, out _, out _);
            return hit && proxy is RigidBodyShape shape ? _ids.GetValueOrDefault(shape.RigidBody, -1) : 0;
        }

        /// <summary>
        /// True lets the sweep test the shape. Leaving out the ground matches the layer mask of our
        /// own casts.
        /// </summary>
        private bool SkipGround(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape s || s.RigidBody != _ground;

        // Same convention as ours: shapes already overlapping the start sphere are not reported.
        private static bool SkipStartOverlap(DynamicTree.SweepCastResult result) => result.Lambda > 0f;

        public void RunSerial(int[] results)
        {
            for (int i = 0; i < _commands.Length; i++) results[i] = Cast(i);
        }

        /// <summary>
        /// Returns before the casts are done; results may be read only after Complete on the
        /// handle.
        /// </summary>
        public JobHandle Schedule(JobSystem jobs, int[] results)
        {
            var job = new CastJob { Owner = this, Results = results };
            return jobs.Schedule(ref job, _commands.Length, 32);
        }

        private struct CastJob : IJobParallelFor
        {
            public JitterCasts Owner;
            public int[] Results;
            /// <summary>
            /// Each index writes only its own slot, and casts only read what the constructor built,
            /// so workers need no lock.
            /// </summary>
            public void Execute(int index) => Results[index] = Owner.Cast(index);
        }
    }
}
