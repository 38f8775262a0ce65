namespace Ramparts.Engine;

/// <summary>
/// Scenes by build index. Loading a scene destroys every object that does not survive scene
/// loads and builds the new scene; objects marked to survive live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    readonly GameEngine _engine;
    readonly Dictionary<int, ISceneDefinition> _definitions = new();
    readonly List<SceneLoadOperation> _pending = new();
    readonly Scene _persistent = new(-1, "DontDestroyOnLoad");
    readonly Scene _templates = new(-2, "Templates");
    Scene _active = new(-3, "Untitled");

    internal SceneManager(GameEngine engine) => _engine = engine;

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;
    internal Scene TemplateScene => _templates;

    /// <summary>Scene that newly created objects join; the template scene while a prototype is built.</summary>
    internal Scene? CreationScene;

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    public void Register(int buildIndex, ISceneDefinition definition) => _definitions[buildIndex] = definition;
    public void Register(int buildIndex, string name, Action build) => Register(buildIndex, new SceneDefinition(name, build));
    public bool HasScene(int buildIndex) => _definitions.ContainsKey(buildIndex);
    public int SceneCount => _definitions.Count;

    /// <summary>Replaces the open scene with scene <paramref name="buildIndex"/> at once.</summary>
    public bool LoadScene(int buildIndex)
    {
        if (!TryGetDefinition(buildIndex, out var def)) return false;
        UnloadOpenScene();
        var scene = new Scene(buildIndex, def.Name);
        _active = scene;
        using (_engine.Lifecycle.BeginConstruction())
        {
            try { def.Build(); }
            catch (Exception e) { _engine.Log.Exception(e, null); }
        }
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>The scene registered under the index, or false with a logged error naming it.</summary>
    bool TryGetDefinition(int buildIndex, out ISceneDefinition definition)
    {
        if (_definitions.TryGetValue(buildIndex, out definition!)) return true;
        _engine.Log.Error($"Scene with build index {buildIndex} is not registered; the load is ignored.");
        return false;
    }

    /// <summary>Starts loading scene <paramref name="buildIndex"/>; it finishes at the start of a later frame.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!TryGetDefinition(buildIndex, out _))
        {
            op.Progress = 1f;
            op.IsDone = true;
            return op;
        }
        _pending.Add(op);
        return op;
    }

    /// <summary>Frame step 1: advances pending asynchronous loads and finishes the ones that are due.</summary>
    internal void AdvancePendingLoads()
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (--op.FramesLeft > 0)
            {
                op.Progress = 0.9f * (1f - op.FramesLeft / 3f);
                continue;
            }
            _pending.RemoveAt(i--);
            LoadScene(op.BuildIndex);
            op.Progress = 1f;
            op.IsDone = true;
        }
    }

    void UnloadOpenScene()
    {
        var old = _active;
        old.IsLoaded = false;
        // Destruction hooks may make new objects in the dying scene; they go too, or they would live on unseen.
        for (int pass = 0; old.Roots.Count > 0; pass++)
        {
            if (pass == 8)
            {
                _engine.Log.Error($"Scene {old.Name} keeps making objects while it is unloaded; {old.Roots.Count} are left out of every scene.");
                break;
            }
            foreach (var root in old.Roots.ToArray())
                _engine.Lifecycle.DestroyObject(root.GameObject);
        }
        old.Roots.Clear();
    }

    /// <summary>Every root object of the open scenes (persistent first), for searches.</summary>
    public IEnumerable<GameObject> RootObjects()
    {
        foreach (var t in _persistent.Roots.ToArray()) yield return t.GameObject;
        foreach (var t in _active.Roots.ToArray()) yield return t.GameObject;
    }

    /// <summary>All live components of type <typeparamref name="T"/> in the open scenes, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var go in RootObjects()) go.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in RootObjects())
        {
            var c = go.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    // ---- root bookkeeping -------------------------------------------------------------

    internal void AddRoot(GameObject go) => AddRootTo(go, CreationScene ?? _active);

    internal void AddRootTo(GameObject go, Scene? scene)
    {
        scene ??= _active;
        SetScene(go, scene);
        scene.Roots.Add(go.Transform);
    }

    internal void RemoveRoot(GameObject go) => go.OwnerScene?.Roots.Remove(go.Transform);

    internal void AdoptInto(GameObject go, Scene? scene)
    {
        if (scene != null && go.OwnerScene != scene) SetScene(go, scene);
    }

    internal List<Transform> RootListOf(GameObject go) => (go.OwnerScene ?? _active).Roots;

    internal void MoveToPersistent(GameObject go)
    {
        if (go.Transform.Parent != null)
        {
            _engine.Log.Warning($"Only root objects survive scene loads; moving the root of {go.Name} instead.");
            go = go.Transform.Root.GameObject;
        }
        if (go.OwnerScene == _persistent) return;
        RemoveRoot(go);
        AddRootTo(go, _persistent);
    }

    static void SetScene(GameObject go, Scene scene)
    {
        go.OwnerScene = scene;
        foreach (var child in go.Transform.ChildList) SetScene(child.GameObject, scene);
    }

    internal void Clear()
    {
        foreach (var root in _persistent.Roots.ToArray()) _engine.Lifecycle.DestroyObject(root.GameObject);
        UnloadOpenScene();
        foreach (var root in _templates.Roots.ToArray()) _engine.Lifecycle.DestroyObject(root.GameObject);
        _pending.Clear();
    }
}
