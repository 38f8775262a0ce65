using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// Hit points of a character or a building, always within 0 and the maximum. Announces every
/// change, every hit and the death, can strike back at melee attackers, and by default sends its
/// object back to its pool when it dies. The death is announced once per life: a hit on an object
/// that is already dead changes nothing and raises no second death (no second currency drop, no
/// second fail sequence); a new life begins when the health rises above 0 again.
/// </summary>
public sealed class HealthController : Component
{
    public event Action<float>? HealthUpdatedEvent;
    public event Action? DamagedEvent;
    public event Action? DeathEvent;

    public bool DisposeOnDeath = true;
    public float MaxHealth;
    /// <summary>Damage dealt back to the source of each hit; 0 or less: none.</summary>
    public float RevengeDamage;
    public float CurrentHealth;

    StandardPoolable? _poolable;
    bool _deathRaised;

    protected override void Awake()
    {
        _poolable = GetComponent<StandardPoolable>();
        if (_poolable != null) _poolable.PoolLeaveEvent += OnPoolLeave;
    }

    protected override void OnDestroy()
    {
        if (_poolable != null) _poolable.PoolLeaveEvent -= OnPoolLeave;
    }

    void OnPoolLeave(StandardPoolable _)
    {
        SetHealth(MaxHealth > 0f ? MaxHealth : 0f);
        HealthUpdatedEvent?.Invoke(CurrentHealth);
    }

    /// <summary>One hit, optionally from a melee attacker that then takes the revenge damage.</summary>
    public void TakeDamage(float damage, HealthController? source)
    {
        SetHealth(Clamp(CurrentHealth - damage));
        HealthUpdatedEvent?.Invoke(CurrentHealth);
        DamagedEvent?.Invoke();
        if (RevengeDamage > 0f && source != null && Alive(source)) source.TakeDamage(RevengeDamage, null);
        if (CurrentHealth > 0f || _deathRaised) return;
        _deathRaised = true;
        DeathEvent?.Invoke();
        if (!DisposeOnDeath) return;
        if (_poolable != null) _poolable.Dispose();
        else Destroy(GameObject);
    }

    public void Heal(float heal)
    {
        SetHealth(Clamp(CurrentHealth + MathF.Max(heal, 0f)));
        HealthUpdatedEvent?.Invoke(CurrentHealth);
    }

    public void SetCurrentHealth(float health)
    {
        SetHealth(Clamp(health));
        HealthUpdatedEvent?.Invoke(CurrentHealth);
    }

    public void SetMaxHealth(float value)
    {
        MaxHealth = value;
        SetHealth(value > 0f ? value : 0f);
        HealthUpdatedEvent?.Invoke(CurrentHealth);
    }

    public float GetCurrentHealth() => CurrentHealth;
    public float GetHealthRate() => CurrentHealth / MaxHealth;
    /// <summary>Health above 0. (Not the object's own liveness: that is <see cref="EngineObject.Alive"/>.)</summary>
    public new bool IsAlive() => CurrentHealth > 0f;
    public bool IsMaxHealth() => CurrentHealth >= MaxHealth;

    float Clamp(float value)
    {
        if (float.IsNaN(value)) value = CurrentHealth;
        return Math.Clamp(value, 0f, MathF.Max(MaxHealth, 0f));
    }

    void SetHealth(float value)
    {
        CurrentHealth = value;
        if (value > 0f) _deathRaised = false;
    }
}
