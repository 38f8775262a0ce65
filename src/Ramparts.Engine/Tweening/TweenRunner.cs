namespace Ramparts.Engine;

/// <summary>
/// The engine's running tweens, advanced once a frame (frame step 9).
/// One per engine, so a new engine starts with none. Tweens advance in creation order; a tween
/// created during a frame first advances in the next frame, so its time runs from its creation.
/// A kept tween that is paused or played out is parked: a flag beside the list lets the step pass it
/// over without reading the tween, until it is played, restarted, killed or put into a sequence, or
/// until some object is destroyed (then every parked tween is looked at once, for a target gone).
/// A crowd keeps thousands of such tweens (a punch, a fade, a spawn) of which few play at a time.
/// </summary>
public sealed class TweenRunner
{
    readonly GameEngine _engine;
    readonly List<Tween> _tweens = new(256);
    /// <summary>Beside <see cref="_tweens"/>: true where the tween was paused or played out when last looked at, and has not changed since.</summary>
    bool[] _parked = new bool[256];
    /// <summary><see cref="EngineObject.Deaths"/> when the parked tweens were last looked at.</summary>
    int _deathsSeen = -1;

    internal TweenRunner(GameEngine engine) => _engine = engine;

    internal int Frame => _engine.Clock.FrameCount;

    /// <summary>The ease of tweens that set none (sequences excepted, which play linearly).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens that are still running or waiting (not killed, not inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (!t.Killed && t.Parent == null) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.Runner = this;
        tween.CreatedFrame = Frame;
        if (tween is not Sequence and not PunchTween) tween.EaseType = DefaultEase;
        int slot = _tweens.Count;
        if (slot == _parked.Length) Array.Resize(ref _parked, slot * 2);
        _parked[slot] = false;
        tween.Slot = slot;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>The tween may have something to do again (or must be dropped): the next step looks at it.</summary>
    internal void Wake(Tween tween)
    {
        int slot = tween.Slot;
        if (slot >= 0 && slot < _tweens.Count && ReferenceEquals(_tweens[slot], tween)) _parked[slot] = false;
    }

    internal void Step()
    {
        var clock = _engine.Clock;
        int frame = clock.FrameCount;
        float scaled = clock.DeltaTime, unscaled = clock.UnscaledDeltaTime;
        // Tweens created while stepping (in completion callbacks) wait for the next frame.
        int count = _tweens.Count;
        // Kept tweens (paused or played out) stay in the list; it is compacted only when one has gone.
        bool gone = false;
        // Something was destroyed since the last look: the parked tweens are looked at too.
        int deaths = EngineObject.Deaths;
        bool all = deaths != _deathsSeen;
        _deathsSeen = deaths;
        for (int i = 0; i < count; i++)
        {
            if (!all)
            {
                // Straight to the next tween that is not parked (read afresh: a callback may wake one, or grow the list).
                int next = _parked.AsSpan(i, count - i).IndexOf(false);
                if (next < 0) break;
                i += next;
            }
            var t = _tweens[i];
            if (t.Killed || t.Parent != null) { gone = true; continue; }
            // Before the kept ones are passed over: a paused or played-out tween kept for a destroyed
            // object would hold it, and the whole scene it was in, for the engine's life.
            if (t.TargetGone()) { t.MarkKilled(); gone = true; continue; }
            if (t.Paused || t.Finished)
            {
                _parked[i] = true;
                continue;
            }
            if (t.CreatedFrame == frame) continue;
            float dt = t.Unscaled ? unscaled : scaled;
            if (!(dt > 0f)) continue;
            try
            {
                t.Goto(t.Position + dt, callbacks: true);
                if (t.Finished && t.AutoKill) t.MarkKilled();
            }
            catch (Exception e)
            {
                Report(e, t);
                t.MarkKilled();
            }
            gone |= t.Killed;
        }
        // Killed from a callback, or put into a sequence, after the loop passed it: found next frame.
        if (gone) Compact();
    }

    void Compact()
    {
        int write = 0;
        for (int read = 0; read < _tweens.Count; read++)
        {
            var t = _tweens[read];
            if (t.Killed || t.Parent != null)
            {
                t.Slot = -1;
                continue;
            }
            _parked[write] = _parked[read];
            t.Slot = write;
            _tweens[write++] = t;
        }
        if (write < _tweens.Count) _tweens.RemoveRange(write, _tweens.Count - write);
    }

    /// <summary>Kills (optionally completing first) every tween of <paramref name="target"/>; returns how many.</summary>
    internal int Kill(object target, bool complete)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null || !t.BelongsTo(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    internal int Complete(object target)
    {
        int n = 0, count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.Killed || t.Parent != null || t.Finished || !t.BelongsTo(target)) continue;
            t.Complete();
            n++;
        }
        return n;
    }

    internal bool IsTweening(object target)
    {
        foreach (var t in _tweens)
            if (!t.Killed && t.Parent == null && !t.Finished && t.BelongsTo(target)) return true;
        return false;
    }

    internal void KillAll(bool complete)
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
            if (!_tweens[i].Killed && _tweens[i].Parent == null) _tweens[i].Kill(complete);
    }

    /// <summary>An earlier, started punch of the same kind on the same transform, whose rest a new punch shares.</summary>
    internal PunchTween? RunningPunchOn(Transform transform, PunchKind kind, PunchTween asking)
    {
        foreach (var t in _tweens)
        {
            if (t == asking) break;
            if (t is PunchTween p && p.Kind == kind && p.Started && !p.Killed && !p.Finished && ReferenceEquals(p.Target, transform))
                return p;
        }
        return null;
    }

    internal void Report(Exception e, Tween tween) =>
        _engine.Log.Exception(e, tween.LiveTarget);

    internal void Warn(string message) => _engine.Log.Warning(message);
}
