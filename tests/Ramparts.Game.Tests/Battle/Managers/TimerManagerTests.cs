/*
 * Drives TimerManager's count of held pauses through nesting, an unmatched resume and a change of
 * scene. After each stage the clock's time scale, the sound listener and the count are compared
 * together, since they must change as one.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Tests.Battle.Managers;

/// <summary>The counted pause: time scale 0 and the sound listener paused while any request is held.</summary>
public sealed class TimerManagerTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    TimerManager _timer = null!;

    public TimerManagerTests() => LoadTimerScene();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The scene builder reassigns _timer, so after a reload the calls and checks address the new
    /// scene's component.
    /// </summary>
    void LoadTimerScene() => _game.LoadScene(() => _timer = new GameObject("Timer").AddComponent<TimerManager>());

    void AssertPaused(bool paused, int blockers)
    {
        Assert.Equal(paused ? 0f : 1f, _game.Engine.Clock.TimeScale);
        Assert.Equal(paused, _game.Engine.Audio.ListenerPaused);
        Assert.Equal(blockers, _timer.BlockerCount);
    }

    [Fact]
    public void Pauses_nest_and_the_last_resume_runs_time_and_sound_again()
    {
        _timer.Pause();
        AssertPaused(true, 1);
        _timer.Pause();
        _timer.Resume();
        AssertPaused(true, 1);
        // Frames still advance at time scale 0, but their delta time stays 0.
        _game.Host.Step(10);
        Assert.Equal(0f, _game.Engine.Clock.DeltaTime);
        _timer.Resume();
        AssertPaused(false, 0);
    }

    [Fact]
    public void A_resume_with_none_held_stays_at_zero_and_undoes_a_pause_made_elsewhere()
    {
        // Set directly, without Pause, so the count is still 0 when Resume comes.
        _game.Engine.Clock.TimeScale = 0f;
        _game.Engine.Audio.ListenerPaused = true;
        _timer.Resume();
        AssertPaused(false, 0);
        _timer.Pause();
        AssertPaused(true, 1); // counted from 0, not from below it
        _timer.Resume();
        AssertPaused(false, 0);
    }

    [Fact]
    public void A_new_scene_with_a_timer_starts_unpaused_whatever_the_last_one_left()
    {
        // Two pauses are left unreleased, so a count or time scale carried over would show after
        // the reload.
        _timer.Pause();
        _timer.Pause();
        LoadTimerScene();
        AssertPaused(false, 0);
    }
}
