namespace Ramparts.Engine;

/// <summary>A loaded scene: its build index, its name and its root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<Transform> Roots = new();

    internal Scene(int buildIndex, string name)
    {
        BuildIndex = buildIndex;
        Name = name;
    }

    public int BuildIndex { get; }
    public string Name { get; }
    /// <summary>False while a background load is still building it, and once it has been unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<Transform> RootObjects => Roots;

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>An authored scene: builds its objects from templates and data assets, in steps.</summary>
public interface ISceneDefinition
{
    string Name { get; }
    /// <summary>The build in order; a scene that is one piece has one step.</summary>
    IReadOnlyList<SceneStep> Steps { get; }
}

/// <summary>A scene definition from a name and its build, whole or in steps.</summary>
public sealed class SceneDefinition : ISceneDefinition
{
    readonly SceneStep[] _steps;

    public SceneDefinition(string name, Action build) : this(name, new SceneStep(name, build)) { }

    public SceneDefinition(string name, params SceneStep[] steps)
    {
        if (steps.Length == 0) throw new ArgumentException($"Scene {name} has no build step.", nameof(steps));
        Name = name;
        _steps = steps;
    }

    public string Name { get; }
    public IReadOnlyList<SceneStep> Steps => _steps;
}

/// <summary>
/// One step of a scene's build. A background load runs whole steps, as many a frame as its
/// priority allows, never part of one. A step may first read and decode its data on a worker
/// thread; making objects, and anything the window owns, stays on the main thread.
/// </summary>
public sealed class SceneStep
{
    readonly Func<object?>? _read;
    readonly Action<object?> _build;

    public SceneStep(string name, Action build) : this(name, null, _ => build()) { }

    SceneStep(string name, Func<object?>? read, Action<object?> build)
    {
        Name = name;
        _read = read;
        _build = build;
    }

    /// <summary>
    /// A step whose data is read on a worker thread (started when the load starts), then handed
    /// to <paramref name="build"/> on the main thread. <paramref name="read"/> must not touch
    /// scene objects or engine state.
    /// </summary>
    public static SceneStep WithData<T>(string name, Func<T> read, Action<T> build) =>
        new(name, () => read(), data => build((T)data!));

    public string Name { get; }
    internal bool ReadsData => _read != null;
    internal object? Read() => _read?.Invoke();
    internal void Build(object? data) => _build(data);
}

/// <summary>
/// How much of each frame a background scene load may take. A higher priority loads sooner at
/// the cost of the frame rate meanwhile: each frame builds whole steps until its share is used
/// (at least one step a frame).
/// </summary>
public enum LoadingPriority { Low, BelowNormal, Normal, High }

/// <summary>
/// A background scene load. Poll <see cref="Progress"/> and <see cref="IsDone"/> once a frame, or
/// yield it from a routine. Progress is the share of steps done: the scene's build steps plus
/// the last one, which unloads the open scene and creates the new scene's objects.
/// </summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;

    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    /// <summary>True once the scene is open, or once the load has failed.</summary>
    public bool IsDone { get; internal set; }
    /// <summary>The load ended without opening the scene; the scene that was open stays.</summary>
    public bool Failed => Error != null;
    /// <summary>Why the load failed, or null.</summary>
    public string? Error { get; private set; }
    public int StepsDone { get; private set; }
    /// <summary>Build steps plus the final one; 0 when there was nothing to load.</summary>
    public int StepCount { get; private set; }

    // ---- the scene manager's side --------------------------------------------------

    internal ISceneDefinition? Definition;
    /// <summary>The scene being built: not open, not searched, not drawn until the last step.</summary>
    internal Scene? Staged;
    /// <summary>Components made by the build steps, created together when the scene opens.</summary>
    internal readonly List<Component> Held = new();
    Task<object?>?[]? _reads;

    internal void Begin(ISceneDefinition definition)
    {
        Definition = definition;
        Staged = new Scene(BuildIndex, definition.Name) { IsLoaded = false };
        var steps = definition.Steps;
        StepCount = steps.Count + 1;
        _reads = new Task<object?>?[steps.Count];
        for (int i = 0; i < steps.Count; i++)
            if (steps[i].ReadsData)
            {
                var step = steps[i];
                _reads[i] = Task.Run(step.Read);
            }
    }

    /// <summary>The next build step, or null when only the opening is left.</summary>
    internal SceneStep? NextStep => StepsDone < StepCount - 1 ? Definition!.Steps[StepsDone] : null;

    /// <summary>The next step's data: false while its worker is still reading. A failed read rethrows here.</summary>
    internal bool TryTakeData(out object? data)
    {
        data = null;
        var read = _reads![StepsDone];
        if (read == null) return true;
        if (!read.IsCompleted) return false;
        data = read.GetAwaiter().GetResult();
        return true;
    }

    internal void StepDone()
    {
        StepsDone++;
        Progress = (float)StepsDone / StepCount;
        if (StepsDone == StepCount) IsDone = true;
    }

    internal void Fail(string error)
    {
        Error = error;
        IsDone = true;
        Held.Clear();
        _reads = null;
    }
}
