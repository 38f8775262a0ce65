using Ramparts.Engine;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>
/// Base of every pooled object. Leaving the pool (<see cref="PoolLeaveEvent"/>) is its reset and
/// returning (<see cref="PoolReturnEvent"/>) its clean-up, in place of creation and destruction.
/// Users never destroy a pooled object: <see cref="Dispose"/> sends it back.
/// </summary>
public class StandardPoolable : Component, IDisposable
{
    /// <summary>Raised after the object has been activated on leaving its pool.</summary>
    public event Action<StandardPoolable>? PoolLeaveEvent;
    /// <summary>Raised after the object has been deactivated on returning, before it is queued again.</summary>
    public event Action<StandardPoolable>? PoolReturnEvent;

    public bool InsidePool;
    /// <summary>The owning pool; null for an object placed directly in a scene.</summary>
    public Pool? Pool;
    public Transform? PoolParent;

    public void InitPoolable(Pool pool, Transform parent)
    {
        Pool = pool;
        PoolParent = parent;
        InsidePool = true;
        Transform.SetParent(parent, worldPositionStays: true);
        GameObject.SetActive(false);
    }

    public void HandlePoolLeave()
    {
        InsidePool = false;
        GameObject.SetActive(true);
        PoolLeaveEvent?.Invoke(this);
    }

    public void HandlePoolReturn()
    {
        // An object placed in the scene has no holder to go back to and stays where it hangs.
        if (PoolParent != null && Transform.Parent != PoolParent) Transform.SetParent(PoolParent, worldPositionStays: true);
        // Taken out by a parent's deactivation it is out already; switching itself off too would keep it
        // off when the parent comes back.
        if (GameObject.ActiveInHierarchy) GameObject.SetActive(false);
        InsidePool = true;
        PoolReturnEvent?.Invoke(this);
    }

    /// <summary>Back to the pool; an object that has none is destroyed.</summary>
    public void Dispose()
    {
        if (Pool != null) Pool.Reclaim(this);
        else Destroy(GameObject);
    }
}
