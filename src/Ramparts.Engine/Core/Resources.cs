namespace Ramparts.Engine;

/// <summary>
/// Assets the game makes in code, loaded by path as from a resource folder ("GizmoMesh/Arrow"):
/// each is made by its maker on its first load and kept. Paths are plain names: nothing is read
/// from the disk. Each engine has its own (<c>engine.Resources</c>).
/// </summary>
public sealed class ResourceRegistry
{
    readonly Dictionary<string, Func<object?>> _makers = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> _made = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) the asset at <paramref name="path"/>, made on its first load.</summary>
    public void Register(string path, Func<object?> make)
    {
        _makers[path] = make;
        _made.Remove(path);
    }

    public bool Contains(string path) => _makers.ContainsKey(path);

    /// <summary>The asset at <paramref name="path"/>; null for none there or one of another type.</summary>
    public T? Load<T>(string path) where T : class
    {
        if (!_made.TryGetValue(path, out var asset))
        {
            if (!_makers.TryGetValue(path, out var make)) return null;
            _made[path] = asset = make();
        }
        return asset as T;
    }

    public static ResourceRegistry Of(GameEngine engine) => engine.State.Get<ResourceRegistry>();
}

/// <summary>The calling thread's engine's <see cref="ResourceRegistry"/>.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => ResourceRegistry.Of(GameEngine.Current).Load<T>(path);
}

public static class EngineResources
{
    extension(GameEngine engine)
    {
        /// <summary>Assets loaded by path (see <see cref="ResourceRegistry"/>).</summary>
        public ResourceRegistry Resources => ResourceRegistry.Of(engine);
    }
}
