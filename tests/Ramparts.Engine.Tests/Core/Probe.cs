using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

/// <summary>Writes every hook it receives into its engine's journal.</summary>
public sealed class Probe : Component
{
    sealed class Lines : List<string> { }

    /// <summary>The journal of the test thread's engine (each test class runs its own engine, in parallel with others).</summary>
    public static List<string> Journal => GameEngine.Current.State.Get<Lines>();

    public string Tag = "";
    public Func<IEnumerator>? RoutineOnStart;

    void Note(string hook) => Engine.State.Get<Lines>().Add($"{(Tag.Length > 0 ? Tag : GameObject.Name)}.{hook}");
    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start()
    {
        Note("Start");
        if (RoutineOnStart != null) StartRoutine(RoutineOnStart());
    }
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
