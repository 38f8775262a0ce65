using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Turns a character's visible part (its movement controller's mesh holder) to face where it walks, or its
/// target while it stands, easing round. The root keeps its rotation, so what must not turn (the health bar)
/// hangs from the root; an attack's punch stretches the holder along its forward axis, towards the target.
/// </summary>
public sealed class CharacterFacing : Component
{
    /// <summary>Slower than this (units per second) counts as standing.</summary>
    const float WalkingSpeed = 0.3f;

    /// <summary>How fast it turns: the share of the remaining angle covered each second grows with it.</summary>
    public float TurnSmoothing = 12f;

    CharacterMovementController? _movement;

    protected override void Awake() => _movement = GetComponent<CharacterMovementController>();

    protected override void LateUpdate()
    {
        if (_movement?.MeshHolder is not { } holder) return;
        Vector3 velocity = _movement.Rb != null ? _movement.Rb.Velocity : Vector3.Zero;
        Vector3 facing = new(velocity.X, 0f, velocity.Z);
        if (facing.LengthSquared() < WalkingSpeed * WalkingSpeed)
        {
            if (_movement.Target == null) return;
            Vector3 toTarget = _movement.Target.GetTargetPos() - _movement.LastPos;
            facing = new Vector3(toTarget.X, 0f, toTarget.Z);
            if (facing.LengthSquared() < 1e-4f) return;
        }
        Quaternion wanted = MathX.LookRotation(Vector3.Normalize(facing), Vector3.UnitY);
        Quaternion now = holder.LocalRotation;
        // Facing its way already (within a few tenths of a degree): the figure is left alone.
        if (MathF.Abs(Quaternion.Dot(now, wanted)) > 0.99999f) return;
        float share = 1f - MathF.Exp(-TurnSmoothing * Time.DeltaTime);
        holder.LocalRotation = Quaternion.Slerp(now, wanted, share);
    }
}
