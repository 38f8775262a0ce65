/*
 * Drives particle systems through an engine stepped by hand at 0.1 s a frame, so ages and stop
 * times can be worked out from the number of steps. Make builds a system whose Stopped callback
 * writes its name and the frame number into the shared _stops list, and the tests then play it,
 * step the host and read counts, particles and that list. Systems are configured right after they
 * are added and before the first step, because play on awake is acted on in that step. The last
 * tests measure allocated bytes instead of behaviour.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.Rendering;

public sealed class ParticleSystemTests : IDisposable
{
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly List<string> _stops = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Sets the callback stop action and subscribes before running setup, so even a stop in the
    /// first frame is recorded. An entry such as "fx@4" is the system's name and the clock's frame
    /// count at the moment it stopped. Setup runs after AddComponent, so PlayOnAwake = false is
    /// applied to a component that is already switched on.
    /// </summary>
    ParticleSystem Make(Action<ParticleSystem> setup, string name = "fx")
    {
        var go = new GameObject(name);
        var ps = go.AddComponent<ParticleSystem>();
        ps.StopAction = ParticleStopAction.Callback;
        ps.Stopped += s => _stops.Add($"{s.Name}@{_host.Engine.Clock.FrameCount}");
        setup(ps);
        return ps;
    }

    /// <summary>
    /// The burst is born inside Play, before a step has run. Three steps bring the particles to age
    /// 0.3, below the 0.35 lifetime, though the 0.1 s duration is long over: living particles keep
    /// the system playing. The five further steps prove that the stop isn't reported again.
    /// </summary>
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
        // The frame that starts it already counts towards its duration: 0.1, 0.2 and then 0.3 s,
        // which passes 0.25, so the stop falls on frame 3.
        var once = Make(p => { p.BurstCount = 0; p.Duration = 0.25f; }, "once");
        // Its particle lives 0.05 s in a cycle of 0.2 s, so there are moments with no particle
        // alive. Looping has to keep it playing through them.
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
        // At 50 particles a second, two frames of 0.1 s add about ten to the burst of three,
        // provided unscaled time is what drives them. With a time scale of 0, scaled time would
        // leave the count at 3 and the first particle at the origin.
        var ps = Make(p => { p.BurstCount = 3; p.EmissionRate = 50; p.StartLifetime = 1f; p.Duration = 5f; p.PlayOnAwake = false; p.UseUnscaledTime = true; });
        ps.Play();
        _host.Engine.Clock.TimeScale = 0f;
        _host.Step(2);
        Assert.True(ps.ParticleCount > 3);
        Assert.NotEqual(Vector3.Zero, ps.Particles[0].Position);
        // A plain Stop ends emission, but particles with a 1 s lifetime are still alive, so the
        // system goes on playing. Clearing removes them and ends it at once, and the one entry in
        // _stops shows that the two calls report a single stop.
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
        // The child isn't built with Make, so its own stop leaves no entry in _stops. Its particle
        // dies in the fifth step, at 0.5 s against a lifetime of 0.45, while the parent's is gone
        // after the first. An empty list after three steps therefore means the parent is waiting
        // for the child.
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
        // Deactivation drops the particles and ends playback without the callback: the list still
        // holds just the entry from the first run.
        parent.GameObject.SetActive(false);
        Assert.False(parent.IsPlaying);
        Assert.Equal(0, parent.ParticleCount);
        Assert.Single(_stops);
    }

    [Fact]
    public void A_system_is_updated_only_while_it_plays_or_waits_to_play_on_awake()
    {
        var awake = Make(p => { p.BurstCount = 1; p.StartLifetime = 0.15f; p.Duration = 0.1f; }, "awake");
        var later = Make(p => { p.BurstCount = 1; p.StartLifetime = 0.15f; p.Duration = 0.1f; p.PlayOnAwake = false; }, "later");
        // Being updated is read as the Update hook not being idle, so this checks whether the
        // engine still calls the system, not merely what IsPlaying says.
        bool Updated(ParticleSystem ps) => !ps.IsHookIdle(Hook.Update);

        Assert.True(Updated(awake));
        _host.Step();
        Assert.True(awake.IsPlaying);
        // Its play on awake was turned off after it was switched on: it waited one frame, and no more.
        Assert.False(later.IsPlaying);
        Assert.False(Updated(later));
        // Together with the first step this makes 0.4 s, past the lifetime of 0.15 s and the
        // duration of 0.1 s, so the system has stopped and its hook must be idle again.
        _host.Step(3);
        Assert.StartsWith("awake@", Assert.Single(_stops));
        Assert.False(Updated(awake));

        // Played from outside, it is updated until it has stopped, in the frame it was played too.
        later.Play();
        Assert.True(Updated(later));
        _host.Step();
        Assert.Equal(0.1f, later.Particles[0].Age, 4);
        later.Stop(clear: true);
        Assert.False(Updated(later));

        // Switched off while playing and on again, it waits to play on awake.
        awake.Play();
        awake.GameObject.SetActive(false);
        Assert.False(Updated(awake));
        awake.GameObject.SetActive(true);
        Assert.True(Updated(awake));
        _host.Step();
        Assert.True(awake.IsPlaying);
    }

    [Theory]
    // Age 0.5 of 1 s: the middle colour key and the halfway size; age 0.3: most of the way to the middle colour.
    [InlineData(5, 0f, 1f, 0f, 3f)]
    [InlineData(3, 0.4f, 0.6f, 0f, 2.2f)]
    [InlineData(10, 0f, 0f, 1f, 5f)]
    public void Colour_and_size_follow_their_keys_over_a_particle_s_life(int steps, float r, float g, float b, float size)
    {
        var ps = Make(p =>
        {
            // The lifetime is a hair over 1 s so that the particle is still alive to be read after
            // ten steps, at age 1.0. The resulting error, 0.4995 instead of 0.5 of its life after
            // five steps, disappears in the comparison to two decimals.
            p.BurstCount = 1; p.StartLifetime = 1.001f; p.Duration = 0.1f; p.PlayOnAwake = false; p.StartSize = 0.5f;
            p.ColorOverLife = [new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)];
            p.SizeOverLife = [1f, 5f];
        });
        ps.Play();
        // At birth it shows the first colour key, and StartSize times the first size key: 0.5 × 1.
        // Size keys are factors on StartSize, which is why the expected size below is halved too.
        Assert.Equal((new Color(1, 0, 0), 0.5f), (ps.Particles[0].Color, ps.Particles[0].Size));
        _host.Step(steps);
        var particle = ps.Particles[0];
        Assert.Equal(r, particle.Color.R, 2);
        Assert.Equal(g, particle.Color.G, 2);
        Assert.Equal(b, particle.Color.B, 2);
        Assert.Equal(size * 0.5f, particle.Size, 2);
    }

    [Fact]
    public void Drag_slows_particles_and_their_start_is_spread_by_the_radius_and_the_jitters()
    {
        var ps = Make(p =>
        {
            // The shortest possible lifetime is 2 × (1 − 0.2) = 1.6 s, longer than the one second
            // stepped below. No particle dies in between, so index i means the same particle in
            // both arrays.
            p.BurstCount = 200; p.MaxParticles = 200; p.StartLifetime = 2f; p.Duration = 0.1f; p.PlayOnAwake = false;
            p.StartSpeed = 4f; p.SpeedJitter = 0.25f; p.StartSize = 1f; p.SizeJitter = 0.5f; p.LifetimeJitter = 0.2f;
            // Gravity is zero so that drag is the one thing changing the speed; otherwise the e^-2
            // check wouldn't hold.
            p.EmitRadius = 0.5f; p.Gravity = default; p.Drag = 2f; p.ConeAngle = 180f;
        });
        ps.Transform.Position = new Vector3(3, 1, 0);
        ps.Play();
        // Copied to an array before stepping, because the birth velocities are needed again after
        // the particles have moved on.
        var born = ps.Particles.ToArray();
        Assert.All(born, p => Assert.InRange(Vector3.Distance(p.Position, new Vector3(3, 1, 0)), 0f, 0.5f));
        // A jitter is a fraction either way: speed 4 × (1 ± 0.25) gives 3 to 5, size 1 ± 0.5 gives
        // 0.5 to 1.5. The small margin absorbs rounding in the vector's length.
        Assert.All(born, p => Assert.InRange(p.Velocity.Length(), 3f - 1e-4f, 5f + 1e-4f));
        Assert.All(born, p => Assert.InRange(p.Size, 0.5f, 1.5f));
        Assert.All(born, p => Assert.InRange(p.Lifetime, 1.6f, 2.4f));
        Assert.True(born.Select(p => p.Size).Distinct().Count() > 100, "sizes should differ");

        _host.Step(10);
        // After a second with drag 2, each keeps e^-2 of its speed.
        var later = ps.Particles.ToArray();
        Assert.Equal(200, later.Length);
        for (int i = 0; i < later.Length; i++)
            Assert.Equal(born[i].Velocity.Length() * MathF.Exp(-2f), later[i].Velocity.Length(), 3);
    }

    [Fact]
    public void Hundreds_of_particles_with_every_feature_on_take_no_memory_per_frame()
    {
        var ps = Make(p =>
        {
            p.Looping = true; p.BurstCount = 300; p.EmissionRate = 600; p.MaxParticles = 600; p.StartLifetime = 1f; p.Duration = 0.5f;
            p.SpeedJitter = p.SizeJitter = p.LifetimeJitter = 0.3f; p.EmitRadius = 0.2f; p.Drag = 1f; p.Shape = ParticleShape.Spark;
            p.ColorOverLife = [Color.White, Color.Yellow, Color.Red.WithAlpha(0f)];
            p.SizeOverLife = [1f, 2f, 0.5f];
        });
        // Two seconds of warm-up cover four cycles of 0.5 s and outlast the longest jittered
        // lifetime of 1.3 s, so births, deaths and loop restarts have happened before measuring.
        // The six measured frames last 0.6 s, enough to include another restart with its burst.
        _host.Step(20);
        Assert.True(ps.ParticleCount >= 300, $"{ps.ParticleCount} alive");
        Assert.Equal(0, Allocations.Of(() => _host.Step(6)));
        Assert.True(ps.ParticleCount >= 300);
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
        // One cycle is run unmeasured, so that costs of the first use don't count. The next test
        // covers those.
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

    [Fact]
    public void A_system_made_ready_ahead_plays_its_first_cycle_children_included_without_allocating()
    {
        // Pooled effects are made ahead and played later, in the middle of a battle.
        ParticleSystem Ready()
        {
            var parent = new GameObject("parent").AddComponent<ParticleSystem>();
            parent.PlayOnAwake = false;
            parent.BurstCount = 40;
            parent.EmissionRate = 50;
            var child = new GameObject("child");
            child.Transform.SetParent(parent.Transform);
            var spark = child.AddComponent<ParticleSystem>();
            spark.PlayOnAwake = false;
            spark.BurstCount = 30;
            // Called once the child is attached and both burst counts are set, so that everything
            // the first cycle needs is known by then.
            parent.Reserve();
            return parent;
        }

        // Fresh systems for each count, the least of a few (see Allocations).
        long least = long.MaxValue;
        // Other work on the thread may add bytes to a run, so one run with zero is enough and ends
        // the loop. Each run needs new systems, since played ones would no longer be on their
        // first cycle.
        for (int run = 0; run < 3 && least > 0; run++)
        {
            var systems = Enumerable.Range(0, 10).Select(_ => Ready()).ToArray();
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var ps in systems) ps.Play();
            _host.Step(3);
            foreach (var ps in systems) ps.Stop(clear: true);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
            // Checked after the byte count is taken, because the assertion and its lambda may
            // allocate themselves.
            Assert.All(systems, ps => Assert.False(ps.IsPlaying));
        }

        Assert.Equal(0, least);
    }
}
