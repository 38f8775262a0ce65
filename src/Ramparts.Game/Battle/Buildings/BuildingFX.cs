using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Shows a building's pooled effects where it stands on the grid: <see cref="hitFX"/> at every hit and
/// <see cref="buildingDestroyFX"/> when it falls (the building itself goes back to its pool through its
/// health). The effects return to their pools by themselves; their pools are made at the first frame when
/// the level has not made them already.
/// </summary>
public class BuildingFX : Component
{
    public PoolRecipe? hitFX;
    public PoolRecipe? buildingDestroyFX;

    protected Draggable? draggable;
    HealthController? health;
    PoolingManager? pools;

    protected override void Awake()
    {
        draggable = GetComponent<Draggable>();
        health = GetComponent<HealthController>();
        if (health == null)
        {
            Debug.LogError($"{Name}: building effects need the building's HealthController.");
            return;
        }
        health.DamagedEvent += OnBuildingDamaged;
        health.DeathEvent += OnBuidlingDestroyed;
    }

    protected override void Start()
    {
        pools = PoolingManager.Require(this, "the building shows no hits and no collapse");
        if (pools == null) return;
        pools.EnsurePool(hitFX);
        pools.EnsurePool(buildingDestroyFX);
    }

    protected override void OnDestroy()
    {
        if (health == null) return;
        health.DamagedEvent -= OnBuildingDamaged;
        health.DeathEvent -= OnBuidlingDestroyed;
    }

    public void OnBuildingDamaged() => Spawn(hitFX);

    /// <summary>The building has fallen; the castle's effects play its end sequence here instead.</summary>
    public virtual void OnBuidlingDestroyed() => Spawn(buildingDestroyFX);

    protected void Spawn(PoolRecipe? effect)
    {
        if (effect == null || pools == null) return;
        Vector3 at = draggable != null ? draggable.placedPos : Transform.Position;
        pools.Request<StandardPoolable>(effect, at, Quaternion.Identity);
    }
}
