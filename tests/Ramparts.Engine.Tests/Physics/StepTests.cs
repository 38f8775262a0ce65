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
}
