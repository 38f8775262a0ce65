/*
 * Checks rays, sphere casts and overlap queries of the physics world. Simple scenes with
 * hand-computed results cover distances, normals, filters, skipped start overlaps and the reach
 * beyond the grid. For random shapes, TraceReference finds the expected hit by a slower,
 * independent method in double precision, using the signed distance in Sdf and the nearest surface
 * point in ClosestOnSurface, and the test compares both answers. Cases too close to call are
 * marked ambiguous by the reference and left out, so the tests can demand tight tolerances for the
 * rest.
 */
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

    /// <summary>
    /// The distance is how far the sphere's centre travels, while the point lies on the shape. The
    /// box face at z = -1 is 4 away from the start at -5; with radius 0.5 the centre stops at 3.5,
    /// but the point stays at -1.
    /// </summary>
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

        // At the corner the sphere is 0.3 off on two axes, which leaves sqrt(0.25 - 0.18) = 0.2646
        // along z: 5 - 1 - 0.2646 = 3.7354. The normal's x is 0.3 / 0.5 = 0.6.
        Assert.Equal(distance, hit.Distance, Tol);
        AssertNear(new Vector3(px, py, -1f), hit.Point);
        // The rest of a unit vector, negative because the normal faces back towards the start:
        // -0.8 for the edge row.
        float nz = -MathF.Sqrt(1f - nx * nx - ny * ny);
        AssertNear(new Vector3(nx, ny, nz), hit.Normal);
    }

    // Casts from near, middle and far distances, each against the same random shapes: the error grows
    // with the distance only by the rounding of the start point itself.
    [Theory]
    [InlineData(3f, 1e-4f)]
    [InlineData(6f, 1e-4f)]
    [InlineData(10f, 1e-4f)]
    [InlineData(50f, 1e-4f)]
    [InlineData(400f, 5e-4f)]
    public void Casts_agree_with_a_traced_reference_far_from_their_start(float distance, float tolerance)
    {
        var rng = new Random(1234);
        int compared = 0, boxFaces = 0, boxEdges = 0, boxCorners = 0;
        for (int round = 0; round < 800; round++)
        {
            var world = new PhysicsWorld();
            Collider c = (round % 4) switch
            {
                0 => new BoxCollider(new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle())),
                1 => new BoxCollider(new Vector3(0.2f + rng.NextSingle(), 0.2f + rng.NextSingle(), 0.2f + rng.NextSingle())) { Rotation = RandomRotation(rng) },
                2 => new CapsuleCollider(0.2f + 0.5f * rng.NextSingle(), 0.5f + 3f * rng.NextSingle()) { Rotation = RandomRotation(rng) },
                _ => new SphereCollider(0.2f + rng.NextSingle()),
            };
            // Moves the shape off its collider's origin, so that a mistake in combining centre and
            // rotation would also show.
            c.Center = new Vector3(0.3f, -0.2f, 0.1f);
            world.AddCollider(c);
            // The reference is traced against this proxy, which holds the shape's centre, axes and
            // sizes as placed in the world.
            ColliderProxy proxy = world.ProxyOf(c);

            // Aimed at the shape's bounds grown by the radius, so most casts hit and many touch edges and corners.
            float radius = round % 3 == 0 ? 0f : 0.1f + 0.5f * rng.NextSingle();
            // Half the size of the bounds plus the radius, on each axis; the random factors from
            // -1 to 1 then place the aim anywhere in that grown box.
            Vector3 reach = proxy.Max - proxy.Center + new Vector3(radius);
            Vector3 aim = proxy.Center + reach * new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            Vector3 origin = proxy.Center + RandomOnSphere(rng) * distance;
            Vector3 dir = Vector3.Normalize(aim - origin);
            // Leaves room behind the shape, so the length limit does not decide whether a cast
            // hits.
            float maxDistance = distance + 10f;

            bool hitOurs = world.SphereCast(origin, radius, dir, out RaycastHit hit, maxDistance);
            bool ray = world.Raycast(origin, dir, out RaycastHit rayHit, maxDistance);
            Reference expected = TraceReference(proxy, origin, dir, radius, maxDistance);
            if (expected.Ambiguous) continue;
            compared++;
            Assert.True(expected.Hit == hitOurs, $"round {round}: reference {expected.Hit}, ours {hitOurs}");
            // A sphere cast of radius 0 is a ray, so the two calls must agree on the hit and,
            // below, on the exact distance.
            if (radius == 0f) Assert.Equal(hitOurs, ray);
            if (!hitOurs) continue;
            if (radius == 0f) Assert.Equal(hit.Distance, rayHit.Distance);

            Assert.True(MathF.Abs(hit.Distance - expected.T) <= tolerance,
                $"round {round}: distance {hit.Distance}, reference {expected.T}");
            AssertNear(expected.Point, hit.Point, tolerance);
            // Over a rounded edge the normal points from the touched point to the sphere's centre, so an
            // error in the point turns it by that error over the radius.
            AssertNear(expected.Normal, hit.Normal, radius > 0f ? tolerance / radius : tolerance);
            if (c is BoxCollider)
            {
                switch (expected.BoxFeature)
                {
                    case 1: boxFaces++; break;
                    case 2: boxEdges++; break;
                    case 3: boxCorners++; break;
                }
            }
        }
        // Without these minimums the test could pass while skipping nearly all rounds as
        // ambiguous, or without ever touching the harder edges and corners of a box.
        Assert.True(compared > 600, $"compared {compared}");
        Assert.True(boxFaces > 60 && boxEdges > 30 && boxCorners > 10, $"faces {boxFaces}, edges {boxEdges}, corners {boxCorners}");
    }

    [Fact]
    public void Casts_skip_colliders_that_overlap_the_start_and_hit_what_lies_beyond()
    {
        var world = new PhysicsWorld();
        var own = new SphereCollider(0.5f) { Position = Vector3.Zero };
        // Its front face is at z = -0.5 + 0.2 = -0.3, just where the sphere of radius 0.3 begins,
        // while the sphere named own encloses the start.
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
        // The box begins at z = -0.5, only 0.5 ahead of the start, so a cast along z would hit.
        // The misses below are due to the direction alone.
        world.AddCollider(new BoxCollider(new Vector3(1f)) { Position = new Vector3(0, 0, 0.5f) });

        Assert.False(world.SphereCast(new Vector3(0, 0, -1f), 0.3f, new Vector3(x, y, z), out RaycastHit hit, 5f));
        Assert.Equal(0, hit.ColliderId);
        Assert.False(world.Raycast(new Vector3(0, 0, -1f), new Vector3(x, y, z), out _, 5f));
    }

    [Fact]
    public void The_closest_of_several_hits_wins_and_max_distance_cuts_off()
    {
        var world = new PhysicsWorld();
        // The far box is added first, so taking the first collider found would give the wrong
        // answer.
        var far = new BoxCollider(new Vector3(0.5f)) { Position = new Vector3(0, 0, 40f) };
        var near = new SphereCollider(0.5f) { Position = new Vector3(0, 0, 25f) };
        world.AddCollider(far);
        world.AddCollider(near);

        // The direction has length 3, yet the distance comes back in world units: 25 - 0.5 = 24.5,
        // not a third of it. The limit of 24 below ends just short of that.
        Assert.True(world.Raycast(Vector3.Zero, new Vector3(0, 0, 3f), out RaycastHit hit));
        Assert.Same(near, hit.Collider);
        Assert.Equal(24.5f, hit.Distance, Tol);
        Assert.False(world.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 24f));
    }

    [Fact]
    public void Unlimited_rays_reach_a_ground_larger_than_the_grid_and_far_colliders()
    {
        // The grid spans only -8 to 8 on x and z, while the ground reaches 500 out and the tower
        // stands at x = 300, well outside.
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

        // Runs 1 above the ground's top at y = 0, so only the tower is in the way; its near face
        // is at 300 - 1 = 299.
        Assert.True(world.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out hit));
        Assert.Same(tower, hit.Collider);
        Assert.Equal(299f, hit.Distance, Tol);
    }

    /// <summary>
    /// The mask must contain the bit of the collider's layer. A trigger is hit with Collide, or
    /// with UseGlobal while the global setting is on; a collider that is no trigger is hit even
    /// under Ignore.
    /// </summary>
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

        // Rays, sphere casts and both overlaps have to apply the same filter, so one expectation
        // serves all four.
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

        // No mask is given here, so the default one applies; the next call names the layer's bit
        // itself and hits.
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
        // Switched while the collider is in the world: both changes must take effect without
        // adding it again.
        box.Enabled = false;
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        box.Enabled = true;
        Assert.True(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
        world.RemoveCollider(box);
        Assert.False(world.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out _));
    }

    // ---- helpers -------------------------------------------------------------------------------------

    private readonly record struct Reference(bool Hit, bool Ambiguous, float T, Vector3 Point, Vector3 Normal, int BoxFeature);

    /// <summary>
    /// Sphere tracing in double precision: the signed distance is exact, so stepping by the gap never passes
    /// the first touch. Ambiguous are casts that start touching, pass within a hair of the shape, or meet
    /// its surface at so shallow an angle that any rounding moves the hit far along the ray.
    /// </summary>
    private static Reference TraceReference(in ColliderProxy p, Vector3 origin, Vector3 direction, float radius, float maxT)
    {
        D3 o = new(origin), d = new D3(direction).Normalized();
        double startGap = Sdf(p, o) - radius;
        // Casts skip what they overlap at the start, so a start deeper than 0.02 inside is a
        // definite miss. Within 0.02 of touching, on either side, rounding could decide it, and
        // the case is ambiguous.
        if (startGap < 0.02) return new Reference(false, Ambiguous: startGap > -0.02, 0f, default, default, 0);
        double t = 0, minGap = double.MaxValue;
        for (int i = 0; i < 100_000 && t <= maxT; i++)
        {
            double gap = Sdf(p, o + d * t) - radius;
            // The steps shrink towards the surface without quite reaching it, so a gap this small
            // counts as the touch.
            if (gap < 1e-11)
            {
                D3 centre = o + d * t;
                D3 surface = ClosestOnSurface(p, centre, out int feature);
                // For a ray the centre lies on the surface itself, and the difference of the two
                // points is too near zero to give a direction; the gradient is used instead.
                D3 normal = radius > 0f ? (centre - surface).Normalized() : SurfaceNormal(p, centre);
                // The dot product is the sine of the angle between path and surface, so below 0.2
                // the path meets it at less than about 11.5 degrees.
                bool shallow = Math.Abs(normal.Dot(d)) < 0.2;
                return new Reference(true, shallow, (float)t, surface.ToVector(), normal.ToVector(), feature);
            }
            // Kept for the miss at the end: a smallest sampled gap of 0.04 can hide a true one of
            // 0.02, the same margin as at the start.
            minGap = Math.Min(minGap, gap);
            t += gap;
        }
        // Between two steps the gap can dip to half the smaller of the two, no lower.
        return new Reference(false, minGap < 0.04, 0f, default, default, 0);
    }

    /// <summary>
    /// Distance from x to the surface, negative inside. TraceReference may step by it because no
    /// part of the shape is nearer than that.
    /// </summary>
    private static double Sdf(in ColliderProxy p, D3 x)
    {
        // Spheres and capsules are a core segment grown by the radius.
        if (p.Shape != ColliderShape.Box)
            return (x - ClosestOnCore(p, x)).Length() - p.Radius;
        // How far x lies beyond the faces on each axis, negative when between them. With half
        // extents 1, the point (1.3, 0, -1.4) gives (0.3, -1, 0.4).
        D3 q = ToBox(p, x).Abs() - new D3(p.HalfExtents);
        D3 outside = new(Math.Max(q.X, 0), Math.Max(q.Y, 0), Math.Max(q.Z, 0));
        // Outside, only the positive parts count: 0.3 and 0.4 give 0.5. Inside, the first term is
        // 0 and the second is minus the depth below the nearest face.
        return outside.Length() + Math.Min(Math.Max(q.X, Math.Max(q.Y, q.Z)), 0);
    }

    /// <summary>The surface point nearest to x (outside or on the shape); for a box, how many axes it lies at the limit of (1 face, 2 edge, 3 corner).</summary>
    private static D3 ClosestOnSurface(in ColliderProxy p, D3 x, out int boxFeature)
    {
        boxFeature = 0;
        if (p.Shape != ColliderShape.Box)
        {
            D3 core = ClosestOnCore(p, x);
            // Goes from the core towards x by the radius. x must not lie on the core, where there
            // is no direction to follow.
            return core + (x - core).Normalized() * p.Radius;
        }
        D3 l = ToBox(p, x), h = new(p.HalfExtents);
        // Clamping in the box's own axes gives the nearest point for an x outside; an x already
        // within the limits is left as it is.
        D3 cl = new(Math.Clamp(l.X, -h.X, h.X), Math.Clamp(l.Y, -h.Y, h.Y), Math.Clamp(l.Z, -h.Z, h.Z));
        // On the surface itself (a ray's hit), the face it lies on counts as the limit.
        D3 q = l.Abs() - h;
        double top = Math.Max(q.X, Math.Max(q.Y, q.Z));
        const double edge = 1e-4;
        // Outside, top is positive and the limit is 0, so (0.3, -1, 0.4) counts two axes: an edge.
        // Slightly inside, the limit drops to top itself, so at least one face still counts.
        boxFeature = (q.X >= Math.Min(0, top) - edge ? 1 : 0) + (q.Y >= Math.Min(0, top) - edge ? 1 : 0) + (q.Z >= Math.Min(0, top) - edge ? 1 : 0);
        // Back to world space along the box's axes.
        return new D3(p.Center) + new D3(p.AxisX) * cl.X + new D3(p.AxisY) * cl.Y + new D3(p.AxisZ) * cl.Z;
    }

    /// <summary>Outward normal at a surface point: the gradient of the signed distance.</summary>
    private static D3 SurfaceNormal(in ColliderProxy p, D3 x)
    {
        // Step of the central difference. The division by 2h is left out, since normalizing
        // removes any common factor.
        const double h = 1e-7;
        return new D3(Sdf(p, x + new D3(h, 0, 0)) - Sdf(p, x - new D3(h, 0, 0)),
            Sdf(p, x + new D3(0, h, 0)) - Sdf(p, x - new D3(0, h, 0)),
            Sdf(p, x + new D3(0, 0, h)) - Sdf(p, x - new D3(0, 0, h))).Normalized();
    }

    private static D3 ClosestOnCore(in ColliderProxy p, D3 x)
    {
        D3 a = new(p.SegA), ab = new D3(p.SegB) - a;
        // Zero for a sphere, whose segment ends coincide; a is returned then, which avoids
        // dividing by zero. Otherwise the clamp to 0..1 keeps the point between the ends.
        double l2 = ab.Dot(ab);
        return l2 <= 0 ? a : a + ab * Math.Clamp((x - a).Dot(ab) / l2, 0, 1);
    }

    private static D3 ToBox(in ColliderProxy p, D3 x)
    {
        // The dot products give box coordinates only because the axes are perpendicular and of
        // unit length.
        D3 m = x - new D3(p.Center);
        return new D3(m.Dot(new D3(p.AxisX)), m.Dot(new D3(p.AxisY)), m.Dot(new D3(p.AxisZ)));
    }

    /// <summary>
    /// A vector in double precision, so that the reference's own rounding stays far below the float
    /// tolerances it is used to check.
    /// </summary>
    private readonly record struct D3(double X, double Y, double Z)
    {
        public D3(Vector3 v) : this(v.X, v.Y, v.Z) { }
        public static D3 operator +(D3 a, D3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static D3 operator -(D3 a, D3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static D3 operator *(D3 a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public double Dot(D3 b) => X * b.X + Y * b.Y + Z * b.Z;
        public double Length() => Math.Sqrt(Dot(this));
        /// <summary>
        /// Needs a non-zero length: a zero vector gives NaN parts, not an exception.
        /// </summary>
        public D3 Normalized() => this * (1 / Length());
        public D3 Abs() => new(Math.Abs(X), Math.Abs(Y), Math.Abs(Z));
        public Vector3 ToVector() => new((float)X, (float)Y, (float)Z);
    }

    private static Quaternion RandomRotation(Random rng) =>
        Quaternion.Normalize(new Quaternion(rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f, rng.NextSingle() - 0.5f));

    private static Vector3 RandomOnSphere(Random rng)
    {
        while (true)
        {
            var v = new Vector3(rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1, rng.NextSingle() * 2 - 1);
            float l = v.Length();
            // Keeps only points in the unit ball, as the corners of the cube would otherwise make
            // some directions more likely. Very short vectors are drawn again, because dividing by
            // a tiny length magnifies rounding.
            if (l > 0.1f && l <= 1f) return v / l;
        }
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = Tol)
    {
        // Compares the distance between the points, not each part by itself. A NaN in either
        // vector makes the comparison false, so it fails the test.
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}
