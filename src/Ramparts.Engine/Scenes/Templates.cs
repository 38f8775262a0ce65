using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// An authored object tree that can be copied into the scene, built by a function. The copy's
/// creation and enable hooks run once the whole tree exists, as for a copy of an editor template.
/// A never-created prototype can be inspected (which components the template carries, their
/// designer values) without instantiating it.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> _build;
    GameObject? _prototype;

    public Template(string name, Func<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>The engine whose registry holds the template; a template made by hand builds in the calling thread's engine.</summary>
    internal GameEngine? Engine { get; init; }
    GameEngine Home => Engine ?? GameEngine.Current;

    /// <summary>An inert copy for inspection: never created, never active, not in any open scene.</summary>
    public GameObject Prototype
    {
        get
        {
            if (EngineObject.Alive(_prototype)) return _prototype!;
            var engine = Home;
            var scenes = engine.Scenes;
            var previous = scenes.CreationScene;
            scenes.CreationScene = scenes.TemplateScene;
            try
            {
                using (engine.Lifecycle.BeginConstruction())
                {
                    _prototype = _build();
                    _prototype.SetActive(false);
                }
            }
            finally { scenes.CreationScene = previous; }
            return _prototype;
        }
    }

    /// <summary>The component of type T on the template's root, read from the prototype.</summary>
    public T? Peek<T>() where T : class => Prototype.GetComponent<T>();

    public GameObject Instantiate(Transform? parent = null) => Instantiate(parent, null, null);

    public GameObject Instantiate(Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Instantiate(parent, position, rotation);

    GameObject Instantiate(Transform? parent, Vector3? position, Quaternion? rotation)
    {
        using (Home.Lifecycle.BeginConstruction())
        {
            var go = _build();
            if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
            if (position.HasValue) go.Transform.Position = position.Value;
            if (rotation.HasValue) go.Transform.Rotation = rotation.Value;
            return go;
        }
    }

    public T Instantiate<T>(Transform? parent = null) where T : class =>
        Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template {Name} has no {typeof(T).Name}.");

    public override string ToString() => Name;
}

/// <summary>The registry of templates by name.</summary>
public sealed class TemplateRegistry
{
    readonly GameEngine _engine;
    readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    internal TemplateRegistry(GameEngine engine) => _engine = engine;

    public Template Register(string name, Func<GameObject> build)
    {
        var t = new Template(name, build) { Engine = _engine };
        _templates[name] = t;
        return t;
    }

    public bool TryGet(string name, out Template template) => _templates.TryGetValue(name, out template!);

    /// <summary>The named template, or null with a logged error naming it.</summary>
    public Template? Get(string name)
    {
        if (_templates.TryGetValue(name, out var t)) return t;
        _engine.Log.Error($"Template \"{name}\" is not registered.");
        return null;
    }

    /// <summary>A copy of the named template, or null with a logged error naming it.</summary>
    public GameObject? Instantiate(string name, Transform? parent = null) => Get(name)?.Instantiate(parent);
}
