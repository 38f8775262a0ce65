using System.Diagnostics;
using Ramparts.Engine;
using Ramparts.Game;
using Ramparts.Game.Battle.Managers.Tutorial;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Tests.Levels;

namespace Ramparts.Bench;

/// <summary>
/// The real levels played headless on one data folder by the scripted player, as a player would go
/// through them: from the home screen it taps play, builds (a sensible defence, but every third
/// level it plays it builds nothing and loses), taps each wave's start button, and goes home through
/// the end popup's button, on to the next level or the same one again, for N waves. Exceptions and
/// logged errors are counted; the managed heap (after a full collection) is taken at the start of
/// wave 10 and at the start of the last wave, the same moment of a level, so a leak from level to
/// level shows as growth between the two.
/// </summary>
internal static class SoakBenchmark
{
    const int EarlyWave = 10;

    public static int Run(string[] args)
    {
        int waves = LoopBenchmark.ArgInt(args, "--waves", 100);
        string folder = Path.Combine(Path.GetTempPath(), "ramparts-soak", Guid.NewGuid().ToString("N"));
        int exceptions = 0, errors = 0;
        var firstErrors = new List<string>();
        void Sink(string text, LogType type)
        {
            if (type is not (LogType.Error or LogType.Exception)) return;
            if (type == LogType.Exception) exceptions++;
            else errors++;
            if (firstErrors.Count < 5) firstErrors.Add(text);
        }

        int started = 0, won = 0, lost = 0, played = 0;
        double heapEarly = 0, heapEnd = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            using var host = new HeadlessHost(new EngineOptions { DataFolder = folder, LogSink = Sink });
            RampartsGame.Configure(host.Engine);
            // The guided tutorial is a player's first run, not a scripted one's: the entry scene leads home.
            SaveUtility.SaveToDisk(GameplayTutorial.SaveName, new GameplayTutorial.Data { TutorialIndex = GameplayTutorial.FinishedStep });
            var player = new ScriptedPlayer(host) { WavesLeft = waves };
            player.WaveStarted += () =>
            {
                started++;
                if (started == EarlyWave) heapEarly = HeapMegabytes();
                if (started == waves) heapEnd = HeapMegabytes();
            };
            host.Engine.Scenes.LoadScene(RampartsGame.FirstScene);
            while (started < waves)
            {
                if (!player.StartLevelFromHome()) throw new InvalidOperationException("The play button could not be tapped, or the level did not open.");
                var strategy = ++played % 3 == 0 ? Strategy.Neglect : Strategy.Defend;
                var outcome = player.PlayLevel(strategy);
                if (!outcome.Ended) break;   // the last wave was played, its level left unfinished
                if (outcome.Won) won++;
                else lost++;
                Console.WriteLine($"level entry={outcome.Scene - SceneIndex.TutorialLevel} {strategy} won={outcome.Won} waves={outcome.WavesStarted} " +
                                  $"game_s={outcome.Seconds:F0} total_waves={started} wall_s={clock.Elapsed.TotalSeconds:F0}");
                if (!player.ReturnHome()) throw new InvalidOperationException("The end popup's button could not be tapped, or the home screen did not open.");
            }
        }
        catch (Exception e)
        {
            exceptions++;
            firstErrors.Add(e.ToString());
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch { /* best effort */ }
        }

        foreach (var error in firstErrors) Console.WriteLine("error: " + error);
        Console.WriteLine($"soak waves={started} levels_won={won} levels_lost={lost} exceptions={exceptions} errors_logged={errors} " +
                          $"heap_mb_wave{EarlyWave}={heapEarly:F1} heap_mb_end={heapEnd:F1}");
        return exceptions == 0 && errors == 0 ? 0 : 1;
    }

    static double HeapMegabytes() => GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
}
