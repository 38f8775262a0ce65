namespace Ramparts.Engine;

/// <summary>
/// Base of everything the engine can destroy: scene objects and their components.
/// A destroyed object keeps existing as a C# reference but counts as none: test
/// <see cref="IsAlive"/> (or the static <see cref="Alive"/>) before trusting a reference.
/// </summary>
public abstract class EngineObject
{
    string _name = "";

    public virtual string Name
    {
        get => _name;
        set => _name = value ?? "";
    }

    bool _alive = true;
    static int _deaths;

    /// <summary>False once the object has been destroyed (at the end of the frame that asked for it).</summary>
    public bool IsAlive
    {
        get => _alive;
        private protected set
        {
            if (_alive && !value) Interlocked.Increment(ref _deaths);
            _alive = value;
        }
    }

    /// <summary>Grows with every object destroyed, in any engine: what holds on to objects knows when to look again.</summary>
    internal static int Deaths => Volatile.Read(ref _deaths);

    /// <summary>The engine the object lives in (null for a component not on an object).</summary>
    internal abstract GameEngine? OwnerEngine { get; }

    /// <summary>True for a live object; false for null or a destroyed one.</summary>
    public static bool Alive(EngineObject? obj) => obj is not null && obj.IsAlive;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!Alive(obj)) return;
        (obj!.OwnerEngine ?? GameEngine.Current).Destroyer.Schedule(obj, delay);
    }

    /// <summary>Destroys the object at once. Prefer <see cref="Destroy"/> inside a frame.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!Alive(obj)) return;
        obj!.DestroyNow();
    }

    /// <summary>
    /// A copy of a live object and everything under it, made as a template's copy is: under
    /// <paramref name="parent"/> (the last of its children) with the original's local layout. Each
    /// component takes the original's settings: its public fields, its public read-write properties
    /// that hold their own value, and fields marked <see cref="CopyOnInstantiateAttribute"/>; its
    /// private state starts afresh. References to objects inside the copied tree point into the
    /// copy. Creation hooks run once the whole copy exists.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null) => ObjectCopier.Copy(original, parent);

    /// <summary>Copies the object of <paramref name="original"/>; returns the copy's component in the same place.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component => ObjectCopier.Copy(original, parent);

    internal abstract void DestroyNow();

    public override string ToString() => Name;
}
