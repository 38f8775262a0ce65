using Ramparts.Bench;

// Benchmarks by name; each prints its result as the last line "name key=value ...".
string name = args.Length > 0 ? args[0] : string.Empty;
switch (name)
{
    case "spherecasts":
        return SpherecastBenchmark.Run(args[1..]);
    default:
        Console.Error.WriteLine($"Unknown benchmark \"{name}\". Available: spherecasts");
        return 1;
}
