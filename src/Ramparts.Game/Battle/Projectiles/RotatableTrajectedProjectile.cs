using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>An arcing projectile whose visible part tilts up and down along the arc, and whose sprite is hidden on impact.</summary>
public sealed class RotatableTrajectedProjectile : TrajectedProjectile
{
    Vector3 lastMeshPos;
    SpriteRenderer? projectileSprite;

    protected override void Awake()
    {
        base.Awake();
        projectileSprite = mesh?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        if (projectileSprite != null) projectileSprite.Enabled = true;
        lastMeshPos = spawnPos;
    }

    protected override void HitTarget()
    {
        base.HitTarget();
        if (projectileSprite != null) projectileSprite.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (markedForDispose || mesh == null) return;
        FaceFlight(mesh, ref lastMeshPos);
    }
}
