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
        if (!typeof(T).IsAssignableFrom(poolableType))
        {
            poolableParent.Engine.Log.Error($"Pool {recipeName} holds {poolableType.Name}, not {typeof(T).Name}; nothing is handed out.");
            return null;
        }
        // Copies destroyed behind the pool's back (they never should be) are dropped, not handed out.
        while (poolQueue.Count > 0 && !poolQueue.Peek().IsAlive) poolQueue.Dequeue();

        StandardPoolable? poolable;
        if (poolQueue.Count >= 2) poolable = poolQueue.Dequeue();
        else
        {
            if (Application.IsDevelopmentBuild) logger.Log("No more inactive objects inside pool.");
            poolable = CreatePoolable();
            if (poolable == null) return null;
        }
        var requested = (T)poolable;
        beforeActivatingCallback?.Invoke(requested);
        requested.HandlePoolLeave();
        return requested;
    }

    public void Reclaim(StandardPoolable poolable)
    {
        if (poolable == null || poolable.insidePool) return;
        poolable.HandlePoolReturn();
        poolQueue.Enqueue(poolable);
    }
}
