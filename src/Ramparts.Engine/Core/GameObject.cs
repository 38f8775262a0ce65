namespace Ramparts.Engine;

/// <summary>
/// A named object in a scene: a transform, a list of components, an active flag, a layer and a tag.
/// </summary>
public sealed class GameObject : EngineObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;

    public Transform Transform { get; }
    int _layer;

    public int Layer
    {
        get => _layer;
        set
        {
            if (_layer == value) return;
            _layer = value;
            Transform.NotifyObserver();
        }
    }
    public string Tag { get; set; } = "Untagged";
    internal Scene? OwnerScene;
    internal int RoutineCount;

    /// <summary>Creates an object at the root of the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, rect: false) { }

    /// <summary>Creates an object; <paramref name="rect"/> gives it a <see cref="RectTransform"/> for the interface canvas.</summary>
    public GameObject(string name, bool rect)
    {
        Engine = GameEngine.Current;
        Name = name;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        Lifecycle.AddComponentInternal(this, Transform);
        Engine.Scenes.AddRoot(this);
    }

    /// <summary>The engine this object was made in; its components reach their engine through it.</summary>
    public GameEngine Engine { get; }
    internal override GameEngine OwnerEngine => Engine;

    /// <summary>An interface object with a <see cref="RectTransform"/>, parented at once (keeping local values).</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, rect: true);
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    internal Lifecycle Lifecycle => Engine.Lifecycle;
    public IReadOnlyList<Component> Components => _components;
    internal List<Component> ComponentList => _components;

    public Scene Scene => OwnerScene ?? throw new InvalidOperationException($"{Name} is in no scene.");

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent is active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return IsAlive;
        }
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    public void SetActive(bool active)
    {
        if (_activeSelf == active || !IsAlive) return;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = active;
        if (!parentActive) return;
        if (active) Lifecycle.Activate(this);
        else Lifecycle.Deactivate(this);
    }

    // ---- components --------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Lifecycle.AddComponentInternal(this, c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
            throw new ArgumentException($"{type.Name} cannot be added as a component.");
        var c = (Component)Activator.CreateInstance(type)!;
        Lifecycle.AddComponentInternal(this, c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.GameObjectOrNull = this;
        _components.Add(c);
    }

    internal void RemoveComponent(Component c) => Lifecycle.DestroyComponent(this, c);
    internal void DetachComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && list[i].IsAlive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    /// <summary>This object first, then its children depth-first in sibling order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All matches on this object and its descendants, in hierarchy (pre-order) order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then its parents upward.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Keeps this root object (and its children) alive when another scene is loaded.</summary>
    public void DontDestroyOnLoad() => Engine.Scenes.MoveToPersistent(this);

    internal override void DestroyNow() => Lifecycle.DestroyObject(this);
    internal void MarkDead() => IsAlive = false;
}
