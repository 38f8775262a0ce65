using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Spawns the pooled hit effect at every hit and the death effect at the death, where the character stands.</summary>
public sealed class CharacterFX : Component
{
    public PoolRecipe? HitFX;
    public PoolRecipe? DeathFX;

    CharacterMovementController? _movementController;
    HealthController? _health;
    PoolingManager? _pools;

    protected override void Awake()
    {
        _movementController = GetComponent<CharacterMovementController>();
        _health = GetComponent<HealthController>();
        if (_health == null) return;
        _health.DamagedEvent += OnDamaged;
        _health.DeathEvent += OnDeath;
    }

    protected override void Start()
    {
        // The effects return to their pools by themselves; the pools are made by whoever needs them first.
        _pools = PoolingManager.Require(this, "the character shows no hits and no death");
        if (_pools == null) return;
        _pools.EnsurePool(HitFX);
        _pools.EnsurePool(DeathFX);
    }

    protected override void OnDestroy()
    {
        if (_health == null) return;
        _health.DamagedEvent -= OnDamaged;
        _health.DeathEvent -= OnDeath;
    }

    void OnDamaged() => Spawn(HitFX);

    void OnDeath() => Spawn(DeathFX);

    void Spawn(PoolRecipe? effect)
    {
        if (effect == null || _pools == null) return;
        Vector3 at = _movementController != null ? _movementController.LastPos : Transform.Position;
        _pools.Request<StandardPoolable>(effect, at, Quaternion.Identity);
    }
}
