using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>
/// The scene's object pools, one per recipe. Pools listed on the manager are made when it is
/// created; others are made by their users (<see cref="EnsurePool"/>, or check <see cref="HasPool"/>, then <see cref="CreatePool"/>).
/// Misuse (a second pool for a recipe, a request without a pool or of the wrong type) is logged as
/// an error and ignored.
/// </summary>
public sealed class PoolingManager : SceneSingleton<PoolingManager>
{
    /// <summary>A recipe pooled under a given parent.</summary>
    public struct ParentRecipePair
    {
        public PoolRecipe Recipe;
        public Transform Parent;
    }

    public PoolRecipe[] PoolRecipes = Array.Empty<PoolRecipe>();
    public ParentRecipePair[] ParentedRecipes = Array.Empty<ParentRecipePair>();

    Dictionary<PoolRecipe, Pool> _recipePoolDict = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Transform.SetParent(null, worldPositionStays: true);
        Transform.SetAsFirstSibling();
        _recipePoolDict = new Dictionary<PoolRecipe, Pool>();
        foreach (var recipe in PoolRecipes ?? Array.Empty<PoolRecipe>()) CreatePool(recipe, null);
        foreach (var pair in ParentedRecipes ?? Array.Empty<ParentRecipePair>()) CreatePool(pair.Recipe, pair.Parent);
    }

    public bool HasPool(PoolRecipe recipe) => recipe != null && _recipePoolDict.ContainsKey(recipe);

    /// <summary>Makes the pool of <paramref name="recipe"/>, with no parent, unless there is one: for users that make the pools they need at their first frame. No recipe, no pool.</summary>
    public void EnsurePool(PoolRecipe? recipe)
    {
        if (recipe != null && !HasPool(recipe)) CreatePool(recipe, null);
    }

    public void CreatePool(PoolRecipe recipe, Transform? poolableParent)
    {
        var log = Engine.Log;
        if (recipe == null)
        {
            log.Error("A pool cannot be made without a recipe.");
            return;
        }
        if (_recipePoolDict.ContainsKey(recipe))
        {
            log.Error($"Pool {recipe.Name} already exists; the second one is not made.");
            return;
        }
        var poolableType = recipe.PoolableTemplate?.Peek<StandardPoolable>()?.GetType();
        if (poolableType == null)
        {
            log.Error($"Pool {recipe.Name} is not made: its template carries no StandardPoolable.");
            return;
        }
        if (!EngineObject.Alive(poolableParent))
        {
            var holder = new GameObject(recipe.PoolableTemplate!.Name + "_Parent");
            holder.Transform.SetParent(Transform, worldPositionStays: true);
            poolableParent = holder.Transform;
        }
        _recipePoolDict[recipe] = new Pool(recipe, poolableParent!, poolableType);
    }

    public T? Request<T>(PoolRecipe recipe, Action<T>? beforeActivatingCallback = null) where T : StandardPoolable =>
        PoolOf(recipe)?.Request(beforeActivatingCallback);

    /// <summary>Hands out an object already standing at the given pose when it becomes active.</summary>
    public T? Request<T>(PoolRecipe recipe, Vector3 position, Quaternion rotation) where T : StandardPoolable =>
        PoolOf(recipe)?.Request<T>(position, rotation);

    Pool? PoolOf(PoolRecipe recipe)
    {
        if (recipe != null && _recipePoolDict.TryGetValue(recipe, out var pool)) return pool;
        Engine.Log.Error($"There is no pool for {recipe?.Name ?? "a missing recipe"}; make it with CreatePool first.");
        return null;
    }
}
