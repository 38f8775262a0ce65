using Stopwatch = System.Diagnostics.Stopwatch;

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
        if (!TryGetDefinition(buildIndex, out var def, out _)) return false;
        UnloadOpenScene();
        var scene = new Scene(buildIndex, def.Name);
        _active = scene;
        using (_engine.Lifecycle.BeginConstruction())
        {
            try
            {
                foreach (var step in def.Steps) step.Build(step.Read());
            }
            catch (Exception e) { _engine.Log.Exception(e, null); }
        }
        SceneLoaded?.Invoke(scene);
        return true;
    }

    /// <summary>The scene registered under the index, or false with a logged error naming it.</summary>
    bool TryGetDefinition(int buildIndex, out ISceneDefinition definition, out string problem)
    {
        problem = "";
        if (_definitions.TryGetValue(buildIndex, out definition!)) return true;
        problem = $"Scene with build index {buildIndex} is not registered";
        _engine.Log.Error(problem + "; the load is ignored.");
        return false;
    }

    /// <summary>
    /// How much of each frame background loads may take (see <see cref="FrameBudget"/>). Loads
    /// behind a loading screen raise it and put it back afterwards.
    /// </summary>
    public LoadingPriority BackgroundLoadingPriority { get; set; } = LoadingPriority.Normal;

    /// <summary>The main-thread time a background load may take each frame at a priority; whole steps run until it is used.</summary>
    public static TimeSpan FrameBudget(LoadingPriority priority) => priority switch
    {
        LoadingPriority.Low => TimeSpan.FromMilliseconds(2),
        LoadingPriority.BelowNormal => TimeSpan.FromMilliseconds(4),
        LoadingPriority.High => TimeSpan.FromMilliseconds(50),
        _ => TimeSpan.FromMilliseconds(10),
    };

    /// <summary>
    /// Starts loading scene <paramref name="buildIndex"/> in the background. From the next frame
    /// on, its steps run at the start of frames within the frame budget of
    /// <see cref="BackgroundLoadingPriority"/>, building the scene out of sight; the last step
    /// unloads the open scene and creates the new one's objects. Loads run one after another in
    /// the order asked. A load that fails (an unknown index, a step that throws) is done, with
    /// <see cref="SceneLoadOperation.Error"/> set, and the open scene stays.
    /// </summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        var op = new SceneLoadOperation(buildIndex);
        if (!TryGetDefinition(buildIndex, out var def, out var problem))
        {
            op.Fail(problem);
            return op;
        }
        op.Begin(def);
        _pending.Add(op);
        return op;
    }

    /// <summary>Frame step 1: runs the oldest background load's next steps within the frame budget.</summary>
    internal void AdvancePendingLoads()
    {
        if (_pending.Count == 0) return;
        var op = _pending[0];
        long start = Stopwatch.GetTimestamp();
        long budget = (long)(FrameBudget(BackgroundLoadingPriority).TotalSeconds * Stopwatch.Frequency);
        do
        {
            if (!RunNextStep(op)) return; // waiting for a worker's read
            if (op.IsDone)
            {
                _pending.RemoveAt(0);
                return;
            }
        } while (Stopwatch.GetTimestamp() - start < budget);
    }

    /// <summary>Runs one step of a background load; false when its data is not read yet.</summary>
    bool RunNextStep(SceneLoadOperation op)
    {
        var step = op.NextStep;
        if (step == null)
        {
            Open(op);
            return true;
        }
        try
        {
            if (!op.TryTakeData(out var data)) return false;
            BuildStaged(op, step, data);
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, null);
            Abandon(op, $"in step \"{step.Name}\": {e.Message}");
            return true;
        }
        op.StepDone();
        return true;
    }

    /// <summary>Runs a build step into the load's staged scene, holding its components back.</summary>
    void BuildStaged(SceneLoadOperation op, SceneStep step, object? data)
    {
        var previous = CreationScene;
        CreationScene = op.Staged;
        try
        {
            using (_engine.Lifecycle.HoldConstruction(op.Held)) step.Build(data);
        }
        finally { CreationScene = previous; }
    }

    /// <summary>The last step: the open scene goes, the staged one opens and its objects are created.</summary>
    void Open(SceneLoadOperation op)
    {
        UnloadOpenScene();
        var scene = op.Staged!;
        scene.IsLoaded = true;
        _active = scene;
        _engine.Lifecycle.WakeHeld(op.Held);
        op.Held.Clear();
        op.StepDone();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Drops a load's half-built scene (its objects were never created) and marks the load failed.</summary>
    void Abandon(SceneLoadOperation op, string why)
    {
        var staged = op.Staged!;
        foreach (var root in staged.Roots.ToArray()) _engine.Lifecycle.DestroyObject(root.GameObject);
        staged.Roots.Clear();
        string error = $"Loading scene {staged.Name} (#{op.BuildIndex}) failed {why}";
        _engine.Log.Error(error + " The open scene stays.");
        op.Fail(error);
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
        foreach (var op in _pending)
            foreach (var root in op.Staged!.Roots.ToArray()) _engine.Lifecycle.DestroyObject(root.GameObject);
        _pending.Clear();
    }
}
