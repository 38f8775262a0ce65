/*
 * Compares Easing.Evaluate with values worked out by hand: the midpoint of the listed eases, the
 * two ends of every ease, and the optional parameter that shapes OutBack and OutBounce.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Tweening;

public sealed class EaseTests
{
    /// <summary>
    /// The values follow from the formulas: InCubic is 0.5³ = 0.125 and OutCubic its mirror, 1 −
    /// 0.125 = 0.875. The Back eases leave the range 0 to 1 on purpose, so results must not be
    /// clamped.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InSine, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InBack, -0.0876975f)]
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.OutBounce, 0.765625f)]
    [InlineData(Ease.OutElastic, 1.015625f)]
    public void Eases_pass_through_their_known_midpoint(Ease ease, float atHalf)
    {
        Assert.Equal(atHalf, Easing.Evaluate(ease, 0.5f), 4);
    }

    [Fact]
    public void Every_ease_starts_at_0_and_ends_at_1()
    {
        // Loops over the enum, so a newly added ease is covered without a change here. The
        // comparison has no tolerance: tweens rely on landing exactly on their ends.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, Easing.Evaluate(ease, 0f));
            Assert.Equal(1f, Easing.Evaluate(ease, 1f));
        }
    }

    /// <summary>
    /// The bounce first lands at 1/2.75, about 0.364, so 0.2 lies before it. The lowest point of
    /// the first rebound is at 1.5/2.75, about 0.545, where depth 2 turns the dip of 0.25 into 0.5.
    /// </summary>
    [Fact]
    public void Parameters_change_the_overshoot_and_the_bounce_depth()
    {
        // OutBack with overshoot 2: 1 + 3(-0.5)^3 + 2(-0.5)^2.
        Assert.Equal(1.125f, Easing.Evaluate(Ease.OutBack, 0.5f, 2f), 4);
        // The first rebound of OutBounce dips to 0.75; depth 2 doubles the dip.
        Assert.Equal(0.75f, Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f), 4);
        Assert.Equal(0.5f, Easing.Evaluate(Ease.OutBounce, 1.5f / 2.75f, 2f), 4);
        // Before the first landing the curve is the same whatever the depth.
        Assert.Equal(Easing.Evaluate(Ease.OutBounce, 0.2f), Easing.Evaluate(Ease.OutBounce, 0.2f, 2f));
    }
}
