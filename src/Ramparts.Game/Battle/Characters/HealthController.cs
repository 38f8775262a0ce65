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

    public bool disposeOnDeath = true;
    public float maxHealth;
    /// <summary>Damage dealt back to the source of each hit; 0 or less: none.</summary>
    public float revengeDamage;
    public float currentHealth;

    StandardPoolable? poolable;
    bool deathRaised;

    protected override void Awake()
    {
        poolable = GetComponent<StandardPoolable>();
        if (poolable != null) poolable.PoolLeaveEvent += OnPoolLeave;
    }

    protected override void OnDestroy()
    {
        if (poolable != null) poolable.PoolLeaveEvent -= OnPoolLeave;
    }

    void OnPoolLeave(StandardPoolable _)
    {
        SetHealth(maxHealth > 0f ? maxHealth : 0f);
        HealthUpdatedEvent?.Invoke(currentHealth);
    }

    /// <summary>One hit, optionally from a melee attacker that then takes the revenge damage.</summary>
    public void TakeDamage(float damage, HealthController? source)
    {
        SetHealth(Clamp(currentHealth - damage));
        HealthUpdatedEvent?.Invoke(currentHealth);
        DamagedEvent?.Invoke();
        if (revengeDamage > 0f && source != null && Alive(source)) source.TakeDamage(revengeDamage, null);
        if (currentHealth > 0f || deathRaised) return;
        deathRaised = true;
        DeathEvent?.Invoke();
        if (!disposeOnDeath) return;
        if (poolable != null) poolable.Dispose();
        else Destroy(GameObject);
    }

    public void Heal(float heal)
    {
        SetHealth(Clamp(currentHealth + MathF.Max(heal, 0f)));
        HealthUpdatedEvent?.Invoke(currentHealth);
    }

    public void SetCurrentHealth(float health)
    {
        SetHealth(Clamp(health));
        HealthUpdatedEvent?.Invoke(currentHealth);
    }

    public void SetMaxHealth(float value)
    {
        maxHealth = value;
        SetHealth(value > 0f ? value : 0f);
        HealthUpdatedEvent?.Invoke(currentHealth);
    }

    public float GetCurrentHealth() => currentHealth;
    public float GetHealthRate() => currentHealth / maxHealth;
    /// <summary>Health above 0. (Not the object's own liveness: that is <see cref="EngineObject.Alive"/>.)</summary>
    public new bool IsAlive() => currentHealth > 0f;
    public bool IsMaxHealth() => currentHealth >= maxHealth;

    float Clamp(float value)
    {
        if (float.IsNaN(value)) value = currentHealth;
        return Math.Clamp(value, 0f, MathF.Max(maxHealth, 0f));
    }

    void SetHealth(float value)
    {
        currentHealth = value;
        if (value > 0f) deathRaised = false;
    }
}
