/*
 * Checks the easing and geometry helpers of GameMath, the blendable values built on them, and a
 * canvas fader that uses such a blend. The pure functions are called directly and compared with
 * worked results. The blendables and the fader read the engine's clock, so those tests first step
 * a headless host and then look at the value that one frame of time has produced. Most of the
 * expected numbers come from exponential decay, where a blend keeps e^(-rate × time) of its gap,
 * and from a frame of 1/60 s unless a test builds a host of its own.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Tests.Framework;

public sealed class BlendableTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so clock changes such as a zero
    /// time scale stay within one case.
    /// </summary>
    readonly TestGame _game = new(dataFolder: false);
    public void Dispose() => _game.Dispose();

    [Fact]
    public void Decay_is_frame_rate_independent_and_snaps_when_approximately_there()
    {
        // The rate times the step is 10 × 0.1 = 1, so e^-1 of the gap is left and the result is
        // about 0.632. Two steps of 0.05 leave e^-0.5 twice, which multiplies to the same e^-1.
        float once = GameMath.Decay(0f, 1f, 10f, 0.1f);
        Assert.Equal(1f - MathF.Exp(-1f), once, 5);
        Assert.Equal(once, GameMath.Decay(GameMath.Decay(0f, 1f, 10f, 0.05f), 1f, 10f, 0.05f), 5);

        // The gap of 0.0005 is about half a millionth of 1000, so the target is returned exactly
        // although neither rate nor time would move the value.
        Assert.Equal(1000.0005f, GameMath.Decay(1000f, 1000.0005f, 0f, 0f));
        Assert.Equal(0.5f, GameMath.Decay(0.5f, 0.6f, 0f, 1f));
        Assert.Equal(0.5f, GameMath.Decay(0.5f, 0.6f, -5f, 1f)); // a negative rate never pushes away
        var v = GameMath.Decay(Vector3.Zero, new Vector3(1, 2, 5), 10f, 0.1f);
        Assert.Equal(new Vector3(once, 2 * once, 5 * once), v);
    }

    // Every axis on its way, one or two there already (within a millionth), all there, a rate whose factor is
    // not a number, a negative rate, a step long enough to arrive, and signed zeros.
    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 2f, 5f, 10f, 0.1f)]
    [InlineData(3f, -0f, 7f, 3.0000001f, 4f, -7f, 10f, 1f / 60f)]
    [InlineData(1f, 2f, 3f, 1f, 2f, 3.000001f, 10f, 0.02f)]
    [InlineData(1f, 2f, 3f, 5f, 2f, 3f, float.PositiveInfinity, 0f)]
    [InlineData(-1f, 2f, 0f, 4f, -2f, 0.5f, -5f, 0.5f)]
    [InlineData(-0f, 1e-30f, 250f, 0f, -1e-30f, -250f, 1000f, 10f)]
    public void A_vector_decays_bit_for_bit_as_its_axes_do_one_by_one(float fx, float fy, float fz, float tx, float ty, float tz, float lambda, float dt)
    {
        // Assert.Equal on floats takes 0 and -0 as equal, so the bits are compared instead. An
        // infinite rate times a zero step gives NaN, and the vector form must treat that as the
        // scalar form does.
        var v = GameMath.Decay(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), lambda, dt);
        float[] expected = { GameMath.Decay(fx, tx, lambda, dt), GameMath.Decay(fy, ty, lambda, dt), GameMath.Decay(fz, tz, lambda, dt) };
        Assert.Equal(expected.Select(BitConverter.SingleToInt32Bits), new[] { v.X, v.Y, v.Z }.Select(BitConverter.SingleToInt32Bits));
    }

    [Fact]
    public void Blendables_step_on_scaled_or_real_time_and_store_a_negative_rate_as_zero()
    {
        // Smoothing reads back as 0 after -3 went in, so the blend stays at its start although a
        // frame has passed.
        var negative = new BlendableFloat(0f, 1f, -3f);
        _game.Host.Step();
        negative.Blend(1f);
        Assert.Equal((0f, 0f), (negative.Smoothing, negative.CurrentValue));

        // The scale is set before the step, so the frame that both blends read has no scaled time
        // but a full 1/60 s of real time. Only the second blend moves, to 1 - e^(-1/6), about
        // 0.154.
        _game.Engine.Clock.TimeScale = 0f;
        _game.Host.Step();
        var scaled = new BlendableVector3(Vector3.Zero, Vector3.One, 10f);
        var real = new BlendableFloat(0f, 1f, 10f, useUnscaledTime: true);
        scaled.Blend(1f);
        real.Blend(1f);
        Assert.Equal(Vector3.Zero, scaled.CurrentValue);
        Assert.Equal(1f - MathF.Exp(-10f / 60f), real.CurrentValue, 5);
    }

    [Fact]
    public void A_quaternion_blend_covers_its_fraction_of_the_angle_and_lands_once_it_reaches_one()
    {
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f);
        // Frames of 0.2 s make the fractions easy to read: rate 10 gives 2, which is past 1 and
        // lands exactly on the target, while rate 2.5 gives 0.5 and turns 1 of the 2 radians.
        var host = new HeadlessHost(frameTime: 0.2f);
        try
        {
            host.Step();
            var fast = new BlendableQuaternion(Quaternion.Identity, target, 10f);
            fast.Blend(1f);
            Assert.Equal(target, fast.CurrentValue);

            var slow = new BlendableQuaternion(Quaternion.Identity, target, 2.5f); // half of the angle
            slow.Blend(1f);
            Assert.True(Quaternion.Dot(slow.CurrentValue, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f)) > 0.99999f);
        }
        finally { host.Dispose(); }
    }

    [Theory]
    [InlineData(0.5f, 4f, 2f, 2f)]  // midpoint raised by half the height
    [InlineData(1.5f, 4f, 4f, -6f)] // clamped to the end and lowered
    [InlineData(0f, 4f, 0f, 0f)]
    public void A_parabolic_lerp_arcs_over_the_straight_line(float t, float height, float expectedX, float expectedRise)
    {
        // The expected rises fit 2 × height × t × (1 - t): at t = 0.5 that is 2, and at t = 1.5 it
        // is -6. Only the position along the line is clamped to the end; the height goes on with
        // the unclamped t.
        var p = GameMath.ParabolicLerp(Vector3.Zero, new Vector3(4, 0, 0), height, t);
        Assert.Equal(new Vector3(expectedX, expectedRise, 0), p);
    }

    [Fact]
    public void Colour_and_geometry_helpers()
    {
        // Sums the differences of red, green and blue; alpha is not compared.
        static void Near(Color expected, Color actual) =>
            Assert.True(MathF.Abs(expected.R - actual.R) + MathF.Abs(expected.G - actual.G) + MathF.Abs(expected.B - actual.B) < 1e-4f, $"{actual}");
        Near(Color.Red, GameMath.LerpFromRedToGreen(-1f));
        Near(new Color(1, 1, 0), GameMath.LerpFromRedToGreen(0.5f));
        Near(Color.Green, GameMath.LerpFromRedToGreen(1f));

        // The line runs along X through (0, 1, 0). The offset to the point is (2, 4, 0), of which
        // only the 2 along X counts.
        Assert.Equal(new Vector3(2, 1, 0), GameMath.ClosestPointOnLine(Vector3.UnitX, new Vector3(0, 1, 0), new Vector3(2, 5, 0)));

        var from = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        var to = -Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.5f); // same rotation on the far hemisphere
        var turn = GameMath.ShortestRotation(from, to);
        // The absolute value is needed because q and -q are the same rotation, so a dot product of
        // -1 is as good a match as 1.
        Assert.True(MathF.Abs(Quaternion.Dot(turn * from, to)) > 0.99999f);
        Assert.Equal(1f, 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(turn.W))), 4); // one radian, not 2π - 1
        Assert.Equal(new Quaternion(2, 4, 6, 8), new Quaternion(1, 2, 3, 4).ScalarMultiply(2f));
    }

    [Fact]
    public void Points_inside_the_circle_spread_evenly_over_the_whole_disc()
    {
        // Even over the area: a quarter of the points within half the radius, a quarter in each quadrant.
        Rng.Seed(3);
        // With a chance of 1/4, 4000 points give a deviation of √(4000 × 0.25 × 0.75), about 27.4.
        // Five of them are about 137, hence the margin of 140 around 1000.
        const int n = 4000;
        int inner = 0;
        var quadrants = new int[4];
        for (int i = 0; i < n; i++)
        {
            var p = GameMath.InsideUnitCircle(2f);
            Assert.Equal(0f, p.Y);
            float r = new Vector2(p.X, p.Z).Length();
            Assert.InRange(r, 0f, 2f);
            // Half the radius holds a quarter of the area. A sampler that drew the radius evenly
            // would put about 2000 points here instead of 1000.
            if (r < 1f) inner++;
            // A negative X adds 1 and a negative Z adds 2, which numbers the quadrants 0 to 3.
            quadrants[(p.X < 0f ? 1 : 0) + (p.Z < 0f ? 2 : 0)]++;
        }
        // Five standard deviations either side: a fair sampler never fails, a biased one always does.
        Assert.InRange(inner, 0.25 * n - 140, 0.25 * n + 140);
        Assert.All(quadrants, q => Assert.InRange(q, 0.25 * n - 140, 0.25 * n + 140));
    }

    [Fact]
    public void A_faded_group_takes_touches_only_once_it_has_snapped_fully_shown()
    {
        CanvasVisibilityController fade = null!;
        CanvasGroup group = null!;
        _game.LoadScene(() =>
        {
            var go = GameObject.CreateUI("Popup");
            go.AddComponent<Canvas>();
            fade = go.AddComponent<CanvasVisibilityController>();
            fade.StartHidden = true;
            var panel = GameObject.CreateUI("Panel", go.Transform);
            group = panel.AddComponent<CanvasGroup>();
        });
        Assert.Same(group, fade.Canvas);
        Assert.Equal((0f, false), (group.Alpha, group.BlocksRaycasts));

        fade.Show();
        int frames = 0;
        // The frame limit ends the loop if the fade stalls; the count checked below then fails the
        // test.
        while (fade.Alpha.CurrentValue < 1f && frames < 100)
        {
            _game.Host.Step();
            frames++;
            // Comparing with exactly 1 works because the blend snaps to its target instead of only
            // creeping towards it.
            Assert.Equal(fade.Alpha.CurrentValue == 1f, group.BlocksRaycasts);
            Assert.Equal(fade.Alpha.CurrentValue, group.Alpha);
        }
        // Each frame keeps e^-0.25 of the gap: 0.0111 is left after 18 frames and 0.0087 after 19.
        Assert.Equal(19, frames); // 60 frames a second with smoothing 15: the gap falls below 0.01 on frame 19

        fade.Hide();
        _game.Host.Step();
        Assert.False(group.BlocksRaycasts);
        // One frame after Hide the group is still mostly visible, yet Toggle shows it again: it
        // turns the target round, not the alpha of the moment.
        fade.Toggle();
        Assert.Equal(1f, fade.Alpha.TargetValue);
        fade.Toggle();
        Assert.Equal(0f, fade.Alpha.TargetValue);
    }
}
