using System.Numerics;

namespace Ramparts.Engine;

public enum PunchKind { Position, Scale, Rotation }

/// <summary>
/// A punch: the value swings out by the punch vector and settles back exactly where it started.
/// The duration is split into max(2, round(vibrato × duration)) swings: the first goes out by the
/// whole punch, the following ones alternate sides, shrinking linearly, scaled by the elasticity
/// (0: no swing past the start), and the last comes to rest. So vibrato 0 with elasticity 0 is
/// one out-and-back over the whole duration. Punches play linearly in time unless an ease is set.
///
/// Position punches the local position, Scale the local scale, Rotation the local rotation by
/// Euler degrees about the object's own axes. A punch started while another punch of the same kind
/// runs on the same transform rests at that punch's start, so overlapping punches never drift.
/// </summary>
public sealed class PunchTween : Tween
{
    readonly Transform _transform;
    readonly Vector3 _punch;
    readonly int _swings;
    readonly float _elasticity;
    Vector3 _restVector;
    Quaternion _restRotation;

    internal PunchTween(PunchKind kind, Transform transform, Vector3 punch, float duration, int vibrato, float elasticity)
    {
        Kind = kind;
        _transform = transform;
        _punch = punch;
        DurationSeconds = Tweener<float>.ValidDuration(duration);
        _swings = Math.Max(2, (int)MathF.Round(Math.Max(vibrato, 0) * DurationSeconds));
        _elasticity = Math.Clamp(float.IsFinite(elasticity) ? elasticity : 0f, 0f, 1f);
        EaseType = Ease.Linear;
        SetTargetObject(transform);
        transform.LivePunches++;
    }

    public PunchKind Kind { get; }

    internal override void MarkKilled()
    {
        if (!Killed) _transform.LivePunches--;
        base.MarkKilled();
    }

    private protected override void Startup()
    {
        // A transform punched by this punch alone (a crowd's kept punch each) has no other to look for.
        var other = _transform.LivePunches > 1 ? Runner?.RunningPunchOn(_transform, Kind, this) : null;
        if (other != null)
        {
            _restVector = other._restVector;
            _restRotation = other._restRotation;
            return;
        }
        switch (Kind)
        {
            case PunchKind.Position: _restVector = _transform.LocalPosition; break;
            case PunchKind.Scale: _restVector = _transform.LocalScale; break;
            default: _restRotation = _transform.LocalRotation; break;
        }
    }

    private protected override void ApplyEased(float eased, int offsetLoops)
    {
        var offset = Offset(eased);
        switch (Kind)
        {
            case PunchKind.Position: _transform.LocalPosition = _restVector + offset; break;
            case PunchKind.Scale: _transform.LocalScale = _restVector + offset; break;
            default: _transform.LocalRotation = offset == Vector3.Zero ? _restRotation : _restRotation * Euler.ToQuaternion(offset); break;
        }
    }

    /// <summary>Displacement at progress <paramref name="t"/>: smooth swings between the turning points.</summary>
    internal Vector3 Offset(float t)
    {
        if (!(t > 0f) || t >= 1f) return Vector3.Zero;
        float at = t * _swings;
        int k = Math.Min((int)at, _swings - 1);
        float u = at - k, s = (1f - MathF.Cos(MathF.PI * u)) * 0.5f;
        float a = TurningPoint(k), b = TurningPoint(k + 1);
        return _punch * (a + (b - a) * s);
    }

    /// <summary>Signed size of the swing at turning point <paramref name="k"/> (0 and the last are the rest).</summary>
    float TurningPoint(int k)
    {
        if (k <= 0 || k >= _swings) return 0f;
        if (k == 1) return 1f;
        float size = _elasticity * (_swings - k) / (_swings - 1f);
        return (k & 1) == 1 ? size : -size;
    }
}
