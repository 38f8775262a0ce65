using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Physics;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// Reduces one character's cast hits to its steering result: sight to the target, ground distance to it,
/// and the first free candidate direction (direct first, then the fan in order), or straight away from
/// the target when every candidate is blocked. A hit on the target's own collider counts as free.
/// </summary>
public struct CharacterMovementCalculationJob : IJobParallelFor
{
    /// <summary>The steering result of one character.</summary>
    public struct CalculationResult
    {
        /// <summary>The straight way to the target is free up to 90 % of its distance.</summary>
        public bool HasSightToTarget;
        /// <summary>Ground-plane distance from the cast origin to the target; 0 marks an empty result.</summary>
        public float TargetDistance;
        /// <summary>The steering direction (about unit length), plus gravity when the character is raised.</summary>
        public Vector3 Direction;

        public override readonly string ToString() => $"sight={HasSightToTarget} distance={TargetDistance} direction={Direction}";
    }

    static readonly Vector3 _gravity = new(0f, -9.81f, 0f);

    /// <summary>Candidates per character: the direct cast plus the fan casts.</summary>
    public int CommandsPerCharacter;
    public RaycastHit[] Hits;
    public SpherecastCommand[] Commands;
    public CharacterMovementRaycastGeneratorJob.MovementPose[] Poses;
    public CalculationResult[] Results;
    /// <summary>Slot of index 0, when the job covers a block of the slots.</summary>
    public int FirstSlot;

    public void Execute(int index)
    {
        index += FirstSlot;
        int candidates = CommandsPerCharacter;
        int b = index * (candidates + 1);
        ref readonly CharacterMovementRaycastGeneratorJob.MovementPose p = ref Poses[index];
        int target = p.TargetObstacleID;

        Vector3 origin = Commands[b].Origin;
        // Raised more than 0.1 above the ground (the origin is 0.5 above the feet): fall back down.
        Vector3 g = origin.Y > 0.6f ? _gravity : Vector3.Zero;

        int sightHit = Hits[b].ColliderId;
        bool sight = sightHit == 0 || sightHit == target;

        float dx = p.TargetPos.X - origin.X, dz = p.TargetPos.Z - origin.Z;
        float targetDistance = MathF.Sqrt(dx * dx + dz * dz);

        Vector3 direction = -Commands[b].Direction;
        for (int i = 0; i < candidates; i++)
        {
            int id = Hits[b + 1 + i].ColliderId;
            if (id == 0 || id == target)
            {
                direction = Commands[b + 1 + i].Direction;
                break;
            }
        }

        // Drop the hits' collider references here, spread over the workers, instead of clearing the whole
        // buffer on the main thread when it goes back to its pool.
        Array.Clear(Hits, b, candidates + 1);

        Results[index] = new CalculationResult
        {
            HasSightToTarget = sight,
            TargetDistance = targetDistance,
            Direction = direction + g,
        };
    }
}
