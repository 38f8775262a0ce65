using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Mathematics;
using Ramparts.Engine.Physics;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// Writes the sphere casts of one character per index: the sight cast to the target, the direct
/// candidate along the same line, then the fan turned to the character's heading.
/// Layout per slot j, with L fan casts: base b = j * (L + 2); b sight, b + 1 direct, b + 2 + k fan k.
/// </summary>
public struct CharacterMovementRaycastGeneratorJob : IJobParallelFor
{
    /// <summary>One character's state as the system copied it before scheduling.</summary>
    public struct MovementPose
    {
        /// <summary>The character's position raised by 0.5; origin of its casts.</summary>
        public Vector3 CharacterPos;
        public Vector3 TargetPos;
        public Vector3 CharacterVelocity;
        /// <summary>The target's obstacle collider; 0 without target.</summary>
        public int TargetObstacleID;
    }

    public float Distance;
    public float Radius;
    public QueryParameters QueryParams;
    /// <summary>The fan in the character's local frame; its first <see cref="LocalDirectionCount"/> entries are used.</summary>
    public Vector3[] LocalDirections;
    public int LocalDirectionCount;
    public MovementPose[] Poses;
    public SpherecastCommand[] Commands;
    /// <summary>Slot of index 0, when the job covers a block of the slots.</summary>
    public int FirstSlot;

    public void Execute(int index)
    {
        index += FirstSlot;
        ref readonly MovementPose p = ref Poses[index];
        int fan = LocalDirectionCount;
        int b = index * (fan + 2);
        Vector3 origin = p.CharacterPos;

        float dx = p.TargetPos.X - origin.X, dz = p.TargetPos.Z - origin.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz) + 0.001f;
        var dir = new Vector3(dx / len, 0f, dz / len);
        float sight = 0.9f * len;

        Commands[b] = new SpherecastCommand(origin, Radius, dir, sight, QueryParams);
        float direct = float.IsNaN(sight) ? Distance : MathF.Min(Distance, sight);
        Commands[b + 1] = new SpherecastCommand(origin, Radius, dir, direct, QueryParams);

        // Heading: mostly where the character already moves, a fifth towards the target.
        Vector3 n = Vector3.Normalize(dir + p.CharacterVelocity);
        Vector3 forward = n + (dir - n) * 0.2f;
        Quaternion q = MathX.LookRotation(forward, Vector3.UnitY);
        bool noHeading = MathX.IsNaN(q);
        for (int k = 0; k < fan; k++)
        {
            Vector3 d = noHeading ? Vector3.Zero : q.Rotate(LocalDirections[k]);
            Commands[b + 2 + k] = new SpherecastCommand(origin, Radius, d, Distance, QueryParams);
        }
    }
}
