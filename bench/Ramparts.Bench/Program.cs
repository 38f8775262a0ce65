using Ramparts.Bench;

var benchmarks = new Dictionary<string, Action<string[]>>(StringComparer.OrdinalIgnoreCase)
{
    ["loop"] = LoopBenchmark.Run,
};

if (args.Length == 0 || !benchmarks.TryGetValue(args[0], out var run))
{
    Console.Error.WriteLine("usage: Ramparts.Bench <" + string.Join("|", benchmarks.Keys) + "> [options]");
    return 2;
}
run(args[1..]);
return 0;
