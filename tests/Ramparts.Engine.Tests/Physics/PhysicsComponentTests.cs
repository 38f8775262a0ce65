/*
 * Tests that game objects and the physics world stay in step both ways: changes to transform,
 * layer or active state must reach the shapes before a query, and body motion must reach the
 * transforms after a step. Most tests change an object and then look for its shape with RayDown,
 * without an explicit sync. Others watch the bookkeeping that keeps this cheap: the Moved list,
 * the transform's Observer, pose versions, allocations and the hold on the job workers. Objects
 * are not handed to a host, so one must exist before they are created; the crowd tests open their
 * own.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public sealed class PhysicsComponentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own host, and
    /// Dispose takes it down afterwards.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.02f);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The ray starts 10 above the point and falls 100, so it meets a shape from above and
    /// hit.Point.Y is the height of its top. The default mask leaves out the IgnoreRaycast layer.
    /// </summary>
    static bool RayDown(Vector3 at, out RaycastHit hit, int mask = PhysicsLayers.DefaultRaycastLayers,
        QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        Physics3D.Raycast(at + new Vector3(0, 10, 0), -Vector3.UnitY, out hit, 100f, mask, triggers);

    [Fact]
    public void A_shape_follows_its_object_and_is_found_where_it_now_stands()
    {
        var go = new GameObject("crate");
        go.AddComponent<BoxColliderComponent>();
        Assert.True(RayDown(Vector3.Zero, out var hit));
        Assert.Same(go, hit.Collider!.GetGameObject());
        Assert.Equal(0.5f, hit.Point.Y, 3);

        go.Transform.Position = new Vector3(5, 0, 0);
        // The default box has a half height of 0.5, so a scale of 4 puts its top at 2. No step
        // runs in between: the query itself must pick up the new pose and scale.
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        Assert.False(RayDown(Vector3.Zero, out _));
        Assert.True(RayDown(new Vector3(5, 0, 0), out hit));
        Assert.Equal(2f, hit.Point.Y, 3);
    }

    [Fact]
    public void A_body_shape_takes_its_object_scale_and_an_unchanged_object_is_left_alone()
    {
        var go = new GameObject("ball");
        go.AddComponent<RigidbodyComponent>();
        go.AddComponent<SphereColliderComponent>();
        go.Transform.LocalScale = new Vector3(3f);
        Assert.True(RayDown(Vector3.Zero, out var hit));
        Assert.Equal(1.5f, hit.Point.Y, 3);
        // Asking again with nothing changed guards against scaling the shape a second time, which
        // would put its top at 4.5 instead of 1.5.
        Assert.True(RayDown(Vector3.Zero, out hit));
        Assert.Equal(1.5f, hit.Point.Y, 3);

        go.Transform.LocalScale = Vector3.One;
        Assert.True(RayDown(Vector3.Zero, out hit));
        Assert.Equal(0.5f, hit.Point.Y, 3);
    }

    [Fact]
    public void Shapes_take_their_object_layer_and_leave_the_world_when_disabled_or_destroyed()
    {
        var go = new GameObject("crate") { Layer = PhysicsLayers.IgnoreRaycast };
        go.AddComponent<SphereColliderComponent>();
        Assert.False(RayDown(Vector3.Zero, out _));
        Assert.True(RayDown(Vector3.Zero, out _, PhysicsLayers.AllLayers));

        go.SetActive(false);
        Assert.False(RayDown(Vector3.Zero, out _, PhysicsLayers.AllLayers));
        go.SetActive(true);
        Assert.True(RayDown(Vector3.Zero, out _, PhysicsLayers.AllLayers));
        EngineObject.Destroy(go);
        // Destruction is given a step to take effect before the colliders are counted.
        _host.Step();
        Assert.Equal(0, _host.Engine.Physics.ColliderCount);
    }

    [Fact]
    public void Only_moved_objects_are_synced_and_every_kind_of_move_is_seen()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<BoxColliderComponent>();
        // Uses up the changes made while building the objects, so the empty list below is a known
        // starting point.
        Physics3D.SyncTransforms();
        Assert.Empty(_host.Engine.PhysicsBridge.Moved);

        // The parent moves twice with nobody reading the pose in between.
        parent.Transform.Position = new Vector3(3, 0, 0);
        parent.Transform.Position = new Vector3(6, 0, 0);
        // Only the parent was touched, so the child's shape has to learn of the move through the
        // hierarchy. It must stand at 6, the last position, and not at 3.
        Assert.True(RayDown(new Vector3(6, 0, 0), out _));
        Assert.False(RayDown(new Vector3(3, 0, 0), out _));

        child.Layer = PhysicsLayers.IgnoreRaycast;
        Assert.False(RayDown(new Vector3(6, 0, 0), out _));
        child.GetComponent<BoxColliderComponent>()!.IsTrigger = true;
        // All layers are asked for, so the layer set above cannot explain the miss; only the
        // trigger filter can.
        Assert.False(RayDown(new Vector3(6, 0, 0), out _, PhysicsLayers.AllLayers, QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void An_object_whose_shapes_are_all_off_is_not_watched_and_is_watched_again_when_one_comes_back()
    {
        var go = new GameObject("crate");
        var box = go.AddComponent<BoxColliderComponent>();
        var sphere = go.AddComponent<SphereColliderComponent>();
        var link = go.Transform.Observer;
        Assert.NotNull(link);

        box.Enabled = false;
        // Both shapes share one link, so it must stay while either of them is on and go only with
        // the last.
        Assert.Same(link, go.Transform.Observer);
        sphere.Enabled = false;
        Assert.Null(go.Transform.Observer);
        go.Transform.Position = new Vector3(4, 0, 0);
        // A move made while nothing is watched must not be queued. The shape catches up when it is
        // switched on again.
        Assert.Empty(_host.Engine.PhysicsBridge.Moved);

        // Back on, the object keeps its link (nothing is allocated) and its moves reach the shape again.
        sphere.Enabled = true;
        Assert.Same(link, go.Transform.Observer);
        go.Transform.Position = new Vector3(8, 0, 0);
        Assert.True(RayDown(new Vector3(8, 0, 0), out var hit));
        Assert.Same(sphere.Collider, hit.Collider);
        Assert.False(RayDown(new Vector3(4, 0, 0), out _));
    }

    [Fact]
    public void A_body_moves_its_object_each_physics_step_and_code_can_teleport_it()
    {
        var go = new GameObject("runner");
        var body = go.AddComponent<RigidbodyComponent>();
        go.AddComponent<SphereColliderComponent>().Radius = 0.3f;
        body.Velocity = new Vector3(1, 0, 0);
        _host.Run(1f);
        // One second at speed 1 should cover 1 unit. The margin of 0.05 is two and a half frames
        // of 0.02, which allows for a step more or less.
        Assert.InRange(go.Transform.Position.X, 0.95f, 1.05f);
        Assert.Same(body, RayDown(go.Transform.Position, out var hit) ? hit.Collider!.GetRigidbodyComponent() : null);

        go.Transform.Position = new Vector3(-3, 0, 0);
        _host.Step();
        // The velocity still acts after the jump, so one step of 0.02 leads to about -2.98. Had
        // the body's old pose won, the object would be back near 1.
        Assert.InRange(go.Transform.Position.X, -3f, -2.9f);
    }

    [Fact]
    public void Only_bodies_that_moved_write_their_pose_back_and_a_body_set_by_code_still_does()
    {
        var resting = new GameObject("resting");
        resting.AddComponent<RigidbodyComponent>();
        resting.AddComponent<SphereColliderComponent>().Radius = 0.3f;
        var bar = new GameObject("bar");
        bar.Transform.SetParent(resting.Transform);
        var runner = new GameObject("runner");
        runner.Transform.Position = new Vector3(5, 0, 0);
        var running = runner.AddComponent<RigidbodyComponent>();
        runner.AddComponent<SphereColliderComponent>().Radius = 0.3f;
        _host.Step(2);

        int restingVersion = resting.Transform.PoseVersion;
        // The value is thrown away: the read makes sure the bar's world pose is up to date before
        // its version is noted.
        _ = bar.Transform.Position;
        int barVersion = bar.Transform.PoseVersion;
        running.Velocity = Vector3.UnitX;
        _host.Step(3);
        // Versions are compared rather than positions, because writing back an equal pose would
        // leave the position the same and still count as a change.
        Assert.Equal(restingVersion, resting.Transform.PoseVersion);
        Assert.Equal(barVersion, bar.Transform.PoseVersion);
        Assert.True(runner.Transform.Position.X > 5f);

        // A pose given to the body itself reaches the object at the next step.
        resting.GetComponent<RigidbodyComponent>()!.Body!.Position = new Vector3(0, 0, 2);
        _host.Step();
        // The bar has no body, so it can only get here as a child of the object that was written
        // to.
        Assert.Equal(new Vector3(0, 0, 2), resting.Transform.Position);
        Assert.Equal(new Vector3(0, 0, 2), bar.Transform.Position);
    }

    /// <summary>
    /// A crowd pressed together, with the job system given: most balls in a pool's holder, some in a holder
    /// moved every frame, some carrying a body of their own, each with a bar above it. The world poses of
    /// every object after the frames.
    /// </summary>
    static Vector3[] CrowdPoses(Ramparts.Engine.Jobs.JobSystem? jobs)
    {
        using var host = new HeadlessHost(frameTime: 0.02f);
        // Null makes the world step without the job system, which gives the serial result.
        host.Engine.Physics.Jobs = jobs;
        var holder = new GameObject("pool");
        var moving = new GameObject("moving pool");
        var objects = new List<Transform>();
        var bodies = new List<RigidbodyComponent>();
        GameObject Ball(string name, Transform parent, Vector3 at)
        {
            var go = new GameObject(name);
            go.Transform.SetParent(parent);
            // Set after the parent, so that it is the world position whatever the holder's own
            // pose is. The bar below is placed in local space instead, one unit above its ball.
            go.Transform.Position = at;
            bodies.Add(go.AddComponent<RigidbodyComponent>());
            go.AddComponent<SphereColliderComponent>().Radius = 0.3f;
            var bar = new GameObject("bar");
            bar.Transform.SetParent(go.Transform, worldPositionStays: false);
            bar.Transform.LocalPosition = Vector3.UnitY;
            objects.Add(go.Transform);
            objects.Add(bar.Transform);
            return go;
        }
        for (int i = 0; i < 700; i++)
        {
            // Rows of 26 at a spacing of 0.5, so ball 27 stands at (0.5, 0, 0.5). With a diameter
            // of 0.6 neighbours overlap from the start and have to be pushed apart.
            var ball = Ball("ball", i % 7 == 0 ? moving.Transform : holder.Transform, new Vector3(i % 26 * 0.5f, 0f, i / 26 * 0.5f));
            // The rider is a body under another body's transform, so its world pose depends on its
            // parent's being written back as well.
            if (i % 50 == 0) Ball("rider", ball.Transform, ball.Transform.Position + new Vector3(0.2f, 0f, 0.2f));
        }
        for (int frame = 0; frame < 12; frame++)
        {
            // Each ball heads for the middle of the crowd at a speed equal to its distance from
            // it. The velocity is taken from the transform, so a wrong write-back in one frame
            // also alters the frames after it.
            foreach (var body in bodies) body.Velocity = new Vector3(6.5f, 0f, 6.5f) - body.Transform.Position with { Y = 0f };
            moving.Transform.Position += new Vector3(0.01f, 0f, 0f);
            host.Step();
        }
        // The poses are copied into an array here, before the host is disposed on return.
        return objects.Select(t => t.Position).ToArray();
    }

    [Fact]
    public void A_crowd_writes_the_same_poses_back_on_one_thread_or_many_bodies_on_bodies_and_moving_holders_too()
    {
        using var jobs = Ramparts.Engine.Jobs.JobSystem.Create(3);
        Vector3[] serial = CrowdPoses(null);
        // The comparison has no tolerance: even a rounding difference caused by the order in which
        // threads finish would fail.
        Assert.Equal(serial, CrowdPoses(jobs));
    }

    [Fact]
    public void A_body_is_held_back_by_a_static_shape()
    {
        var wall = new GameObject("wall");
        wall.AddComponent<BoxColliderComponent>();
        wall.Transform.Position = new Vector3(2, 0, 0);
        var go = new GameObject("runner");
        go.AddComponent<RigidbodyComponent>().Velocity = new Vector3(2, 0, 0);
        go.AddComponent<SphereColliderComponent>().Radius = 0.5f;
        var body = go.GetComponent<RigidbodyComponent>()!;
        for (int i = 0; i < 100; i++)
        {
            // Set again before each step, since contact with the wall may take the velocity away.
            // Unhindered, 100 steps of 0.04 would carry the ball 4 units, well past the wall.
            body.Velocity = new Vector3(2, 0, 0);
            _host.Step();
        }
        // The wall's near face is at 2 - 0.5 = 1.5, so a ball of radius 0.5 should rest at 1. The
        // extra 0.01 allows for a slight overlap.
        Assert.InRange(go.Transform.Position.X, 0.9f, 1.01f);
    }

    [Fact]
    public void No_physics_step_runs_at_time_scale_zero()
    {
        var go = new GameObject("runner");
        go.AddComponent<RigidbodyComponent>().Velocity = Vector3.UnitX;
        go.AddComponent<SphereColliderComponent>();
        Time.TimeScale = 0f;
        _host.Run(1f);
        Assert.Equal(0f, go.Transform.Position.X);
    }

    [Fact]
    public void A_body_switched_off_and_on_again_keeps_its_shapes_and_allocates_nothing()
    {
        // As a pooled character is at every death and spawn.
        var go = new GameObject("pooled");
        go.AddComponent<RigidbodyComponent>();
        var shape = go.AddComponent<SphereColliderComponent>();
        var body = go.GetComponent<RigidbodyComponent>()!;
        // One cycle is run before measuring, so that anything set up on first use is not counted.
        go.SetActive(false);
        go.SetActive(true);

        long allocated = Allocations.Of(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                go.SetActive(false);
                go.SetActive(true);
            }
        });

        Assert.Equal(0, allocated);
        Assert.Same(body.Body, shape.Collider!.AttachedBody);
        Assert.Same(body, RayDown(go.Transform.Position, out var hit) ? hit.Collider!.GetRigidbodyComponent() : null);
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("the crowd shrinks")]
    [InlineData("the workers are taken away")]
    public void A_crowd_keeps_its_workers_awake_from_its_fixed_step_hooks_to_its_write_back_only(string changeDuringTheHooks)
    {
        // Declared before the host, so it is disposed after it and the world never outlives its
        // workers.
        using var jobs = Ramparts.Engine.Jobs.JobSystem.Create(2);
        using var host = new HeadlessHost(frameTime: 0.02f);
        host.Engine.Physics.Jobs = jobs;
        var balls = new List<GameObject>();
        // The test counts on 600 balls being enough to be stepped on the workers, and on the 400
        // left after the shrink being too few.
        for (int i = 0; i < 600; i++)
        {
            var go = new GameObject("ball");
            go.Transform.Position = new Vector3(i % 25 * 0.5f, 0f, i / 25 * 0.5f);
            go.AddComponent<RigidbodyComponent>().Velocity = Vector3.UnitX;
            go.AddComponent<SphereColliderComponent>().Radius = 0.3f;
            balls.Add(go);
        }
        var seen = new List<bool>();
        var hook = new GameObject("hook").AddComponent<FixedStepHook>();
        hook.Step = () =>
        {
            // Noted before anything is changed, so the first entry shows the state the step began
            // with. The changes are then made once, in the first fixed step only.
            seen.Add(jobs.IsHeldAwake);
            if (seen.Count > 1) return;
            if (changeDuringTheHooks == "the crowd shrinks") foreach (var ball in balls.Take(200)) ball.SetActive(false);
            if (changeDuringTheHooks == "the workers are taken away") host.Engine.Physics.Jobs = null;
        };

        host.Step(3);

        // Awake for the first step; afterwards only while a crowd is still stepped on them; never past a frame.
        bool stillOnWorkers = changeDuringTheHooks == "nothing";
        Assert.True(seen.Count >= 2);
        Assert.True(seen[0]);
        // After the first step the hold must follow the current crowd and job system, so it stays
        // in the unchanged case alone.
        Assert.All(seen.Skip(1), held => Assert.Equal(stillOnWorkers, held));
        // Checked between frames, where even the unchanged crowd must have let its workers go.
        Assert.False(jobs.IsHeldAwake);
    }

    sealed class FixedStepHook : Component
    {
        public Action? Step;
        /// <summary>
        /// Runs the test's delegate inside the fixed step, where the hold on the workers can be
        /// seen. With no delegate set it does nothing.
        /// </summary>
        protected internal override void FixedUpdate() => Step?.Invoke();
    }
}
