using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Pays currency into its counter when the character dies.</summary>
public sealed class ResourceDropper : Component
{
    public int amount;
    public ResourceType resourceType;

    HealthController? health;

    protected override void Awake()
    {
        health = GetComponent<HealthController>();
        if (health != null) health.DeathEvent += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.DeathEvent -= OnDeath;
    }

    void OnDeath() => ResourceManager.instance?.GetResource(resourceType)?.AddResource(amount);
}
