using System.Numerics;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public class StepTests
{
    private const float Dt = 0.02f;

    private static Rigidbody Ball(PhysicsWorld world, Vector3 at, float mass = 1f, float radius = 0.5f)
    {
        var body = new Rigidbody(at, mass);
        body.AttachCollider(new SphereCollider(radius) { Position = at });
        world.AddBody(body);
        return body;
    }

    [Theory]
    [InlineData(1f, 0.5f)]     // equal masses share the correction
    [InlineData(100f, 0.0099f)] // a 100x heavier body barely moves
    public void Overlapping_bodies_separate_in_inverse_proportion_to_mass(float massB, float shareOfB)
    {
        var world = new PhysicsWorld();
        Rigidbody a = Ball(world, new Vector3(0, 0, 0));
        Rigidbody b = Ball(world, new Vector3(0.6f, 0, 0), massB);

        world.Step(Dt);

        float gap = b.Position.X - a.Position.X;
        Assert.Equal(1f, gap, 1e-3f);
        Assert.Equal(0.4f * shareOfB, b.Position.X - 0.6f, 1e-3f);
        Assert.Equal(0f, a.Position.Y, 1e-6f);
    }

    [Fact]
    public void A_wall_stops_a_body_and_takes_away_only_the_velocity_into_it()
    {
        var world = new PhysicsWorld();
        world.AddCollider(new BoxCollider(new Vector3(0.5f, 1f, 5f)) { Position = new Vector3(2f, 0, 0) });
        Rigidbody ball = Ball(world, Vector3.Zero);

        for (int i = 0; i < 100; i++)
        {
            ball.Velocity = new Vector3(3f, 0, 1f); // owners set their velocity every step
            world.Step(Dt);
            Assert.True(ball.Position.X <= 1f + 1e-4f, $"step {i}: x = {ball.Position.X}");
        }
        Assert.Equal(1f, ball.Position.X, 1e-3f);
        Assert.Equal(Vector3.UnitZ, ball.Velocity); // the slide along the wall is kept
        Assert.True(ball.Position.Z > 1.9f);
    }

    [Fact]
    public void Triggers_disabled_colliders_and_zero_steps_push_nothing()
    {
        var world = new PhysicsWorld();
        world.AddCollider(new BoxCollider(new Vector3(1f)) { IsTrigger = true });
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Enabled = false });
        Rigidbody ball = Ball(world, new Vector3(0.2f, 0, 0));
        Rigidbody other = Ball(world, new Vector3(0.4f, 0, 0));
        ball.Velocity = Vector3.UnitX;

        world.Step(0f);
        world.Step(float.NaN);
        Assert.Equal(new Vector3(0.2f, 0, 0), ball.Position);

        other.Colliders[0].IsTrigger = true;
        world.Step(Dt);
        Assert.Equal(0.2f + Dt, ball.Position.X, 1e-5f);
        Assert.Equal(0.4f, other.Position.X, 1e-5f);
    }

    [Fact]
    public void Frozen_axes_and_attached_offsets_hold_through_the_step()
    {
        var world = new PhysicsWorld();
        // Ground to push the capsule up, which a frozen y must refuse.
        world.AddCollider(new BoxCollider(new Vector3(10f, 0.5f, 10f)) { Position = new Vector3(0, -0.5f, 0) });
        var body = new Rigidbody(new Vector3(0, 0.8f, 0)) { Constraints = RigidbodyConstraints.FreezePositionY };
        var capsule = new CapsuleCollider(0.3f, 2f) { Position = new Vector3(0, 1f, 0) }; // 0.2 above the body
        body.AttachCollider(capsule);
        world.AddBody(body);
        body.Velocity = new Vector3(1f, 5f, 0);

        world.Step(Dt);

        Assert.Equal(0.8f, body.Position.Y, 1e-6f);
        Assert.Equal(Dt, body.Position.X, 1e-5f);
        CastTests.AssertNear(body.Position + new Vector3(0, 0.2f, 0), capsule.Position, 1e-5f);
    }

    [Fact]
    public void A_crowd_settles_the_same_way_every_run()
    {
        static Vector3[] Run()
        {
            var world = new PhysicsWorld();
            world.AddCollider(new BoxCollider(new Vector3(1f)) { Position = new Vector3(0, 0.5f, 0) });
            var rng = new Random(7);
            var balls = new List<Rigidbody>();
            for (int i = 0; i < 60; i++)
                balls.Add(Ball(world, new Vector3(rng.NextSingle() * 4 - 2, 0.5f, rng.NextSingle() * 4 - 2), 1f + i % 3, 0.3f));
            for (int s = 0; s < 50; s++)
            {
                foreach (Rigidbody b in balls) b.Velocity = -Vector3.Normalize(b.Position - new Vector3(0, 0.5f, 0)) * 2f;
                world.Step(Dt);
            }
            return balls.Select(b => b.Position).ToArray();
        }

        Vector3[] first = Run();
        Assert.Equal(first, Run());
        // Nobody ends up inside the box in the middle.
        Assert.All(first, p => Assert.True(MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 1.2f, p.ToString()));
    }

    /// <summary>A dense crowd pressed together around a box, stepped with the contact search on the given workers.</summary>
    private static Vector3[] Crowd(Ramparts.Engine.Jobs.JobSystem? jobs, int count = 900, int steps = 30, float boulder = 0f)
    {
        var world = new PhysicsWorld { Jobs = jobs };
        if (boulder > 0f)
        {
            // One wide body among the crowd: its pairs reach far across.
            var big = new Rigidbody(new Vector3(6, 0.5f, 6), 50f) { SolverIterations = 3 };
            big.AttachCollider(new SphereCollider(boulder) { Position = big.Position });
            world.AddBody(big);
        }
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Position = new Vector3(0, 0.5f, 0) });
        var rng = new Random(11);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var at = new Vector3(rng.NextSingle() * 24 - 12, 0.5f, rng.NextSingle() * 24 - 12);
            var body = new Rigidbody(at, 1f + i % 3) { SolverIterations = 3 };
            body.AttachCollider(new SphereCollider(0.3f) { Position = at });
            world.AddBody(body);
            balls.Add(body);
        }
        for (int s = 0; s < steps; s++)
        {
            foreach (Rigidbody b in balls) b.Velocity = -Vector3.Normalize(b.Position - new Vector3(0, 0.5f, 0)) * 3f;
            world.Step(0.02f);
        }
        return balls.Select(b => b.Position).ToArray();
    }

    [Theory]
    [InlineData(0f, 3)]
    [InlineData(3f, 3)]
    [InlineData(0f, 7)]
    [InlineData(3f, 1)]
    public void A_crowd_settles_the_same_whether_its_contacts_are_found_and_resolved_on_one_thread_or_many(float boulder, int workers)
    {
        using var jobs = Ramparts.Engine.Jobs.JobSystem.Create(workers);
        Vector3[] serial = Crowd(null, boulder: boulder);
        Assert.Equal(serial, Crowd(jobs, boulder: boulder));
        // Pressed together, the balls still end up (nearly) apart: at most a little overlap is left.
        var grid = serial.ToLookup(p => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Z)));
        int deep = 0;
        for (int i = 0; i < serial.Length; i++)
            for (int dx = -1; dx <= 1; dx++)
                for (int dz = -1; dz <= 1; dz++)
                    foreach (var q in grid[((int)MathF.Floor(serial[i].X) + dx, (int)MathF.Floor(serial[i].Z) + dz)])
                        if (q != serial[i] && Vector3.Distance(q, serial[i]) < 0.45f) deep++;
        Assert.True(deep < serial.Length / 20, $"{deep / 2} pairs overlap by more than a quarter of their width");
    }

    [Fact]
    public void A_crowd_stepped_on_the_workers_is_found_by_queries_where_its_bodies_now_stand()
    {
        using var jobs = Ramparts.Engine.Jobs.JobSystem.Create(3);
        var world = new PhysicsWorld { Jobs = jobs };
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Position = new Vector3(0, 0.5f, 0) });
        var rng = new Random(3);
        var balls = new List<Rigidbody>();
        for (int i = 0; i < 700; i++)
            balls.Add(Ball(world, new Vector3(rng.NextSingle() * 30 - 15, 0.5f, rng.NextSingle() * 30 - 15), 1f + i % 3, 0.3f));
        var found = new Collider[16];
        for (int s = 0; s < 20; s++)
        {
            // Fast enough to leave their cells every few steps, inwards so that they press together too.
            foreach (Rigidbody b in balls) b.Velocity = -Vector3.Normalize(b.Position - new Vector3(0, 0.5f, 0)) * 30f;
            world.Step(Dt);
            foreach (Rigidbody b in balls)
            {
                int n = world.OverlapSphere(b.Position, 0.05f, found);
                Assert.Contains(b.Colliders[0], found.AsSpan(0, n).ToArray());
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_packed_crowd_finds_its_contacts_in_room_taken_when_its_bodies_joined(bool workers)
    {
        using var jobs = workers ? Ramparts.Engine.Jobs.JobSystem.Create(3) : null;
        PhysicsWorld Crowd()
        {
            var crowd = new PhysicsWorld { Jobs = jobs };
            // Balls a little closer than their width, row on row: every ball touches its neighbours.
            for (int x = 0; x < 30; x++)
                for (int z = 0; z < 30; z++)
                {
                    var at = new Vector3(x * 0.55f + (z % 2) * 0.275f, 0.5f, z * 0.48f);
                    var body = new Rigidbody(at, 1f) { SolverIterations = 3 };
                    body.AttachCollider(new SphereCollider(0.3f) { Position = at });
                    crowd.AddBody(body);
                }
            return crowd;
        }
        // The job system pools its own job records: a first crowd's step fills that pool, so what the
        // measured step allocates is the world's own.
        Crowd().Step(Dt);

        // A fresh world's first step, the least of a few: a step that grew the lists would read tens of
        // kilobytes every time, while a collection started by a test alongside can book a few kilobytes
        // of this thread's allocation buffer into one reading (see Allocations).
        long least = long.MaxValue;
        for (int run = 0; run < 5 && least > 8 * 1024; run++)
        {
            var world = Crowd();
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.InRange(least, 0, 8 * 1024);
    }
}
