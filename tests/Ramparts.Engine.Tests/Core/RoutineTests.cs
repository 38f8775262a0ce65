/*
 * Checks when the engine resumes iterator routines, by stepping a host with a fixed frame time and
 * reading a log of names and frame numbers. Routines belong to _owner, an otherwise empty
 * component made in the constructor, so deactivating its object or calling StopRoutine on it ends
 * them. Frames is the usual subject: it logs once when started and once after each wait, so an
 * entry such as "r1@1" tells both how far it got and in which frame.
 */
using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// With 0.1 s a frame, a 0.25 s wait is still pending after two frames (0.2 s) and over after
    /// three (0.3 s).
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 0.1f);
    readonly List<string> _log = new();
    readonly Host _owner;

    sealed class Host : Component { }

    public RoutineTests() => _owner = new GameObject("owner").AddComponent<Host>();
    public void Dispose() => _host.Dispose();

    IEnumerator Frames(string name, int n)
    {
        _log.Add($"{name}0@{Time.FrameCount}");
        for (int i = 1; i <= n; i++)
        {
            yield return null;
            _log.Add($"{name}{i}@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_per_frame()
    {
        _owner.StartRoutine(Frames("r", 2));
        Assert.Equal(new[] { "r0@0" }, _log);
        _host.Step(3);
        Assert.Equal(new[] { "r0@0", "r1@1", "r2@2" }, _log);
    }

    [Fact]
    public void Scaled_waits_stand_still_at_time_scale_zero_and_real_time_waits_do_not()
    {
        bool scaled = false, real = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.25f); scaled = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.25f); real = true; }
        // Set before either routine starts, so the scaled wait gains nothing in the first three
        // frames. It needs the three frames at scale 1 further down to pass 0.25 s.
        Time.TimeScale = 0f;
        _owner.StartRoutine(Scaled());
        _owner.StartRoutine(Real());
        _host.Step(3);
        Assert.True(real);
        Assert.False(scaled);
        Time.TimeScale = 1f;
        _host.Step(3);
        Assert.True(scaled);
    }

    [Fact]
    public void A_parent_resumes_in_the_same_frame_its_child_ends()
    {
        IEnumerator Parent()
        {
            // Waits on the routine handle. The child's last entry and its end both fall in frame
            // 2, so the parent must log frame 2 and not 3.
            yield return _owner.StartRoutine(Frames("c", 2));
            _log.Add($"parent@{Time.FrameCount}");
        }
        _owner.StartRoutine(Parent());
        _host.Step(3);
        Assert.Equal(new[] { "c0@0", "c1@1", "c2@2", "parent@2" }, _log);
    }

    [Fact]
    public void Wait_until_is_tested_at_once_and_then_every_frame()
    {
        int checks = 0;
        bool open = false, done = false;
        IEnumerator R() { yield return new WaitUntil(() => { checks++; return open; }); done = true; }
        _owner.StartRoutine(R());
        Assert.Equal(1, checks);
        _host.Step(2);
        open = true;
        _host.Step();
        Assert.True(done);
        // One test at the start, two in the frames while closed, and one in the frame that finds
        // it open.
        Assert.Equal(4, checks);
    }

    [Fact]
    public void End_of_frame_waits_resume_after_the_frame_is_drawn()
    {
        var order = new List<string>();
        _owner.GameObject.AddComponent<LateNote>().Order = order;
        IEnumerator R() { yield return WaitForEndOfFrame.Instance; order.Add("end"); }
        _owner.StartRoutine(R());
        _host.Step();
        Assert.Equal(new[] { "late", "end" }, order);
    }

    sealed class LateNote : Component
    {
        public List<string> Order = new();
        protected internal override void LateUpdate() => Order.Add("late");
    }

    [Fact]
    public void Routines_end_with_their_object_deactivated_or_stopped()
    {
        var r = _owner.StartRoutine(Frames("r", 5));
        _host.Step();
        _owner.GameObject.SetActive(false);
        _host.Step(3);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "r0@0", "r1@1" }, _log);

        _owner.GameObject.SetActive(true);
        var s = _owner.StartRoutine(Frames("s", 5));
        _owner.StopRoutine(s);
        _host.Step(2);
        // The two earlier "r" entries plus "s0", which is logged inside StartRoutine before the
        // stop. The two steps add nothing.
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void Stopping_a_routine_also_stops_the_iterator_it_is_running_nested()
    {
        IEnumerator Outer()
        {
            // Yields the iterator itself, without StartRoutine, so only the outer handle exists to
            // stop it by.
            yield return Frames("inner", 5);
            _log.Add("outer end");
        }
        var r = _owner.StartRoutine(Outer());
        _host.Step();
        _owner.StopRoutine(r);
        _host.Step(3);
        Assert.Equal(new[] { "inner0@0", "inner1@1" }, _log);
        // The log alone would not show a nested iterator that is still counted as active, so the
        // count is checked too.
        Assert.Equal(0, _host.Engine.ActiveRoutineCount);
    }
}
