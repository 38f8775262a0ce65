using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Shows a building's pooled effects where it stands on the grid: <see cref="HitFX"/> at every hit and
/// <see cref="BuildingDestroyFX"/> when it falls (the building itself goes back to its pool through its
/// health). The effects return to their pools by themselves; their pools are made at the first frame when
/// the level has not made them already.
/// </summary>
public class BuildingFX : Component
{
    public PoolRecipe? HitFX;
    public PoolRecipe? BuildingDestroyFX;

    protected Draggable? Draggable;
    HealthController? _health;
    PoolingManager? _pools;

    protected override void Awake()
    {
        Draggable = GetComponent<Draggable>();
        _health = GetComponent<HealthController>();
        if (_health == null)
        {
            Debug.LogError($"{Name}: building effects need the building's HealthController.");
            return;
        }
        _health.DamagedEvent += OnBuildingDamaged;
        _health.DeathEvent += OnBuildingDestroyed;
    }

    protected override void Start()
    {
        _pools = PoolingManager.Require(this, "the building shows no hits and no collapse");
        if (_pools == null) return;
        _pools.EnsurePool(HitFX);
        _pools.EnsurePool(BuildingDestroyFX);
    }

    protected override void OnDestroy()
    {
        if (_health == null) return;
        _health.DamagedEvent -= OnBuildingDamaged;
        _health.DeathEvent -= OnBuildingDestroyed;
    }

    public void OnBuildingDamaged() => Spawn(HitFX);

    /// <summary>The building has fallen; the castle's effects play its end sequence here instead.</summary>
    public virtual void OnBuildingDestroyed() => Spawn(BuildingDestroyFX);

    protected void Spawn(PoolRecipe? effect)
    {
        if (effect == null || _pools == null) return;
        Vector3 at = Draggable != null ? Draggable.PlacedPos : Transform.Position;
        _pools.Request<StandardPoolable>(effect, at, Quaternion.Identity);
    }
}
