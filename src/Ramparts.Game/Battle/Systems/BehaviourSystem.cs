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
public abstract class BehaviourSystem<TSystem, TBehaviour, TResult> : SceneSingleton<TSystem>
    where TSystem : BehaviourSystem<TSystem, TBehaviour, TResult>
    where TBehaviour : SystemBehaviour<TResult>
{
    public const int MainBufferSize = 10000;
    public const int CacheBufferSize = 1000;
    /// <summary>Rebuilds in a row with room and nobody turned away that end a spell of fullness: about a second at 60 frames a second.</summary>
    public const int RoomyRebuildsEndingFullness = 60;
    /// <summary>
    /// Rebuilds between two counts of the refusals while the system stays full: about a minute at 60 frames a
    /// second. An error line carries a stack trace of some kilobytes; once a minute that is nothing to a battle.
    /// </summary>
    public const int FullnessReportRebuilds = 3600;

    protected readonly List<TBehaviour> BehavioursToAdd = new(CacheBufferSize);
    protected readonly List<TBehaviour> BehavioursToRemove = new(CacheBufferSize);
    /// <summary>Number of behaviours in the array and the next free slot.</summary>
    protected int Cursor;
    protected TBehaviour?[] Behaviours = Array.Empty<TBehaviour>();
    protected readonly NamedLogger Logger = new(string.Format("MnSys-{0}", typeof(TSystem).Name));

    Routine? _routine;

    // A spell of fullness: from the first join turned away until the system has had room for a while. Its first
    // refusal is logged by name and the rest are only counted (a crowd over the limit would log every respawn),
    // then reported in one line when it ends, and every FullnessReportRebuilds rebuilds while it lasts.
    bool _full;
    int _refusedUnreported;
    int _rebuildsSinceFullnessReport;
    int _roomyRebuilds;

    /// <summary>Number of behaviours in the array.</summary>
    public int Count => Cursor;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Cursor = 0;
        Behaviours = new TBehaviour?[MainBufferSize];
        _routine = StartRoutine(SystemRoutine());
    }

    protected override void OnEnable()
    {
        // Routines end with their object's deactivation; a system switched back on steps again.
        if (Behaviours.Length > 0 && _routine is not { IsRunning: true } && !IsStray())
            _routine = StartRoutine(SystemRoutine());
    }

    /// <summary>The subclass's per-frame routine; started once at creation (and again if the object is re-enabled).</summary>
    protected abstract IEnumerator SystemRoutine();

    public bool IsAtMaxCapacity() => Cursor == Behaviours.Length;

    /// <summary>Queues <paramref name="toAdd"/> to join at the next rebuild.</summary>
    public void AddBehaviour(TBehaviour toAdd)
    {
        if (toAdd == null) return;
        if (Engine.App.IsDevelopmentBuild)
        {
            if (BehavioursToAdd.Contains(toAdd)) Logger.LogError("this entity is already scheduled to be added: " + toAdd.Name);
            if (BehavioursToRemove.Contains(toAdd)) Logger.LogError("this entity is scheduled to be removed: " + toAdd.Name);
            if (toAdd.GetSystemIndex() != -1) Logger.LogError("index is not -1! " + toAdd.Name);
        }
        BehavioursToAdd.Add(toAdd);
        toAdd.QueueState = SystemQueueState.Join;
    }

    /// <summary>Queues <paramref name="toRemove"/> to leave at the next rebuild.</summary>
    public void RemoveBehaviour(TBehaviour toRemove)
    {
        if (toRemove == null) return;
        if (Engine.App.IsDevelopmentBuild)
        {
            if (BehavioursToRemove.Contains(toRemove)) Logger.LogError("this entity is already scheduled to be removed: " + toRemove.Name);
            if (BehavioursToAdd.Contains(toRemove)) Logger.LogError("this entity is scheduled to be added: " + toRemove.Name);
            if (toRemove.GetSystemIndex() == -1) Logger.LogError("index is -1! " + toRemove.Name);
        }
        BehavioursToRemove.Add(toRemove);
        // Leaving before a pending join was applied (or after being turned away) just cancels it.
        bool neverEntered = !InArray(toRemove) && toRemove.QueueState is SystemQueueState.Join or SystemQueueState.Refused;
        toRemove.QueueState = neverEntered ? SystemQueueState.JoinCancelled : SystemQueueState.Leave;
    }

    /// <summary>The behaviour in a slot below <see cref="Count"/>.</summary>
    public TBehaviour? GetBehaviour(int slot) => (uint)slot < (uint)Cursor ? Behaviours[slot] : null;

    protected bool InArray(TBehaviour b)
    {
        int i = b.GetSystemIndex();
        return i >= 0 && i < Cursor && ReferenceEquals(Behaviours[i], b);
    }

    /// <summary>
    /// Applies the queues: joins in queue order take the slots from <see cref="Cursor"/> on, then each leave
    /// moves the last behaviour into the leaving one's slot. Of several requests for one behaviour the
    /// latest wins, so a behaviour that left and joined again before a rebuild keeps exactly one slot, and
    /// one that joined and left never enters.
    /// </summary>
    protected virtual void RebuildBehaviourArray()
    {
        int refused = 0;
        bool spellBegan = false;
        for (int k = 0; k < BehavioursToAdd.Count; k++)
        {
            TBehaviour b = BehavioursToAdd[k];
            if (b.QueueState != SystemQueueState.Join) continue; // a later leave won, or a duplicate already applied
            b.QueueState = SystemQueueState.None;
            if (InArray(b))
            {
                // Left and joined again (a pooled object handed out anew): it keeps its slot but not its old result.
                OnSlotJoined(b.GetSystemIndex());
                continue;
            }
            if (Cursor >= Behaviours.Length)
            {
                refused++;
                if (_full) _refusedUnreported++;
                else
                {
                    _full = spellBegan = true;
                    _refusedUnreported = _rebuildsSinceFullnessReport = _roomyRebuilds = 0;
                    Logger.LogError($"The system is full ({Behaviours.Length} behaviours), can't add: " + b.Name);
                }
                b.SetSystemIndex(-1);
                b.QueueState = SystemQueueState.Refused;
                continue;
            }
            Behaviours[Cursor] = b;
            b.SetSystemIndex(Cursor);
            OnSlotJoined(Cursor);
            Cursor++;
        }

        bool emptied = false;
        for (int k = 0; k < BehavioursToRemove.Count; k++)
        {
            TBehaviour b = BehavioursToRemove[k];
            SystemQueueState state = b.QueueState;
            if (state is not (SystemQueueState.Leave or SystemQueueState.JoinCancelled)) continue; // a later join won
            b.QueueState = SystemQueueState.None;
            if (state == SystemQueueState.JoinCancelled || emptied) continue;
            if (!InArray(b))
            {
                OnRemoveMissing(b);
                continue;
            }
            int i = b.GetSystemIndex();
            Cursor--;
            if (Cursor == 0)
            {
                Behaviours[0] = null;
                b.SetSystemIndex(-1);
                OnSlotCleared(0);
                emptied = true; // nothing is left to remove
                continue;
            }
            TBehaviour last = Behaviours[Cursor]!;
            Behaviours[i] = last;
            Behaviours[Cursor] = null;
            last.SetSystemIndex(i);
            b.SetSystemIndex(-1);
            OnSlotMoved(Cursor, i);
            OnSlotCleared(Cursor);
        }

        BehavioursToAdd.Clear();
        BehavioursToRemove.Clear();
        if (_full && !spellBegan) TrackFullness(refused);
    }

    void TrackFullness(int refused)
    {
        if (refused == 0 && Cursor < Behaviours.Length)
        {
            if (++_roomyRebuilds >= RoomyRebuildsEndingFullness)
            {
                _full = false;
                if (_refusedUnreported > 0) ReportRefusals("it has room again");
                return;
            }
        }
        else _roomyRebuilds = 0;
        if (++_rebuildsSinceFullnessReport < FullnessReportRebuilds) return;
        if (_refusedUnreported > 0) ReportRefusals("it is still full");
        _rebuildsSinceFullnessReport = 0;
    }

    void ReportRefusals(string state)
    {
        Logger.LogError($"{_refusedUnreported} more behaviours were refused while the system was full ({Behaviours.Length} behaviours); {state}");
        _refusedUnreported = 0;
    }

    /// <summary>A behaviour entered <paramref name="slot"/> (or joined again where it stood).</summary>
    protected virtual void OnSlotJoined(int slot) { }

    /// <summary>The behaviour of slot <paramref name="from"/> moved into <paramref name="to"/> (<paramref name="from"/> may equal <paramref name="to"/>).</summary>
    protected virtual void OnSlotMoved(int from, int to) { }

    /// <summary><paramref name="slot"/> no longer holds a behaviour.</summary>
    protected virtual void OnSlotCleared(int slot) { }

    /// <summary>A removal named a behaviour that is not in the array.</summary>
    protected virtual void OnRemoveMissing(TBehaviour behaviour) =>
        Logger.LogError("can't remove a behaviour that is not in the system: " + behaviour.Name);
}
