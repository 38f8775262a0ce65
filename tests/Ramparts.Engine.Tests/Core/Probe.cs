using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Core;

/// <summary>Writes every hook it receives into a shared journal.</summary>
public sealed class Probe : Component
{
    public static readonly List<string> Journal = new();
    public string Tag = "";
    public Func<IEnumerator>? RoutineOnStart;

    void Note(string hook) => Journal.Add($"{(Tag.Length > 0 ? Tag : GameObject.Name)}.{hook}");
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
