using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>A pool's definition: the template it copies and how many copies it makes in advance.</summary>
public class PoolRecipe : DataAsset
{
    public int StartingPoolSize;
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
