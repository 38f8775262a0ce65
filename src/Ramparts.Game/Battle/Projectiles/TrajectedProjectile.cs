using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>
/// A projectile on an arc: its visible part is lifted by the curve of flight progress times
/// <see cref="trajectoryHeight"/> along its parent's forward axis (templates turn that axis upward), and its
/// ground shadow grows with the height, to twice its size at the curve's value 1.
/// </summary>
public class TrajectedProjectile : Projectile
{
    public float trajectoryHeight;
    /// <summary>Height factor over flight progress.</summary>
    public AnimationCurve trajectory = AnimationCurve.EaseInOut();
    public Transform? mesh;
    public Transform? shadow;

    protected override void UpdateProjectilePos(float t)
    {
        base.UpdateProjectilePos(t);
        float curve = trajectory.Evaluate(t);
        if (mesh != null) mesh.LocalPosition = new Vector3(0f, 0f, curve * trajectoryHeight);
        // Twice the curve value: the same as 2h / height, and still a size for an arc of height 0.
        if (shadow != null) shadow.LocalScale = new Vector3(2f * curve);
    }
}
