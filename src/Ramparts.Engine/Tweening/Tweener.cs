using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// A tween of one value read and written through a getter and a setter. The start value is read
/// when the delay is over, unless <see cref="From(T)"/> gave it (and applied it at once).
/// </summary>
public sealed class Tweener<T> : Tween where T : struct
{
    readonly Func<T>? _getter;
    readonly Action<T> _setter;
    readonly ITweenMath<T> _math;
    T _start, _end;
    T _to;
    bool _hasFrom;

    internal Tweener(Func<T>? getter, Action<T> setter, T to, float duration)
    {
        _getter = getter;
        _setter = setter;
        _end = _to = to;
        _math = TweenMath.For<T>();
        DurationSeconds = ValidDuration(duration);
    }

    /// <summary>The value the tween starts from (known once it has started or after <see cref="From(T)"/>).</summary>
    public T StartValue => _start;
    public T EndValue => _end;

    /// <summary>Starts from <paramref name="value"/> instead of the current value, and shows it at once.</summary>
    public Tweener<T> From(T value)
    {
        if (Killed || Started) return this;
        _start = value;
        _hasFrom = true;
        try { _setter(value); }
        catch (Exception e) { Runner?.Report(e, this); }
        return this;
    }

    /// <summary>
    /// Plays again from <paramref name="from"/> (shown at once) to <paramref name="to"/>, as if just made with
    /// these values: one tween kept with <c>SetAutoKill(false)</c> serves an effect whose ends change each time
    /// (a bar fading in from wherever it stands) without allocating.
    /// </summary>
    public Tweener<T> Restart(T from, T to)
    {
        if (Killed || Parent != null) return this;
        Rewind(showStart: false);
        _end = _to = to;
        return From(from);
    }

    internal void SetVirtualStart(T value)
    {
        _start = value;
        _hasFrom = true;
    }

    private protected override void Startup()
    {
        if (!_hasFrom && _getter != null) _start = _getter();
        _end = Relative ? _math.Add(_start, _to) : _to;
    }

    // At its ends a tween shows its end values exactly: a + (b − a) × 1 can land a hair short of b.
    private protected override void ApplyEased(float eased, int offsetLoops) =>
        _setter(offsetLoops == 0 && eased == 1f ? _end : offsetLoops == 0 && eased == 0f ? _start : _math.Lerp(_start, _end, offsetLoops + eased));

    internal static float ValidDuration(float duration) => float.IsFinite(duration) && duration > 0f ? duration : 0f;
}

/// <summary>Interpolation of one value type, unclamped so that overshooting eases overshoot.</summary>
internal interface ITweenMath<T>
{
    T Lerp(T a, T b, float t);
    T Add(T a, T b);
}

internal static class TweenMath
{
    public static ITweenMath<T> For<T>() => (ITweenMath<T>)(typeof(T) switch
    {
        var t when t == typeof(float) => (object)FloatMath.Instance,
        var t when t == typeof(Vector2) => Vector2Math.Instance,
        var t when t == typeof(Vector3) => Vector3Math.Instance,
        var t when t == typeof(Color) => ColorMath.Instance,
        var t when t == typeof(Quaternion) => QuaternionMath.Instance,
        _ => throw new NotSupportedException($"Values of type {typeof(T).Name} cannot be tweened."),
    });

    sealed class FloatMath : ITweenMath<float>
    {
        public static readonly FloatMath Instance = new();
        public float Lerp(float a, float b, float t) => a + (b - a) * t;
        public float Add(float a, float b) => a + b;
    }

    sealed class Vector2Math : ITweenMath<Vector2>
    {
        public static readonly Vector2Math Instance = new();
        public Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public Vector2 Add(Vector2 a, Vector2 b) => a + b;
    }

    sealed class Vector3Math : ITweenMath<Vector3>
    {
        public static readonly Vector3Math Instance = new();
        public Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public Vector3 Add(Vector3 a, Vector3 b) => a + b;
    }

    sealed class ColorMath : ITweenMath<Color>
    {
        public static readonly ColorMath Instance = new();
        public Color Lerp(Color a, Color b, float t) =>
            new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
        public Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    }

    /// <summary>Shortest-path rotation; relative means "turn further by".</summary>
    sealed class QuaternionMath : ITweenMath<Quaternion>
    {
        public static readonly QuaternionMath Instance = new();
        public Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Normalize(Quaternion.Slerp(a, b, t));
        public Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    }
}
