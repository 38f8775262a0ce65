using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// A projectile on an arc: its visible part is lifted by the curve of flight progress times
/// <see cref="TrajectoryHeight"/> along its parent's forward axis (templates turn that axis upward), and its
/// ground shadow grows with the height, to twice its size at the curve's value 1.
/// </summary>
public class TrajectedProjectile : Projectile
{
    public float TrajectoryHeight;
    /// <summary>Height factor over flight progress.</summary>
    public AnimationCurve Trajectory = AnimationCurve.EaseInOut();
    public Transform? Mesh;
    public Transform? Shadow;

    protected override void UpdateProjectilePos(float t)
    {
        base.UpdateProjectilePos(t);
        float curve = Trajectory.Evaluate(t);
        if (Mesh != null) Mesh.LocalPosition = new Vector3(0f, 0f, curve * TrajectoryHeight);
        // Twice the curve value: the same as 2h / height, and still a size for an arc of height 0.
        if (Shadow != null) Shadow.LocalScale = new Vector3(2f * curve);
    }
}
