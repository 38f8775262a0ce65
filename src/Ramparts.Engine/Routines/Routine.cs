using System.Collections;

namespace Ramparts.Engine;

/// <summary>
/// A running routine (an iterator that yields waits). It belongs to a component's object and
/// ends when that object is deactivated or destroyed, when it is stopped, or when it finishes.
/// </summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, ScaledTime, RealTime, EndOfFrame, Instruction, Child, Load }

    internal IEnumerator? Body;
    internal Component? Owner;
    internal GameObject? OwnerObject;
    internal WaitKind Kind;
    internal int ResumeFrame;
    internal double WakeAt;
    internal IYieldInstruction? Instruction;
    internal SceneLoadOperation? Load;
    internal Routine? WaitingOn;
    internal Routine? Parent;
    /// <summary>Started for an iterator its parent yielded: part of the parent, so it stops with it.</summary>
    internal bool Nested;

    public bool IsRunning => Body != null;

    public override string ToString() => $"Routine on {Owner?.Name ?? "nothing"}";
}
