using Ramparts.Engine;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// A component driven by a batched system (<see cref="BehaviourSystem{TSystem,TBehaviour,TResult}"/>) from its
/// dense array instead of from a per-frame hook of its own. The system hands it one result per step.
/// </summary>
public abstract class SystemBehaviour<TUpdateArgs> : Component
{
    /// <summary>The behaviour's slot in its system's array; -1 while it is not in the array.</summary>
    protected int SystemIndex = -1;

    // The latest queued request (join or leave) that the system has not applied yet. The system reads it at
    // its rebuild so that the last request wins, whatever order the two queues hold them in.
    internal SystemQueueState QueueState;

    /// <summary>Receives this step's result from the system.</summary>
    public abstract void SystemUpdate(TUpdateArgs args);

    /// <summary>Used by the system only.</summary>
    public void SetSystemIndex(int index) => SystemIndex = index;

    /// <summary>Used by the system only.</summary>
    public int GetSystemIndex() => SystemIndex;
}

internal enum SystemQueueState : byte
{
    None,
    /// <summary>Last asked to join.</summary>
    Join,
    /// <summary>Last asked to leave.</summary>
    Leave,
    /// <summary>Asked to join and then to leave before the rebuild: it never enters, and its removal is no misuse.</summary>
    JoinCancelled,
    /// <summary>Turned away because the array was full; its later removal is no misuse either.</summary>
    Refused,
}
