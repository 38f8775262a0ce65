using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Base of every manager that exists once: the first copy whose creation step runs registers
/// itself as <see cref="instance"/>; a later copy is a duplicate, destroys its scene object at the
/// end of the frame and leaves the registration alone. A destroyed registered object reads as none,
/// so the next scene's copy takes its place.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>
{
    static T? _instance;

    /// <summary>The registered manager, or null when there is none or it has been destroyed.</summary>
    public static T? instance => Alive(_instance) ? _instance : null;

    /// <summary>Subclasses with creation work call this first, then test <see cref="IsStray"/>.</summary>
    protected override void Awake()
    {
        var registered = instance;
        if (registered != null && registered != this)
        {
            Logger.Log("Duplicate singleton found for " + registered.Name + ". Destroying this: " + GameObject.Name, Logger.LogLevel.Warning);
            Destroy(GameObject);
            return;
        }
        _instance = (T)this;
    }

    /// <summary>True when this object is not the registered instance (a duplicate on its way out).</summary>
    protected bool IsStray() => !ReferenceEquals(_instance, this) || !IsAlive;
}
