using Ramparts.Engine;
using Ramparts.Engine.Raylib;
using Ramparts.Game;
using Ramparts.Game.Content.Scenes.Demos;

namespace Ramparts.Bench;

/// <summary>
/// The main thread's share of drawing a crowd: the crowd scene (animated figures of every kind,
/// each with a shadow and a health bar) is stepped headless, and each frame's batching of its
/// meshes is timed on its own: sorting into batches and writing every instance's matrix, colour
/// and values, everything the backend does before the GPU takes over. Planned for the scene's
/// camera on the window's screen, as the window plans it: figures small on screen draw coarse,
/// and their shadows and thin bars are left out there.
/// </summary>
internal static class DrawingBenchmark
{
    public static int Run(string[] args)
    {
        int[] counts = [500, 2000, 5000];
        for (int i = 0; i < args.Length; i++)
            if (args[i] == "--figures" && i + 1 < args.Length)
                counts = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

        // The first crowd only warms the JIT up (its numbers would be those of code not yet optimised).
        Measure(counts[0]);
        string last = "";
        foreach (int n in counts)
        {
            var (renderers, instances, batches, planMs, againMs, bytes) = Measure(n);
            Console.WriteLine($"  figures={n,-5} renderers={renderers,-6} instances={instances,-6} batches={batches,-3} " +
                              $"plan_after_frame={planMs:F3}ms plan_again={againMs:F3}ms bytes={bytes}");
            last = $"drawing figures={n} renderers={renderers} batches={batches} plan_ms={planMs:F3} bytes_per_frame={bytes}";
        }
        Console.WriteLine(last);
        return 0;
    }

    static (int Renderers, int Instances, int Batches, double PlanMs, double AgainMs, long Bytes) Measure(int figures)
    {
        using var host = new HeadlessHost(new EngineOptions { LogSink = (_, _) => { }, ScreenWidth = 540, ScreenHeight = 960 });
        var engine = host.Engine;
        RampartsGame.Configure(engine);
        engine.Scenes.Register(99, "Crowd", () => CrowdScene.Build(figures));
        engine.Scenes.LoadScene(99);
        for (int f = 0; f < 30; f++) host.Step();

        var batches = new MeshBatches();
        var shaders = new UncompiledShaders();
        var camera = Camera.Main!;
        void Plan() => batches.Plan(engine.DrawView, camera.Transform.WorldToLocalMatrix, shaders, camera);

        // Planned again and again with no frame between, and after frames in which a third of the
        // crowd moves and values change, as in play; only the planning is timed.
        engine.DrawView.Prepare();
        double again = SpherecastBenchmark.Median(Plan);
        var times = new double[120];
        for (int f = 0; f < times.Length; f++)
        {
            host.Step();
            engine.DrawView.Prepare();
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Plan();
            times[f] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        Array.Sort(times);
        long bytes = SpherecastBenchmark.BytesPerFrame(Plan);
        return (engine.DrawView.Meshes.Length, batches.InstanceCount, batches.Batches.Length, times[times.Length / 2], again, bytes);
    }
}
