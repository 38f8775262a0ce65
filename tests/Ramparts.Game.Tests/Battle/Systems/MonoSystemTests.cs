/*
 * Checks how a MonoSystem keeps its behaviours packed at the front of an array while joins and
 * leaves wait in queues. ProbeSystem opens the array, the queue lengths and the rebuild to the
 * tests. A test queues requests with AddBehaviour and RemoveBehaviour, calls Rebuild by hand to
 * apply them, then lets AssertConsistent compare each slot with the index its behaviour reports.
 * Requests made between two rebuilds are judged together, so the place of each Rebuild call
 * decides what a test proves.
 */
using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Battle.Systems;

namespace Ramparts.Game.Tests.Battle.Systems;

/// <summary>A system whose rebuilds the tests run by hand.</summary>
sealed class ProbeSystem : MonoSystem<ProbeSystem, ProbeBehaviour, int>
{
    /// <summary>
    /// Ends at its first step, so this routine never empties the queues and a test can read their
    /// lengths before it calls Rebuild.
    /// </summary>
    protected override IEnumerator SystemRoutine() { yield break; }
    public void Rebuild() => RebuildBehaviourArray();
    /// <summary>
    /// Reads the raw array, also at or past Count, which is how the tests see that a vacated slot
    /// was cleared.
    /// </summary>
    public ProbeBehaviour? Slot(int i) => behaviours[i];
    public int QueuedJoins => behavioursToAdd.Count;
    public int QueuedLeaves => behavioursToRemove.Count;
}

sealed class ProbeBehaviour : SystemBehaviour<int>
{
    public override void SystemUpdate(int args) { }
}

public class MonoSystemTests : IDisposable
{
    readonly TestGame game;
    readonly ProbeSystem system;

    public MonoSystemTests()
    {
        // The game comes before the first GameObject, and as a development build, since the tests
        // on misuse expect its reports in game.Errors.
        game = new TestGame(dataFolder: false, development: true);
        system = new GameObject("Probe System").AddComponent<ProbeSystem>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Numbers the names b0, b1 and so on. xUnit makes a new instance for each test, so the count
    /// starts at zero and the expected messages can name b0 and b1.
    /// </summary>
    int made;

    /// <summary>
    /// ToArray runs the lazy query once; without it each pass over the result would create new
    /// objects and use up more numbers.
    /// </summary>
    ProbeBehaviour[] Make(int n) =>
        Enumerable.Range(0, n).Select(_ => new GameObject("b" + made++).AddComponent<ProbeBehaviour>()).ToArray();

    /// <summary>
    /// Queues all n and rebuilds once, so the behaviours returned are already in the system, in
    /// slots 0 to n - 1.
    /// </summary>
    ProbeBehaviour[] Joined(int n)
    {
        var b = Make(n);
        foreach (var x in b) system.AddBehaviour(x);
        system.Rebuild();
        return b;
    }

    /// <summary>Every slot below the count holds a behaviour whose index is that slot, and no behaviour twice.</summary>
    void AssertConsistent(params ProbeBehaviour[] outside)
    {
        var seen = new HashSet<ProbeBehaviour>();
        for (int i = 0; i < system.Count; i++)
        {
            var b = system.Slot(i)!;
            Assert.Equal(i, b.GetSystemIndex());
            Assert.True(seen.Add(b), $"{b.Name} holds two slots");
        }
        // The slot just past the last one must be empty, or a removed behaviour would still be
        // referenced. A full system has no such slot, hence the guard.
        if (system.Count < ProbeSystem.MAIN_BUFFER_SIZE) Assert.Null(system.Slot(system.Count));
        foreach (var b in outside) Assert.Equal(-1, b.GetSystemIndex());
    }

    [Fact]
    public void Joins_take_consecutive_slots_and_a_removal_moves_the_last_one_into_the_gap()
    {
        var b = Joined(3);
        Assert.Equal(new[] { 0, 1, 2 }, b.Select(x => x.GetSystemIndex()));

        // Slots hold b0, b1, b2. Taking out b1 moves b2 from slot 2 to slot 1 and clears slot 2,
        // so b2's own index has to change with it.
        system.RemoveBehaviour(b[1]);
        system.Rebuild();

        Assert.Equal(2, system.Count);
        Assert.Same(b[2], system.Slot(1));
        Assert.Null(system.Slot(2));
        AssertConsistent(b[1]);
    }

    [Fact]
    public void Removing_the_only_behaviour_empties_the_array()
    {
        var b = Joined(1);
        // Here the gap and the last slot are the same one, so there is nothing to move in and the
        // slot must still be cleared.
        system.RemoveBehaviour(b[0]);
        system.Rebuild();
        Assert.Equal(0, system.Count);
        AssertConsistent(b[0]);
    }

    [Fact]
    public void Joining_and_leaving_before_a_rebuild_never_enters()
    {
        var standing = Joined(2);
        var passer = Make(1)[0];
        system.AddBehaviour(passer);
        // The passer's index is still -1 at this point; only its queued join makes the removal a
        // proper request.
        system.RemoveBehaviour(passer);
        system.Rebuild();

        Assert.Equal(2, system.Count);
        AssertConsistent(passer);
        Assert.DoesNotContain(game.Errors, e => e.Contains("not in the system"));
    }

    [Fact]
    public void Leaving_and_joining_again_before_a_rebuild_keeps_one_slot()
    {
        // A pooled character returned and handed out again within one frame.
        var b = Joined(3);
        system.RemoveBehaviour(b[0]);
        system.AddBehaviour(b[0]);
        system.Rebuild();

        Assert.Equal(3, system.Count);
        AssertConsistent();
        // Carrying out the removal and then the join would put b[2] in slot 0 and b[0] at the end.
        // Finding b[0] here shows that the pair cancelled out.
        Assert.Same(b[0], system.Slot(0));

        // It can still leave normally afterwards.
        system.RemoveBehaviour(b[0]);
        system.Rebuild();
        Assert.Equal(2, system.Count);
        AssertConsistent(b[0]);
    }

    [Fact]
    public void Requests_for_one_behaviour_in_one_frame_end_as_the_latest_says()
    {
        var b = Joined(2);
        var fresh = Make(1)[0];
        // In, out, in again: ends in. Out, in, out: ends out.
        system.AddBehaviour(fresh);
        system.RemoveBehaviour(fresh);
        system.AddBehaviour(fresh);
        system.RemoveBehaviour(b[1]);
        system.AddBehaviour(b[1]);
        system.RemoveBehaviour(b[1]);
        system.Rebuild();

        Assert.Equal(2, system.Count);
        // One leaves and one enters, so the count stays at two. Either slot is accepted, which
        // leaves the order of joins and leaves within a rebuild open.
        Assert.Contains(fresh, new[] { system.Slot(0), system.Slot(1) });
        AssertConsistent(b[1]);
    }

    [Fact]
    public void Adding_twice_in_a_development_build_is_reported_and_still_queued()
    {
        var b = Make(1)[0];
        system.AddBehaviour(b);
        system.AddBehaviour(b);

        Assert.Contains("MnSys-ProbeSystem | this entity is already scheduled to be added: b0", game.Errors);
        // The report does not drop the second request: both wait in the queue, and the rebuild has
        // to give the behaviour one slot only.
        Assert.Equal(2, system.QueuedJoins);
        system.Rebuild();
        Assert.Equal(1, system.Count);
        AssertConsistent();
    }

    [Fact]
    public void Misuse_messages_name_the_behaviour()
    {
        // The order of creation matters: the member is named b0 and the stranger b1, as the
        // messages below expect.
        var b = Joined(1)[0];
        var stranger = Make(1)[0];
        system.AddBehaviour(b);               // already in
        system.RemoveBehaviour(stranger);     // never added
        system.RemoveBehaviour(stranger);

        Assert.Contains("MnSys-ProbeSystem | index is not -1! b0", game.Errors);
        Assert.Contains("MnSys-ProbeSystem | index is -1! b1", game.Errors);
        Assert.Contains("MnSys-ProbeSystem | this entity is already scheduled to be removed: b1", game.Errors);
        // Both removals of the stranger were queued despite the reports, so the rebuild has to
        // pass over them without touching b0's slot.
        Assert.Equal(2, system.QueuedLeaves);

        system.Rebuild();
        Assert.Equal(1, system.Count);
        AssertConsistent(stranger);
    }

    [Fact]
    public void Joins_beyond_the_capacity_are_logged_and_refused()
    {
        var all = Make(ProbeSystem.MAIN_BUFFER_SIZE + 2);
        foreach (var b in all) system.AddBehaviour(b);
        system.Rebuild();

        Assert.True(system.IsAtMaxCapacity());
        Assert.Equal(ProbeSystem.MAIN_BUFFER_SIZE, system.Count);
        Assert.Equal(-1, all[^1].GetSystemIndex());
        // One message for each of the two refused behaviours, not one for the whole rebuild.
        Assert.Equal(2, game.Errors.Count(e => e.Contains("The system is full (10000 behaviours)")));

        // Room made by a removal is taken by a later join; removing a refused one is no misuse.
        system.RemoveBehaviour(all[0]);
        // This one was refused above and has no slot, so its removal must leave the count alone.
        system.RemoveBehaviour(all[^1]);
        system.Rebuild();
        system.AddBehaviour(all[^2]);
        system.Rebuild();
        Assert.Equal(ProbeSystem.MAIN_BUFFER_SIZE, system.Count);
        // The removal moved the behaviour in the last slot into slot 0, so the free slot is the
        // last, 9999 for a capacity of 10000.
        Assert.Equal(ProbeSystem.MAIN_BUFFER_SIZE - 1, all[^2].GetSystemIndex());
        AssertConsistent(all[0], all[^1]);
        Assert.DoesNotContain(game.Errors, e => e.Contains("not in the system"));
    }
}
