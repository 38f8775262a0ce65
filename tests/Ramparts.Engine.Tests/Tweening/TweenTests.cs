/*
 * Covers single tweens from creation to their end: timing, delays, loops, punches, restarts,
 * killing, destroyed targets and allocations. A test creates a tween through a Transform, a Label
 * or Tweens, advances the engine with Step or Seconds, and reads the target. Tweens, Time and the
 * default ease are static but act on the running engine, so the host must exist before a tween is
 * made. Starting another host begins with no tweens and the default settings.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Tweening;

public sealed class TweenTests : IDisposable
{
    // A frame time that is exact in binary, so "after n frames" is exact.
    const float Frame = 1f / 64f;
    readonly HeadlessHost _host = new(frameTime: Frame);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Steps whole frames, so 0.25 s is 16 and 1 s is 64 of them. Times that aren't multiples of
    /// 1/64 are rounded to the nearest frame.
    /// </summary>
    void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    static Transform NewTransform(string name = "t") => new GameObject(name).Transform;

    [Fact]
    public void A_move_reaches_its_end_on_time_with_the_default_ease_and_completes_once()
    {
        var t = NewTransform();
        int completed = 0;
        var tween = t.TweenMove(new Vector3(10, 0, 0), 1f).OnComplete(() => completed++);

        Seconds(0.5f);
        Assert.Equal(10f * Easing.Evaluate(Ease.OutQuad, 0.5f), t.Position.X, 4);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
        // One second is 64 frames. After the 32 already run, these 31 stop one frame short, which
        // shows that completion comes on frame 64 and not before.
        _host.Step(31);
        Assert.Equal(0, completed);
        _host.Step();
        Assert.Equal(new Vector3(10, 0, 0), t.Position);
        Assert.Equal(1, completed);
        Assert.False(tween.IsActive());
        Seconds(1f);
        Assert.Equal(1, completed);
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(1.1f)]
    [InlineData(0.37f)]
    public void A_tween_played_out_or_completed_shows_its_end_value_exactly(float start)
    {
        // From these starts a + (b − a) × 1 comes to −1.9999999, not −2.
        var played = NewTransform("played");
        played.Position = new Vector3(start, 0f, start);
        // This one reaches its end by being stepped, the other below by being killed with complete
        // after three frames. Both must write the end value itself, since the interpolation misses
        // it by a rounding error.
        played.TweenMove(new Vector3(-2f, 0f, -2f), 0.25f);
        var completed = NewTransform("completed");
        completed.Position = new Vector3(start, 0f, start);
        var tween = completed.TweenMove(new Vector3(-2f, 0f, -2f), 1f);
        _host.Step(3);
        tween.Kill(complete: true);
        Seconds(0.5f);
        Assert.Equal(new Vector3(-2f, 0f, -2f), played.Position);
        Assert.Equal(new Vector3(-2f, 0f, -2f), completed.Position);
    }

    [Fact]
    public void A_delayed_tween_reads_its_start_when_the_delay_ends_and_from_values_show_at_once()
    {
        var t = NewTransform();
        // No From here, so the start is read after the delay: y is 4 by then. At 1.0 s, half of
        // the tween is done, and 4 + 6 × 0.5 gives 7.
        t.TweenLocalMoveY(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        var s = NewTransform("s");
        // From writes its value in the call itself, so the object doesn't show its old scale while
        // the delay runs.
        s.TweenScale(1f, 1f).From(0f).SetEase(Ease.Linear).SetDelay(0.5f);
        Assert.Equal(Vector3.Zero, s.LocalScale);

        Seconds(0.25f);
        Assert.Equal(0f, t.LocalPosition.Y);
        t.LocalPosition = new Vector3(0, 4, 0);     // moved during the delay: the tween starts from here
        Assert.Equal(Vector3.Zero, s.LocalScale);
        Seconds(0.75f);
        Assert.Equal(4f + 6f * 0.5f, t.LocalPosition.Y, 4);
        Assert.Equal(0.5f, s.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(LoopType.Restart, 1.25f, 0.25f)]
    [InlineData(LoopType.Yoyo, 1.25f, 0.75f)]
    [InlineData(LoopType.Incremental, 1.25f, 1.25f)]
    [InlineData(LoopType.Restart, 3f, 1f)]
    [InlineData(LoopType.Yoyo, 3f, 1f)]
    [InlineData(LoopType.Incremental, 3f, 3f)]
    public void Loops_restart_reverse_or_continue(LoopType type, float after, float expected)
    {
        float value = 0f;
        // At 1.25 s the second pass is a quarter done: Restart gives 0.25, Yoyo 1 − 0.25 and
        // Incremental 1 + 0.25. After three passes Yoyo ends at 1, because the last of an odd
        // number runs forwards.
        Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        Seconds(after);
        Assert.Equal(expected, value, 4);
    }

    [Fact]
    public void An_even_number_of_yoyo_loops_ends_back_at_the_start()
    {
        float value = 0f;
        int completed = 0;
        // Two passes of 0.5 s are over after 1 s; the rest of the 2 s shows that the value stays
        // put. OnComplete belongs to the whole tween, not to a pass, so it counts 1.
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetLoops(2, LoopType.Yoyo).OnComplete(() => completed++);
        Seconds(2f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Unscaled_endless_yoyo_plays_at_time_scale_0_while_scaled_tweens_freeze()
    {
        var hand = NewTransform("hand");
        hand.LocalScale = Vector3.One;
        // Odd passes shrink from 1 to 0.8 and even ones grow back. After 10.5 s the eleventh is
        // half done, at 0.9.
        var hint = hand.TweenScale(0.8f, 1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetUpdate(unscaled: true);
        var frozen = NewTransform("frozen");
        frozen.TweenMoveX(5f, 1f);
        Time.TimeScale = 0f;

        Seconds(10.5f);
        Assert.Equal(0.9f, hand.LocalScale.X, 3);   // half way through the eleventh pass
        Assert.True(hint.IsPlaying());
        Assert.Equal(0f, frozen.Position.X);
        Time.TimeScale = 1f;
        Seconds(1f);
        Assert.Equal(5f, frozen.Position.X);
    }

    [Fact]
    public void A_punch_with_no_vibrato_goes_out_once_and_returns_exactly()
    {
        var t = NewTransform();
        // A rest scale with uneven fractions, so that a return by adding and subtracting offsets
        // would show rounding errors. The final check has no tolerance.
        t.LocalScale = new Vector3(1.1f, 0.9f, 1.3f);
        var rest = t.LocalScale;
        bool done = false;
        t.TweenPunchScale(new Vector3(0.5f), 0.5f, vibrato: 0, elasticity: 0).OnComplete(() => done = true);

        float peak = 0f;
        // These 32 frames are the punch's full 0.5 s. Reading the offset in each of them catches
        // both the peak of about 0.5 and any dip below the rest.
        for (int i = 0; i < 32; i++)
        {
            _host.Step();
            float d = t.LocalScale.X - rest.X;
            Assert.True(d >= -1e-6f, "an elasticity 0 punch never swings past its start");
            peak = MathF.Max(peak, d);
        }
        Assert.Equal(0.5f, peak, 2);
        Assert.True(done);
        Assert.Equal(rest, t.LocalScale);
    }

    [Theory]
    [InlineData(null)]                                      // no punch before
    [InlineData(false)]                                     // one killed where it stood
    [InlineData(true)]                                      // one killed at its end
    public void Overlapping_punches_settle_at_the_first_rest_instead_of_drifting(bool? earlierKilledComplete)
    {
        var t = NewTransform();
        // A null skips the earlier punch. Otherwise it is killed before a frame has run, which
        // must not leave behind a false rest for the punches that follow.
        if (earlierKilledComplete is { } complete) t.TweenPunchScale(new Vector3(0, 0, 1), 0.5f, 0, 0).Kill(complete);
        t.TweenPunchScale(new Vector3(0, 0, 1), 0.5f, 0, 0);
        Seconds(0.25f);
        // Starts while the first punch is mid-swing. If it took the scale of that moment as its
        // rest, the object would settle there and grow with each overlap; it has to take over the
        // first one's rest of 1.
        var second = t.TweenPunchScale(new Vector3(0, 0, 1), 0.5f, 0, 0);
        Seconds(1f);
        Assert.False(second.IsActive());
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Fact]
    public void A_kept_tween_restarted_plays_again_as_if_new_without_allocating()
    {
        var t = NewTransform();
        int completed = 0;
        // SetAutoKill(false) keeps both tweens after they finish; without it there would be
        // nothing to restart. From(0) makes one show its start at once, while the relative one
        // reads its start anew.
        var grow = t.TweenScale(2f, 0.5f).From(0f).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        var slide = t.TweenLocalMoveX(1f, 0.5f).SetEase(Ease.Linear).SetRelative().SetAutoKill(false);
        Seconds(1f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(1f, t.LocalPosition.X);

        // Both have played out by now, so this measures restarting finished tweens. Their callback
        // counts once per play, which makes 2 at the end.
        long allocated = Allocations.Of(() =>
        {
            grow.Restart();
            slide.Restart();
        });
        Assert.Equal(Vector3.Zero, t.LocalScale);        // its From value, at once
        Assert.Equal(0f, t.LocalPosition.X);             // its start shown again
        t.LocalPosition = new Vector3(5f, 0, 0);         // moved before it starts again: it slides on from here
        _host.Step();                                    // counted from the restart: one frame in, not two
        Assert.Equal(2f / 32f, t.LocalScale.X, 5);
        Seconds(0.5f);
        Assert.Equal(new Vector3(2f), t.LocalScale);
        Assert.Equal(6f, t.LocalPosition.X, 5);          // relative to its new start, added once
        Assert.Equal(2, completed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_kept_tween_restarted_with_new_ends_runs_between_them_from_where_it_is_told_without_allocating()
    {
        float value = 0f;
        int completed = 0;
        var fade = Tweens.Float(0f, 1f, 0.5f, v => value = v).SetEase(Ease.Linear).SetAutoKill(false).OnComplete(() => completed++);
        Seconds(0.25f);
        Assert.Equal(0.5f, value, 5);

        // The two arguments are the new start and end. The duration stays 0.5 s in full, although
        // half the distance is left: after 0.25 s the value is 0.25, and after 0.5 s it is 0.
        long allocated = Allocations.Of(() => fade.Restart(0.5f, 0f)); // turned round mid-way: back down from where it stands
        Assert.Equal(0.5f, value);
        Seconds(0.25f);
        Assert.Equal(0.25f, value, 5);
        Seconds(0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(1, completed);                                    // the run turned round never finished; this one did

        fade.Pause();                                                  // kept paused, as a pooled owner keeps it
        Seconds(0.25f);
        // Restarting also lifts the pause, with no call to Play.
        fade.Restart(0f, 1f);
        Seconds(0.5f);
        Assert.Equal(1f, value);
        Assert.Equal(2, completed);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_punch_restarted_mid_swing_rests_where_it_rested()
    {
        var t = NewTransform();
        var punch = t.TweenPunchScale(new Vector3(0, 0, 1), 0.5f, 0, 0).SetAutoKill(false);
        Seconds(0.25f);
        Assert.True(t.LocalScale.Z > 1.5f);
        // The scale on Z is above 1.5 at this moment. Restart must put back the rest of 1 first,
        // or the swing's height would become the new rest.
        punch.Restart();
        Assert.Equal(Vector3.One, t.LocalScale);
        Seconds(0.25f);
        Assert.True(t.LocalScale.Z > 1.5f);
        Seconds(0.5f);
        Assert.Equal(Vector3.One, t.LocalScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_completes_only_when_asked(bool complete)
    {
        var t = NewTransform();
        int completed = 0;
        var tween = t.TweenMoveX(8f, 1f).OnComplete(() => completed++);
        Seconds(0.25f);
        float where = t.Position.X;

        // With complete, the tween jumps to 8 and runs OnComplete. Without, it stays where it was
        // after 0.25 s and the callback isn't called.
        tween.Kill(complete);
        Seconds(1f);
        Assert.False(tween.IsActive());
        Assert.Equal(complete ? 1 : 0, completed);
        Assert.Equal(complete ? 8f : where, t.Position.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Killing_by_target_stops_every_tween_of_that_object_and_no_other(bool complete)
    {
        var card = GameObject.CreateUI("card");
        var other = NewTransform("other");
        int completed = 0;
        card.Transform.TweenScale(2f, 1f).OnComplete(() => completed++);
        card.RectTransform!.TweenAnchorPosY(100f, 1f).OnComplete(() => completed++);
        // Adds 10 instead of 1, so a completion of the wrong object's tween couldn't be mistaken
        // for one of the card's two.
        var untouched = other.TweenMoveX(1f, 1f).OnComplete(() => completed += 10);
        Seconds(0.25f);

        // The tweens were made on the Transform and the RectTransform, yet the GameObject is the
        // target given. The returned count is the number of tweens killed.
        Assert.Equal(2, Tweens.Kill(card, complete));   // the object stands for its components' tweens
        Assert.False(Tweens.IsTweening(card.Transform));
        Assert.Equal(complete ? 2 : 0, completed);
        if (complete) Assert.Equal(new Vector3(2f), card.Transform.LocalScale);
        Assert.True(untouched.IsActive());
    }

    [Fact]
    public void Tweens_of_a_destroyed_object_stop_without_callbacks()
    {
        var t = NewTransform();
        int updates = 0, completed = 0;
        var tween = t.TweenMoveX(1f, 1f).OnUpdate(() => updates++).OnComplete(() => completed++);
        // A sequence has no target of its own here; it must end because the tween inside it
        // animates the destroyed object. Looping without end, it would otherwise keep ActiveCount
        // above 0.
        var sequence = Tweens.Sequence().Append(t.TweenScale(2f, 0.5f)).AppendCallback(() => completed++).SetLoops(-1);
        Seconds(0.25f);
        int before = updates;
        EngineObject.Destroy(t.GameObject);
        Seconds(2f);
        Assert.Equal(before + 1, updates);   // the frame of the request still runs; destruction is at its end
        Assert.Equal(0, completed);
        Assert.False(tween.IsActive());
        Assert.False(sequence.IsActive());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Kept_tweens_of_a_destroyed_object_are_let_go_with_it()
    {
        // The object is created in a separate method so that no local variable here holds it. A
        // strong reference in this method could keep it alive through the collection and fail the
        // test for the wrong reason.
        var weak = KeptTweensOfADestroyedObject();
        _host.Step();
        Assert.Equal(0, Tweens.ActiveCount);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Held by its paused and played-out tweens, the object (and a whole scene with it) was never freed.
        Assert.False(weak.IsAlive);
    }

    /// <summary>
    /// Leaves two kinds of kept tween, one paused before it moved and one played out, then destroys
    /// their object. Only a weak reference is handed back, so what could still hold the object is
    /// the engine.
    /// </summary>
    WeakReference KeptTweensOfADestroyedObject()
    {
        var t = NewTransform();
        var paused = t.TweenMoveX(1f, 1f).SetAutoKill(false);
        paused.Pause();
        t.TweenScale(2f, 0.1f).SetAutoKill(false);
        Seconds(0.5f);                                        // the second one played out, kept
        Assert.Equal(2, Tweens.ActiveCount);
        EngineObject.Destroy(t.GameObject);
        _host.Step();
        return new WeakReference(t.GameObject);
    }

    [Fact]
    public void A_later_created_tween_writes_last()
    {
        var t = NewTransform();
        t.LocalScale = new Vector3(1, 0.01f, 1);
        // Both tweens write the same Y and end in the same frame, one at 1 and the other at 0.25.
        // Tweens are stepped in the order they were made, so the second one's value is what
        // remains.
        t.TweenScaleY(1f, 0.25f).SetUpdate(true);
        t.TweenScaleY(0.25f, 0.25f).From(1f).SetUpdate(true).SetEase(Ease.InCubic);
        Seconds(0.5f);
        Assert.Equal(0.25f, t.LocalScale.Y);
    }

    [Fact]
    public void A_tween_chained_from_a_completion_starts_where_its_time_begins()
    {
        var t = NewTransform();
        // The inner tween is made at 0.5 s with x at 1, and reads that as its start. Sixteen
        // frames later it is half way to 3, at 2, so the frame in which it was made isn't counted
        // for it.
        t.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear)
            .OnComplete(() => t.TweenMoveX(3f, 0.5f).SetEase(Ease.Linear));
        Seconds(0.75f);
        Assert.Equal(2f, t.Position.X, 4);
        Seconds(0.25f);
        Assert.Equal(3f, t.Position.X);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Euler_tweens_turn_each_angle_directly_and_relative_moves_add()
    {
        var card = NewTransform("card");
        card.TweenLocalEulerAngles(Vector3.Zero, 1f).From(new Vector3(-30, 50, -20)).SetEase(Ease.Linear);
        var spinner = NewTransform("spinner");
        // 0 and 360 degrees are the same rotation, so blending quaternions wouldn't turn the
        // object at all. Tweening the angle itself gives 180 at half time.
        spinner.TweenLocalEulerAngles(new Vector3(0, 360, 0), 1f).SetEase(Ease.Linear);
        var slider = NewTransform("slider");
        slider.LocalPosition = new Vector3(0, 5, 0);
        // Relative makes 600 a distance, not a destination: from 5 it ends at 605.
        slider.TweenLocalMoveY(600f, 1f).SetRelative().SetEase(Ease.Linear);

        Seconds(0.5f);
        Assert.True(Same(Euler.ToQuaternion(new Vector3(-15, 25, -10)), card.LocalRotation));
        Assert.True(Same(Euler.ToQuaternion(new Vector3(0, 180, 0)), spinner.LocalRotation), "a full turn is half done, not skipped");
        Seconds(0.5f);
        Assert.Equal(605f, slider.LocalPosition.Y);
        Assert.True(Same(Quaternion.Identity, card.LocalRotation));
    }

    /// <summary>
    /// Treats a quaternion and its negative as equal, as they are the same rotation, and allows for
    /// a turn of about 1.6 degrees.
    /// </summary>
    static bool Same(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

    [Fact]
    public void Colour_and_float_tweens_call_their_setters_and_a_new_engine_starts_empty()
    {
        var label = GameObject.CreateUI("label").AddComponent<Label>();
        label.TweenColor(Color.White, 0.5f).From(Color.Red);
        Assert.Equal(Color.Red, label.Color);
        float health = -1f;
        Tweens.Float(1f, 0f, 0.5f, v => health = v);
        Assert.Equal(-1f, health);       // a free number is first set on the first step
        Tweens.DefaultEase = Ease.Linear;
        Seconds(0.5f);
        Assert.Equal(Color.White, label.Color);
        Assert.Equal(0f, health);

        // Left running on purpose: five seconds long, it is still active when the second host
        // starts, which must nevertheless report no tweens and the ease OutQuad.
        Tweens.Float(0f, 1f, 5f, _ => { });
        using var next = new HeadlessHost();
        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(Ease.OutQuad, Tweens.DefaultEase);
    }

    [Fact]
    public void Paused_tweens_hold_and_play_on()
    {
        float value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        // A quarter of the way in, at 0.25. The paused second doesn't count towards its time, so
        // the remaining 0.75 s after Play are just what it needs.
        Seconds(0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying());
        Seconds(1f);
        Assert.Equal(0.25f, value);
        tween.Play();
        Seconds(0.75f);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_paused_tween_played_from_an_earlier_tweens_callback_moves_on_in_that_same_frame()
    {
        float value = 0f;
        int calls = 0;
        Tweener<float>? later = null;
        // Its setter runs once a step, so the eighth call comes in the eighth step. The variable
        // is still null when the lambda is made, but is assigned before the first step.
        Tweens.Float(0f, 1f, 1f, _ => { if (++calls == 8) later!.Play(); });
        later = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        later.Pause();
        while (calls < 8) _host.Step();                // long paused, then played in the middle of a step
        Assert.Equal(Frame, value);                    // reached later in the same step, as a tween made later is
        _host.Step();
        Assert.Equal(2 * Frame, value);
    }

    [Fact]
    public void Running_a_thousand_tweens_allocates_nothing_per_frame()
    {
        for (int i = 0; i < 1000; i++)
        {
            var t = NewTransform();
            // Gives 250 of each kind: moves, scales, punches and sequences. A sequence counts as
            // one active tween, its inner one not separately, which is why the total below is
            // 1000.
            switch (i % 4)
            {
                case 0: t.TweenMove(new Vector3(i, 1, 0), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.TweenScale(2f, 0.7f).SetLoops(-1); break;
                case 2: t.TweenPunchRotation(new Vector3(0, 0, 30), 1f).SetLoops(-1); break;
                default: Tweens.Sequence().AppendInterval(0.2f).Append(t.TweenLocalMoveY(3f, 0.5f)).AppendCallback(() => { }).SetLoops(-1); break;
            }
        }
        _host.Step(10);
        // 120 frames are 1.875 s, longer than the longest pass of 1 s. Each kind therefore loops
        // at least once while it is measured, so restarts and callbacks are included.
        long allocated = Allocations.Of(() => _host.Step(120));
        Assert.Equal(1000, Tweens.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
