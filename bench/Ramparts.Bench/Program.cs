/*
 * Picks a benchmark by the first argument, ignoring case, and returns its result as the process
 * exit code.
 */
using Ramparts.Bench;

// Benchmarks by name; each prints its result as the last line "name key=value ...".
var benchmarks = new Dictionary<string, Func<string[], int>>(StringComparer.OrdinalIgnoreCase)
{
    ["loop"] = a => { LoopBenchmark.Run(a); return 0; },
    ["spherecasts"] = SpherecastBenchmark.Run,
    ["steering"] = SteeringBenchmark.Run,
    ["saves"] = SavesBenchmark.Run,
    ["analytics"] = AnalyticsBenchmark.Run,
    ["sceneload"] = SceneLoadBenchmark.Run,
    ["targets"] = TargetsBenchmark.Run,
    ["drawing"] = DrawingBenchmark.Run,
    ["buildings"] = BuildingsBenchmark.Run,
    ["battle"] = BattleBenchmark.Run,
    ["soak"] = SoakBenchmark.Run,
    ["crowdstep"] = CrowdStepBenchmark.Run,
};

// The length test comes first, so args[0] is not read when there are no arguments.
if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine($"Unknown benchmark \"{(args.Length > 0 ? args[0] : "")}\". Available: {string.Join(", ", benchmarks.Keys)}");
    return 1;
}
// The name is cut off; with nothing after it the benchmark gets an empty array and uses its
// defaults.
return run(args[1..]);
