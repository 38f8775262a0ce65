/*
 * Looks up the sprite under Mesh once, switches it off at the hit and on again at each pool leave,
 * and tilts Mesh in physics steps between.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>An arcing projectile whose visible part tilts up and down along the arc, and whose sprite is hidden on impact.</summary>
public sealed class RotatableTrajectedProjectile : TrajectedProjectile
{
    Vector3 _lastMeshPos;
    SpriteRenderer? _projectileSprite;

    protected override void Awake()
    {
        base.Awake();
        _projectileSprite = Mesh?.GameObject.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
    }

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        if (_projectileSprite != null) _projectileSprite.Enabled = true;
        _lastMeshPos = SpawnPos;
    }

    protected override void HitTarget()
    {
        base.HitTarget();
        if (_projectileSprite != null) _projectileSprite.Enabled = false;
    }

    protected override void FixedUpdate()
    {
        if (MarkedForDispose || Mesh == null) return;
        // Mesh itself turns, not its parent: the arc lifts Mesh along the parent's forward axis,
        // so turning the parent would swing the arc.
        FaceFlight(Mesh, ref _lastMeshPos);
    }
}
