using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>A pool's definition: the template it copies and how many copies it makes in advance.</summary>
public class PoolRecipe : DataAsset
{
    public int StartingPoolSize;
    /// <summary>
    /// Whether a pool that runs short makes spares besides the copy it hands out, half as many as it has
    /// made so far: for bursts (effects) whose peak is not known ahead, so that a pool grown to a battle's
    /// size stops making copies rather than making one each time the crowd of effects beats its record.
    /// </summary>
    public bool GrowsAhead;
    /// <summary>A template whose root carries a <see cref="StandardPoolable"/>.</summary>
    public Template? PoolableTemplate;

    public T? Request<T>(Action<T>? beforeActivatingCallback = null) where T : StandardPoolable
    {
        var manager = PoolingManager.Instance;
        if (manager == null)
        {
            Debug.LogError($"Pool {Name} cannot be asked for an object: there is no PoolingManager in the scene.");
            return null;
        }
        return manager.Request(this, beforeActivatingCallback);
    }

    public T? Request<T>(Vector3 position, Quaternion rotation) where T : StandardPoolable
    {
        var manager = PoolingManager.Instance;
        if (manager == null)
        {
            Debug.LogError($"Pool {Name} cannot be asked for an object: there is no PoolingManager in the scene.");
            return null;
        }
        return manager.Request<T>(this, position, rotation);
    }
}
