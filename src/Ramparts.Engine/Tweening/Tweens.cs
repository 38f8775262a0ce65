using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Front of the running engine's tweens: free value tweens, sequences and the per-target helpers.
/// Tweens of engine objects are made by the <c>Tween…</c> extension methods of
/// <see cref="TweenExtensions"/>.
/// </summary>
public static class Tweens
{
    static TweenRunner Runner => GameEngine.Current.TweenRunner;

    /// <summary>The runner of the target's engine: a tween of a scene object runs where the object lives.</summary>
    internal static TweenRunner RunnerOf(object? target) => (target as EngineObject)?.OwnerEngine?.TweenRunner ?? Runner;

    /// <summary>Ease of every tween that sets none; <see cref="Ease.OutQuad"/> unless changed. Per engine.</summary>
    public static Ease DefaultEase
    {
        get => Runner.DefaultEase;
        set => Runner.DefaultEase = value;
    }

    public static int ActiveCount => Runner.ActiveCount;

    /// <summary>Tweens a value read by <paramref name="getter"/> (when the tween starts) to <paramref name="to"/>.</summary>
    public static Tweener<float> To(Func<float> getter, Action<float> setter, float to, float duration) => Make(getter, setter, to, duration);
    public static Tweener<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) => Make(getter, setter, to, duration);
    public static Tweener<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 to, float duration) => Make(getter, setter, to, duration);
    public static Tweener<Color> To(Func<Color> getter, Action<Color> setter, Color to, float duration) => Make(getter, setter, to, duration);

    /// <summary>A number running from <paramref name="from"/> to <paramref name="to"/>, handed to <paramref name="setter"/> every frame.</summary>
    public static Tweener<float> Float(float from, float to, float duration, Action<float> setter)
    {
        // A free number starts from its given value; the setter first hears of it on the first step.
        var t = Runner.Add(new Tweener<float>(null, setter, to, duration));
        t.SetVirtualStart(from);
        return t;
    }

    /// <summary>An empty sequence to fill with <c>Append</c>, <c>Join</c>, <c>Insert</c>, ...</summary>
    public static Sequence Sequence() => Runner.Add(new Sequence());

    /// <summary>Kills every tween of <paramref name="target"/> (for a scene object also those of its components). With <paramref name="complete"/> each first jumps to its end and fires its completion callback; without, nothing fires.</summary>
    public static int Kill(object target, bool complete = false) => target == null ? 0 : RunnerOf(target).Kill(target, complete);

    /// <summary>Jumps every tween of <paramref name="target"/> to its end, firing completion callbacks.</summary>
    public static int Complete(object target) => target == null ? 0 : RunnerOf(target).Complete(target);

    /// <summary>Whether <paramref name="target"/> has a tween that is running, waiting or paused.</summary>
    public static bool IsTweening(object target) => target != null && RunnerOf(target).IsTweening(target);

    public static void KillAll(bool complete = false) => Runner.KillAll(complete);

    internal static Tweener<T> Make<T>(Func<T> getter, Action<T> setter, T to, float duration, object? target = null) where T : struct
    {
        var t = new Tweener<T>(getter, setter, to, duration);
        t.SetTargetObject(target);
        return RunnerOf(target).Add(t);
    }
}

/// <summary>Chained settings of every tween; each returns the tween itself, keeping its type.</summary>
public static class TweenSettings
{
    /// <summary>The ease; for Back the overshoot, for Elastic the amplitude, for Bounce the rebound depth.</summary>
    public static T SetEase<T>(this T tween, Ease ease, float parameter = float.NaN, float period = float.NaN) where T : Tween
    {
        tween.EaseType = ease;
        tween.EaseParameter = parameter;
        tween.EasePeriod = period;
        return tween;
    }

    /// <summary>Seconds to wait before the first loop.</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (!tween.Started) tween.DelaySeconds = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : 0f;
        return tween;
    }

    /// <summary>Plays <paramref name="loops"/> times (-1: for ever).</summary>
    public static T SetLoops<T>(this T tween, int loops, LoopType type = LoopType.Restart) where T : Tween
    {
        if (tween.Parent != null && loops < 0) return tween;
        tween.LoopCount = loops < 0 ? -1 : Math.Max(loops, 1);
        tween.LoopMode = type;
        return tween;
    }

    /// <summary>With <paramref name="unscaled"/> the tween runs on real time and keeps playing at time scale 0.</summary>
    public static T SetUpdate<T>(this T tween, bool unscaled) where T : Tween
    {
        tween.Unscaled = unscaled;
        return tween;
    }

    /// <summary>Called once when the tween reaches its end (or is completed); replaces an earlier one.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.CompleteCallback = callback;
        return tween;
    }

    /// <summary>Called after every step of the tween.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.UpdateCallback = callback;
        return tween;
    }

    /// <summary>What <see cref="Tweens.Kill"/> finds the tween by; a destroyed engine object stops it.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.SetTargetObject(target);
        return tween;
    }

    /// <summary>Without auto-kill a completed tween stays (inactive until <see cref="Tween.Restart"/>) instead of being dropped.</summary>
    public static T SetAutoKill<T>(this T tween, bool autoKill = true) where T : Tween
    {
        tween.AutoKill = autoKill;
        return tween;
    }

    /// <summary>The end value is read as a change from the start value.</summary>
    public static T SetRelative<T>(this T tween, bool relative = true) where T : Tween
    {
        if (!tween.Started) tween.Relative = relative;
        return tween;
    }

    /// <summary>Uniform start for vector tweens (scale from 0, ...), applied at once.</summary>
    public static Tweener<Vector3> From(this Tweener<Vector3> tween, float uniform) => tween.From(new Vector3(uniform));
}
