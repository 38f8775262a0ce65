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
        public Vector3 characterPos;
        public Vector3 targetPos;
        public Vector3 characterVelocity;
        /// <summary>The target's obstacle collider; 0 without target.</summary>
        public int targetObstacleID;
    }

    public float distance;
    public float radius;
    public QueryParameters queryParams;
    /// <summary>The fan in the character's local frame; its first <see cref="localDirectionCount"/> entries are used.</summary>
    public Vector3[] n_localDirections;
    public int localDirectionCount;
    public MovementPose[] n_poses;
    public SpherecastCommand[] n_commands;
    /// <summary>Slot of index 0, when the job covers a block of the slots.</summary>
    public int firstSlot;

    public void Execute(int index)
    {
        index += firstSlot;
        ref readonly MovementPose p = ref n_poses[index];
        int fan = localDirectionCount;
        int b = index * (fan + 2);
        Vector3 origin = p.characterPos;

        float dx = p.targetPos.X - origin.X, dz = p.targetPos.Z - origin.Z;
        float len = MathF.Sqrt(dx * dx + dz * dz) + 0.001f;
        var dir = new Vector3(dx / len, 0f, dz / len);
        float sight = 0.9f * len;

        n_commands[b] = new SpherecastCommand(origin, radius, dir, sight, queryParams);
        float direct = float.IsNaN(sight) ? distance : MathF.Min(distance, sight);
        n_commands[b + 1] = new SpherecastCommand(origin, radius, dir, direct, queryParams);

        // Heading: mostly where the character already moves, a fifth towards the target.
        Vector3 n = Vector3.Normalize(dir + p.characterVelocity);
        Vector3 forward = n + (dir - n) * 0.2f;
        Quaternion q = MathX.LookRotation(forward, Vector3.UnitY);
        bool noHeading = MathX.IsNaN(q);
        for (int k = 0; k < fan; k++)
        {
            Vector3 d = noHeading ? Vector3.Zero : q.Rotate(n_localDirections[k]);
            n_commands[b + 2 + k] = new SpherecastCommand(origin, radius, d, distance, queryParams);
        }
    }
}
