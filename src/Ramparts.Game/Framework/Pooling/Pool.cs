using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>
/// The waiting copies of one recipe's template, first in first out. One copy always stays in the
/// queue once any has come back; a copy is handed out only while a second one waits, otherwise a new
/// one is made (with spares, for a recipe that grows ahead). The pool grows without bound and never shrinks.
/// </summary>
public sealed class Pool
{
    readonly Template _poolableTemplate;
    readonly Transform _poolableParent;
    readonly Queue<StandardPoolable> _poolQueue;
    readonly NamedLogger _logger;
    readonly Type _poolableType;
    readonly string _recipeName;
    readonly bool _growsAhead;
    int _made;

    internal Pool(PoolRecipe recipe, Transform parent, Type poolableType)
    {
        _recipeName = recipe.Name;
        _logger = new NamedLogger(recipe.Name);
        _poolableParent = parent;
        _poolableTemplate = recipe.PoolableTemplate!;
        _poolableType = poolableType;
        _growsAhead = recipe.GrowsAhead;
        _poolQueue = new Queue<StandardPoolable>(Math.Max(0, 2 * recipe.StartingPoolSize));
        for (int i = 0; i < recipe.StartingPoolSize; i++)
        {
            var poolable = CreatePoolable();
            if (poolable != null) _poolQueue.Enqueue(poolable);
        }
    }

    /// <summary>Objects waiting in the queue.</summary>
    public int WaitingCount => _poolQueue.Count;

    public StandardPoolable? CreatePoolable()
    {
        GameObject copy;
        try { copy = _poolableTemplate.Instantiate(); }
        catch (Exception e)
        {
            // A broken template must not take the level down with it.
            _poolableParent.Engine.Log.Exception(e, null);
            return null;
        }
        var poolable = copy.GetComponent<StandardPoolable>();
        if (poolable == null)
        {
            _poolableParent.Engine.Log.Error($"Pool {_recipeName}: a copy of {_poolableTemplate.Name} carries no StandardPoolable.");
            EngineObject.Destroy(copy);
            return null;
        }
        poolable.InitPoolable(this, _poolableParent);
        _made++;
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
        if (!typeof(T).IsAssignableFrom(_poolableType))
        {
            _poolableParent.Engine.Log.Error($"Pool {_recipeName} holds {_poolableType.Name}, not {typeof(T).Name}; nothing is handed out.");
            return null;
        }
        // Copies destroyed behind the pool's back (they never should be) are dropped, not handed out.
        while (_poolQueue.Count > 0 && !_poolQueue.Peek().IsAlive) _poolQueue.Dequeue();

        if (_poolQueue.Count >= 2) return (T)_poolQueue.Dequeue();
        if (Application.IsDevelopmentBuild) _logger.Log("No more inactive objects inside pool.");
        if (_growsAhead)
            for (int spares = Math.Max(1, _made / 2); spares > 0; spares--)
                if (CreatePoolable() is { } spare) _poolQueue.Enqueue(spare);
        return (T?)CreatePoolable();
    }

    public void Reclaim(StandardPoolable poolable)
    {
        if (poolable == null || poolable.InsidePool) return;
        poolable.HandlePoolReturn();
        _poolQueue.Enqueue(poolable);
    }
}
