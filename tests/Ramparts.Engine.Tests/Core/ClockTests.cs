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
        Assert.InRange(counter.Steps, 3, 4);
        Assert.Contains(_warnings, w => w.Contains("fixed step"));
    }
}
