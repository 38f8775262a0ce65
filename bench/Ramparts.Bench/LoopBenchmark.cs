/*
 * Puts many small components under one root, starts routines on a separate object, then has
 * SceneLoadBenchmark.Steady step the host and return the time and bytes per frame. The component
 * and routine bodies do almost nothing, so the figures are mostly the loop's own cost. ArgInt also
 * reads the options of other benchmarks.
 */
using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Bench;

/// <summary>
/// Steps the headless frame loop with many active components and running routines, and reports
/// the time and the bytes allocated per frame by the loop itself.
/// </summary>
public static class LoopBenchmark
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    sealed class Follower : Component
    {
        public float Seen;
        protected internal override void LateUpdate() => Seen = Time.Now;
    }

    sealed class Ticker : Component
    {
        /// <summary>
        /// Both waits are shared by the routines and yielded again and again, since a new one per
        /// beat would add to the bytes counted.
        /// </summary>
        static readonly WaitForSeconds _wait = new(0.05f);
        static readonly WaitForSecondsRealtime _realWait = new(0.03f);
        public int Ticks;

        public IEnumerator Beat(int kind)
        {
            while (true)
            {
                Ticks++;
                yield return kind switch { 0 => null, 1 => _wait, _ => _realWait };
            }
        }
    }

    public static void Run(string[] args)
    {
        int components = ArgInt(args, "--components", 10_000);
        int routines = ArgInt(args, "--routines", 1_000);
        int frames = ArgInt(args, "--frames", 2_000);

        using var host = new HeadlessHost(new EngineOptions { LogSink = (_, _) => { } });
        host.Engine.Build(() =>
        {
            var root = new GameObject("root");
            for (int i = 0; i < components; i++)
            {
                var go = new GameObject("c" + i);
                go.Transform.SetParent(root.Transform);
                // Even indices update and odd ones late-update, so 5 components give 3 Spinners
                // and 2 Followers.
                if (i % 2 == 0) go.AddComponent<Spinner>();
                else go.AddComponent<Follower>();
            }
        });
        host.Step();
        var tickers = new GameObject("tickers").AddComponent<Ticker>();
        // The kinds go round in turn: 1,000 routines make 334 that yield null and 333 for each
        // wait.
        for (int i = 0; i < routines; i++) tickers.StartRoutine(tickers.Beat(i % 3));

        var (ms, bytes) = SceneLoadBenchmark.Steady(host, frames);

        Console.WriteLine($"active components: {components}, routines: {host.Engine.ActiveRoutineCount}, frames: {frames}");
        Console.WriteLine(FormattableString.Invariant(
            $"loop components={components} routines={routines} ms_per_frame={ms:F4} bytes_per_frame={bytes}"));
    }

    /// <summary>The integer after option <paramref name="name"/>, or the fallback.</summary>
    internal static int ArgInt(string[] args, string name, int fallback)
    {
        // A missing name gives -1. That, a name with nothing after it, or text that is no integer
        // yields the fallback; zero and negative numbers pass through unchanged.
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out var v) ? v : fallback;
    }
}
