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

    public bool insidePool;
    /// <summary>The owning pool; null for an object placed directly in a scene.</summary>
    public Pool? pool;
    public Transform? poolParent;

    public void InitPoolable(Pool pool, Transform parent)
    {
        this.pool = pool;
        poolParent = parent;
        insidePool = true;
        Transform.SetParent(parent, worldPositionStays: true);
        GameObject.SetActive(false);
    }

    public void HandlePoolLeave()
    {
        insidePool = false;
        GameObject.SetActive(true);
        PoolLeaveEvent?.Invoke(this);
    }

    public void HandlePoolReturn()
    {
        // An object placed in the scene has no holder to go back to and stays where it hangs.
        if (poolParent != null && Transform.Parent != poolParent) Transform.SetParent(poolParent, worldPositionStays: true);
        // Taken out by a parent's deactivation it is out already; switching itself off too would keep it
        // off when the parent comes back.
        if (GameObject.ActiveInHierarchy) GameObject.SetActive(false);
        insidePool = true;
        PoolReturnEvent?.Invoke(this);
    }

    /// <summary>Back to the pool; an object that has none is destroyed.</summary>
    public void Dispose()
    {
        if (pool != null) pool.Reclaim(this);
        else Destroy(GameObject);
    }
}
