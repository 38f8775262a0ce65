namespace Ramparts.Engine;

/// <summary>
/// Tweens, waits and callbacks laid out on one timeline that plays as a single tween (with its own
/// delay, loops, ease and time base; a sequence's ease is Linear unless set). Tweens added to a
/// sequence stop running on their own and are driven by it (they die with it, and
/// <see cref="Tweens.Kill"/> of their target does not reach them); build the sequence before it
/// starts. On a restarting loop every tween goes back to its start; callbacks fire each time the
/// playhead passes them. A sequence without a target of its own stops silently once the targets
/// of all its tweens are destroyed.
/// </summary>
public sealed class Sequence : Tween
{
    struct Entry
    {
        public float Start;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Entry> _entries = new();
    float _lastStart;
    float _playhead = -1f;
    int _lastLoop = -1;

    internal Sequence() => EaseType = Ease.Linear;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween) => Add(DurationSeconds, tween);

    /// <summary>Adds <paramref name="tween"/> to start together with the last added one.</summary>
    public Sequence Join(Tween tween) => Add(_lastStart, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween) => Add(MathF.Max(0f, Valid(time)), tween);

    /// <summary>Adds <paramref name="tween"/> at the beginning, pushing everything else later.</summary>
    public Sequence Prepend(Tween tween)
    {
        if (!Accept(tween)) return this;
        Shift((float)tween.TotalTime);
        _entries.Insert(0, new Entry { Start = 0f, Tween = tween });
        _lastStart = 0f;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        if (CanEdit()) DurationSeconds += MathF.Max(0f, Valid(seconds));
        return this;
    }

    public Sequence PrependInterval(float seconds)
    {
        if (CanEdit()) Shift(MathF.Max(0f, Valid(seconds)));
        return this;
    }

    public Sequence AppendCallback(Action callback) => InsertCallback(DurationSeconds, callback);

    public Sequence InsertCallback(float time, Action callback)
    {
        if (!CanEdit() || callback == null) return this;
        time = MathF.Max(0f, Valid(time));
        _entries.Add(new Entry { Start = time, Callback = callback });
        DurationSeconds = MathF.Max(DurationSeconds, time);
        return this;
    }

    Sequence Add(float start, Tween tween)
    {
        if (!Accept(tween)) return this;
        _entries.Add(new Entry { Start = start, Tween = tween });
        _lastStart = start;
        DurationSeconds = MathF.Max(DurationSeconds, start + (float)tween.TotalTime);
        return this;
    }

    bool CanEdit()
    {
        if (!Started && !Killed) return true;
        Runner?.Warn("A sequence cannot be changed once it has started.");
        return false;
    }

    bool Accept(Tween tween)
    {
        if (!CanEdit()) return false;
        if (tween == null || tween == this || tween.Killed || tween.Parent != null || tween.Started)
        {
            Runner?.Warn("Only a fresh tween that is in no other sequence can be added to a sequence.");
            return false;
        }
        if (tween.LoopCount < 0)
        {
            Runner?.Warn("An endless tween inside a sequence plays once; loop the sequence instead.");
            tween.LoopCount = 1;
        }
        tween.Parent = this;
        tween.Runner?.Wake(tween);
        return true;
    }

    void Shift(float by)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            e.Start += by;
            _entries[i] = e;
        }
        _lastStart += by;
        DurationSeconds += by;
    }

    static float Valid(float seconds) => float.IsFinite(seconds) ? seconds : 0f;

    // ---- playing ---------------------------------------------------------------------------

    private protected override void Startup() { }

    internal override void Apply(int loop, float fraction)
    {
        bool yoyo = LoopMode == LoopType.Yoyo;
        bool backwards = yoyo && (loop & 1) == 1;
        float time = Easing.Evaluate(EaseType, backwards ? 1f - fraction : fraction, EaseParameter, EasePeriod) * DurationSeconds;
        if (loop != _lastLoop)
        {
            if (_lastLoop >= 0)
            {
                // Finish the pass that just ended, then start the next one.
                bool wasBackwards = yoyo && (_lastLoop & 1) == 1;
                DriveTo(wasBackwards ? 0f : DurationSeconds);
                if (!yoyo) Rewind();
            }
            _lastLoop = loop;
        }
        DriveTo(time);
    }

    void DriveTo(float time)
    {
        float from = _playhead;
        if (time == from) return;
        bool forward = time > from;
        int n = _entries.Count;
        for (int k = 0; k < n; k++)
        {
            if (Killed) return;
            var e = _entries[forward ? k : n - 1 - k];
            if (e.Callback != null)
            {
                bool crossed = forward ? e.Start > from && e.Start <= time : e.Start < from && e.Start >= time;
                if (crossed) Invoke(e.Callback);
                continue;
            }
            var child = e.Tween!;
            if (child.Killed) continue;
            if (child.TargetGone()) { child.MarkKilled(); continue; }
            if (!child.Started && time < e.Start) continue;
            double local = Math.Clamp(time - e.Start, 0.0, child.TotalTime);
            if (child.Started && local == child.Position) continue;
            child.Goto(local, callbacks: true);
        }
        _playhead = time;
    }

    /// <summary>Puts every started tween back at its start, last first, without callbacks.</summary>
    void Rewind()
    {
        for (int k = _entries.Count - 1; k >= 0; k--)
        {
            var child = _entries[k].Tween;
            if (child is not { Killed: false, Started: true }) continue;
            child.Goto(0, callbacks: false);
            child.Position = -1; // so the next pass plays it again even from 0
        }
        _playhead = -1f;
    }

    internal override bool TargetGone()
    {
        if (LiveTarget != null) return !LiveTarget.IsAlive;
        bool any = false;
        foreach (var e in _entries)
        {
            if (e.Tween?.LiveTarget is not { } target) continue;
            if (target.IsAlive) return false;
            any = true;
        }
        return any;
    }

    internal override void MarkKilled()
    {
        base.MarkKilled();
        foreach (var e in _entries) e.Tween?.MarkKilled();
    }
}
