using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>
/// The waiting copies of one recipe's template, first in first out. One copy always stays in the
/// queue once any has come back; a copy is handed out only while a second one waits, otherwise a new
/// one is made. The pool grows without bound and never shrinks.
/// </summary>
public sealed class Pool
{
    readonly Template poolableTemplate;
    readonly Transform poolableParent;
    readonly Queue<StandardPoolable> poolQueue;
    readonly NamedLogger logger;
    readonly Type poolableType;
    readonly string recipeName;

    internal Pool(PoolRecipe recipe, Transform parent, Type poolableType)
    {
        recipeName = recipe.Name;
        logger = new NamedLogger(recipe.Name);
        poolableParent = parent;
        poolableTemplate = recipe.poolableTemplate!;
        this.poolableType = poolableType;
        poolQueue = new Queue<StandardPoolable>(Math.Max(0, 2 * recipe.startingPoolSize));
        for (int i = 0; i < recipe.startingPoolSize; i++)
        {
            var poolable = CreatePoolable();
            if (poolable != null) poolQueue.Enqueue(poolable);
        }
    }

    /// <summary>Objects waiting in the queue.</summary>
    public int WaitingCount => poolQueue.Count;

    public StandardPoolable? CreatePoolable()
    {
        GameObject copy;
        try { copy = poolableTemplate.Instantiate(); }
        catch (Exception e)
        {
            // A broken template must not take the level down with it.
            poolableParent.Engine.Log.Exception(e, null);
            return null;
        }
        var poolable = copy.GetComponent<StandardPoolable>();
        if (poolable == null)
        {
            poolableParent.Engine.Log.Error($"Pool {recipeName}: a copy of {poolableTemplate.Name} carries no StandardPoolable.");
            EngineObject.Destroy(copy);
            return null;
        }
        poolable.InitPoolable(this, poolableParent);
        return poolable;
    }

    public T? Request<T>(Action<T>? beforeActivatingCallback) where T : StandardPoolable
    {
        var requested = Take<T>();
        if (requested == null) return null;
        beforeActivatingCallback?.Invoke(requested);
        requested.HandlePoolLeave();
        return requested;
    }

    /// <summary>Hands out an object already standing at the given pose when it becomes active (no callback to allocate).</summary>
    public T? Request<T>(Vector3 position, Quaternion rotation) where T : StandardPoolable
    {
        var requested = Take<T>();
        if (requested == null) return null;
        requested.Transform.SetPositionAndRotation(position, rotation);
        requested.HandlePoolLeave();
        return requested;
    }

    /// <summary>The object that waited longest while a second one waits, else a new one; still inactive and inside.</summary>
    T? Take<T>() where T : StandardPoolable
    {
        if (!typeof(T).IsAssignableFrom(poolableType))
        {
            poolableParent.Engine.Log.Error($"Pool {recipeName} holds {poolableType.Name}, not {typeof(T).Name}; nothing is handed out.");
            return null;
        }
        // Copies destroyed behind the pool's back (they never should be) are dropped, not handed out.
        while (poolQueue.Count > 0 && !poolQueue.Peek().IsAlive) poolQueue.Dequeue();

        if (poolQueue.Count >= 2) return (T)poolQueue.Dequeue();
        if (Application.IsDevelopmentBuild) logger.Log("No more inactive objects inside pool.");
        return (T?)CreatePoolable();
    }

    public void Reclaim(StandardPoolable poolable)
    {
        if (poolable == null || poolable.insidePool) return;
        poolable.HandlePoolReturn();
        poolQueue.Enqueue(poolable);
    }
}
