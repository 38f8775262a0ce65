using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Templates;
using CalculationResult = Ramparts.Game.Battle.Systems.CharacterMovementCalculationJob.CalculationResult;

namespace Ramparts.Bench;

/// <summary>
/// The movement system's step on a battlefield: a 12x12 field with 60 box obstacles, N characters (sphere bodies)
/// spread over and around it, each heading for one of the boxes; 7 fan casts per character (plus the sight and
/// the direct cast). Whole headless frames are timed at time scale 0 (no physics step), so a frame is the system's step:
/// rebuild, pose copy, scheduling, applying last frame's results, and completing the chain at the end of the
/// frame. Serial runs the chain on the main thread; the other runs use job systems of 1, 7 and all workers.
/// Side by side, the frame's casts through Jitter2 on all cores.
/// </summary>
internal static class SteeringBenchmark
{
    private const int CastsPerCharacter = 7;

    public static int Run(string[] args)
    {
        int[] counts = [100, 1000, 2000, 10000];
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--characters" && i + 1 < args.Length)
                counts = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

        int cores = Environment.ProcessorCount;
        JobSystem all = JobSystem.Default;
        using JobSystem single = JobSystem.Create(1);
        using JobSystem eight = JobSystem.Create(Math.Min(7, Math.Max(1, cores - 1)));
        Console.WriteLine($"cores={cores} workers(all)={all.WorkerCount} casts_per_character={CastsPerCharacter} (median of 15 frames after warm-up)");

        string last = string.Empty;
        foreach (int n in counts)
        {
            using var field = new Battlefield(n);
            double serial = field.TimeFrames(jobs: null);
            double oneWorker = field.TimeFrames(single);
            double eightThreads = field.TimeFrames(eight);
            double parallel = field.TimeFrames(all);
            long bytes = SpherecastBenchmark.BytesPerFrame(() => field.Host.Step());
            int applied = field.Characters.Count(c => c.Updates > 0);

            // The frame's casts, as the system's own generator writes them, through both engines.
            SpherecastCommand[] commands = field.CurrentCommands();
            var ours = new RaycastHit[commands.Length];
            double castsOnly = SpherecastBenchmark.Median(() => SpherecastBatch.Schedule(all, field.World, commands, ours, 32).Complete());
            double castsOnlyEight = SpherecastBenchmark.Median(() => SpherecastBatch.Schedule(eight, field.World, commands, ours, 32).Complete());
            var peer = new SpherecastBenchmark.JitterCasts(field.Boxes, commands);
            var theirs = new int[commands.Length];
            double peerParallel = SpherecastBenchmark.Median(() => peer.Schedule(all, theirs).Complete());
            int agree = 0;
            for (int i = 0; i < commands.Length; i++)
                if ((ours[i].ColliderId != 0) == (theirs[i] != 0)) agree++;

            Console.WriteLine($"  N={n,-6} casts={commands.Length,-6} serial={serial:F3}ms one_worker={oneWorker:F3}ms eight_threads={eightThreads:F3}ms " +
                              $"all_cores={parallel:F3}ms casts_only={castsOnly:F3}ms casts_only_eight={castsOnlyEight:F3}ms jitter_all_cores={peerParallel:F3}ms " +
                              $"jitter_vs_casts={peerParallel / castsOnly:F2} agree={100.0 * agree / commands.Length:F2}% applied={applied}/{n} bytes={bytes}");
            last = $"steering characters={n} casts={commands.Length} serial_ms={serial:F3} parallel_ms={parallel:F3} speedup={serial / parallel:F2} " +
                   $"peer_ratio={peerParallel / parallel:F2} bytes_per_frame={bytes}";
        }
        Console.WriteLine(last);
        return 0;
    }

    /// <summary>A character that keeps its latest result and the wanted velocity, as the game's controllers do.</summary>
    private sealed class BenchCharacter : SteeringBehaviour
    {
        public Vector3 Target;
        public int TargetId;
        public Vector3 Wanted;
        public int Updates;
        public CalculationResult Last;

        public override Vector3 GetTargetPos() => Target;
        public override int GetTargetObstacleID() => TargetId;

        public override void SystemUpdate(CalculationResult args)
        {
            Last = args;
            Wanted = args.TargetDistance > 1f ? args.Direction * 3f : Vector3.Zero;
            Updates++;
        }
    }

    private sealed class Battlefield : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly CharacterMovementSystem System;
        public readonly List<BenchCharacter> Characters = new();
        public readonly List<(Vector3 Position, Vector3 HalfExtents, Quaternion Rotation)> Boxes = new();

        public Battlefield(int characters)
        {
            Host = new HeadlessHost(new EngineOptions());
            GameEngine engine = Host.Engine;
            // Frames are the system's step alone: with time standing still no physics step runs and
            // nothing moves, so every frame costs the same.
            engine.Clock.TimeScale = 0f;
            var rng = new Random(12345);
            var ids = new List<int>();
            CharacterMovementSystem? system = null;
            engine.Build(() =>
            {
                system = new GameObject("CharacterMovementSystem").AddComponent<CharacterMovementSystem>();
                system.CastDistance = 2.5f;
                system.CastsPerCharacter = CastsPerCharacter;
                system.AngleSpan = 90f;
                system.CastRadius = 0.3f;
                system.ObstacleMask = GameLayers.ObstacleMask;
            });
            System = system!;

            var boxes = new List<BoxColliderComponent>();
            for (int i = 0; i < 60; i++)
            {
                var half = new Vector3(0.4f + 0.2f * rng.NextSingle(), 0.5f + 0.5f * rng.NextSingle(), 0.4f + 0.2f * rng.NextSingle());
                var pos = new Vector3(rng.NextSingle() * 11f - 5.5f, half.Y, rng.NextSingle() * 11f - 5.5f);
                Quaternion rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.NextSingle() * MathF.PI);
                Boxes.Add((pos, half, rot));
                var go = new GameObject("Obstacle " + i) { Layer = GameLayers.Obstacle };
                go.Transform.Position = pos;
                go.Transform.Rotation = rot;
                go.Transform.LocalScale = half * 2f;
                boxes.Add(go.AddComponent<BoxColliderComponent>());
            }

            for (int c = 0; c < characters; c++)
            {
                Vector3 at;
                do at = new Vector3(rng.NextSingle() * 24f - 12f, 0f, rng.NextSingle() * 24f - 12f);
                while (Boxes.Any(b => Vector3.DistanceSquared(new Vector3(b.Position.X, 0, b.Position.Z), at) < 1f));
                var go = new GameObject("Character " + c) { Layer = GameLayers.Character };
                go.Transform.Position = at;
                go.AddComponent<RigidbodyComponent>();
                var shape = go.AddComponent<SphereColliderComponent>();
                shape.Radius = 0.4f;
                shape.Center = new Vector3(0, 0.5f, 0);
                var character = go.AddComponent<BenchCharacter>();
                int target = rng.Next(boxes.Count);
                character.Target = Boxes[target].Position with { Y = 0f };
                character.TargetId = boxes[target].Collider!.Id;
                System.AddBehaviour(character);
                Characters.Add(character);
            }
            Host.Step(4); // past the system's start-up wait, with results flowing
        }

        public PhysicsWorld World => Host.Engine.Physics;

        /// <summary>Median frame time in milliseconds with the chain on the given workers (none: on the main thread).</summary>
        public double TimeFrames(JobSystem? jobs)
        {
            System.JobSystem = jobs;
            System.RunInline = jobs == null;
            return SpherecastBenchmark.Median(() => Host.Step());
        }

        /// <summary>This frame's commands, written by the system's generator job from the poses of its latest step.</summary>
        public SpherecastCommand[] CurrentCommands()
        {
            int fan = System.RaycastLocalDirections.Length;
            var commands = new SpherecastCommand[System.Count * (fan + 2)];
            new CharacterMovementRaycastGeneratorJob
            {
                Distance = System.CastDistance,
                Radius = System.CastRadius,
                QueryParams = new QueryParameters(System.ObstacleMask, hitMultipleFaces: false, QueryTriggerInteraction.Ignore),
                LocalDirections = System.RaycastLocalDirections,
                LocalDirectionCount = fan,
                Poses = System.Poses!,
                Commands = commands,
            }.Run(System.Count);
            return commands;
        }

        public void Dispose() => Host.Dispose();
    }
}
