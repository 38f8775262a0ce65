using System.Numerics;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public class CastTests
{
    private const float Tol = 1e-3f;

    private static Collider MakeShape(string kind) => kind switch
    {
        "sphere" => new SphereCollider(1f),
        "box" => new BoxCollider(new Vector3(1f)),
        // Tip-to-tip height 3 along y: the side faces -z at distance 0.5.
        "capsule" => new CapsuleCollider(0.5f, 3f),
        // Long side (x = 2) turned onto the z axis.
        "rotated box" => new BoxCollider(new Vector3(2f, 1f, 0.5f)) { Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) },
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("sphere", 0f, 4f, -1f)]
    [InlineData("box", 0f, 4f, -1f)]
    [InlineData("capsule", 0f, 4.5f, -0.5f)]
    [InlineData("rotated box", 0f, 3f, -2f)]
    [InlineData("sphere", 0.5f, 3.5f, -1f)]
    [InlineData("box", 0.5f, 3.5f, -1f)]
    [InlineData("capsule", 0.5f, 4f, -0.5f)]
    [InlineData("rotated box", 0.5f, 2.5f, -2f)]
    public void Head_on_cast_reports_distance_point_and_normal(string kind, float radius, float distance, float surfaceZ)
    {
        var world = new PhysicsWorld();
        Collider target = MakeShape(kind);
        world.AddCollider(target);

        Assert.True(world.SphereCast(new Vector3(0, 0, -5), radius, Vector3.UnitZ, out RaycastHit hit, 10f));

        Assert.Equal(distance, hit.Distance, Tol);
        AssertNear(new Vector3(0, 0, surfaceZ), hit.Point);
        AssertNear(-Vector3.UnitZ, hit.Normal);
        Assert.Same(target, hit.Collider);
        Assert.Equal(target.Id, hit.ColliderId);
    }

    [Theory]
    // Sphere of radius 0.5 grazing the box's vertical edge at x = 1, z = -1: 0.3 to the side, so it touches 0.4 early.
    [InlineData(1.3f, 0f, 3.6f, 1f, 0f, 0.6f, 0f)]
    // ... and its corner (1, 1, -1), 0.3 off on both x and y.
    [InlineData(1.3f, 1.3f, 3.7354f, 1f, 1f, 0.6f, 0.6f)]
    public void Sphere_cast_meets_box_edges_and_corners_on_the_rounded_surface(float x, float y, float distance, float px, float py, float nx, float ny)
    {
        var world = new PhysicsWorld();
        world.AddCollider(new BoxCollider(new Vector3(1f)));

        Assert.True(world.SphereCast(new Vector3(x, y, -5), 0.5f, Vector3.UnitZ, out RaycastHit hit, 10f));

        Assert.Equal(distance, hit.Distance, Tol);
        AssertNear(new Vector3(px, py, -1f), hit.Point);
        float nz = -MathF.Sqrt(1f - nx * nx - ny * ny);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    [Fact]
    public void Sphere_casts_agree_with_a_marched_reference_on_random_shapes()
    {
        var rng = new Random(1234);
        int compared = 0;
        for (int round = 0; round < 300; round++)
        {
            var world = new PhysicsWorld();
            Collider c = (round % 3) switch
            {
                0 => new BoxCollider(new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle())),
                1 => new CapsuleCollider(0.2f + 0.5f * rng.NextSingle(), 0.5f + 3f * rng.NextSingle()),
                _ => new SphereCollider(0.2f + rng.NextSingle()),
            };
            c.Rotation = Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));
            c.Center = new Vector3(0.3f, -0.2f, 0.1f);
            world.AddCollider(c);

            Vector3 origin = RandomOnSphere(rng) * 4f;
            Vector3 aim = new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f) * 2.5f;
            Vector3 dir = Vector3.Normalize(aim - origin);
            float radius = round % 4 == 0 ? 0f : 0.6f * rng.NextSingle();

            bool hitOurs = world.SphereCast(origin, radius, dir, out RaycastHit hit, 10f);
            ColliderProxy proxy = world.ProxyOf(c);
            (bool hitRef, float tRef, float minGap, float startGap) = MarchReference(proxy, origin, dir, radius, 10f);
            if (MathF.Abs(minGap) < 0.02f || MathF.Abs(startGap) < 0.02f) continue; // grazing: either answer is fine
            compared++;
            Assert.True(hitRef == hitOurs, $"round {round}: reference {hitRef} ours {hitOurs}");
            if (!hitOurs) continue;
            Assert.Equal(tRef, hit.Distance, 0.01f);
            // The contact point lies on the surface, one radius from the sphere's centre along the normal.
            Vector3 centre = origin + dir * hit.Distance;
            Assert.Equal(0f, SignedDistance(proxy, hit.Point), 0.01f);
            AssertNear(hit.Point + hit.Normal * radius, centre, 0.01f);
        }
        Assert.True(compared > 200);
    }

    [Fact]
    public void Casts_skip_colliders_that_overlap_the_start_and_hit_what_lies_beyond()
    {
        var world = new PhysicsWorld();
        var own = new SphereCollider(0.5f) { Position = Vector3.Zero };
        var wallBehindStart = new BoxCollider(new Vector3(1f, 1f, 0.2f)) { Position = new Vector3(0, 0, -0.5f) };
        var wallAhead = new BoxCollider(new Vector3(1f, 1f, 0.2f)) { Position = new Vector3(0, 0, 3f) };
        world.AddCollider(own);
        world.AddCollider(wallBehindStart);
        world.AddCollider(wallAhead);

        Assert.True(world.SphereCast(Vector3.Zero, 0.3f, Vector3.UnitZ, out RaycastHit hit, 10f));
        Assert.Same(wallAhead, hit.Collider);
        Assert.Equal(3f - 0.2f - 0.3f, hit.Distance, Tol);

        Assert.True(world.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 10f));
        Assert.Same(wallAhead, hit.Collider);

        // Pressed against the wall behind and moving away from it: nothing.
        Assert.False(world.SphereCast(new Vector3(0, 0, 0.6f), 0.3f, -Vector3.UnitZ, out _, 0.05f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    public void A_cast_without_a_direction_hits_nothing(float x, float y, float z)
    {
        var world = new PhysicsWorld();
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Position = new Vector3(0, 0, 0.5f) });

        Assert.False(world.SphereCast(new Vector3(0, 0, -1f), 0.3f, new Vector3(x, y, z), out RaycastHit hit, 5f));
        Assert.Equal(0, hit.ColliderId);
        Assert.False(world.Raycast(new Vector3(0, 0, -1f), new Vector3(x, y, z), out _, 5f));
    }

    [Fact]
    public void The_closest_of_several_hits_wins_and_max_distance_cuts_off()
    {
        var world = new PhysicsWorld();
        var far = new BoxCollider(new Vector3(0.5f)) { Position = new Vector3(0, 0, 40f) };
        var near = new SphereCollider(0.5f) { Position = new Vector3(0, 0, 25f) };
        world.AddCollider(far);
        world.AddCollider(near);

        Assert.True(world.Raycast(Vector3.Zero, new Vector3(0, 0, 3f), out RaycastHit hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(24.5f, hit.Distance, Tol);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 24f));
    }

    [Fact]
    public void Unlimited_rays_reach_a_ground_larger_than_the_grid_and_far_colliders()
    {
        var world = new PhysicsWorld(new PhysicsWorldSettings { CellSize = 1f, GridSizeX = 16, GridSizeZ = 16, GridMinX = -8, GridMinZ = -8 });
        var ground = new BoxCollider(new Vector3(500f, 0.5f, 500f)) { Position = new Vector3(0, -0.5f, 0) };
        var tower = new BoxCollider(new Vector3(1f)) { Position = new Vector3(300f, 1f, 0f) };
        world.AddCollider(ground);
        world.AddCollider(tower);

        // Camera-style ray, straight down from high above.
        Assert.True(world.Raycast(new Vector3(3, 50, 2), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ground, hit.Collider);
        AssertNear(new Vector3(3, 0, 2), hit.Point);
        AssertNear(Vector3.UnitY, hit.Normal);

        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit));
        Assert.Same(tower, hit.Collider);
        Assert.Equal(299f, hit.Distance, Tol);
    }

    [Theory]
    // layer 3 box, mask, trigger flag, trigger choice, global setting, expected hit
    [InlineData(1 << 3, false, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(1 << 4, false, QueryTriggerInteraction.UseGlobal, true, false)]
    [InlineData(~0, true, QueryTriggerInteraction.UseGlobal, true, true)]
    [InlineData(~0, true, QueryTriggerInteraction.UseGlobal, false, false)]
    [InlineData(~0, true, QueryTriggerInteraction.Ignore, true, false)]
    [InlineData(~0, true, QueryTriggerInteraction.Collide, false, true)]
    [InlineData(~0, false, QueryTriggerInteraction.Ignore, true, true)]
    public void Layer_masks_and_trigger_choices_filter_hits(int mask, bool isTrigger, QueryTriggerInteraction choice, bool global, bool expected)
    {
        var world = new PhysicsWorld { QueriesHitTriggers = global };
        var box = new BoxCollider(new Vector3(1f)) { Layer = 3, IsTrigger = isTrigger };
        world.AddCollider(box);
        Span<Collider> buffer = new Collider[4];

        Assert.Equal(expected, world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, 10f, mask, choice, out _));
        Assert.Equal(expected, world.SphereCast(new Vector3(0, 0, -5), 0.5f, Vector3.UnitZ, 10f, mask, choice, out _));
        Assert.Equal(expected ? 1 : 0, world.OverlapSphere(Vector3.Zero, 0.5f, buffer, mask, choice));
        Assert.Equal(expected ? 1 : 0, world.OverlapBox(Vector3.Zero, new Vector3(0.5f), Quaternion.Identity, buffer, mask, choice));
    }

    [Fact]
    public void Default_raycast_layers_leave_out_ignore_raycast_unless_asked_for()
    {
        var world = new PhysicsWorld();
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Layer = PhysicsLayers.NameToLayer("Ignore Raycast") });

        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        Assert.True(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _, 10f, 1 << PhysicsLayers.IgnoreRaycast));
        Assert.Equal(-1, PhysicsLayers.NameToLayer("No Such Layer"));
    }

    [Fact]
    public void Disabled_and_removed_colliders_are_not_hit()
    {
        var world = new PhysicsWorld();
        var box = new BoxCollider(new Vector3(1f));
        world.AddCollider(box);
        box.Enabled = false;
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        world.RemoveCollider(box);
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
    }

    // ---- helpers -------------------------------------------------------------------------------------

    internal static float SignedDistance(in ColliderProxy p, Vector3 x) => p.Shape switch
    {
        ColliderShape.Box => Narrowphase.BoxSdf(Narrowphase.ToLocal(x, p.Center, p.AxisX, p.AxisY, p.AxisZ), p.HalfExtents),
        _ => Vector3.Distance(x, Narrowphase.ClosestOnSegment(x, p.SegA, p.SegB)) - p.Radius,
    };

    /// <summary>
    /// First t where the shape comes within radius of the ray, by fine steps; the smallest gap along the
    /// whole ray (near 0 for grazing casts) and the gap at the start.
    /// </summary>
    private static (bool hit, float t, float minGap, float startGap) MarchReference(in ColliderProxy p, Vector3 o, Vector3 d, float r, float maxT)
    {
        const float step = 0.002f;
        float startGap = SignedDistance(p, o) - r;
        float minGap = float.MaxValue, first = -1f;
        for (float t = 0f; t <= maxT; t += step)
        {
            float gap = SignedDistance(p, o + d * t) - r;
            minGap = MathF.Min(minGap, gap);
            if (gap <= 0f && first < 0f) first = t;
        }
        // A start overlap is not reported.
        bool hit = startGap >= 0f && first >= 0f;
        return (hit, first, minGap, startGap);
    }

    private static Vector3 RandomOnSphere(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.Length();
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
