using System.Numerics;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly List<string> _stops = new();

    public void Dispose() => _host.Dispose();

    ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StopAction = ParticleStopAction.Callback;
        ps.Stopped += s => _stops.Add($"{s.Name}@{_host.Engine.Clock.FrameCount}");
        setup(ps);
        return ps;
    }

    [Fact]
    public void A_burst_reports_stopped_once_when_its_last_particle_dies()
    {
        var ps = Make(p => { p.BurstCount = 5; p.StartLifetime = 0.35f; p.Duration = 0.1f; p.PlayOnAwake = false; });
        ps.Play();
        Assert.Equal(5, ps.ParticleCount);
        _host.Step(3);
        Assert.True(ps.IsPlaying);
        Assert.Empty(_stops);
        _host.Step(); // age 0.4 > 0.35
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);
        Assert.Equal(new[] { "fx@4" }, _stops);
        _host.Step(5);
        Assert.Single(_stops);
    }

    [Fact]
    public void Without_particles_it_stops_when_its_duration_ends_and_a_looping_one_never_does()
    {
        var once = Make(p => { p.BurstCount = 0; p.Duration = 0.25f; }, "once");
        var loop = Make(p => { p.BurstCount = 1; p.StartLifetime = 0.05f; p.Duration = 0.2f; p.Looping = true; }, "loop");
        _host.Step(); // play on awake happens at the first frame
        Assert.True(once.IsPlaying && loop.IsPlaying);
        _host.Step(2);
        Assert.Equal(new[] { "once@3" }, _stops);
        _host.Step(20);
        Assert.True(loop.IsPlaying);
        Assert.Single(_stops);
    }

    [Fact]
    public void Stop_lets_particles_finish_unless_cleared_and_unscaled_time_runs_at_time_scale_zero()
    {
        var ps = Make(p => { p.BurstCount = 3; p.EmissionRate = 50; p.StartLifetime = 1f; p.Duration = 5f; p.PlayOnAwake = false; p.UseUnscaledTime = true; });
        ps.Play();
        _host.Engine.Clock.TimeScale = 0f;
        _host.Step(2);
        Assert.True(ps.ParticleCount > 3);
        Assert.NotEqual(Vector3.Zero, ps.Particles[0].Position);
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        ps.Stop(clear: true);
        Assert.False(ps.IsPlaying);
        Assert.Single(_stops);
    }

    [Fact]
    public void Play_with_children_waits_for_the_children_and_deactivation_ends_silently()
    {
        var parent = Make(p => { p.BurstCount = 1; p.StartLifetime = 0.05f; p.Duration = 0.1f; p.PlayOnAwake = false; }, "parent");
        var childGo = new GameObject("child");
        childGo.Transform.SetParent(parent.Transform);
        var child = childGo.AddComponent<ParticleSystem>();
        child.BurstCount = 1;
        child.StartLifetime = 0.45f;
        child.Duration = 0.1f;
        child.PlayOnAwake = false;
        parent.Play(withChildren: true);
        Assert.True(child.IsPlaying);
        _host.Step(3);
        Assert.Empty(_stops);
        _host.Step(3);
        Assert.StartsWith("parent@", Assert.Single(_stops));

        parent.Play();
        parent.GameObject.SetActive(false);
        Assert.False(parent.IsPlaying);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Single(_stops);
    }

    [Fact]
    public void Playing_and_stopping_with_children_allocates_nothing()
    {
        // Effects play at every hit.
        var parent = new GameObject("parent").AddComponent<ParticleSystem>();
        parent.PlayOnAwake = false;
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<ParticleSystem>().PlayOnAwake = false;
        parent.Play();
        parent.Stop(clear: true);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                parent.Play();
                parent.Stop(clear: true);
            }
        }));
    }
}
