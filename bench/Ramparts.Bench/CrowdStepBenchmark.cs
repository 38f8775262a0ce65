using System.Diagnostics;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;

namespace Ramparts.Bench;

/// <summary>
/// The physics step alone, over a crowd like a storm's: N balls of mixed mass (default 11,000) on a ring
/// about a walled yard, all pressing inwards each step, so they pack against the walls and one another.
/// After a warm-up that packs them, steps are timed in alternating blocks on 8 threads and on the calling
/// thread alone; the step's phases are measured over the threaded blocks. The last line gives both, the
/// bytes a threaded step allocates and a checksum of the poses, equal on one thread and many.
/// </summary>
internal static class CrowdStepBenchmark
{
    const int Blocks = 5;
    const int StepsPerBlock = 40;
    const float Dt = 1f / 50f;

    public static int Run(string[] args)
    {
        int count = LoopBenchmark.ArgInt(args, "--bodies", 11000);
        int warmSteps = LoopBenchmark.ArgInt(args, "--warm-up", 150);
        using JobSystem eight = JobSystem.Create(Math.Min(7, Math.Max(1, Environment.ProcessorCount - 1)));

        var (world, balls) = Build(count);
        world.Jobs = eight;
        for (int s = 0; s < warmSteps; s++) Step(world, balls);

        var threaded = new List<double>(Blocks * StepsPerBlock);
        var serial = new List<double>(Blocks * StepsPerBlock);
        var threadedSteps = new Dictionary<string, long>();
        var serialSteps = new Dictionary<string, long>();
        long bytes = 0;
        for (int block = 0; block < Blocks; block++)
        {
            world.Jobs = eight;
            FrameSteps.Enabled = true;
            long before = GC.GetTotalAllocatedBytes(precise: true);
            for (int s = 0; s < StepsPerBlock; s++) threaded.Add(Timed(world, balls));
            bytes += GC.GetTotalAllocatedBytes(precise: true) - before;
            Collect(threadedSteps);
            world.Jobs = null;
            for (int s = 0; s < StepsPerBlock; s++) serial.Add(Timed(world, balls));
            Collect(serialSteps);
            FrameSteps.Enabled = false;
        }

        int measured = Blocks * StepsPerBlock;
        Console.WriteLine($"  bodies={count} threads={eight.WorkerCount + 1}; phases over {measured} steps, threaded and serial:");
        foreach (var (name, ticks) in threadedSteps.OrderBy(p => p.Key, StringComparer.Ordinal))
            Console.WriteLine($"    {name,-28} {ticks * 1000.0 / Stopwatch.Frequency / measured,8:F3} ms {serialSteps.GetValueOrDefault(name) * 1000.0 / Stopwatch.Frequency / measured,8:F3} ms");

        // The same crowd stepped again on one thread and on many from one state must end the same.
        var (a, ballsA) = Build(count);
        var (b, ballsB) = Build(count);
        b.Jobs = eight;
        for (int s = 0; s < 60; s++) { Step(a, ballsA); Step(b, ballsB); }
        bool same = ballsA.Select(p => p.Position).SequenceEqual(ballsB.Select(p => p.Position));

        double t = Median(threaded), one = Median(serial);
        Console.WriteLine($"crowdstep bodies={count} ms_per_step={t:F3} serial_ms={one:F3} speedup={one / t:F2} " +
                          $"bytes_per_step={bytes / measured} checksum={Checksum(ballsB):X16} threads_agree={same}");
        return same ? 0 : 1;
    }

    static (PhysicsWorld, Rigidbody[]) Build(int count)
    {
        var world = new PhysicsWorld();
        // A yard of wall pieces, 20 units across, and a keep in the middle.
        for (int i = 0; i < 16; i++)
        {
            float angle = i * MathF.Tau / 16f;
            world.AddCollider(new BoxCollider(new Vector3(2f, 1.5f, 0.5f))
            {
                Position = new Vector3(MathF.Cos(angle) * 10f, 0.75f, MathF.Sin(angle) * 10f),
                Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -angle + MathF.PI / 2f),
            });
        }
        world.AddCollider(new BoxCollider(new Vector3(3f, 3f, 3f)) { Position = new Vector3(0f, 1.5f, 0f) });
        var rng = new Random(5);
        var balls = new Rigidbody[count];
        for (int i = 0; i < count; i++)
        {
            float angle = rng.NextSingle() * MathF.Tau, distance = 14f + rng.NextSingle() * 70f;
            var at = new Vector3(MathF.Cos(angle) * distance, 0f, MathF.Sin(angle) * distance);
            var body = new Rigidbody(at, 1f + i % 4)
            {
                SolverIterations = 6,
                Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionY,
            };
            body.AttachCollider(new SphereCollider(0.3f + 0.1f * (i % 3)) { Position = at + new Vector3(0f, 0.5f, 0f) });
            world.AddBody(body);
            balls[i] = body;
        }
        return (world, balls);
    }

    static void Step(PhysicsWorld world, Rigidbody[] balls)
    {
        foreach (Rigidbody b in balls)
        {
            Vector3 inwards = -b.Position with { Y = 0f };
            float length = inwards.Length();
            b.Velocity = length > 1e-3f ? inwards * (3f / length) : Vector3.Zero;
        }
        world.Step(Dt);
    }

    static void Collect(Dictionary<string, long> into)
    {
        foreach (var (name, e) in FrameSteps.Steps) into[name] = into.GetValueOrDefault(name) + e.Ticks;
        FrameSteps.Clear();
    }

    static double Timed(PhysicsWorld world, Rigidbody[] balls)
    {
        long t0 = Stopwatch.GetTimestamp();
        Step(world, balls);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    static ulong Checksum(Rigidbody[] balls)
    {
        ulong h = 14695981039346656037UL;
        foreach (Rigidbody b in balls)
        {
            Vector3 p = b.Position;
            foreach (float f in (ReadOnlySpan<float>)[p.X, p.Y, p.Z])
                h = (h ^ (uint)BitConverter.SingleToInt32Bits(f)) * 1099511628211UL;
        }
        return h;
    }

    static double Median(List<double> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
