using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The scale punch a building gives itself or one of its parts when it acts (a shot, a payout, a troop sent
/// out): one kept tween, played again for each punch without allocating. A new punch first completes the one
/// still running, so the part is back at its rest size and the running punch's completion (a sprite shown
/// again) comes before the new punch begins, never in the middle of it.
/// </summary>
public sealed class BuildingPunch
{
    readonly Vector3 _punch;
    readonly float _duration;
    readonly Action? _onComplete;
    PunchTween? _tween;

    public BuildingPunch(Vector3 punch, float duration, Action? onComplete = null)
    {
        _punch = punch;
        _duration = duration;
        _onComplete = onComplete;
    }

    /// <summary>Whether a punch is under way.</summary>
    public bool IsPunching => _tween is { } t && t.IsActive() && !t.IsComplete();

    public void Play(Transform target)
    {
        // A kept tween can still be killed from outside (a drag completes and kills every tween of its building).
        if (_tween is { } kept && kept.IsActive() && ReferenceEquals(kept.Target, target))
        {
            kept.Complete();
            kept.Restart();
            return;
        }
        if (_tween is { } other && other.IsActive()) other.Kill(complete: true);
        _tween = target.TweenPunchScale(_punch, _duration, vibrato: 0, elasticity: 0f).SetAutoKill(false);
        if (_onComplete != null) _tween.OnComplete(_onComplete);
    }

    /// <summary>Ends a running punch at once, at rest, with its completion.</summary>
    public void Complete()
    {
        if (_tween is { } t && t.IsActive()) t.Complete();
    }

    /// <summary>Drops the kept tween (its object is going away).</summary>
    public void Kill()
    {
        if (_tween is { } t && t.IsActive()) t.Kill();
        _tween = null;
    }
}
