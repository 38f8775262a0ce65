using System.Diagnostics;
using Ramparts.Engine;
using Ramparts.Game;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Interface.Popups;

namespace Ramparts.Bench;

/// <summary>
/// The level scene loaded in the background at each loading priority: how many frames the load
/// takes and its longest frame; then steady frames in the level with the pause menu closed and
/// open: time and bytes allocated per frame.
/// </summary>
public static class SceneLoadBenchmark
{
    public static int Run(string[] args)
    {
        int loads = LoopBenchmark.ArgInt(args, "--loads", 20);
        int frames = LoopBenchmark.ArgInt(args, "--frames", 2_000);

        using var host = new HeadlessHost(new EngineOptions { LogSink = (_, _) => { } });
        var engine = host.Engine;
        RampartsGame.Configure(engine);
        engine.Scenes.LoadScene(SceneIndex.TutorialLevel);
        host.Step(10);

        foreach (var priority in Enum.GetValues<LoadingPriority>())
        {
            engine.Scenes.BackgroundLoadingPriority = priority;
            double longest = 0, total = 0;
            int loadFrames = 0;
            for (int i = 0; i < loads; i++)
            {
                var op = engine.Scenes.LoadSceneAsync(SceneIndex.TutorialLevel);
                while (!op.IsDone)
                {
                    var sw = Stopwatch.StartNew();
                    host.Step();
                    double ms = sw.Elapsed.TotalMilliseconds;
                    longest = Math.Max(longest, ms);
                    total += ms;
                    loadFrames++;
                }
                host.Step(5);
            }
            Console.WriteLine(FormattableString.Invariant(
                $"{priority,-12} frames per load {(double)loadFrames / loads:F1}, ms per load {total / loads:F2}, longest frame ms {longest:F2}"));
        }

        var (closedMs, closedBytes) = Steady(host, frames);
        PausePopup.Instance!.Show();
        host.Run(1f);
        var (openMs, openBytes) = Steady(host, frames);
        Console.WriteLine(FormattableString.Invariant(
            $"sceneload level_ms_per_frame={closedMs:F4} level_bytes_per_frame={closedBytes} paused_ms_per_frame={openMs:F4} paused_bytes_per_frame={openBytes}"));
        return 0;
    }

    /// <summary>Time and bytes a frame over <paramref name="frames"/> steady frames, after 200 to warm up.</summary>
    internal static (double ms, long bytes) Steady(HeadlessHost host, int frames)
    {
        host.Step(200);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        host.Step(frames);
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds / frames, (GC.GetAllocatedBytesForCurrentThread() - before) / frames);
    }
}
