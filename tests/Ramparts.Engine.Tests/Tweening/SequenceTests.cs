/*
 * Plays sequences on a hand-stepped engine and checks where their steps fall on the timeline, how
 * passes repeat, and what killing one leaves behind. The tests build a sequence, advance it with
 * Seconds, and compare the animated values and recorded callbacks at chosen moments. A frame lasts
 * 1/64 s, which is exact in binary, so times such as 0.625 s are whole numbers of frames and many
 * comparisons need no tolerance.
 */
using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Tweening;

public sealed class SequenceTests : IDisposable
{
    const float Frame = 1f / 64f;
    readonly HeadlessHost _host = new(frameTime: Frame);
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Converts to whole frames, rounding to the nearest: 0.625 s is 40 steps. A time that isn't a
    /// multiple of 1/64 would be shifted slightly.
    /// </summary>
    void Seconds(float s) => _host.Step((int)MathF.Round(s / Frame));

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. The threshold
    /// allows a turn of about half a degree.
    /// </summary>
    static bool Identity(Quaternion q) => MathF.Abs(Quaternion.Dot(q, Quaternion.Identity)) > 0.99999f;

    [Fact]
    public void An_endless_wiggle_waits_wiggles_waits_and_restarts_every_five_seconds()
    {
        var badge = GameObject.CreateUI("badge").Transform;
        int loops = 0;
        // One pass is 1 s of waiting, 1 s of wiggling and 3 s of waiting, 5 s in all. The checks
        // fall at 0.5, 1.125, 2.125 and 6.125 s, the last being 1.125 s into the second pass,
        // after one callback.
        var wiggle = Tweens.Sequence()
            .AppendInterval(1f)
            .Append(badge.TweenPunchRotation(new Vector3(0, 0, 30), 1f, 10, 1f))
            .AppendInterval(3f)
            .AppendCallback(() => loops++)
            .SetLoops(-1);

        Seconds(0.5f);
        Assert.True(Identity(badge.LocalRotation));
        Seconds(0.625f);
        Assert.False(Identity(badge.LocalRotation));
        Seconds(1f);
        Assert.True(Identity(badge.LocalRotation));
        Seconds(4f);                                // 6.125 s: wiggling again in the second pass
        Assert.Equal(1, loops);
        Assert.False(Identity(badge.LocalRotation));

        Time.TimeScale = 0f;
        var held = badge.LocalRotation;
        Seconds(3f);
        Assert.Equal(held, badge.LocalRotation);
        Assert.True(wiggle.IsPlaying());

        // Killing leaves the badge in the rotation it had and runs no further callback. Time is
        // set going again afterwards, so the ten seconds would show it if the sequence were still
        // alive.
        wiggle.Kill();
        Assert.False(wiggle.IsActive());
        Time.TimeScale = 1f;
        Seconds(10f);
        Assert.Equal(1, loops);
        Assert.Equal(held, badge.LocalRotation);
    }

    [Fact]
    public void Join_insert_and_prepend_place_tweens_on_the_timeline()
    {
        float a = 0, b = 0, c = 0;
        var calls = new List<string>();
        // Before the prepend, a runs from 0 to 1, b joins it from 0 to 0.5, the callback sits at
        // 0.75 and c runs from 1 to 1.5. PrependInterval shifts everything by 0.5, the inserted
        // callback included. It fires at 1.25, when a is at 0.75, so a must be updated before the
        // callback runs.
        Tweens.Sequence()
            .Append(Tweens.To(() => a, v => a = v, 1f, 1f).SetEase(Ease.Linear))
            .Join(Tweens.To(() => b, v => b = v, 1f, 0.5f).SetEase(Ease.Linear))
            .InsertCallback(0.75f, () => calls.Add($"callback a={a:0.00}"))
            .Append(Tweens.To(() => c, v => c = v, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => calls.Add("c done")))
            .PrependInterval(0.5f)
            .OnComplete(() => calls.Add("sequence done"));

        Seconds(0.5f);
        Assert.Equal((0f, 0f), (a, b));
        Seconds(0.5f);                              // 1.0: half of a, all of b
        Assert.Equal((0.5f, 1f), (a, b));
        Seconds(0.5f);                              // 1.5: a ends, c starts
        Assert.Equal((1f, 0f), (a, c));
        Seconds(0.5f);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { "callback a=0.75", "c done", "sequence done" }, calls);
    }

    [Fact]
    public void A_hide_sequence_shrinks_then_runs_its_end_step_unless_killed_first()
    {
        var shown = GameObject.CreateUI("shown");
        var killed = GameObject.CreateUI("killed");
        // The callback both hides the badge and restores its scale, ready for the next showing. It
        // is a step of the timeline, so killing the sequence earlier skips it.
        Sequence Hide(GameObject badge) => Tweens.Sequence()
            .Append(badge.Transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack))
            .AppendCallback(() => { badge.SetActive(false); badge.Transform.LocalScale = Vector3.One; });

        Hide(shown);
        var closing = Hide(killed);
        Seconds(0.25f);
        // InBack is about −0.088 at half time, so shrinking from 1 to 0 gives a scale near 1.088.
        // The killed badge stays at that size and active.
        Assert.True(killed.Transform.LocalScale.X > 1f, "InBack first grows a little");
        closing.Kill();
        Seconds(0.5f);

        Assert.False(shown.ActiveSelf);
        Assert.Equal(Vector3.One, shown.Transform.LocalScale);
        Assert.True(killed.ActiveSelf);
        Assert.True(killed.Transform.LocalScale.X > 1f);
    }

    [Fact]
    public void Restarting_loops_put_tweens_back_at_their_start_and_yoyo_plays_backwards()
    {
        float r = 0, y = 0;
        // A pass lasts 1 s. At 1.25 s the restarting sequence is at 0.25, in its wait, while the
        // yoyo one runs backwards from 1 and is at 0.75, half way through its tween. At 1.75 s the
        // two have changed places: 0.75 and 0.25.
        Tweens.Sequence().AppendInterval(0.5f).Append(Tweens.To(() => r, v => r = v, 1f, 0.5f).SetEase(Ease.Linear)).SetLoops(3);
        Tweens.Sequence().AppendInterval(0.5f).Append(Tweens.To(() => y, v => y = v, 1f, 0.5f).SetEase(Ease.Linear)).SetLoops(3, LoopType.Yoyo);

        Seconds(1.25f);
        Assert.Equal(0f, r);                        // waiting again at the start of the second pass
        Assert.Equal(0.5f, y);                      // walking the timeline back through the tween
        Seconds(0.5f);                              // 1.75
        Assert.Equal(0.5f, r);
        Assert.Equal(0f, y);                        // back in the wait, at the tween's start
    }
}
