using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>A straight projectile that points along its flight and hides its visible part on impact.</summary>
public sealed class RotatableProjectile : Projectile
{
    public Transform? mesh;

    Vector3 lastMeshPos;

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        lastMeshPos = spawnPos;
        mesh?.GameObject.SetActive(true);
    }

    protected override void HitTarget()
    {
        base.HitTarget();
        mesh?.GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (markedForDispose || mesh == null) return;
        FaceFlight(mesh.Parent ?? mesh, ref lastMeshPos);
    }
}
