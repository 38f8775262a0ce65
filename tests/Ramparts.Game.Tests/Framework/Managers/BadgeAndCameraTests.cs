/*
 * Tests the badges IndicatorManager puts on UI elements, and the camera answers of CameraManager.
 * Open builds a scene with the badge manager and one button; badge tests then call Create and
 * Clear on that button and run the host for measured times to look at the animation part way. The
 * times in these tests follow the wiggle's five-second loop and the length of the hide, so
 * changing either means changing them too. The camera test builds its own scene instead of calling
 * Open.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

public sealed class BadgeAndCameraTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    IndicatorManager _badges = null!;
    RectTransform _button = null!;

    public void Dispose() => _game.Dispose();

    void Open()
    {
        // The template comes first because the manager is given it while the scene is being built.
        var template = Badges.Register(_game.Engine);
        _game.LoadScene(() =>
        {
            _badges = new GameObject("Badges").AddComponent<IndicatorManager>();
            _badges.NotificationTemplate = template;
            var canvas = GameObject.CreateUI("Canvas");
            canvas.AddComponent<Canvas>();
            _button = GameObject.CreateUI("Upgrade Button", canvas.Transform).RectTransform!;
        });
        _game.Host.Step();
    }

    /// <summary>
    /// Counts inactive badges too, so a hidden leftover beside a new badge would show.
    /// </summary>
    int BadgeCount => _button.GameObject.GetComponentsInChildren<Indicator>(includeInactive: true).Count;

    [Fact]
    public void A_badge_sits_on_its_anchor_and_creating_it_twice_reuses_it()
    {
        Open();
        var badge = _badges.Create(_button)!;
        var rect = badge.GameObject.RectTransform!;
        // Without a location the badge goes to MidRightDown; equal anchors and a zero offset pin
        // it to that point.
        Assert.Equal((Indicator.Locations.MidRightDown, Indicator.Locations.MidRightDown, Vector2.Zero), (rect.AnchorMin, rect.AnchorMax, rect.AnchoredPosition));
        // A different location moves the existing badge instead of adding another.
        Assert.Same(badge, _badges.Create(_button, Indicator.Locations.UpperLeft));
        Assert.Equal(Indicator.Locations.UpperLeft, rect.AnchorMin);
        Assert.Equal(1, BadgeCount);
    }

    [Fact]
    public void The_wiggle_repeats_every_five_seconds_a_second_in_and_stands_still_at_time_scale_0()
    {
        Open();
        var badge = _badges.Create(_button)!;
        var t = badge.Transform;
        // Turns an Euler angle into its distance from upright: 350 becomes -10 and then 10, so a
        // swing to either side reads as a small positive number.
        float Angle() => MathF.Abs(t.LocalEulerAngles.Z > 180f ? t.LocalEulerAngles.Z - 360f : t.LocalEulerAngles.Z);
        // Run times add up: 0.9 s is still, 1.2 s wiggles, and 6.1 s is 1.1 s into the second
        // loop.
        _game.Host.Run(0.9f);
        Assert.Equal(0f, Angle(), 3);
        _game.Host.Run(0.3f);
        Assert.True(Angle() > 1f);
        _game.Host.Run(1f);           // 2.2 s: still again
        Assert.Equal(0f, Angle(), 3);
        _game.Host.Run(3.0f);         // 5.2 s: the second loop's still second
        Assert.Equal(0f, Angle(), 3);
        _game.Host.Run(0.9f);         // 6.1 s: its wiggle
        Assert.True(Angle() > 1f);
        Time.TimeScale = 0f;
        // Taken in mid-wiggle, where running time would change the angle; the badge still counts
        // as wiggling, so it is paused, not stopped.
        float frozen = Angle();
        _game.Host.Run(1f);
        Assert.Equal(frozen, Angle());
        Assert.True(badge.IsWiggling);
    }

    [Fact]
    public void A_cleared_badge_shrinks_away_and_comes_back_whole_on_the_next_create()
    {
        Open();
        var badge = _badges.Create(_button)!;
        _badges.Clear(_button, destroy: false);
        _badges.Clear(_button, destroy: true);           // ignored while the first hide runs
        _game.Host.Run(0.4f);
        // The hide is still under way at 0.4 s and over by 0.6 s.
        Assert.InRange(badge.Transform.LocalScale.X, 0.1f, 0.9f);
        _game.Host.Run(0.2f);
        Assert.False(badge.GameObject.ActiveSelf);
        Assert.True(badge.IsAlive);
        // The scale is back at one as soon as the badge is hidden, so the next Create does not
        // show a shrunken badge.
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);

        Assert.Same(badge, _badges.Create(_button));
        Assert.True(badge.GameObject.ActiveSelf && badge.IsWiggling);
        _badges.Clear(_button, destroy: false);           // an inactive badge is not cleared again
    }

    [Fact]
    public void Creating_again_during_a_destroying_hide_saves_the_badge()
    {
        Open();
        var badge = _badges.Create(_button)!;
        _badges.Clear(_button, destroy: true);
        _game.Host.Run(0.2f);
        Assert.Same(badge, _badges.Create(_button));
        // Longer than a whole hide, so a destroy left pending by the interrupted one would have
        // struck by now.
        _game.Host.Run(1f);
        Assert.True(badge.IsAlive && badge.GameObject.ActiveSelf);
        Assert.Equal(Vector3.One, badge.Transform.LocalScale);

        _badges.Clear(_button, destroy: true);
        _game.Host.Run(0.6f);
        Assert.False(badge.IsAlive);
        Assert.Equal(0, BadgeCount);
    }

    [Fact]
    public void The_camera_holder_answers_for_its_camera_and_turns_swipes_into_ground_directions()
    {
        // With no camera holder in a scene yet, the answer falls back to +z.
        Assert.Equal(Vector3.UnitZ, CameraManager.GetPositionForResourceScatter());
        Camera camera = null!;
        CameraManager holder = null!;
        _game.LoadScene(() =>
        {
            var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            go.Transform.Position = new Vector3(0f, 10f, -10f);
            go.Transform.LookAt(Vector3.Zero);
            camera = go.AddComponent<Camera>();
            holder = new GameObject("Cameras").AddComponent<CameraManager>();
            holder.MainCam = camera;
        });
        // The camera's position plus one unit along world +z: y stays 10 although the camera looks
        // 45 degrees down.
        Assert.Equal(new Vector3(0f, 10f, -9f), CameraManager.GetPositionForResourceScatter());
        Assert.Same(camera, CameraManager.GetMainCamera());
        var up = holder.ConvertToCameraRelativeInput(new Vector2(0f, 1f));
        Assert.Equal(0f, up.X, 4);
        Assert.Equal(0f, up.Y, 4);
        // The full length survives the camera's tilt; a plain projection of the view direction
        // onto the ground would give about 0.71.
        Assert.Equal(1f, up.Z, 4);
        var right = holder.ConvertToCameraRelativeInput(new Vector2(2f, 0f));
        // A swipe of length 2 stays 2, so the input is turned but not normalised.
        Assert.Equal(2f, right.X, 4);
    }
}
