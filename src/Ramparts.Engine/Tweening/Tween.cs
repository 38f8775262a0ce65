namespace Ramparts.Engine;

/// <summary>
/// A running animation of some value over time, or a <see cref="Sequence"/> of them. Tweens start
/// playing when created, advance once a frame after the routines (in creation order, so a
/// later-created tween writes last) and are dropped when they complete (unless
/// <c>SetAutoKill(false)</c>) or are killed. A tween whose target object is destroyed stops
/// silently. Handles are never reused for another tween: a stale handle only reads as inactive.
///
/// Settings are chained through the extension methods of <see cref="TweenSettings"/>
/// (<c>SetEase</c>, <c>SetDelay</c>, <c>SetLoops</c>, <c>SetUpdate</c>, <c>OnComplete</c>, ...),
/// which return the tween's own type.
/// </summary>
public abstract class Tween
{
    internal TweenRunner? Runner;
    internal Sequence? Parent;
    internal object? TargetObject;
    internal EngineObject? LiveTarget;

    internal float DelaySeconds;
    internal float DurationSeconds;
    internal int LoopCount = 1;
    internal LoopType LoopMode;
    internal Ease EaseType = Ease.OutQuad;
    internal float EaseParameter = float.NaN;
    internal float EasePeriod = float.NaN;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Relative;
    internal Action? CompleteCallback;
    internal Action? UpdateCallback;
    internal int CreatedFrame;
    /// <summary>The tween's place in its runner's list; -1 while it is in none.</summary>
    internal int Slot = -1;

    internal double Position;
    internal bool Started;
    internal bool Finished;
    internal bool Killed;
    internal bool Paused;

    /// <summary>What the tween animates (a transform, a graphic, ...), or null.</summary>
    public object? Target => TargetObject;
    /// <summary>Seconds of one loop.</summary>
    public float Duration => DurationSeconds;
    public float Delay => DelaySeconds;
    /// <summary>Number of loops; -1 loops for ever.</summary>
    public int Loops => LoopCount;
    /// <summary>Seconds played so far, the delay included.</summary>
    public float Elapsed => (float)Position;

    /// <summary>Not killed and not yet dropped after completing.</summary>
    public bool IsActive() => !Killed;
    /// <summary>Active, not paused and not complete (also while waiting out its delay).</summary>
    public bool IsPlaying() => Parent != null ? !Killed && Parent.IsPlaying() : !Killed && !Paused && !Finished;
    public bool IsComplete() => Finished;

    /// <summary>
    /// Stops the tween where it stands and drops it. With <paramref name="complete"/> it first jumps
    /// to its end value and fires its completion callback. A tween inside a sequence is driven by
    /// the sequence and is not killed alone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (Killed || Parent != null) return;
        if (complete && !Finished) Complete();
        MarkKilled();
    }

    /// <summary>Jumps to the end value (of the first loop for endless loops) and fires the completion callback.</summary>
    public void Complete()
    {
        if (Killed || Parent != null || Finished) return;
        GotoEnd();
        if (Finished && AutoKill) MarkKilled();
    }

    public void Pause()
    {
        if (Parent == null) Paused = true;
    }

    public void Play()
    {
        if (Parent != null) return;
        Paused = false;
        Runner?.Wake(this);
    }

    /// <summary>
    /// Plays again from the start (with its delay) as if just made: its start value is shown at once and read
    /// again when it starts (a value given with <c>From</c> stays), and its time counts from the next frame.
    /// For tweens kept with <c>SetAutoKill(false)</c>, so that a repeated effect allocates nothing.
    /// </summary>
    public void Restart() => Rewind(showStart: true);

    /// <summary>Back to the start as if just made; the start value is shown only when <paramref name="showStart"/>.</summary>
    private protected void Rewind(bool showStart)
    {
        if (Killed || Parent != null) return;
        if (Started && showStart) Goto(0, callbacks: false);
        Started = false;
        Paused = false;
        Finished = false;
        Position = 0;
        if (Runner == null) return;
        CreatedFrame = Runner.Frame;
        Runner.Wake(this);
    }

    // ---- timeline ------------------------------------------------------------------------

    internal double TotalTime => LoopCount < 0 ? double.PositiveInfinity : DelaySeconds + (double)DurationSeconds * LoopCount;

    /// <summary>Moves the tween to <paramref name="position"/> seconds from its start (delay included).</summary>
    internal void Goto(double position, bool callbacks)
    {
        if (Killed) return;
        Position = position;
        if (position < DelaySeconds)
        {
            // Rewound into the delay (a restarting sequence): show the start value again.
            if (Started) { SetUnfinished(); Apply(0, 0f); }
            return;
        }
        if (!Started)
        {
            Started = true;
            Startup();
        }
        double t = position - DelaySeconds;
        int loop;
        float fraction;
        bool end;
        if (DurationSeconds <= 0f || (LoopCount >= 0 && t >= (double)DurationSeconds * LoopCount))
        {
            loop = LoopCount > 0 ? LoopCount - 1 : 0;
            fraction = 1f;
            end = LoopCount >= 0 || DurationSeconds <= 0f;
        }
        else
        {
            double q = t / DurationSeconds, whole = Math.Floor(q);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            fraction = (float)(q - whole);
            end = false;
        }
        Apply(loop, fraction);
        if (callbacks) Invoke(UpdateCallback);
        if (Killed) return;
        if (end)
        {
            if (!Finished)
            {
                Finished = true;
                if (callbacks) Invoke(CompleteCallback);
            }
        }
        else SetUnfinished();
    }

    void SetUnfinished()
    {
        if (!Finished) return;
        Finished = false;
        Runner?.Wake(this);
    }

    /// <summary>Jumps to the end as if every finite loop had played (one loop for endless ones).</summary>
    internal void GotoEnd()
    {
        if (!Started)
        {
            Started = true;
            Startup();
        }
        int loop = LoopCount > 0 ? LoopCount - 1 : 0;
        Position = LoopCount >= 0 ? TotalTime : DelaySeconds + DurationSeconds;
        Apply(loop, 1f);
        Invoke(UpdateCallback);
        if (Killed) return;
        Finished = true;
        Invoke(CompleteCallback);
    }

    /// <summary>Shows the value of <paramref name="loop"/> at <paramref name="fraction"/> (0..1) of it.</summary>
    internal virtual void Apply(int loop, float fraction)
    {
        bool backwards = LoopMode == LoopType.Yoyo && (loop & 1) == 1;
        float eased = Easing.Evaluate(EaseType, backwards ? 1f - fraction : fraction, EaseParameter, EasePeriod);
        ApplyEased(eased, LoopMode == LoopType.Incremental ? loop : 0);
    }

    /// <summary>Reads start values; runs once, when the delay is over.</summary>
    private protected abstract void Startup();

    /// <summary>Writes the value at eased progress <paramref name="eased"/>; <paramref name="offsetLoops"/> whole changes are added for incremental loops.</summary>
    private protected virtual void ApplyEased(float eased, int offsetLoops) { }

    internal virtual void MarkKilled()
    {
        Killed = true;
        Runner?.Wake(this);
    }

    /// <summary>Whether what the tween animates has been destroyed, so that it must stop silently.</summary>
    internal virtual bool TargetGone() => LiveTarget is { IsAlive: false };

    internal void Invoke(Action? callback)
    {
        if (callback == null) return;
        try { callback(); }
        catch (Exception e) { Runner?.Report(e, this); }
    }

    internal void SetTargetObject(object? target)
    {
        TargetObject = target;
        LiveTarget = target as EngineObject;
        Runner?.Wake(this);
    }

    /// <summary>True when this tween belongs to <paramref name="target"/>: the same object, or a component of that scene object.</summary>
    internal bool BelongsTo(object target) =>
        ReferenceEquals(TargetObject, target) || (target is GameObject go && TargetObject is Component c && ReferenceEquals(c.GameObjectOrNull, go));
}
