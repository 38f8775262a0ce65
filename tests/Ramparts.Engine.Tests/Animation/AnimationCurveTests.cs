namespace Ramparts.Engine.Tests.Animation;

public sealed class AnimationCurveTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, 0f)]   // held before the first key
    [InlineData(2f, 1f)]    // and after the last
    [InlineData(float.NaN, 0f)]
    public void The_default_ease_in_out_is_smoothstep_held_at_its_ends(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut().Evaluate(t), 5);
    }

    [Fact]
    public void Keys_with_tangents_follow_the_hermite_spline_in_time_order()
    {
        // Given out of order; a rise to 1 at the middle and back to 0, leaving the start with slope 4.
        var arc = new AnimationCurve(new Keyframe(1f, 0f), new Keyframe(0f, 0f, 0f, 4f), new Keyframe(0.5f, 1f));
        Assert.Equal(0f, arc.Evaluate(0f));
        Assert.Equal(1f, arc.Evaluate(0.5f), 5);
        Assert.Equal(0f, arc.Evaluate(1f));
        // Near the start the slope is 4 per unit of time.
        Assert.Equal(0.004f, arc.Evaluate(0.001f), 4);
        // The second half is the mirror of the default ease, falling.
        Assert.Equal(1f - 0.15625f, arc.Evaluate(0.625f), 5);

        Assert.Equal(new[] { 0f, 0.5f, 1f }, arc.Keys.Select(k => k.Time));
        Assert.Equal(0.5f, AnimationCurve.Linear(0f, 0f, 2f, 1f).Evaluate(1f), 5);
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
    }

    [Fact]
    public void An_animator_keeps_float_parameters_by_name_or_hash()
    {
        using var host = new HeadlessHost();
        var animator = new GameObject("a").AddComponent<Animator>();
        int motion = Animator.StringToHash("Motion");
        Assert.Equal(motion, Animator.StringToHash("Motion"));
        Assert.Equal(0f, animator.GetFloat(motion));
        animator.SetFloat(motion, 0.4f);
        Assert.Equal(0.4f, animator.GetFloat("Motion"));
    }
}
