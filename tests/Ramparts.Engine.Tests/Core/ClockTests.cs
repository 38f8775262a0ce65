/*
 * Checks the two guards on how many fixed updates a frame may run: a bad step length is refused,
 * and a fast time scale is capped. A counting component records the fixed updates while the host
 * advances 0.1 s a frame, and the log sink gathers warnings.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class ClockTests : IDisposable
{
    readonly HeadlessHost _host;
    readonly List<string> _warnings = new();

    public ClockTests() => _host = new HeadlessHost(
        new EngineOptions { LogSink = (m, t) => { if (t == LogType.Warning) _warnings.Add(m); } }, frameTime: 0.1f);
    public void Dispose() => _host.Dispose();

    sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_fixed_step_that_is_not_a_positive_time_is_refused_and_the_old_one_kept(float step)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.FixedDeltaTime = 0.05f;
        Time.FixedDeltaTime = step;
        Assert.Equal(0.05f, Time.FixedDeltaTime);
        _host.Step(2);
        // Two frames of 0.1 s hold four steps of 0.05 s; three are allowed because rounding can
        // leave the last one for the next frame.
        Assert.InRange(counter.Steps, 3, 4);
        Assert.Contains(_warnings, w => w.Contains("fixed step"));
    }

    [Fact]
    public void A_fast_time_scale_cannot_make_one_frame_run_thousands_of_physics_steps()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = 100f;
        _host.Step();
        // At most the frame-time cap's worth of fixed steps (1/3 s of 0.02 s steps), not 10 s of them.
        Assert.InRange(counter.Steps, 1, 17);
        // The cap limits the physics steps only: game time still moves the full 0.1 * 100 = 10 s.
        Assert.Equal(10f, Time.Now, 3);
    }
}
