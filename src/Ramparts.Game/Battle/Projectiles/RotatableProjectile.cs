/*
 * Turns the visible part along the flight in physics steps until the hit hides it; leaving the
 * pool shows it again.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Projectiles;

/// <summary>A straight projectile that points along its flight and hides its visible part on impact.</summary>
public sealed class RotatableProjectile : Projectile
{
    public Transform? Mesh;

    Vector3 _lastMeshPos;

    protected override void OnPoolLeave(StandardPoolable poolable)
    {
        base.OnPoolLeave(poolable);
        // Needs the SpawnPos the base call just set; a stale position would take the first turn
        // from the previous flight's end.
        _lastMeshPos = SpawnPos;
        Mesh?.GameObject.SetActive(true);
    }

    protected override void HitTarget()
    {
        base.HitTarget();
        Mesh?.GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        if (MarkedForDispose || Mesh == null) return;
        FaceFlight(Mesh.Parent ?? Mesh, ref _lastMeshPos);
    }
}
