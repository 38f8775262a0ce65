using System.Diagnostics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Game;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Scenes.Demos;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Bench;

/// <summary>
/// A whole headless battle: the battle demo's fortress of 61 buildings (made tough enough to stand, so the
/// fight keeps its size) stormed by N enemies and held by M troops, with everything the level runs: steering
/// and the physics step's contact search on the job workers, target requests, movement, physics, attacks,
/// arrows, hit and death effects, health and bars, gold paid into the counters, the fallen coming back from
/// their pools. After a warm-up (pools, buffers and lists grown, until a few seconds go by without allocating),
/// frames of 1/60 s are timed in alternating blocks on 8 threads (7 workers and the main thread) and with the
/// job work on the main thread alone; the bytes allocated by every thread are counted over the parallel blocks,
/// and again once the currency counters are gone (what is left of them: the number shown at each kill and the
/// save every 0.2 s). With --steps it also prints where a frame goes step by step, the costliest hooks (and
/// every hook that allocated), and the most frequent log lines; with --serial-steps as well, the steps are those
/// of frames with the job work on the main thread alone.
/// </summary>
internal static class BattleBenchmark
{
    const int Blocks = 6;
    const int FramesPerBlock = 60;
    const int BattleScene = 1;
    const int WarmStretchSeconds = 5;

    public static int Run(string[] args)
    {
        int enemies = LoopBenchmark.ArgInt(args, "--enemies", 2000);
        int troops = LoopBenchmark.ArgInt(args, "--troops", 300);
        int warmSeconds = LoopBenchmark.ArgInt(args, "--warm-up", 60);

        // With --steps, the log lines are counted by their start (counting allocates, so only then).
        bool steps = args.Contains("--steps");
        var lines = new Dictionary<string, int>();
        using var host = new HeadlessHost(new EngineOptions
        {
            LogSink = (line, _) =>
            {
                if (!steps) return;
                string start = line.Length > 72 ? line[..72] : line;
                lock (lines) lines[start] = lines.GetValueOrDefault(start) + 1;
            },
        });
        GameEngine engine = host.Engine;
        RampartsGame.Configure(engine);
        var settings = new BattleDemoSettings { Enemies = enemies, Troops = troops, BuildingToughness = 1000f, SpawnsPerFrame = 200 };
        engine.Scenes.Register(BattleScene, "Battle Benchmark", () => BattleDemoScene.Build(settings));
        engine.Scenes.LoadScene(BattleScene);

        int cores = Environment.ProcessorCount;
        using JobSystem eight = JobSystem.Create(Math.Min(7, Math.Max(1, cores - 1)));
        CharacterMovementSystem system = CharacterMovementSystem.Instance!;
        void Threads(bool parallel)
        {
            system.JobSystem = eight;
            system.RunInline = !parallel;
            engine.Physics.Jobs = parallel ? eight : null;
        }

        var warm = Stopwatch.StartNew();
        Threads(parallel: true);
        host.Run(warmSeconds);
        // A large crowd still sets records after that (the most effects alive at once, the most particles of
        // one): the warm-up goes on a few seconds at a time until a stretch allocates nothing, at most as long again.
        int extraSeconds = 0;
        while (extraSeconds < warmSeconds)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            host.Run(WarmStretchSeconds);
            extraSeconds += WarmStretchSeconds;
            if (GC.GetTotalAllocatedBytes(precise: true) == before) break;
        }
        int killsBefore = BattleStats.Instance!.EnemiesKilled;
        Console.WriteLine($"cores={cores} threads(parallel)={eight.WorkerCount + 1} enemies={enemies} troops={troops} " +
                          $"warm-up={warmSeconds}+{extraSeconds}s of battle in {warm.Elapsed.TotalSeconds:F1}s");

        // Room for every time up front: the lists' own growth would count among the frames' bytes.
        var parallel = new List<double>(Blocks * FramesPerBlock);
        var serial = new List<double>(Blocks * FramesPerBlock);
        long bytes = 0;
        var clock = Stopwatch.StartNew();
        for (int block = 0; block < Blocks; block++)
        {
            Threads(parallel: true);
            bytes += Bytes(() => TimeFrames(host, parallel));
            Threads(parallel: false);
            TimeFrames(host, serial);
        }
        double seconds = clock.Elapsed.TotalSeconds;
        int kills = BattleStats.Instance!.EnemiesKilled - killsBefore;
        int live = TargetDetectionManager.Instance!.GetTotalTargetCount(TargetTag.Enemy);

        EngineObject.Destroy(ResourceManager.Instance!.GameObject);
        Threads(parallel: true);
        host.Step(FramesPerBlock);
        long bytesWithoutCounters = Bytes(() => host.Step(Blocks * FramesPerBlock));

        if (steps)
        {
            if (args.Contains("--serial-steps")) Threads(parallel: false);
            PrintSteps(host);
            foreach (var (start, count) in lines.OrderByDescending(p => p.Value).Take(5)) Console.WriteLine($"  logged {count}x: {start}");
        }

        double parallelMs = Median(parallel), serialMs = Median(serial);
        int parallelFrames = Blocks * FramesPerBlock;
        Console.WriteLine($"  parallel: median={parallelMs:F3}ms mean={parallel.Average():F3}ms p95={Percentile(parallel, 0.95):F3}ms");
        Console.WriteLine($"  serial:   median={serialMs:F3}ms mean={serial.Average():F3}ms p95={Percentile(serial, 0.95):F3}ms");
        Console.WriteLine($"  over {2 * parallelFrames} frames ({2 * parallelFrames / 60f:F0}s of battle in {seconds:F1}s): kills={kills} " +
                          $"live enemies={live} steering={system.Count}");
        Console.WriteLine($"  bytes_per_frame without the currency counters={bytesWithoutCounters / parallelFrames}");
        Console.WriteLine($"battle enemies={enemies} ms_per_frame={parallelMs:F3} serial_ms={serialMs:F3} speedup={serialMs / parallelMs:F2} " +
                          $"bytes_per_frame={bytes / parallelFrames}");
        return 0;
    }

    /// <summary>
    /// With --steps: the frame's steps (and the component classes whose hooks and routines cost most) over
    /// frames on 8 threads, time and main-thread bytes a frame; measuring adds a little to each.
    /// </summary>
    static void PrintSteps(HeadlessHost host)
    {
        const int frames = 2 * FramesPerBlock;
        FrameSteps.Clear();
        FrameSteps.Enabled = true;
        // A first round makes the tables' entries, whose making would count among the steps' bytes.
        host.Step(frames);
        foreach (FrameSteps.Entry e in FrameSteps.Steps.Values.Concat(FrameSteps.Hooks.Values)) e.Ticks = e.Bytes = e.Calls = 0;
        long t0 = Stopwatch.GetTimestamp();
        host.Step(frames);
        double total = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
        FrameSteps.Enabled = false;
        double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency / frames;
        Console.WriteLine($"  steps over {frames} frames, measured: {total:F3} ms a frame");
        foreach (var (name, e) in FrameSteps.Steps.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"    {name,-32} {Ms(e.Ticks),8:F3} ms {e.Bytes / frames,7} B");
        Console.WriteLine("  hooks and routines, costliest first (calls a frame):");
        foreach (var (key, e) in FrameSteps.Hooks.OrderByDescending(p => p.Value.Ticks).Take(25))
            Console.WriteLine($"    {key.Type.Name + "." + key.Hook,-48} {Ms(e.Ticks),8:F3} ms {e.Bytes / frames,7} B {e.Calls / frames,6}");
        foreach (var (key, e) in FrameSteps.Hooks.Where(p => p.Value.Bytes > 0).OrderByDescending(p => p.Value.Bytes))
            Console.WriteLine($"  allocating: {key.Type.Name + "." + key.Hook,-48} {e.Bytes,9} B over {frames} frames");
        FrameSteps.Clear();
    }

    /// <summary>Bytes allocated by every thread while <paramref name="run"/> runs.</summary>
    static long Bytes(Action run)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        run();
        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    static void TimeFrames(HeadlessHost host, List<double> times)
    {
        for (int i = 0; i < FramesPerBlock; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
    }

    static double Median(List<double> times) => Percentile(times, 0.5);

    static double Percentile(List<double> times, double p)
    {
        var sorted = times.OrderBy(t => t).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
    }
}
