using System.Numerics;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public class OverlapAndBroadphaseTests
{
    [Fact]
    public void Overlaps_report_each_collider_once_and_stop_at_the_buffer_length()
    {
        // Small cells, so the big box spans many of them.
        var world = new PhysicsWorld(new PhysicsWorldSettings { CellSize = 0.5f });
        var big = new BoxCollider(new Vector3(3f, 0.5f, 3f));
        world.AddCollider(big);
        for (int i = 0; i < 4; i++)
            world.AddCollider(new SphereCollider(0.3f) { Position = new Vector3(i - 1.5f, 0, 0) });
        world.AddCollider(new SphereCollider(0.3f) { Position = new Vector3(0, 0, 10f) }); // out of reach

        var all = new Collider[16];
        int n = world.OverlapSphere(Vector3.Zero, 2.5f, all);
        Assert.Equal(5, n);
        Assert.Equal(5, all.Take(n).Distinct().Count());
        Assert.Contains(big, all.Take(n));

        Assert.Equal(3, world.OverlapSphere(Vector3.Zero, 2.5f, new Collider[3]));
        Assert.Equal(3, world.OverlapBox(Vector3.Zero, new Vector3(2f), Quaternion.Identity, new Collider[3]));
        Assert.Equal(0, world.OverlapSphere(Vector3.Zero, 2.5f, Span<Collider>.Empty));
    }

    [Fact]
    public void Box_overlap_follows_the_rotation_not_the_bounds()
    {
        var world = new PhysicsWorld();
        // Just inside the corner of the turned box's bounds, but outside the box itself.
        var nearCorner = new SphereCollider(0.1f) { Position = new Vector3(1.3f, 0, 1.3f) };
        var onAxis = new SphereCollider(0.1f) { Position = new Vector3(1.3f, 0, 0) };
        world.AddCollider(nearCorner);
        world.AddCollider(onAxis);
        var buffer = new Collider[4];

        int n = world.OverlapBox(Vector3.Zero, new Vector3(1f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4), buffer);

        Assert.Equal(1, n);
        Assert.Same(onAxis, buffer[0]);
    }

    [Fact]
    public void Grid_queries_match_brute_force_on_a_random_scene()
    {
        var rng = new Random(20240611);
        // A grid that covers only part of the scene, so the unbounded lists are exercised as well.
        var world = new PhysicsWorld(new PhysicsWorldSettings { CellSize = 1.5f, GridMinX = -15, GridMinZ = -15, GridSizeX = 24, GridSizeZ = 24, MaxCellsPerCollider = 12 });
        var all = new List<Collider>();
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 300; i++)
        {
            Collider c = (i % 3) switch
            {
                0 => new BoxCollider(new Vector3(0.1f + 2f * rng.NextSingle(), 0.1f + rng.NextSingle(), 0.1f + 2f * rng.NextSingle())),
                1 => new CapsuleCollider(0.1f + 0.5f * rng.NextSingle(), 3f * rng.NextSingle()),
                _ => new SphereCollider(0.1f + rng.NextSingle()),
            };
            c.SetPose(RandomPoint(rng, 25f, 3f), RandomRotation(rng));
            c.Layer = rng.Next(4);
            c.IsTrigger = rng.Next(6) == 0;
            if (i % 5 == 0)
            {
                var body = new Rigidbody(c.Position);
                body.AttachCollider(c);
                world.AddBody(body);
                bodies.Add(body);
            }
            else
            {
                world.AddCollider(c);
            }
            all.Add(c);
        }

        var found = new Collider[400];
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 200; q++)
            {
                Vector3 origin = RandomPoint(rng, 30f, 4f);
                Vector3 dir = Vector3.Normalize(RandomPoint(rng, 1f, 1f) + new Vector3(0.01f));
                float radius = q % 3 == 0 ? 0f : rng.NextSingle();
                float maxDistance = q % 7 == 0 ? float.PositiveInfinity : 40f * rng.NextSingle();
                int mask = q % 4 == 0 ? ~0 : rng.Next(1, 16);
                var trig = (QueryTriggerInteraction)(q % 3);

                bool hit = world.SphereCast(origin, radius, dir, maxDistance, mask, trig, out RaycastHit h);
                (Collider? expected, float t) = BruteCast(world, all, origin, radius, dir, maxDistance, mask, trig != QueryTriggerInteraction.Ignore);
                Assert.Equal(expected != null, hit);
                if (hit) Assert.Equal(t, h.Distance, 1e-4f);

                Vector3 centre = RandomPoint(rng, 28f, 3f);
                float r = 3f * rng.NextSingle();
                int n = world.OverlapSphere(centre, r, found, mask, trig);
                var expectedSet = all.Where(c => Accept(c, mask, trig) && Narrowphase.OverlapSphere(world.ProxyOf(c), centre, r)).ToHashSet();
                Assert.Equal(expectedSet.Count, n);
                Assert.True(expectedSet.SetEquals(found.Take(n)));

                Vector3 half = new(3f * rng.NextSingle(), rng.NextSingle(), 3f * rng.NextSingle());
                Quaternion rot = RandomRotation(rng);
                n = world.OverlapBox(centre, half, rot, found, mask, trig);
                Vector3 ax = Vector3.Transform(Vector3.UnitX, rot), ay = Vector3.Transform(Vector3.UnitY, rot), az = Vector3.Transform(Vector3.UnitZ, rot);
                expectedSet = all.Where(c => Accept(c, mask, trig) && Narrowphase.OverlapBox(world.ProxyOf(c), centre, ax, ay, az, half)).ToHashSet();
                Assert.Equal(expectedSet.Count, n);
                Assert.True(expectedSet.SetEquals(found.Take(n)));
            }

            // Move the bodies and some static colliders, toggle a few, and check again.
            foreach (Rigidbody b in bodies) b.Position = RandomPoint(rng, 25f, 3f);
            for (int i = 1; i < all.Count; i += 17) all[i].Position = RandomPoint(rng, 25f, 3f);
            for (int i = 2; i < all.Count; i += 23) all[i].Enabled = !all[i].Enabled;
        }
    }

    private static bool Accept(Collider c, int mask, QueryTriggerInteraction trig) =>
        c.Enabled && c.World != null && (mask & (1 << c.Layer)) != 0 && !(c.IsTrigger && trig == QueryTriggerInteraction.Ignore);

    private static (Collider?, float) BruteCast(PhysicsWorld world, List<Collider> all, Vector3 o, float r, Vector3 d, float maxT, int mask, bool triggers)
    {
        Collider? best = null;
        float bestT = maxT;
        foreach (Collider c in all)
        {
            if (!c.Enabled || (mask & (1 << c.Layer)) == 0 || (c.IsTrigger && !triggers)) continue;
            if (Narrowphase.Cast(world.ProxyOf(c), o, d, r, bestT, out float t, out _, out _) && (best == null || t < bestT))
            {
                best = c;
                bestT = t;
            }
        }
        return (best, bestT);
    }

    private static Vector3 RandomPoint(Random rng, float xz, float y) =>
        new((rng.NextSingle() * 2 - 1) * xz, (rng.NextSingle() * 2 - 1) * y, (rng.NextSingle() * 2 - 1) * xz);

    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
}
