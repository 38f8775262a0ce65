using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Spawns the pooled hit effect at every hit and the death effect at the death, where the character stands.</summary>
public sealed class CharacterFX : Component
{
    public PoolRecipe? hitFX;
    public PoolRecipe? deathFX;

    CharacterMovementController? movementController;
    HealthController? health;
    PoolingManager? pools;

    protected override void Awake()
    {
        movementController = GetComponent<CharacterMovementController>();
        health = GetComponent<HealthController>();
        if (health == null) return;
        health.DamagedEvent += OnDamaged;
        health.DeathEvent += OnDeath;
    }

    protected override void Start()
    {
        // The effects return to their pools by themselves; the pools are made by whoever needs them first.
        pools = PoolingManager.Require(this, "the character shows no hits and no death");
        if (pools == null) return;
        pools.EnsurePool(hitFX);
        pools.EnsurePool(deathFX);
    }

    protected override void OnDestroy()
    {
        if (health == null) return;
        health.DamagedEvent -= OnDamaged;
        health.DeathEvent -= OnDeath;
    }

    void OnDamaged() => Spawn(hitFX);

    void OnDeath() => Spawn(deathFX);

    void Spawn(PoolRecipe? effect)
    {
        if (effect == null || pools == null) return;
        Vector3 at = movementController != null ? movementController.lastPos : Transform.Position;
        pools.Request<StandardPoolable>(effect, at, Quaternion.Identity);
    }
}
