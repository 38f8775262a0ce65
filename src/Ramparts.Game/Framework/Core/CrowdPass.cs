using System.Diagnostics.CodeAnalysis;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;

namespace Ramparts.Game.Framework.Core;

/// <summary>A member of a <see cref="CrowdPass{TMember, TDriver}"/>: it keeps its own place there, -1 while outside.</summary>
internal interface ICrowdPassMember
{
    int PassSlot { get; set; }
}

/// <summary>
/// One engine's members of a step that thousands of components take each frame (or each physics step), kept in a
/// dense array and run in one go by a small driver object (<typeparamref name="TDriver"/>), whose hook gives the
/// step its phase; the first member makes it, and it lives as long as the engine, across scenes: a crowd would
/// spend more on a hook call each than on the step. The driver takes one place among the phase's hooks, so
/// the members' steps all come there rather than each at its own component's place.
/// Joining and leaving cost the same whatever the size, since a leaving member's place is taken by the last one;
/// the order is therefore not kept, which suits members whose steps depend on themselves alone.
/// </summary>
internal abstract class CrowdPass<TMember, TDriver>
    where TMember : class, ICrowdPassMember
    where TDriver : Component, new()
{
    readonly string _driverName;
    TDriver? _driver;

    protected CrowdPass(string driverName) => _driverName = driverName;

    /// <summary>From this many members on, a pass whose members' steps can be taken away from the main thread takes them on the workers.</summary>
    internal const int SpreadFrom = 1024;

    /// <summary>Whether the members' steps are shared out among <paramref name="jobs"/> (none: all on the calling thread).</summary>
    protected bool SharesOut([NotNullWhen(true)] JobSystem? jobs) => jobs != null && Count >= SpreadFrom;

    /// <summary>The members, in places 0 to <see cref="Count"/> - 1; the array is replaced as the pass grows.</summary>
    protected TMember?[] Members { get; private set; } = new TMember?[64];

    public int Count { get; private set; }

    /// <summary>Makes room for <paramref name="capacity"/> members, so that their joining allocates nothing.</summary>
    protected void MakeRoom(int capacity)
    {
        if (capacity <= Members.Length) return;
        var grown = Members;
        Array.Resize(ref grown, Math.Max(capacity, Members.Length * 2));
        Members = grown;
        Grown(grown.Length);
    }

    /// <summary>Called when the members' array grows, for arrays a pass keeps beside it.</summary>
    protected virtual void Grown(int capacity) { }

    public void Add(TMember member)
    {
        if (member.PassSlot >= 0) return;
        MakeRoom(Count + 1);
        member.PassSlot = Count;
        Members[Count++] = member;
        MakeDriver();
    }

    /// <summary>
    /// Makes the driver object unless it stands. A pass whose members may join in the middle of a frame makes it
    /// ahead, with its first member: a driver made then would only start, and run, in the next frame.
    /// </summary>
    protected void MakeDriver()
    {
        if (_driver is { IsAlive: true }) return;
        var go = new GameObject(_driverName);
        go.DontDestroyOnLoad();
        _driver = go.AddComponent<TDriver>();
    }

    public void Remove(TMember member)
    {
        int slot = member.PassSlot;
        if (slot < 0) return;
        member.PassSlot = -1;
        var last = Members[--Count]!;
        Members[Count] = null;
        if (slot == Count) return;
        Members[slot] = last;
        last.PassSlot = slot;
    }
}
