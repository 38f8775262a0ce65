using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Characters;

/// <summary>Pays currency into its counter when the character dies.</summary>
public sealed class ResourceDropper : Component
{
    public int Amount;
    public ResourceType ResourceType;

    HealthController? _health;
    readonly ManagerLink<ResourceManager> _resources = new();

    protected override void Awake()
    {
        _health = GetComponent<HealthController>();
        if (_health != null) _health.DeathEvent += OnDeath;
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.DeathEvent -= OnDeath;
    }

    /// <summary>A fight without currency counters (a fixture of fighters) pays nothing, quietly: whatever shows the counters reports them missing.</summary>
    void OnDeath() => _resources.GetOptional()?.GetResource(ResourceType)?.AddResource(Amount);
}
