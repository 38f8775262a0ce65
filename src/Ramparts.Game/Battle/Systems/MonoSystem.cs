using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Systems;

/// <summary>
/// A scene singleton that drives many <see cref="SystemBehaviour{TUpdateArgs}"/> components together from a
/// dense array. Joins and leaves are queued and applied only at the start of the system's own step
/// (<see cref="RebuildBehaviourArray"/>), so between two rebuilds the array, and every buffer the
/// system indexes like it, stays put. Removal swaps the last behaviour into the freed slot.
/// </summary>
public abstract class MonoSystem<TSystem, TBehaviour, TResult> : MonoSingleton<TSystem>
    where TSystem : MonoSystem<TSystem, TBehaviour, TResult>
    where TBehaviour : SystemBehaviour<TResult>
{
    public const int MAIN_BUFFER_SIZE = 10000;
    public const int CACHE_BUFFER_SIZE = 1000;

    protected readonly List<TBehaviour> behavioursToAdd = new(CACHE_BUFFER_SIZE);
    protected readonly List<TBehaviour> behavioursToRemove = new(CACHE_BUFFER_SIZE);
    /// <summary>Number of behaviours in the array and the next free slot.</summary>
    protected int cursor;
    protected TBehaviour?[] behaviours = Array.Empty<TBehaviour>();
    protected readonly NamedLogger logger = new(string.Format("MnSys-{0}", typeof(TSystem).Name));

    Routine? _routine;

    /// <summary>Number of behaviours in the array.</summary>
    public int Count => cursor;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        cursor = 0;
        behaviours = new TBehaviour?[MAIN_BUFFER_SIZE];
        _routine = StartRoutine(SystemRoutine());
    }

    protected override void OnEnable()
    {
        // Routines end with their object's deactivation; a system switched back on steps again.
        if (behaviours.Length > 0 && _routine is not { IsRunning: true } && !IsStray())
            _routine = StartRoutine(SystemRoutine());
    }

    /// <summary>The subclass's per-frame routine; started once at creation (and again if the object is re-enabled).</summary>
    protected abstract IEnumerator SystemRoutine();

    public bool IsAtMaxCapacity() => cursor == behaviours.Length;

    /// <summary>Queues <paramref name="toAdd"/> to join at the next rebuild.</summary>
    public void AddBehaviour(TBehaviour toAdd)
    {
        if (toAdd == null) return;
        if (Engine.App.IsDevelopmentBuild)
        {
            if (behavioursToAdd.Contains(toAdd)) logger.LogError("this entity is already scheduled to be added: " + toAdd.Name);
            if (behavioursToRemove.Contains(toAdd)) logger.LogError("this entity is scheduled to be removed: " + toAdd.Name);
            if (toAdd.GetSystemIndex() != -1) logger.LogError("index is not -1! " + toAdd.Name);
        }
        behavioursToAdd.Add(toAdd);
        toAdd.queueState = SystemQueueState.Join;
    }

    /// <summary>Queues <paramref name="toRemove"/> to leave at the next rebuild.</summary>
    public void RemoveBehaviour(TBehaviour toRemove)
    {
        if (toRemove == null) return;
        if (Engine.App.IsDevelopmentBuild)
        {
            if (behavioursToRemove.Contains(toRemove)) logger.LogError("this entity is already scheduled to be removed: " + toRemove.Name);
            if (behavioursToAdd.Contains(toRemove)) logger.LogError("this entity is scheduled to be added: " + toRemove.Name);
            if (toRemove.GetSystemIndex() == -1) logger.LogError("index is -1! " + toRemove.Name);
        }
        behavioursToRemove.Add(toRemove);
        // Leaving before a pending join was applied (or after being turned away) just cancels it.
        bool neverEntered = !InArray(toRemove) && toRemove.queueState is SystemQueueState.Join or SystemQueueState.Refused;
        toRemove.queueState = neverEntered ? SystemQueueState.JoinCancelled : SystemQueueState.Leave;
    }

    /// <summary>The behaviour in a slot below <see cref="Count"/>.</summary>
    public TBehaviour? GetBehaviour(int slot) => (uint)slot < (uint)cursor ? behaviours[slot] : null;

    protected bool InArray(TBehaviour b)
    {
        int i = b.GetSystemIndex();
        return i >= 0 && i < cursor && ReferenceEquals(behaviours[i], b);
    }

    /// <summary>
    /// Applies the queues: joins in queue order take the slots from <see cref="cursor"/> on, then each leave
    /// moves the last behaviour into the leaving one's slot. Of several requests for one behaviour the
    /// latest wins, so a behaviour that left and joined again before a rebuild keeps exactly one slot, and
    /// one that joined and left never enters.
    /// </summary>
    protected virtual void RebuildBehaviourArray()
    {
        for (int k = 0; k < behavioursToAdd.Count; k++)
        {
            TBehaviour b = behavioursToAdd[k];
            if (b.queueState != SystemQueueState.Join) continue; // a later leave won, or a duplicate already applied
            b.queueState = SystemQueueState.None;
            if (InArray(b))
            {
                // Left and joined again (a pooled object handed out anew): it keeps its slot but not its old result.
                OnSlotJoined(b.GetSystemIndex());
                continue;
            }
            if (cursor >= behaviours.Length)
            {
                logger.LogError($"The system is full ({behaviours.Length} behaviours), can't add: " + b.Name);
                b.SetSystemIndex(-1);
                b.queueState = SystemQueueState.Refused;
                continue;
            }
            behaviours[cursor] = b;
            b.SetSystemIndex(cursor);
            OnSlotJoined(cursor);
            cursor++;
        }

        bool emptied = false;
        for (int k = 0; k < behavioursToRemove.Count; k++)
        {
            TBehaviour b = behavioursToRemove[k];
            SystemQueueState state = b.queueState;
            if (state is not (SystemQueueState.Leave or SystemQueueState.JoinCancelled)) continue; // a later join won
            b.queueState = SystemQueueState.None;
            if (state == SystemQueueState.JoinCancelled || emptied) continue;
            if (!InArray(b))
            {
                OnRemoveMissing(b);
                continue;
            }
            int i = b.GetSystemIndex();
            cursor--;
            if (cursor == 0)
            {
                behaviours[0] = null;
                b.SetSystemIndex(-1);
                OnSlotCleared(0);
                emptied = true; // nothing is left to remove
                continue;
            }
            TBehaviour last = behaviours[cursor]!;
            behaviours[i] = last;
            behaviours[cursor] = null;
            last.SetSystemIndex(i);
            b.SetSystemIndex(-1);
            OnSlotMoved(cursor, i);
            OnSlotCleared(cursor);
        }

        behavioursToAdd.Clear();
        behavioursToRemove.Clear();
    }

    /// <summary>A behaviour entered <paramref name="slot"/> (or joined again where it stood).</summary>
    protected virtual void OnSlotJoined(int slot) { }

    /// <summary>The behaviour of slot <paramref name="from"/> moved into <paramref name="to"/> (<paramref name="from"/> may equal <paramref name="to"/>).</summary>
    protected virtual void OnSlotMoved(int from, int to) { }

    /// <summary><paramref name="slot"/> no longer holds a behaviour.</summary>
    protected virtual void OnSlotCleared(int slot) { }

    /// <summary>A removal named a behaviour that is not in the array.</summary>
    protected virtual void OnRemoveMissing(TBehaviour behaviour) =>
        logger.LogError("can't remove a behaviour that is not in the system: " + behaviour.Name);
}
