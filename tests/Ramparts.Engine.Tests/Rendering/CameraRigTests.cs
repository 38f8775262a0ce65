/*
 * Checks how a camera brain picks one virtual camera and moves the real camera to it, frame by
 * frame. The constructor builds the main camera with its brain and turns blending off; tests about
 * blends set their own time. A step of the host lasts 0.1 s and is when a choice, a follow or a
 * blend becomes visible, so tests change the virtual cameras first, then step, then read the
 * camera's transform.
 */
using System.Numerics;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class CameraRigTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly Camera _camera;
    readonly CameraBrain _brain;

    public CameraRigTests()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        _camera = go.AddComponent<Camera>();
        _brain = go.AddComponent<CameraBrain>();
        _brain.BlendTime = 0f;
    }

    public void Dispose() => _host.Dispose();

    static VirtualCamera Virtual(string name, int priority, Vector3 position, float fov = 50f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var camera = go.AddComponent<VirtualCamera>();
        camera.Priority = priority;
        camera.FieldOfView = fov;
        return camera;
    }

    /// <summary>
    /// The choice is made during a step, so this runs one frame before reading it; null means that
    /// no virtual camera is live.
    /// </summary>
    string? Shown()
    {
        _host.Step();
        return _brain.ActiveCamera?.Name;
    }

    [Fact]
    public void The_live_camera_of_highest_priority_is_shown_and_of_equal_ones_the_latest_switched_on()
    {
        var baseCam = Virtual("base", 10, new Vector3(0, 10, -10));
        var city = Virtual("city", 0, new Vector3(50, 10, 0));
        Assert.Equal("base", Shown());
        Assert.Equal(new Vector3(0, 10, -10), _camera.Transform.Position);

        city.Priority = 100;
        Assert.Equal("city", Shown());
        Assert.Equal(new Vector3(50, 10, 0), _camera.Transform.Position);

        city.Priority = 10;                      // a tie: a priority change is no switch-on, city came later
        Assert.Equal("city", Shown());
        baseCam.Enabled = false;
        baseCam.Enabled = true;                  // switched on again: now the latest
        Assert.Equal("base", Shown());

        baseCam.GameObject.SetActive(false);
        Assert.Equal("city", Shown());
        EngineObject.Destroy(city.GameObject);
        _host.Step();
        Assert.Null(Shown());                    // no live camera: the camera stays where it was
        Assert.Equal(new Vector3(50, 10, 0), _camera.Transform.Position);
    }

    [Fact]
    public void A_change_blends_over_its_time_eased_in_and_out_on_real_time_and_the_first_camera_cuts()
    {
        _brain.BlendTime = 1f;
        var from = Virtual("from", 1, Vector3.Zero, fov: 40f);
        Assert.Equal("from", Shown());
        Assert.Equal((Vector3.Zero, 40f), (_camera.Transform.Position, _camera.FieldOfView)); // cut, no blend from nowhere

        Time.TimeScale = 0f;                     // a paused game still changes its view
        var to = Virtual("to", 2, new Vector3(10, 0, 0), fov: 60f);
        var seen = new List<float>();
        // The first step shows the start of the blend, the eleventh its end, and the twelfth that
        // the camera then stays there.
        for (int i = 0; i < 12; i++)
        {
            _host.Step();
            seen.Add(_camera.Transform.Position.X);
        }

        // Frames at 0, 0.1, ... 1.0 s of blend: 10 × (3t² − 2t³).
        float[] expected = [0f, 0.28f, 1.04f, 2.16f, 3.52f, 5f, 6.48f, 7.84f, 8.96f, 9.72f, 10f, 10f];
        // For example, the fourth frame stands at t = 0.3: 10 × (0.27 − 0.054) = 2.16.
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], seen[i], 3);
        Assert.Equal(60f, _camera.FieldOfView, 4);
        Assert.False(_brain.IsBlending);
        Assert.Same(to, _brain.ActiveCamera);
    }

    [Fact]
    public void A_change_during_a_blend_starts_from_where_the_camera_is()
    {
        _brain.BlendTime = 1f;
        var a = Virtual("a", 1, Vector3.Zero);
        _host.Step();
        var b = Virtual("b", 2, new Vector3(10, 0, 0));
        // Six steps show 0 to 0.5 s of the blend, and the easing is symmetric, so half the time is
        // also half the way.
        _host.Step(6);                           // half-way: at x = 5
        Assert.Equal(5f, _camera.Transform.Position.X, 3);

        b.Enabled = false;                       // back to a, from x = 5, without a jump
        // The first frame of the new blend stands at its start, x = 5. Five more reach half of its
        // time and so half of the way, 2.5, and the last five reach a at 0. The way back takes the
        // full blend time although it is half as long.
        _host.Step();
        Assert.Equal(5f, _camera.Transform.Position.X, 3);
        _host.Step(5);
        Assert.Equal(2.5f, _camera.Transform.Position.X, 3);
        _host.Step(5);
        Assert.Equal(0f, _camera.Transform.Position.X, 3);
        Assert.Same(a, _brain.ActiveCamera);
    }

    sealed class Mover : Component
    {
        protected internal override void Update() => Transform.Position += new Vector3(1, 0, 0);
    }

    [Fact]
    public void A_following_camera_keeps_its_offset_from_a_target_moved_this_frame_and_looks_at_its_look_target()
    {
        var target = new GameObject("target");
        target.AddComponent<Mover>();
        var look = new GameObject("look");
        look.Transform.Position = new Vector3(0, 0, 100);
        var rig = Virtual("follow", 1, Vector3.Zero);
        rig.Follow = target.Transform;
        rig.FollowOffset = new Vector3(0, 5, -5);
        rig.LookAt = look.Transform;

        // Three updates put the target at x = 3. A camera placed before the target's update would
        // still stand at x = 2, so the exact position below proves the order within a frame.
        _host.Step(3);

        var position = _camera.Transform.Position;
        Assert.Equal(new Vector3(3, 5, -5), position);
        var forward = Vector3.Normalize(look.Transform.Position - position);
        Assert.True(Vector3.Distance(forward, _camera.Transform.Forward) < 1e-4f);
    }

    [Fact]
    public void Following_and_blending_allocate_nothing_per_frame()
    {
        // The 62 frames stepped after the change cover about 6 s, so a blend of 1000 s is sure to
        // be running while allocations are counted.
        _brain.BlendTime = 1000f;
        var target = new GameObject("target");
        target.AddComponent<Mover>();
        Virtual("still", 1, Vector3.Zero);
        _host.Step();
        var follow = Virtual("follow", 2, Vector3.Zero);
        follow.Follow = follow.LookAt = target.Transform;
        follow.FollowOffset = new Vector3(0, 5, -5);
        // Two frames first let the blend begin and any one-time set-up happen outside the count.
        _host.Step(2);
        Assert.Equal(0, Allocations.Of(() => _host.Step(60)));
        Assert.True(_brain.IsBlending);
    }
}
