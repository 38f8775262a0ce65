using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Base of every manager that exists once per engine: the first copy whose creation step runs
/// registers itself as <see cref="Instance"/>; a later copy is a duplicate, destroys its scene object
/// at the end of the frame and leaves the registration alone. A destroyed registered object reads as
/// none, so the next scene's copy takes its place.
/// </summary>
public abstract class SceneSingleton<T> : Component where T : SceneSingleton<T>
{
    /// <summary>The registration, kept per engine so that each engine has its own managers.</summary>
    sealed class Registration { public T? Instance; }

    /// <summary>The calling thread's engine's registered manager, or null when there is none or it has been destroyed.</summary>
    public static T? Instance => GameEngine.IsRunning ? Registered(GameEngine.Current) : null;

    /// <summary>
    /// The registered manager, for a component <paramref name="user"/> that cannot do its work without it.
    /// When there is none, an error names what is missing, who needs it and what goes without it
    /// (<paramref name="without"/>). Called once, where the manager is first needed; the caller keeps the answer.
    /// </summary>
    public static T? Require(Component user, string without)
    {
        var found = Instance;
        if (found == null) Debug.LogError($"{user.Name}: there is no {typeof(T).Name} in this scene; {without}.");
        return found;
    }

    static T? Registered(GameEngine engine)
    {
        var registered = engine.State.Get<Registration>().Instance;
        return Alive(registered) ? registered : null;
    }

    /// <summary>A persistent manager's registered copy survives scene changes (the entry scene's objects).</summary>
    protected virtual bool Persistent => false;

    /// <summary>Subclasses with creation work call this first, then test <see cref="IsStray"/>.</summary>
    protected override void Awake()
    {
        var registered = Registered(Engine);
        if (registered != null && registered != this)
        {
            Debug.LogWarning("Duplicate singleton found for " + registered.Name + ". Destroying this: " + GameObject.Name);
            Destroy(GameObject);
            return;
        }
        Engine.State.Get<Registration>().Instance = (T)this;
        if (Persistent) GameObject.DontDestroyOnLoad();
    }

    /// <summary>True when this object is not the registered instance (a duplicate on its way out).</summary>
    protected bool IsStray() => !IsAlive || !ReferenceEquals(Engine.State.Get<Registration>().Instance, this);
}
