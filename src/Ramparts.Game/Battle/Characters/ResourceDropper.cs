using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Pays currency into its counter when the character dies.</summary>
public sealed class ResourceDropper : Component
{
    public int amount;
    public ResourceType resourceType;

    HealthController? health;
    readonly ManagerLink<ResourceManager> resources = new();

    protected override void Awake()
    {
        health = GetComponent<HealthController>();
        if (health != null) health.DeathEvent += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.DeathEvent -= OnDeath;
    }

    /// <summary>A fight without currency counters (a fixture of fighters) pays nothing, quietly: whatever shows the counters reports them missing.</summary>
    void OnDeath() => resources.GetOptional()?.GetResource(resourceType)?.AddResource(amount);
}
