using System.Text.Json.Serialization;
using System.Diagnostics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Bench;

/// <summary>
/// Saves a small record and a value database in turn, on a real temporary data folder, and
/// measures what a save costs the main thread (turning it into text and handing it to the
/// writer) while the writer thread puts earlier saves on disk. Saves are spaced a little apart,
/// as a game's are, so the disk really works alongside.
/// </summary>
public static class SavesBenchmark
{
    sealed class Progress : SaveData
    {
        [JsonPropertyName("wave")] public int Wave;
        [JsonPropertyName("gold")] public int Gold;
        [JsonPropertyName("scene")] public string Scene = "Tutorial Level";
        [JsonPropertyName("buildings")] public List<int> Buildings = new() { 4, 0, 2, 2, 1, 0, 3 };
        [JsonPropertyName("finished")] public bool Finished = true;
    }

    public static int Run(string[] args)
    {
        int saves = LoopBenchmark.ArgInt(args, "--saves", 2_000);
        int gapMicros = LoopBenchmark.ArgInt(args, "--gap-us", 1_000);
        var folder = Path.Combine(Path.GetTempPath(), "ramparts-bench-saves-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, LogSink = (m, t) => { if (t != LogType.Log) Console.Error.WriteLine(m); } });
            var writer = host.Engine.Saves;
            var record = new Progress();
            var upgrades = SaveUtility.GlobalIntegers;
            foreach (var name in new[] { "Damage", "Health", "Range", "Speed", "Gold", "Gems", "Walls", "Towers" }) upgrades.Set(name, 1);

            void Save(int i)
            {
                if ((i & 1) == 0)
                {
                    record.Wave = i;
                    record.Gold = i * 3;
                    SaveUtility.SaveToDisk("Progress", record);
                }
                else upgrades.Set("Gold", i);
            }

            for (int i = 0; i < 200; i++) Save(i); // warm up
            writer.Flush();
            long writesBefore = writer.CompletedCount;
            GC.Collect();

            var cost = MainThreadCost.Measure(saves, gapMicros, Save);
            var flush = Stopwatch.StartNew();
            writer.Flush();
            flush.Stop();
            long writes = writer.CompletedCount - writesBefore;

            Console.WriteLine(FormattableString.Invariant(
                $"saves: {saves} (record and database in turn, {gapMicros} us apart), worst {cost.WorstMicros:F1} us, final flush {flush.Elapsed.TotalMilliseconds:F2} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"saves writes={writes} main_thread_us_per_save={cost.MicrosPerCall:F2} bytes_per_save={cost.BytesPerCall}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch { /* best effort */ }
        }
    }
}
