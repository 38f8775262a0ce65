/*
 * Checks the arithmetic of poses, parenting and sibling order, and the caches behind world
 * matrices. Near allows a small error and suits values reached by different arithmetic; SameBits
 * allows none and is used where a shorter way must give exactly what the full one gives. Chain and
 * Runner build fixed poses and read them once, so that the caches are filled before a test moves
 * anything. The order of moves and reads matters throughout: a move makes cached poses stale, and
 * reading a matrix property settles them again.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    /// <summary>
    /// Some tests never name the host, yet the objects they make land in its engine's active scene.
    /// </summary>
    readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void World_pose_composes_parent_scale_rotation_and_position()
    {
        var parent = new GameObject("p").Transform;
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // Traced through: scaled by 2 this is (0, 0, 2), the quarter turn makes it (2, 0, 0), and
        // the parent's position brings it to (12, 0, 0).
        child.LocalPosition = new Vector3(0, 0, 1);
        // +Z turned a quarter about +Y points along +X in this engine's convention.
        Near(Vector3.Transform(new Vector3(0, 0, 2), parent.Rotation) + new Vector3(10, 0, 0), child.Position);
        Near(new Vector3(2), child.LossyScale);
    }

    // Quarter and half turns give rotation matrices full of exact and negative zeros; a mirrored and a
    // flat scale and a position on -0 go through the places where a signed zero could slip through.
    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(2f, 0.5f, 3f, 0f, 90f, 0f, 1f, -2f, 3f)]
    [InlineData(-1f, 1f, 1f, 0f, 180f, 0f, -0f, 0f, -0f)]
    [InlineData(0.6f, 0f, 0.05f, -60f, 0f, 0f, 0f, 1.25f, 0f)]
    [InlineData(1f, -1f, 1f, 30f, 45f, 10f, 12.5f, -0f, -7.75f)]
    [InlineData(0f, 0f, 0f, 0f, -90f, 180f, 0.1f, 0.2f, 0.3f)]
    public void A_root_world_matrix_is_bit_for_bit_the_product_of_its_scale_rotation_and_translation(
        float sx, float sy, float sz, float pitch, float yaw, float roll, float x, float y, float z)
    {
        var t = new GameObject("t").Transform;
        t.LocalScale = new Vector3(sx, sy, sz);
        t.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        t.LocalPosition = new Vector3(x, y, z);
        // Built from the values read back from the transform, so any rounding in turning angles
        // into a quaternion is the same on both sides. The order is scale, rotation, translation,
        // as row vectors need it.
        var expected = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation)
                       * Matrix4x4.CreateTranslation(t.LocalPosition);
        var actual = t.LocalToWorldMatrix;
        // Compared as bits because == treats 0 and -0 as equal and would hide a lost sign.
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[row, column]) == BitConverter.SingleToInt32Bits(actual[row, column]),
                    $"[{row},{column}]: expected {expected[row, column]:R}, got {actual[row, column]:R}");
    }

    [Fact]
    public void Placing_under_a_parent_follows_the_parent_wherever_it_has_moved()
    {
        // The parent's inverse is kept between moves; each move must renew it.
        var parent = new GameObject("holder").Transform;
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        // The first placing needs the parent's inverse and so fills the kept copy. The second one,
        // after the parent has moved, would give (1, 0, 0) again if that copy were reused.
        child.Position = new Vector3(1, 0, 0);
        Near(new Vector3(1, 0, 0), child.LocalPosition);
        parent.Position = new Vector3(0, 0, 5);
        parent.LocalScale = new Vector3(2);
        child.Position = new Vector3(1, 0, 0);
        // (1, 0, 0) minus the parent's (0, 0, 5) is (1, 0, -5), and halving it for the scale of 2
        // gives (0.5, 0, -2.5).
        Near(new Vector3(0.5f, 0, -2.5f), child.LocalPosition);
        Near(new Vector3(1, 0, 0), child.Position);
        Near(new Vector3(0.5f, 0, -2.5f), parent.InverseTransformPoint(new Vector3(1, 0, 0)));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        var a = new GameObject("a").Transform;
        a.Position = new Vector3(1, 2, 3);
        a.Rotation = Euler.ToQuaternion(new Vector3(0, 30, 0));
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(-5, 0, 4);
        b.Rotation = Euler.ToQuaternion(new Vector3(0, 90, 0));
        b.LocalScale = new Vector3(3);
        // The world position stays by default, so the local values must make up for b's position,
        // turn and scale of 3. Back at the root the local scale has to return to one.
        a.SetParent(b);
        Near(new Vector3(1, 2, 3), a.Position);
        // A quaternion and its negative are the same rotation, hence the absolute value. A result
        // above 0.9999 means the two differ by less than about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(a.Rotation, Euler.ToQuaternion(new Vector3(0, 30, 0)))) > 0.9999f);
        a.SetParent(null);
        Near(new Vector3(1, 2, 3), a.Position);
        Near(Vector3.One, a.LocalScale);
    }

    [Fact]
    public void Sibling_order_can_be_changed_at_the_root_and_under_a_parent()
    {
        var parent = new GameObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("k" + i).Transform).ToList();
        foreach (var k in kids) k.SetParent(parent);
        // From k0 k1 k2, moving k2 first gives k2 k0 k1, and moving k0 last gives k2 k1 k0.
        kids[2].SetAsFirstSibling();
        kids[0].SetAsLastSibling();
        Assert.Equal(new[] { "k2", "k1", "k0" }, parent.Children.Select(c => c.Name));
        parent.SetAsFirstSibling();
        Assert.Same(parent, _host.Engine.Scenes.ActiveScene.RootObjects[0]);
    }

    [Fact]
    public void An_object_cannot_become_its_own_descendant()
    {
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        b.SetParent(a);
        // b is already under a, so this would close a loop in the hierarchy.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Theory]
    [InlineData(0, 0, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(-1, 0, -1)]
    [InlineData(0.3f, -0.5f, 0.8f)]
    public void Look_rotation_turns_forward_onto_the_direction_and_keeps_up(float x, float y, float z)
    {
        // Normalised because the rotated unit vector below can only match a direction of length
        // one.
        var dir = Vector3.Normalize(new Vector3(x, y, z));
        var q = Mathematics.MathX.LookRotation(dir, Vector3.UnitY);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // For a sloping direction the up vector tilts as well, so the check is only that it still
        // points upwards.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        // A zero direction has no heading, and the result is then no rotation at all.
        Assert.Equal(Quaternion.Identity, Mathematics.MathX.LookRotation(Vector3.Zero, Vector3.UnitY));
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Euler.ToQuaternion(new Vector3(x, y, z));
        var back = Euler.ToQuaternion(Euler.FromQuaternion(q));
        // Compares rotations and not angles, since different angles can describe the same turn: a
        // yaw of 200 equals one of -160.
        Assert.True(MathF.Abs(Quaternion.Dot(q, back)) > 0.9999f);
    }

    [Fact]
    public void Reparenting_an_interface_element_keeps_its_world_position()
    {
        var a = GameObject.CreateUI("a").RectTransform!;
        a.AnchoredPosition = new Vector2(100, 100);
        var b = GameObject.CreateUI("b").RectTransform!;
        b.AnchoredPosition = new Vector2(300, 250);
        b.SizeDelta = new Vector2(200, 80);
        var c = GameObject.CreateUI("c", a).RectTransform!;
        c.AnchoredPosition = new Vector2(10, 20);
        var before = c.Position;
        c.SetParent(b);
        Near(before, c.Position);
        c.SetParent(null);
        Near(before, c.Position);
        // At the root, c's world position (110, 120) had become its local one. Kept unchanged
        // under a, which stands at (100, 100), it gives (210, 220).
        c.SetParent(a, worldPositionStays: false);
        Near(new Vector3(210, 220, 0), c.Position); // local values kept
    }
    /// <summary>
    /// Stricter than equality of floats: it tells 0 from -0, and the message names the first cell
    /// that differs.
    /// </summary>
    static void SameBits(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 4; column++)
                Assert.True(BitConverter.SingleToInt32Bits(expected[row, column]) == BitConverter.SingleToInt32Bits(actual[row, column]),
                    $"[{row},{column}]: expected {expected[row, column]:R}, got {actual[row, column]:R}");
    }

    /// <summary>A chain of three transforms, mirrored, scaled and turned, whose poses were read once.</summary>
    static Transform[] Chain()
    {
        var root = new GameObject("root").Transform;
        root.Position = new Vector3(3, -1, 7.5f);
        root.LocalEulerAngles = new Vector3(10, 33, -4);
        var middle = new GameObject("middle").Transform;
        middle.SetParent(root, worldPositionStays: false);
        // The negative x mirrors the middle transform, so the leaf's matrix also passes through a
        // change of handedness.
        middle.LocalScale = new Vector3(-1.5f, 1, 0.75f);
        middle.LocalPosition = new Vector3(0.3f, 1.1f, -2);
        var leaf = new GameObject("leaf").Transform;
        leaf.SetParent(middle, worldPositionStays: false);
        leaf.LocalEulerAngles = new Vector3(0, -71, 12);
        leaf.LocalPosition = new Vector3(1, 0.5f, 0.25f);
        // The leaf's matrix depends on both transforms above it, so this one read settles all
        // three.
        _ = leaf.LocalToWorldMatrix;
        return [root, middle, leaf];
    }

    [Theory]
    [InlineData("nothing")]
    [InlineData("root")]
    [InlineData("middle")]
    [InlineData("leaf")]
    [InlineData("root and leaf")]
    public void Reading_a_world_matrix_without_caching_gives_the_cached_matrix_bit_for_bit_and_leaves_stale_poses_stale(string moved)
    {
        var chain = Chain();
        // The cases are matched by substring, so "root and leaf" makes two moves and "nothing"
        // makes none.
        if (moved.Contains("root")) chain[0].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, -0.2f, 0.05f);
        if (moved.Contains("middle")) chain[1].LocalPosition = new Vector3(-4, 2, 0.125f);
        if (moved.Contains("leaf")) chain[2].LocalScale = new Vector3(0.5f, 2, -1);
        // A move makes the moved transform and everything under it stale.
        int firstStale = moved.Contains("root") ? 0 : moved.Contains("middle") ? 1 : moved.Contains("leaf") ? 2 : 3;

        // Must succeed even when the chain is stale, and has to come before any matrix property is
        // read, as that would fill the caches.
        Assert.True(chain[2].TryReadWorldMatrix(out var read));

        // Nothing was worked out into the caches (threads reading shared parents write nothing): a
        // stale pose stays stale, so moving the root again tells only the transforms that were settled.
        var versions = chain.Select(t => t.PoseVersion).ToArray();
        chain[0].LocalPosition += Vector3.UnitX;
        // With "middle" moved, middle and leaf were stale already and keep their versions, so only
        // the root's changes. With "nothing" moved all three change, and with "root" moved none
        // does.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i < firstStale).ToArray(), chain.Select((t, i) => t.PoseVersion != versions[i]).ToArray());
        // 3 + 1 - 1 is exact in a float, so the root is back in precisely the pose that was read
        // above.
        chain[0].LocalPosition -= Vector3.UnitX;
        SameBits(chain[2].LocalToWorldMatrix, read);
    }

    [Fact]
    public void A_world_matrix_under_a_stale_interface_element_is_left_to_the_cache_to_work_out()
    {
        var panel = GameObject.CreateUI("panel").RectTransform!;
        var child = new GameObject("child").Transform;
        child.SetParent(panel, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 2, 3);
        // Moving the panel makes its pose stale, and with it that of the ordinary transform below.
        panel.AnchoredPosition = new Vector2(40, 60);

        Assert.False(child.TryReadWorldMatrix(out _));
        // Reading through the cache settles the panel as well, and that is what lets the second
        // attempt succeed.
        var settled = child.LocalToWorldMatrix;
        Assert.True(child.TryReadWorldMatrix(out var read));
        SameBits(settled, read);
    }

    /// <summary>A turned, mirrored and scaled root with a child: the pose is set up the same way on a twin without a body.</summary>
    static (Transform Root, Transform Child) Runner(string name)
    {
        var root = new GameObject(name).Transform;
        root.LocalScale = new Vector3(-1.5f, 2f, 0.5f);
        root.LocalEulerAngles = new Vector3(0f, 33f, 0f);
        // Starts x on -0, so that a lost sign would show in the bitwise comparison.
        root.LocalPosition = new Vector3(-0f, 0.25f, 3f);
        var child = new GameObject("bar").Transform;
        child.SetParent(root, worldPositionStays: false);
        child.LocalPosition = Vector3.UnitY;
        // The child's position needs the root's pose too, so both are settled before the caller
        // goes on.
        _ = child.Position;
        return (root, child);
    }

    [Fact]
    public void A_root_moved_by_its_bodys_write_back_reads_bit_for_bit_as_worked_out_afresh_and_later_moves_still_show()
    {
        var (root, child) = Runner("runner");
        var body = root.GameObject.AddComponent<RigidbodyComponent>();
        root.GameObject.AddComponent<SphereColliderComponent>().Radius = 0.3f;
        body.Velocity = new Vector3(-1.25f, 0f, 0.5f);
        // Fills the cached inverse before the body moves the root, so the steps must renew it
        // along with the world matrix.
        _ = root.WorldToLocalMatrix;
        int rootVersion = root.PoseVersion, childVersion = child.PoseVersion;
        _host.Step(3);
        Assert.NotEqual(rootVersion, root.PoseVersion);
        Assert.NotEqual(childVersion, child.PoseVersion);

        var (twinRoot, twinChild) = Runner("twin");
        void Same()
        {
            // Only the position is copied: scale and turn were set alike on both. The twin has no
            // body and works its matrices out after an ordinary assignment, which makes it the
            // reference.
            twinRoot.LocalPosition = root.LocalPosition;
            SameBits(twinRoot.LocalToWorldMatrix, root.LocalToWorldMatrix);
            SameBits(twinRoot.WorldToLocalMatrix, root.WorldToLocalMatrix);
            Assert.Equal(twinRoot.Rotation, root.Rotation);
            SameBits(twinChild.LocalToWorldMatrix, child.LocalToWorldMatrix);
        }
        Same();
        // Makes sure the body really moved the root, since two poses at rest would match anyway.
        // At -1.25 units a second, 0.02 is reached after 0.016 s.
        Assert.True(root.Position.X < -0.02f);

        // Moves made afterwards, by code, above and below, show as on the twin.
        child.LocalPosition = twinChild.LocalPosition = new Vector3(0.5f, 1f, -0.25f);
        // Turns the root from code after the body has written to it, so a pose left over from the
        // body's move would show up here.
        root.LocalEulerAngles = twinRoot.LocalEulerAngles = new Vector3(0f, -70f, 0f);
        Same();
        // Another move by the body on top of the changes from code: the new turn and the child's
        // new place must both survive it.
        _host.Step();
        Same();
    }
}
