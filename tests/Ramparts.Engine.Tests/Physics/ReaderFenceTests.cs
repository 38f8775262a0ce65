/*
 * Checks that a change to a physics world waits for sphere casts already scheduled against it, so
 * that they see the scene as it was before. A job occupies the single worker to keep the casts
 * queued while the test adds, moves or removes a collider, or steps the world. The distances and
 * collider ids of the hits then show which state of the scene was read.
 */
using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public class ReaderFenceTests
{
    /// <summary>
    /// Signals from inside the job, so the waiting test knows the worker is taken, then keeps it
    /// for 200 ms.
    /// </summary>
    private struct Hold : IJob
    {
        public ManualResetEventSlim Started;
        public void Execute()
        {
            Started.Set();
            Thread.Sleep(200);
        }
    }

    [Theory]
    [InlineData("add")]
    [InlineData("move")]
    [InlineData("remove")]
    [InlineData("step")]
    public void Changing_the_world_while_batched_casts_are_pending_waits_for_them(string change)
    {
        var world = new PhysicsWorld();
        // The box takes half extents, so its near face is at z = 3 - 0.2 = 2.8 and a sphere of
        // radius 0.3 travels 2.5 to touch it. With a wall at z = 1 the distance would be 0.5.
        var wall = new BoxCollider(new Vector3(2f, 1f, 0.2f)) { Position = new Vector3(0, 0.5f, 3f), Layer = 8 };
        world.AddCollider(wall);
        var body = new Rigidbody(new Vector3(10, 0.5f, 10)) { Velocity = Vector3.UnitX };
        body.AttachCollider(new SphereCollider(0.5f) { Position = new Vector3(10, 0.5f, 10) });
        world.AddBody(body);
        var commands = new SpherecastCommand[256];
        for (int i = 0; i < commands.Length; i++)
            commands[i] = new SpherecastCommand(new Vector3(0, 0.5f, 0), 0.3f, Vector3.UnitZ, 5f, new QueryParameters(1 << 8));
        var results = new RaycastHit[commands.Length];

        // The only worker is busy, so the casts are still queued when the world changes.
        using var jobs = JobSystem.Create(1);
        using var started = new ManualResetEventSlim();
        var hold = new Hold { Started = started };
        JobHandle held = jobs.Schedule(ref hold);
        started.Wait();
        JobHandle casts = SpherecastBatch.Schedule(jobs, world, commands, results, 32);
        Assert.True(world.HasPendingReaders);

        // Nothing in the test completes the casts itself, so if they are done afterwards, the
        // change did the waiting.
        switch (change)
        {
            case "add": world.AddCollider(new BoxCollider(new Vector3(2f, 1f, 0.2f)) { Position = new Vector3(0, 0.5f, 1f), Layer = 8 }); break;
            case "move": wall.Position = new Vector3(0, 0.5f, 1f); break;
            case "remove": world.RemoveCollider(wall); break;
            case "step": world.Step(0.02f); break;
        }

        // The casts ran against the world as it was before the change.
        Assert.True(casts.IsCompleted);
        Assert.False(world.HasPendingReaders);
        Assert.All(results, r => Assert.Equal(wall.Id, r.ColliderId));
        Assert.All(results, r => Assert.Equal(2.5f, r.Distance, 3));
        held.Complete();
    }
}
