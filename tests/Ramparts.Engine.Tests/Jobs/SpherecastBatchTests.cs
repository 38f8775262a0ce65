/*
 * Checks sphere casts run as a batch against the same casts made one at a time, then the refusal
 * of a short result array and the absence of allocations. Scene builds the world and its commands
 * from a fixed seed, so a run can be repeated exactly. The batch writes result i for command i,
 * which is what lets the tests compare by index.
 */
using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Jobs;

public class SpherecastBatchTests
{
    private static (PhysicsWorld, SpherecastCommand[]) Scene(int count)
    {
        var world = new PhysicsWorld();
        var rng = new Random(99);
        for (int i = 0; i < 40; i++)
            world.AddCollider(new BoxCollider(new Vector3(0.5f)) { Position = new Vector3(rng.Next(-6, 6), 0.5f, rng.Next(-6, 6)), Layer = 8 });
        var commands = new SpherecastCommand[count];
        for (int i = 0; i < count; i++)
        {
            var origin = new Vector3(rng.NextSingle() * 16 - 8, 0.5f, rng.NextSingle() * 16 - 8);
            // Indices 0, 10, 20 and so on get no direction and must report no hit.
            Vector3 dir = i % 10 == 0 ? Vector3.Zero : new Vector3(rng.NextSingle() - 0.5f, 0, rng.NextSingle() - 0.5f);
            commands[i] = new SpherecastCommand(origin, 0.3f, dir, 2.5f, new QueryParameters(1 << 8, hitTriggers: QueryTriggerInteraction.Ignore));
        }
        return (world, commands);
    }

    [Fact]
    public void Batched_casts_match_single_casts_and_report_id_zero_for_no_hit()
    {
        using var jobs = JobSystem.Create(4);
        (PhysicsWorld world, SpherecastCommand[] commands) = Scene(3001);
        var results = new RaycastHit[commands.Length];
        for (int i = 0; i < results.Length; i++) results[i].ColliderId = -1; // must be overwritten

        SpherecastBatch.Schedule(jobs, world, commands, results, 1).Complete();

        int hits = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            bool hit = world.SphereCast(commands[i].Origin, 0.3f, commands[i].Direction, 2.5f, 1 << 8, QueryTriggerInteraction.Ignore, out RaycastHit single);
            Assert.Equal(single.ColliderId, results[i].ColliderId);
            // Compared without a tolerance: batch and single cast get the same numbers and must
            // reach the same result bit for bit.
            Assert.Equal(single.Distance, results[i].Distance);
            if (hit) hits++;
            if (i % 10 == 0) Assert.Equal(0, results[i].ColliderId);
        }
        // Guards against a comparison that proves little because nearly everything hit or missed.
        // Of the 3001 commands 301 have no direction, so 2700 could hit at the very most; the
        // upper limit is 2601.
        Assert.InRange(hits, 100, commands.Length - 400);
    }

    [Fact]
    public void Results_shorter_than_commands_are_refused()
    {
        (PhysicsWorld world, SpherecastCommand[] commands) = Scene(10);
        Assert.Throws<ArgumentException>(() => SpherecastBatch.Schedule(world, commands, new RaycastHit[9], 32));
    }

    [Fact]
    public void Casts_overlaps_and_scheduling_a_batch_allocate_nothing_once_warm()
    {
        using var jobs = JobSystem.Create(2);
        (PhysicsWorld world, SpherecastCommand[] commands) = Scene(640);
        var results = new RaycastHit[commands.Length];
        var found = new Collider[8];
        void Frame()
        {
            SpherecastBatch.Schedule(jobs, world, commands, results, 32).Complete();
            // The same casts on this thread, where the counter below sees all of them.
            SpherecastBatch.Run(world, commands, results);
            world.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, found);
            world.OverlapBox(new Vector3(1, 0.5f, 1), new Vector3(2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f), found);
        }
        // The first frames may still allocate while things warm up; only the 200 after them are
        // measured.
        for (int i = 0; i < 50; i++) Frame();

        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 200; i++) Frame();
        }));
    }
}
