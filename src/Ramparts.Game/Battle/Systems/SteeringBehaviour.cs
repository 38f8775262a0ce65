using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// A behaviour of <see cref="CharacterMovementSystem"/>: what the system reads from a character each step
/// (where it stands, how it moves, where it goes and which collider its target stands behind) and the
/// steering result it hands back through <see cref="SystemBehaviour{TUpdateArgs}.SystemUpdate"/>.
/// The characters' movement controllers derive from it.
/// </summary>
public abstract class SteeringBehaviour : SystemBehaviour<CharacterMovementCalculationJob.CalculationResult>
{
    RigidbodyComponent? _body;

    /// <summary>The goal point of the steering.</summary>
    public abstract Vector3 GetTargetPos();

    /// <summary>Identity of the target's obstacle collider, which the casts may touch; 0 without target.</summary>
    public abstract int GetTargetObstacleID();

    /// <summary>The character's velocity, read once a step: its rigid body's by default, zero without one.</summary>
    public virtual Vector3 GetSteeringVelocity()
    {
        if (_body == null || !_body.IsAlive) _body = GetComponent<RigidbodyComponent>();
        return _body != null ? _body.Velocity : Vector3.Zero;
    }
}
