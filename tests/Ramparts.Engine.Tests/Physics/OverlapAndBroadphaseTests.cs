/*
 * Tests the overlap and cast queries of PhysicsWorld and the UniformGrid, partly on small scenes
 * with known counts and partly against slow, plain answers. For the random scene, Accept and
 * BruteCast filter the full collider list and call Narrowphase directly, so a mismatch points at
 * how the world gathers and filters candidates. The sweep test leaves the world out: it files bare
 * proxies in a grid, counts visits through SweepRecorder and judges them with SweptBoundsCross.
 * The generators are seeded, so a failure repeats, but adding or reordering a draw changes the
 * whole scene.
 */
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
        // The box and the four spheres at x = -1.5, -0.5, 0.5 and 1.5 are in reach. The Distinct
        // check below is needed because a repeated collider could hide a missing one behind the
        // right count.
        Assert.Equal(5, n);
        Assert.Equal(5, all.Take(n).Distinct().Count());
        Assert.Contains(big, all.Take(n));

        // Five colliders match but there are three slots: the return value is the number written,
        // not the number found. An empty buffer therefore gives 0.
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

        // Turned 45 degrees, the box reaches 1.414 along x and z, so its bounds hold both spheres.
        // The box itself only covers |x| + |z| up to 1.414: onAxis has 1.3, while nearCorner has
        // 2.6 and lies about 0.84 from the nearest face, far more than its radius.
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
            // Every fifth collider enters the world through a body instead of on its own. As 5 and
            // 3 share no factor, the 60 bodies are spread evenly over the three shapes.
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

        // Larger than the 300 colliders, so a full buffer can never cut a result short.
        var found = new Collider[400];
        for (int round = 0; round < 3; round++)
        {
            for (int q = 0; q < 200; q++)
            {
                Vector3 origin = RandomPoint(rng, 30f, 4f);
                // The small offset lets a draw of exactly zero still be normalised instead of
                // giving NaN.
                Vector3 dir = Vector3.Normalize(RandomPoint(rng, 1f, 1f) + new Vector3(0.01f));
                // Every third cast is a plain ray, every seventh has no end and every fourth takes
                // all layers. The periods 3, 4 and 7 share no factor, so these cases also meet
                // each other within 84 of the 200 queries.
                float radius = q % 3 == 0 ? 0f : rng.NextSingle();
                float maxDistance = q % 7 == 0 ? float.PositiveInfinity : 40f * rng.NextSingle();
                // Layers run from 0 to 3, so 1 to 15 covers each non-empty set of them.
                int mask = q % 4 == 0 ? ~0 : rng.Next(1, 16);
                var trig = (QueryTriggerInteraction)(q % 3);

                bool hit = world.SphereCast(origin, radius, dir, maxDistance, mask, trig, out RaycastHit h);
                (Collider? expected, float t) = BruteCast(world, all, origin, radius, dir, maxDistance, mask, trig != QueryTriggerInteraction.Ignore);
                Assert.Equal(expected != null, hit);
                // Only the distance is compared, not which collider was hit, so a tie between two
                // shapes cannot fail the test.
                if (hit) Assert.Equal(t, h.Distance, 1e-4f);

                Vector3 centre = RandomPoint(rng, 28f, 3f);
                float r = 3f * rng.NextSingle();
                int n = world.OverlapSphere(centre, r, found, mask, trig);
                var expectedSet = all.Where(c => Accept(c, mask, trig) && Narrowphase.OverlapSphere(world.ProxyOf(c), centre, r)).ToHashSet();
                // Both checks are needed: SetEquals ignores repeats, so only the count catches a
                // collider reported twice.
                Assert.Equal(expectedSet.Count, n);
                Assert.True(expectedSet.SetEquals(found.Take(n)));

                Vector3 half = new(3f * rng.NextSingle(), rng.NextSingle(), 3f * rng.NextSingle());
                Quaternion rot = RandomRotation(rng);
                n = world.OverlapBox(centre, half, rot, found, mask, trig);
                // The narrowphase takes the box as three world axes, not as a quaternion, so the
                // unit axes are rotated here.
                Vector3 ax = Vector3.Transform(Vector3.UnitX, rot), ay = Vector3.Transform(Vector3.UnitY, rot), az = Vector3.Transform(Vector3.UnitZ, rot);
                expectedSet = all.Where(c => Accept(c, mask, trig) && Narrowphase.OverlapBox(world.ProxyOf(c), centre, ax, ay, az, half)).ToHashSet();
                Assert.Equal(expectedSet.Count, n);
                Assert.True(expectedSet.SetEquals(found.Take(n)));
            }

            // Move the bodies and some static colliders, toggle a few, and check again.
            foreach (Rigidbody b in bodies) b.Position = RandomPoint(rng, 25f, 3f);
            for (int i = 1; i < all.Count; i += 17) all[i].Position = RandomPoint(rng, 25f, 3f);
            // The same colliders flip each time: the second round runs with them off and the third
            // with them on again, which covers both leaving the queries and coming back.
            for (int i = 2; i < all.Count; i += 23) all[i].Enabled = !all[i].Enabled;
        }
    }

    [Theory]
    [InlineData(1f, 0.3f, 1f, float.PositiveInfinity)] // diagonal, in many pieces
    [InlineData(1f, 0f, 0.05f, float.PositiveInfinity)] // nearly along x, in many pieces
    [InlineData(1f, 0.3f, 1f, 10f)]                     // ends after a few pieces
    [InlineData(0f, -1f, 0f, float.PositiveInfinity)]   // straight down: one column of cells
    [InlineData(0f, -1f, 0f, 10f)]
    public void A_sweep_visits_each_collider_in_its_reach_once(float dx, float dy, float dz, float reach)
    {
        // Colliders of up to 4 x 4 cells, so that a long sweep meets many of them in more than one piece.
        var grid = new UniformGrid(-20f, -20f, 1f, 40, 40, 64);
        var rng = new Random(7);
        var proxies = new ColliderProxy[300];
        for (int i = 0; i < proxies.Length; i++)
        {
            var c = new Vector3(rng.NextSingle() * 40f - 20f, 0f, rng.NextSingle() * 40f - 20f);
            var h = new Vector3(0.2f + 1.8f * rng.NextSingle(), 1f, 0.2f + 1.8f * rng.NextSingle());
            proxies[i] = new ColliderProxy { LayerBit = 1, Min = c - h, Max = c + h };
            // The array element itself goes in by reference, so what is recorded on the proxy is
            // still there for the sweep and for the CellMinX test below.
            grid.Insert(i, ref proxies[i]);
        }
        var origin = new Vector3(-18.5f, 0f, -18.5f);
        Vector3 dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        const float radius = 0.5f;
        var visits = new SweepRecorder { Counts = new int[proxies.Length], Reach = reach };

        grid.VisitSweep(origin, dir, radius, ~0, proxies, ref visits);

        // An endless reach needs a finite end for the check. From -18.5 to the farthest bounds at
        // 22 is 40.5 on each axis, about 57.3 along the diagonal, so 60 passes everything.
        float end = MathF.Min(reach, 60f);
        for (int i = 0; i < proxies.Length; i++)
        {
            Assert.True(visits.Counts[i] <= 1, $"collider {i} visited {visits.Counts[i]} times");
            // A collider whose bounds cross the path must be visited exactly once. One that merely
            // shares cells with the path may be visited too, but it has to lie within 2 units of
            // slack, unless its CellMinX is negative.
            if (SweptBoundsCross(proxies[i], origin, dir, radius, end))
                Assert.True(visits.Counts[i] == 1, $"collider {i} in the sweep's way was not visited");
            // The walk ends with its reach: nothing filed in cells beyond those around the sweep.
            else if (visits.Counts[i] == 1 && proxies[i].CellMinX >= 0)
                Assert.True(SweptBoundsCross(proxies[i], origin, dir, radius + 2f, end + 2f), $"collider {i} lies beyond the sweep");
        }
    }

    private struct SweepRecorder : ISweepVisitor
    {
        public int[] Counts;
        public float Reach { get; set; }

        /// <summary>
        /// Readonly still allows the count, because it changes the shared array and not the struct.
        /// Visit leaves Reach alone, so the sweep is not shortened as it would be when closing in
        /// on a nearest hit.
        /// </summary>
        public readonly bool Visit(int slot, ref ColliderProxy proxy)
        {
            Counts[slot]++;
            return true;
        }
    }

    /// <summary>Whether the sweep's path over the ground, grown by r, crosses the collider's bounds there (the grid is flat).</summary>
    private static bool SweptBoundsCross(in ColliderProxy p, Vector3 o, Vector3 d, float r, float maxT)
    {
        // The range of t in which the path is inside the bounds starts as the whole sweep. Each
        // axis narrows it, and an empty range means a miss.
        float t0 = 0f, t1 = maxT;
        return Slab(o.X, d.X, p.Min.X - r, p.Max.X + r, ref t0, ref t1) && Slab(o.Z, d.Z, p.Min.Z - r, p.Max.Z + r, ref t0, ref t1);

        static bool Slab(float o, float d, float lo, float hi, ref float t0, ref float t1)
        {
            // A path that does not move along this axis is inside the slab for all t or for none,
            // and dividing by d would fail. Straight down takes this branch on both axes.
            if (MathF.Abs(d) < 1e-9f) return o >= lo && o <= hi;
            // The path meets the two faces at ta and tb. With o = -18.5, d = 0.5, lo = -10 and hi
            // = -8 they are 17 and 21; a negative d swaps them, hence the Min and Max below.
            float ta = (lo - o) / d, tb = (hi - o) / d;
            t0 = MathF.Max(t0, MathF.Min(ta, tb));
            t1 = MathF.Min(t1, MathF.Max(ta, tb));
            return t0 <= t1;
        }
    }

    /// <summary>
    /// Triggers are dropped for Ignore alone, so the test expects UseGlobal to find them in a world
    /// with these settings.
    /// </summary>
    private static bool Accept(Collider c, int mask, QueryTriggerInteraction trig) =>
        c.Enabled && c.World != null && (mask & (1 << c.Layer)) != 0 && !(c.IsTrigger && trig == QueryTriggerInteraction.Ignore);

    private static (Collider?, float) BruteCast(PhysicsWorld world, List<Collider> all, Vector3 o, float r, Vector3 d, float maxT, int mask, bool triggers)
    {
        Collider? best = null;
        float bestT = maxT;
        foreach (Collider c in all)
        {
            if (!c.Enabled || (mask & (1 << c.Layer)) == 0 || (c.IsTrigger && !triggers)) continue;
            // The best distance so far is also the limit of the next cast, so later colliders only
            // count if nearer. The null test lets a first hit at exactly maxT through, where t <
            // bestT would be false.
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

    /// <summary>
    /// Four draws around zero, normalised, give tilted orientations of all kinds. They are not
    /// evenly spread, which does not matter here.
    /// </summary>
    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
}
