/*
 * Drives iterators as cooperative routines: Start runs a body at once up to its first unfinished
 * wait, and two passes per frame step it again when that wait is over. Wait turns each yielded
 * value into fields on the Routine, which the passes test; Finish ends a routine and settles its
 * parent and nested child. A null Body marks an ended routine throughout. Ended entries stay in
 * _running until Compact sweeps them after a pass, so a body may start or stop routines without
 * disturbing the loops.
 */
using System.Collections;

namespace Ramparts.Engine;

/// <summary>
/// Resumes routines in the order they were started. Waits are checked once a frame in the
/// routine phase (after the frame's updates), or at the end of the frame for end-of-frame waits.
/// A parent waiting on a child resumes in the same step as the child ends.
/// </summary>
internal sealed class RoutineScheduler
{
    readonly GameEngine _engine;
    readonly List<Routine> _running = new(256);
    /// <summary>
    /// Ended routines still sitting in _running. With five entries of which two have ended, Count
    /// gives 3.
    /// </summary>
    int _finished;
    bool _inEndOfFrame;

    public RoutineScheduler(GameEngine engine) => _engine = engine;

    public int Count => _running.Count - _finished;

    public Routine Start(Component owner, IEnumerator body)
    {
        var routine = new Routine { Body = body, Owner = owner, OwnerObject = owner.GameObjectOrNull };
        if (!owner.IsAlive || owner.GameObjectOrNull is not { ActiveInHierarchy: true })
        {
            _engine.Log.Warning($"Routine couldn't be started because the object {owner.Name} is inactive or destroyed.");
            // The refused routine never entered _running, so it is marked ended directly; Finish
            // would lower counts that were never raised.
            routine.Body = null;
            return routine;
        }
        // Counted and listed before the first step, because the body may finish within it and
        // Finish then takes both counts back.
        owner.GameObjectOrNull.RoutineCount++;
        _running.Add(routine);
        Step(routine);
        return routine;
    }

    /// <summary>
    /// Also ends a routine that is waiting on this one, and so on up the chain, without resuming
    /// any of them.
    /// </summary>
    public void Stop(Routine? routine)
    {
        if (routine?.Body == null) return;
        Finish(routine, resumeParent: false);
    }

    public void StopAll(Component owner)
    {
        if (owner.GameObjectOrNull is not { RoutineCount: > 0 }) return;
        // Finish only marks entries and, with resumeParent false, runs no body, so the list can't
        // change during the enumeration.
        foreach (var r in _running)
            if (r.Body != null && r.Owner == owner) Finish(r, resumeParent: false);
    }

    public void StopAllOn(GameObject go)
    {
        if (go.RoutineCount <= 0) return;
        foreach (var r in _running)
            if (r.Body != null && r.OwnerObject == go) Finish(r, resumeParent: false);
    }

    /// <summary>Routine phase: resumes every routine whose wait is over.</summary>
    public void ResumeRoutines()
    {
        var clock = _engine.Clock;
        int frame = clock.FrameCount;
        double now = clock.TimeAsDouble, real = clock.UnscaledTimeAsDouble;
        // Routines started during this pass are appended past n. They have already had their first
        // step in Start, so they are first checked in the next pass.
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Body == null) continue;
            // Child waits fall to the default and are never polled: the child's Finish steps the
            // parent. End-of-frame waits belong to the other pass.
            bool due = r.Kind switch
            {
                Routine.WaitKind.NextFrame => frame >= r.ResumeFrame,
                Routine.WaitKind.ScaledTime => frame >= r.ResumeFrame && now >= r.WakeAt,
                Routine.WaitKind.RealTime => frame >= r.ResumeFrame && real >= r.WakeAt,
                Routine.WaitKind.Instruction => !r.Instruction!.KeepWaiting,
                Routine.WaitKind.Load => r.Load!.IsDone,
                _ => false,
            };
            if (due) Step(r);
        }
        Compact();
    }

    /// <summary>End-of-frame phase: resumes routines that wait for the end of the frame.</summary>
    public void ResumeEndOfFrame()
    {
        _inEndOfFrame = true;
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _running[i];
            if (r.Body != null && r.Kind == Routine.WaitKind.EndOfFrame && _engine.Clock.FrameCount >= r.ResumeFrame) Step(r);
        }
        _inEndOfFrame = false;
        Compact();
    }

    void Step(Routine r)
    {
        if (FrameSteps.Enabled && r.Owner is { } owner)
        {
            var m = FrameSteps.Begin();
            StepBody(r);
            FrameSteps.EndHook(owner.GetType(), _inEndOfFrame ? "end-of-frame routine" : "routine", m);
        }
        else StepBody(r);
    }

    void StepBody(Routine r)
    {
        while (r.Body != null)
        {
            object? yielded;
            // Kept in a local because MoveNext may stop this very routine and set r.Body to null
            // before Current is read.
            var body = r.Body;
            try
            {
                if (!body.MoveNext())
                {
                    Finish(r, resumeParent: true);
                    return;
                }
                yielded = body.Current;
            }
            catch (Exception e)
            {
                _engine.Log.Exception(e, r.Owner);
                // An exception ends the waiting parents too: if A waits on B and B on C, a throw
                // in C finishes all three, whereas a normal end of C steps B.
                Finish(r, resumeParent: false);
                return;
            }
            if (r.Body == null) return; // stopped from inside its own body
            if (!Wait(r, yielded)) return;
            // The wait was already over: carry on at once.
        }
    }

    /// <summary>Sets up the wait; false when the routine must sleep, true when it can go on at once.</summary>
    bool Wait(Routine r, object? yielded)
    {
        var clock = _engine.Clock;
        // Earliest frame for timed and one-frame waits, so even zero seconds skips the current
        // frame. In frame 10 at time 3.0, a 0.5 second wait resumes in the first routine phase
        // from frame 11 on with time at least 3.5.
        int next = clock.FrameCount + 1;
        r.Instruction = null;
        r.Load = null;
        r.WaitingOn = null;
        switch (yielded)
        {
            case null:
                r.Kind = Routine.WaitKind.NextFrame;
                r.ResumeFrame = next;
                return false;
            case WaitForSeconds w:
                r.Kind = Routine.WaitKind.ScaledTime;
                r.ResumeFrame = next;
                r.WakeAt = clock.TimeAsDouble + w.Seconds;
                return false;
            case WaitForSecondsRealtime w:
                r.Kind = Routine.WaitKind.RealTime;
                r.ResumeFrame = next;
                r.WakeAt = clock.UnscaledTimeAsDouble + w.Seconds;
                return false;
            case WaitForEndOfFrame:
                r.Kind = Routine.WaitKind.EndOfFrame;
                // During the end-of-frame pass the wait moves to the next frame; otherwise a
                // parent just resumed by its child could be stepped again when the loop reaches
                // it.
                r.ResumeFrame = _inEndOfFrame ? next : clock.FrameCount;
                return false;
            case IYieldInstruction instruction:
                if (!instruction.KeepWaiting) return true;
                r.Kind = Routine.WaitKind.Instruction;
                r.Instruction = instruction;
                return false;
            case SceneLoadOperation load:
                if (load.IsDone) return true;
                r.Kind = Routine.WaitKind.Load;
                r.Load = load;
                return false;
            case Routine child:
                if (child.Body == null) return true;
                r.Kind = Routine.WaitKind.Child;
                r.WaitingOn = child;
                child.Parent = r;
                return false;
            case IEnumerator nested:
                if (r.Owner == null) return true;
                // Start already runs the nested body's first step. If it ended there, the Wait
                // below sees a null Body and the parent carries on without sleeping.
                var started = Start(r.Owner, nested);
                started.Nested = true;
                return Wait(r, started);
            default:
                // Anything else counts as "wait one frame".
                r.Kind = Routine.WaitKind.NextFrame;
                r.ResumeFrame = next;
                return false;
        }
    }

    void Finish(Routine r, bool resumeParent)
    {
        // Makes a second call harmless, so neither count changes twice; clearing Body first also
        // stops the recursion below from coming back here.
        if (r.Body == null) return;
        r.Body = null;
        r.Kind = Routine.WaitKind.None;
        _finished++;
        if (r.OwnerObject != null) r.OwnerObject.RoutineCount--;
        // A stopped routine takes the iterator it was running nested down with it.
        var nestedChild = r.WaitingOn;
        r.WaitingOn = null;
        // Only nested iterators go down with their parent; a separately started routine that was
        // merely waited on keeps running.
        if (nestedChild is { Nested: true, Body: not null } && nestedChild.Parent == r)
        {
            nestedChild.Parent = null;
            Finish(nestedChild, resumeParent: false);
        }
        var parent = r.Parent;
        r.Parent = null;
        // The parent may have ended or moved on to another wait since, so it is touched only if it
        // still waits on this routine.
        if (parent?.Body != null && parent.WaitingOn == r)
        {
            parent.WaitingOn = null;
            if (resumeParent) Step(parent);
            else Finish(parent, resumeParent: false);
        }
    }

    void Compact()
    {
        if (_finished == 0) return;
        _running.RemoveAll(static r => r.Body == null);
        _finished = 0;
    }

    public void Clear()
    {
        // Lets handles held elsewhere report IsRunning as false; no parent is resumed.
        foreach (var r in _running) r.Body = null;
        _running.Clear();
        _finished = 0;
    }
}
