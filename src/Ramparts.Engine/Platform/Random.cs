using System.Numerics;

// This file holds the engine's sources of chance and of the time of day: the one place that may
// use the runtime's generator and the machine's clock, which the rest of the code reaches through them.
#pragma warning disable RS0030

namespace Ramparts.Engine;

/// <summary>
/// The random source of the calling thread's engine (each engine has its own, so seeding is per
/// engine). Integer ranges exclude the upper bound; float ranges include both ends. Seed it for
/// repeatable tests. A thread without an engine draws from the process's shared source.
/// </summary>
public static class Rng
{
    sealed class Source { public System.Random Random = new(); }

    static System.Random Draws => GameEngine.CurrentOrNull?.State.Get<Source>().Random ?? System.Random.Shared;

    public static void Seed(int seed) => GameEngine.Current.State.Get<Source>().Random = new System.Random(seed);

    /// <summary>An integer with min ≤ n &lt; max (min when the range is empty).</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : Draws.Next(minInclusive, maxExclusive);

    /// <summary>A float with min ≤ x ≤ max.</summary>
    public static float Range(float minInclusive, float maxInclusive) => minInclusive + (maxInclusive - minInclusive) * Value;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public static float Value => (float)(Draws.Next(0, (1 << 24) + 1) / (double)(1 << 24));

    /// <summary>A uniformly random point of the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Range(0f, MathF.PI * 2f);
            float r = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
    }
}

/// <summary>
/// A seeded stream of draws of its own, apart from <see cref="Rng"/>, for what must come out the same
/// at every run whatever else draws: a layout, a demo's crowd, a particle system's spread.
/// </summary>
public sealed class RandomStream
{
    readonly System.Random _random;

    public RandomStream(int seed) => _random = new System.Random(seed);

    /// <summary>A non-negative integer below <see cref="int.MaxValue"/>.</summary>
    public int Next() => _random.Next();

    /// <summary>An integer with 0 ≤ n &lt; max.</summary>
    public int Next(int maxExclusive) => _random.Next(maxExclusive);

    /// <summary>An integer with min ≤ n &lt; max.</summary>
    public int Next(int minInclusive, int maxExclusive) => _random.Next(minInclusive, maxExclusive);

    /// <summary>A double in [0, 1).</summary>
    public double NextDouble() => _random.NextDouble();

    /// <summary>A float in [0, 1).</summary>
    public float NextSingle() => _random.NextSingle();
}

/// <summary>
/// Local wall-clock time, replaceable in tests. The source is the calling thread's engine's, so a
/// test that fixes the clock fixes it for its own engine only; a thread without an engine reads
/// the machine's clock.
/// </summary>
public static class WallClock
{
    sealed class Source { public Func<DateTime>? Now; }

    static readonly Func<DateTime> _machine = () => DateTime.Now;

    /// <summary>Where the calling thread's engine reads the local time; setting it needs an engine.</summary>
    public static Func<DateTime> NowSource
    {
        get => GameEngine.CurrentOrNull is { } engine ? SourceOf(engine) : _machine;
        set => GameEngine.Current.State.Get<Source>().Now = value;
    }

    public static DateTime Now => NowSource();
    public static DateTime UtcNow => Now.ToUniversalTime();

    /// <summary>The local time as <paramref name="engine"/> sees it.</summary>
    public static DateTime NowOf(GameEngine engine) => SourceOf(engine)();

    static Func<DateTime> SourceOf(GameEngine engine) => engine.State.Get<Source>().Now ?? _machine;
}
