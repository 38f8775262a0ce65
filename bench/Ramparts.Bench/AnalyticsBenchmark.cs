using System.Diagnostics;
using Ramparts.Engine;

namespace Ramparts.Bench;

/// <summary>
/// Reports analytics events of every kind in turn on a real temporary data folder and measures
/// what a report costs the main thread (its line made and queued) while a pool thread appends
/// earlier ones to the file, and how long the quit's final flush takes. Reports are spaced a
/// little apart, as a game's are.
/// </summary>
public static class AnalyticsBenchmark
{
    public static int Run(string[] args)
    {
        int reports = LoopBenchmark.ArgInt(args, "--reports", 5_000);
        int gapMicros = LoopBenchmark.ArgInt(args, "--gap-us", 200);
        var folder = Path.Combine(Path.GetTempPath(), "ramparts-bench-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            var host = new HeadlessHost(new EngineOptions { DataFolder = folder, LogSink = (m, t) => { if (t != LogType.Log) Console.Error.WriteLine(m); } });
            var sdk = host.Engine.Analytics;

            void Report(int i)
            {
                switch (i & 3)
                {
                    case 0: sdk.GameStarted("12"); break;
                    case 1: sdk.GameFinished(true, 0, "Level12", "Wave7", null); break;
                    case 2: sdk.Upgrade("Damage", 3); break;
                    default: sdk.CustomEvent("RaidRewardCollected"); break;
                }
            }

            for (int i = 0; i < 400; i++) Report(i); // warm up
            GC.Collect();

            var cost = MainThreadCost.Measure(reports, gapMicros, Report);
            int pending = sdk.PendingCount;
            var quit = Stopwatch.StartNew();
            host.Dispose();
            quit.Stop();
            int lines = File.ReadAllLines(Path.Combine(folder, AnalyticsSdk.FileName)).Length;

            Console.WriteLine(FormattableString.Invariant(
                $"analytics: {reports} reports ({gapMicros} us apart), worst {cost.WorstMicros:F1} us, {pending} pending at the quit, quit {quit.Elapsed.TotalMilliseconds:F2} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"analytics lines={lines} main_thread_us_per_report={cost.MicrosPerCall:F2} bytes_per_report={cost.BytesPerCall}"));
            return lines == reports + 400 ? 0 : 1;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch { /* best effort */ }
        }
    }
}
