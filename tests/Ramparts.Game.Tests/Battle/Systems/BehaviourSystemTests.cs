/*
 * Checks how BehaviourSystem turns queued joins and leaves into a packed slot array. AddBehaviour
 * and RemoveBehaviour put requests in a queue, and nothing moves until ProbeSystem.Rebuild applies
 * them, so a test can pile up requests as one frame would. After a rebuild the tests compare the
 * count, the slots and each behaviour's own index, where -1 means outside. Misuse and fullness are
 * judged by the exact lines gathered in the test game's Errors.
 */
using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Battle.Systems;

namespace Ramparts.Game.Tests.Battle.Systems;

/// <summary>A system whose rebuilds the tests run by hand.</summary>
sealed class ProbeSystem : BehaviourSystem<ProbeSystem, ProbeBehaviour, int>
{
    /// <summary>
    /// Ends on its first step, so the routine applies no requests: they stay queued until a test
    /// calls Rebuild.
    /// </summary>
    protected override IEnumerator SystemRoutine() { yield break; }
    public void Rebuild() => RebuildBehaviourArray();
    /// <summary>
    /// Reads the array without comparing i to Count, which lets a test look at the slot just past
    /// the last behaviour; an empty slot gives null.
    /// </summary>
    public ProbeBehaviour? Slot(int i) => Behaviours[i];
    /// <summary>
    /// Counts requests, not distinct behaviours: adding the same one twice gives 2.
    /// </summary>
    public int QueuedJoins => BehavioursToAdd.Count;
    public int QueuedLeaves => BehavioursToRemove.Count;
}

sealed class ProbeBehaviour : SystemBehaviour<int>
{
    public override void SystemUpdate(int args) { }
}

public class BehaviourSystemTests : IDisposable
{
    readonly TestGame _game;
    readonly ProbeSystem _system;

    public BehaviourSystemTests()
    {
        // The development flag matters: the report of a doubled add is expected from a development
        // build.
        _game = new TestGame(dataFolder: false, development: true);
        _system = new GameObject("Probe System").AddComponent<ProbeSystem>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Numbers the names. xUnit builds a new instance of this class for each test, so names start
    /// at b0 every time, and the message tests rely on that.
    /// </summary>
    int _made;

    /// <summary>
    /// ToArray is needed: a lazy query would create new game objects each time it was enumerated.
    /// </summary>
    ProbeBehaviour[] Make(int n) =>
        Enumerable.Range(0, n).Select(_ => new GameObject("b" + _made++).AddComponent<ProbeBehaviour>()).ToArray();

    /// <summary>
    /// On an empty system b[i] lands in slot i, because joins are applied in the order they were
    /// queued.
    /// </summary>
    ProbeBehaviour[] Joined(int n)
    {
        var b = Make(n);
        foreach (var x in b) _system.AddBehaviour(x);
        _system.Rebuild();
        return b;
    }

    /// <summary>Every slot below the count holds a behaviour whose index is that slot, and no behaviour twice.</summary>
    void AssertConsistent(params ProbeBehaviour[] outside)
    {
        var seen = new HashSet<ProbeBehaviour>();
        for (int i = 0; i < _system.Count; i++)
        {
            var b = _system.Slot(i)!;
            Assert.Equal(i, b.GetSystemIndex());
            Assert.True(seen.Add(b), $"{b.Name} holds two slots");
        }
        // A slot given up must be cleared, or the array would keep a behaviour that has left. At
        // full capacity there is no slot past the last one to look at.
        if (_system.Count < ProbeSystem.MainBufferSize) Assert.Null(_system.Slot(_system.Count));
        foreach (var b in outside) Assert.Equal(-1, b.GetSystemIndex());
    }

    [Fact]
    public void Joins_take_consecutive_slots_and_a_removal_moves_the_last_one_into_the_gap()
    {
        var b = Joined(3);
        Assert.Equal(new[] { 0, 1, 2 }, b.Select(x => x.GetSystemIndex()));

        _system.RemoveBehaviour(b[1]);
        _system.Rebuild();

        Assert.Equal(2, _system.Count);
        // Of slots 0, 1, 2 the middle one is emptied, so b[2] moves from 2 to 1 and its own index
        // must change with it.
        Assert.Same(b[2], _system.Slot(1));
        Assert.Null(_system.Slot(2));
        AssertConsistent(b[1]);
    }

    [Fact]
    public void Removing_the_only_behaviour_empties_the_array()
    {
        // Here the one leaving is also the last one, so there is nothing to move into its gap.
        var b = Joined(1);
        _system.RemoveBehaviour(b[0]);
        _system.Rebuild();
        Assert.Equal(0, _system.Count);
        AssertConsistent(b[0]);
    }

    [Fact]
    public void Joining_and_leaving_before_a_rebuild_never_enters()
    {
        var standing = Joined(2);
        var passer = Make(1)[0];
        _system.AddBehaviour(passer);
        _system.RemoveBehaviour(passer);
        _system.Rebuild();

        Assert.Equal(2, _system.Count);
        AssertConsistent(passer);
        // The cancelled pair must not reach the array as a removal of something that never
        // entered, which would be logged.
        Assert.DoesNotContain(_game.Errors, e => e.Contains("not in the system"));
    }

    [Fact]
    public void Leaving_and_joining_again_before_a_rebuild_keeps_one_slot()
    {
        // A pooled character returned and handed out again within one frame.
        var b = Joined(3);
        _system.RemoveBehaviour(b[0]);
        _system.AddBehaviour(b[0]);
        _system.Rebuild();

        Assert.Equal(3, _system.Count);
        AssertConsistent();
        // Slot 0 tells a cancelled pair from one carried out: a real removal would move b[2] into
        // slot 0, and the join would then put b[0] at the end, in slot 2.
        Assert.Same(b[0], _system.Slot(0));

        // It can still leave normally afterwards.
        _system.RemoveBehaviour(b[0]);
        _system.Rebuild();
        Assert.Equal(2, _system.Count);
        AssertConsistent(b[0]);
    }

    [Fact]
    public void Requests_for_one_behaviour_in_one_frame_end_as_the_latest_says()
    {
        var b = Joined(2);
        var fresh = Make(1)[0];
        // In, out, in again: ends in. Out, in, out: ends out.
        _system.AddBehaviour(fresh);
        _system.RemoveBehaviour(fresh);
        _system.AddBehaviour(fresh);
        _system.RemoveBehaviour(b[1]);
        _system.AddBehaviour(b[1]);
        _system.RemoveBehaviour(b[1]);
        _system.Rebuild();

        Assert.Equal(2, _system.Count);
        // Two in, b[1] out, fresh in leaves two. Which of the two slots fresh gets is left open.
        Assert.Contains(fresh, new[] { _system.Slot(0), _system.Slot(1) });
        AssertConsistent(b[1]);
    }

    [Fact]
    public void Adding_twice_in_a_development_build_is_reported_and_still_queued()
    {
        var b = Make(1)[0];
        _system.AddBehaviour(b);
        _system.AddBehaviour(b);

        Assert.Contains("MnSys-ProbeSystem | this entity is already scheduled to be added: b0", _game.Errors);
        // The report does not drop the second request; the rebuild has to reduce the two to one
        // slot.
        Assert.Equal(2, _system.QueuedJoins);
        _system.Rebuild();
        Assert.Equal(1, _system.Count);
        AssertConsistent();
    }

    [Fact]
    public void Misuse_messages_name_the_behaviour()
    {
        var b = Joined(1)[0];
        var stranger = Make(1)[0];
        _system.AddBehaviour(b);               // already in
        _system.RemoveBehaviour(stranger);     // never added
        _system.RemoveBehaviour(stranger);

        Assert.Contains("MnSys-ProbeSystem | index is not -1! b0", _game.Errors);
        Assert.Contains("MnSys-ProbeSystem | index is -1! b1", _game.Errors);
        Assert.Contains("MnSys-ProbeSystem | this entity is already scheduled to be removed: b1", _game.Errors);
        // Both leaves of the stranger are queued although its index is -1, so the rebuild must
        // pass over them without touching b.
        Assert.Equal(2, _system.QueuedLeaves);

        _system.Rebuild();
        Assert.Equal(1, _system.Count);
        AssertConsistent(stranger);
    }

    /// <summary>
    /// The capacity is written out in the text, so a change of ProbeSystem.MainBufferSize needs
    /// this string and the other fullness messages changed too.
    /// </summary>
    const string Full = "MnSys-ProbeSystem | The system is full (10000 behaviours), can't add: ";

    /// <summary>
    /// Evaluated anew on each read, so it reflects the errors logged up to that moment. It matches
    /// both the line naming a refusal and the lines counting them.
    /// </summary>
    IEnumerable<string> FullnessLines => _game.Errors.Where(e => e.Contains("The system is full") || e.Contains("refused while the system"));

    [Fact]
    public void Joins_beyond_the_capacity_are_logged_and_refused()
    {
        // Three too many: all[^3], all[^2] and all[^1] find no slot, in that order.
        var all = Make(ProbeSystem.MainBufferSize + 3);
        foreach (var b in all) _system.AddBehaviour(b);
        _system.Rebuild();

        Assert.True(_system.IsAtMaxCapacity());
        Assert.Equal(ProbeSystem.MainBufferSize, _system.Count);
        Assert.Equal(-1, all[^1].GetSystemIndex());
        // A crowd over the limit turns many away at once: the first is named, the others are only counted.
        Assert.Equal(new[] { Full + all[^3].Name }, FullnessLines);

        // Room made by a removal is taken by a later join; removing a refused one is no misuse.
        _system.RemoveBehaviour(all[0]);
        _system.RemoveBehaviour(all[^1]);
        _system.Rebuild();
        _system.AddBehaviour(all[^2]);
        _system.Rebuild();
        Assert.Equal(ProbeSystem.MainBufferSize, _system.Count);
        // The gap of all[0] was filled by the last behaviour, so the free slot is the final one,
        // 9999 of 10000.
        Assert.Equal(ProbeSystem.MainBufferSize - 1, all[^2].GetSystemIndex());
        AssertConsistent(all[0], all[^1]);
        Assert.DoesNotContain(_game.Errors, e => e.Contains("not in the system"));

        // Still full, and one more turned away: counted with the others while the spell lasts.
        var late = Make(1)[0];
        _system.AddBehaviour(late);
        _system.Rebuild();
        // The one rebuild with room, between the removal and the join, was too short to end the
        // spell, so no second line appears.
        Assert.Single(FullnessLines);

        // Room that lasts ends the spell with one line giving how many more were refused.
        _system.RemoveBehaviour(all[1]);
        for (int i = 0; i < ProbeSystem.RoomyRebuildsEndingFullness; i++) _system.Rebuild();
        // The three are all[^2] and all[^1] from the first crowd and then late; all[^3] was
        // already named and is not counted again.
        Assert.Equal(new[] { Full + all[^3].Name, "MnSys-ProbeSystem | 3 more behaviours were refused while the system was full (10000 behaviours); it has room again" },
            FullnessLines);
        // Once the spell is closed, a whole report interval must pass without another line.
        for (int i = 0; i < ProbeSystem.FullnessReportRebuilds; i++) _system.Rebuild();
        Assert.Equal(2, FullnessLines.Count());

        // A new spell of fullness names its first refusal again.
        var next = Make(2);
        foreach (var b in next) _system.AddBehaviour(b);
        _system.Rebuild();
        // One slot was free for two joins: next[0] takes it and next[1] is the refusal to be
        // named.
        Assert.Equal(ProbeSystem.MainBufferSize - 1, next[0].GetSystemIndex());
        Assert.Equal(Full + next[1].Name, FullnessLines.Last());
        Assert.Equal(3, FullnessLines.Count());
    }

    [Fact]
    public void A_long_spell_of_fullness_reports_its_refusals_at_intervals_and_refusing_allocates_nothing()
    {
        foreach (var b in Make(ProbeSystem.MainBufferSize)) _system.AddBehaviour(b);
        _system.Rebuild();
        // One refusal is named and FullnessReportRebuilds more are counted; the rest are spare.
        var turnedAway = Make(ProbeSystem.FullnessReportRebuilds + 5);
        // Shared with RefuseOne: it is the index of the next behaviour to try and also the number
        // refused so far.
        int next = 0;
        void RefuseOne()
        {
            _system.AddBehaviour(turnedAway[next++]);
            _system.Rebuild();
        }
        // Kept outside the measurement below, because the first refusal builds and logs a message.
        RefuseOne();
        Assert.Equal(new[] { Full + turnedAway[0].Name }, FullnessLines);

        Assert.Equal(0, Ramparts.Engine.Tests.Allocations.Of(RefuseOne));

        while (next < ProbeSystem.FullnessReportRebuilds + 1) RefuseOne();
        string still = "MnSys-ProbeSystem | " + (next - 1) + " more behaviours were refused while the system was full (10000 behaviours); it is still full";
        Assert.Equal(new[] { Full + turnedAway[0].Name, still }, FullnessLines);
        Assert.All(turnedAway.Take(next), b => Assert.Equal(-1, b.GetSystemIndex()));
    }
}
