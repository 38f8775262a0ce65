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
    public bool IsLoaded { get; internal set; } = true;
    public IReadOnlyList<Transform> RootObjects => Roots;

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>An authored scene: builds its objects from templates and data assets.</summary>
public interface ISceneDefinition
{
    string Name { get; }
    void Build();
}

/// <summary>A scene definition from a name and a build function.</summary>
public sealed class SceneDefinition : ISceneDefinition
{
    readonly Action _build;
    public SceneDefinition(string name, Action build) { Name = name; _build = build; }
    public string Name { get; }
    public void Build() => _build();
}

/// <summary>An asynchronous scene load; poll <see cref="Progress"/> and <see cref="IsDone"/> once a frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index) => BuildIndex = index;
    public int BuildIndex { get; }
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }
    /// <summary>Frames still to wait before the load finishes (the engine simulates a short load).</summary>
    internal int FramesLeft = 2;
}
