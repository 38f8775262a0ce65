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

    /// <summary>
    /// Everything the step reads from this behaviour, where a job worker may read it while the main thread waits:
    /// the transform's position, <see cref="GetTargetPos"/>, <see cref="GetSteeringVelocity"/> and
    /// <see cref="GetTargetObstacleID"/>, bit for bit, from values kept as they are (nothing brought up to date,
    /// nothing written). False leaves the reads to the main thread. A behaviour gives them only when the results
    /// handed to it and to the others in the same step cannot change them; one that overrides any of those reads
    /// answers here too. None by default.
    /// </summary>
    internal virtual bool TryReadKeptPose(out Vector3 position, out Vector3 targetPos, out Vector3 velocity, out int obstacleId)
    {
        position = targetPos = velocity = default;
        obstacleId = 0;
        return false;
    }

    /// <summary><see cref="GetSteeringVelocity"/> as a job worker may read it: false while the body is still to be looked up.</summary>
    private protected bool TryReadKeptVelocity(out Vector3 velocity)
    {
        var body = _body;
        if (body == null || !body.IsAlive)
        {
            velocity = default;
            return false;
        }
        velocity = body.Velocity;
        return true;
    }
}
