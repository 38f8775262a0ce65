/*
 * Checks how TargetDetectionManager registers, ranks, lists and hands out targets. Probes taken
 * from one pool per tag serve as targets and are registered by leaving that pool. A search can be
 * made directly, or queued with RequestTarget and answered during a host step, and the tests hold
 * both routes to the same result. Requester probes record their answers with the frame they came
 * in. A negative range means no limit, and a target's own limit is given as a squared distance.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Tests.Battle.Managers;

public sealed class TargetDetectionTests : IDisposable
{
    readonly CombatFixture _f = new();
    readonly PoolRecipe _enemies, _players;

    public TargetDetectionTests()
    {
        _enemies = _f.Probes(TargetTag.Enemy);
        _players = _f.Probes(TargetTag.Player);
    }

    public void Dispose() => _f.Dispose();

    TargetDetectionManager Targets => _f.Targets;

    RequesterProbe Requester(Vector3 at)
    {
        var r = new GameObject("Requester").AddComponent<RequesterProbe>();
        r.Pos = at;
        return r;
    }

    [Fact]
    public void At_most_the_limit_is_answered_each_frame_in_queue_order()
    {
        // With two answers a frame, five requests take three frames: two, two and one.
        Targets.MaxRequestPerFrame = 2;
        var enemy = _f.Probe(_enemies, new Vector3(3, 0, 0));
        var requesters = Enumerable.Range(0, 5).Select(i => Requester(new Vector3(i, 0, 0))).ToArray();
        foreach (var r in requesters) Targets.RequestTarget(r, TargetTag.Enemy, -1f);
        // Read before stepping, so the first frame that can answer is one higher.
        int first = _f.Game.Engine.Clock.FrameCount + 1;

        _f.Host.Step(3);

        Assert.Equal(new[] { first, first, first + 1, first + 1, first + 2 }, requesters.Select(r => r.Answers.Single().Frame));
        Assert.All(requesters, r => Assert.Same(enemy, r.Answers[0].Target));
        Assert.Equal(0, Targets.PendingRequestCount);
    }

    [Fact]
    public void Equal_distances_go_to_the_target_that_left_its_pool_first()
    {
        // Both probes lie 2 units from the origin with the same priority, so the order in which
        // they left the pool decides.
        var a = _f.Probe(_enemies, new Vector3(2, 0, 0));
        var b = _f.Probe(_enemies, new Vector3(-2, 0, 0));
        Assert.Same(a, Targets.LocateClosestTarget(TargetTag.Enemy, Vector3.Zero, -1f));

        var poolable = a.GetComponent<StandardPoolable>()!;
        poolable.Dispose();
        poolable.HandlePoolLeave();  // back in the battle, now after b
        Assert.Same(b, Targets.LocateClosestTarget(TargetTag.Enemy, Vector3.Zero, -1f));
    }

    // Targets as "x priority maxRangeSqr", the requester at the origin.
    [Theory]
    [InlineData(5f, "1 0 -1|50 1 -1", 1)]          // a higher priority wins far outside the range
    [InlineData(-1f, "6 5 25|8 0 -1", 1)]          // maxRangeSqr 25 hides it 6 units away, whatever its priority
    [InlineData(-1f, "1 -1 -1", -1)]                // a negative priority is never chosen
    [InlineData(2f, "2 0 -1", -1)]                  // the range is strict
    [InlineData(2f, "1.99 0 -1", 0)]
    [InlineData(-1f, "9 0 -1|3 0 -1|4 0 -1", 1)]   // unlimited: the nearest
    [InlineData(-1f, "3 1 -1|0.5 0 -1|2 1 -1", 2)] // the nearest of the highest priority
    [InlineData(1f, "0.5 0 -1|40 2 -1|3 1 -1", 1)]
    [InlineData(-1f, "5 1 16|7 1 -1", 1)]           // within its own limit a target still competes
    [InlineData(-1f, "4 1 16|7 1 -1", 0)]
    public void The_closest_target_of_the_highest_priority_is_chosen(float range, string targets, int expected)
    {
        // Each entry becomes a probe at x with its priority and squared limit. Raised to 7, the
        // probe at 1.99 would miss a range of 2 if height counted. A target's own limit is
        // inclusive, unlike the search range: at x 4 the square 16 meets a limit of 16 and the
        // probe is chosen, while at x 5 the square 25 exceeds it and the probe at 7 wins.
        var probes = targets.Split('|').Select(t =>
        {
            var v = t.Split(' ').Select(float.Parse).ToArray();
            return _f.Probe(_enemies, new Vector3(v[0], 7f, 0), (int)v[1], v[2]); // heights do not count
        }).ToArray();

        var found = Targets.LocateClosestTarget(TargetTag.Enemy, Vector3.Zero, range);
        // An expected index of -1 stands for no target at all.
        Assert.Same(expected < 0 ? null : probes[expected], found);

        // Requests are answered by the same rule.
        var requester = Requester(Vector3.Zero);
        Targets.RequestTarget(requester, TargetTag.Enemy, range);
        _f.Host.Step();
        // Single also covers the rows without a match: the requester is still answered, with a
        // null target.
        Assert.Same(found, requester.Answers.Single().Target);
    }

    [Fact]
    public void Answers_match_a_fresh_search_for_any_mix_of_targets()
    {
        // The fixed seed makes a failure repeatable. Whole-number positions from -20 to 20 make
        // equal distances likely, so the tie rule is exercised along with priorities from -1 to 2
        // and squared limits from 1 to 199.
        var rng = new Random(7);
        var probes = new List<TargetProbe>();
        for (int i = 0; i < 300; i++)
            probes.Add(_f.Probe(_enemies, new Vector3(rng.Next(-20, 21), 0, rng.Next(-20, 21)), rng.Next(-1, 3), rng.Next(3) == 0 ? rng.Next(1, 200) : -1f));
        // Takes out indices 0, 3 and so on up to 99, which is 34 probes, and leaves 266 in the
        // battle.
        for (int i = 0; i < 100; i += 3) probes[i].GetComponent<StandardPoolable>()!.Dispose(); // some left the battle
        var requesters = new List<(RequesterProbe R, float Range)>();
        for (int i = 0; i < 100; i++)
        {
            var r = Requester(new Vector3(rng.Next(-20, 21), 0, rng.Next(-20, 21)));
            float range = rng.Next(3) == 0 ? -1f : rng.Next(1, 15);
            requesters.Add((r, range));
            Targets.RequestTarget(r, TargetTag.Enemy, range);
        }
        // Single below needs all 100 requests answered in this one step, so the default limit per
        // frame must not be lower than that.
        _f.Host.Step();
        // Nothing moves between the step and this search, so a fresh search from the same position
        // must give the very same object, ties included.
        foreach (var (r, range) in requesters)
            Assert.Same(Targets.LocateClosestTarget(TargetTag.Enemy, r.Pos, range), r.Answers.Single().Target);
    }

    [Fact]
    public void A_negative_priority_target_is_listed_and_counted_but_never_chosen()
    {
        var shy = _f.Probe(_enemies, Vector3.Zero, priority: -1);
        Assert.Null(Targets.LocateClosestTarget(TargetTag.Enemy, Vector3.Zero, -1f));
        Assert.Equal(1, Targets.GetTotalTargetCount(TargetTag.Enemy));
        Assert.Equal(1, Targets.GetTotalTargetCount<TargetProbe>(TargetTag.Enemy));
        // The type argument filters the count: the probe is not a TargetableCharacter, so it drops
        // out here.
        Assert.Equal(0, Targets.GetTotalTargetCount<TargetableCharacter>(TargetTag.Enemy));
        Assert.Same(shy, Targets.GetAllTargets<TargetableObject>(TargetTag.Enemy)[0]);
        // A tag value under which nothing is registered gives zero and an empty listing instead of
        // an exception.
        Assert.Equal(0, Targets.GetTotalTargetCount((TargetTag)7));
        Assert.True(Targets.GetAllTargets<TargetableObject>((TargetTag)7).IsEmpty);
    }

    [Fact]
    public void Targets_are_registered_only_while_out_of_their_pool()
    {
        var enemy = _f.Probe(_enemies, Vector3.Zero);
        Assert.True(enemy.IsRegistered);
        enemy.Health!.TakeDamage(100f, null); // dies and goes back to its pool
        Assert.False(enemy.IsRegistered);
        Assert.Equal(0, Targets.GetTotalTargetCount(TargetTag.Enemy));
        Assert.Null(Targets.LocateClosestTarget(TargetTag.Enemy, Vector3.Zero, -1f));
    }

    [Fact]
    public void A_dragged_building_is_found_where_it_rests()
    {
        // The recipe's factory builds the wall from its components, so the building target goes
        // through the pool like the probes do.
        var buildings = _f.Recipe(() =>
        {
            var go = new GameObject("Wall");
            go.AddComponent<Draggable>();
            go.AddComponent<HealthController>().MaxHealth = 5f;
            var target = go.AddComponent<TargetableBuilding>();
            target.ObstacleColl = go.AddComponent<BoxColliderComponent>();
            return go;
        });
        _f.Pools.CreatePool(buildings, null);
        var wall = _f.Pools.Request<Draggable>(buildings, new Vector3(4, 0, 4), Quaternion.Identity)!;
        wall.PlacedPos = new Vector3(4, 0, 4);
        wall.Transform.Position = new Vector3(-6, 2, 0);  // picked up and carried away

        // The search point is 1 unit from PlacedPos, inside the range of 1.5, but about 10 units
        // from the carried transform. The next search is centred below the transform and must find
        // nothing, so PlacedPos alone decides where the wall is.
        Assert.Same(wall.GetComponent<TargetableBuilding>(), Targets.LocateClosestTarget(TargetTag.Player, new Vector3(4, 0, 3), 1.5f));
        Assert.True(Targets.LocateClosestTargetsInRange(TargetTag.Player, new Vector3(-6, 0, 0), 3f, sort: false).IsEmpty);
        Assert.NotEqual(0, wall.GetComponent<TargetableBuilding>()!.ObstacleID);
    }

    [Fact]
    public void Range_searches_are_strict_in_the_ground_plane_and_sort_when_asked()
    {
        // Lies exactly at the range of 2 and is left out by the strict comparison.
        var edge = _f.Probe(_enemies, new Vector3(2f, 0, 0));
        // Only 1.5 away in the ground plane but 9 units up, so it is found only if the range
        // ignores height.
        var far = _f.Probe(_enemies, new Vector3(0, 9f, 1.5f));
        var inside = _f.Probe(_enemies, new Vector3(1.99f, 0, 0));
        var near = _f.Probe(_enemies, new Vector3(0.5f, 0, 0));
        foreach (var p in new[] { edge, far, inside, near }) p.Transform.Position = p.Pos;

        // Unsorted results keep the order in which the probes left the pool.
        Assert.Equal(new[] { far, inside, near }, Targets.LocateClosestTargetsInRange(TargetTag.Enemy, Vector3.Zero, 2f, sort: false).ToArray());
        // The sorted order does count height. In the plane far would come before inside, 1.5
        // against 1.99, but with its height it is about 9.1 away and comes last.
        Assert.Equal(new[] { near, inside, far }, Targets.LocateClosestTargetsInRange(TargetTag.Enemy, Vector3.Zero, 2f, sort: true).ToArray());
        Assert.True(Targets.LocateClosestTargetsInRange(TargetTag.Enemy, new Vector3(50, 0, 0), 2f, sort: true).IsEmpty);
    }

    [Fact]
    public void A_second_listing_overwrites_the_first_from_its_start()
    {
        var enemies = Enumerable.Range(0, 3).Select(i => _f.Probe(_enemies, new Vector3(i, 0, 0))).ToArray();
        var player = _f.Probe(_players, Vector3.Zero);

        // Both listings are views of one shared buffer. The single player overwrites slot 0, so
        // first now starts with the player while slot 1 still holds an enemy and its length stays
        // 3. Use or copy a listing before asking for the next.
        var first = Targets.GetAllTargets<TargetableObject>(TargetTag.Enemy);
        var second = Targets.GetAllTargets<TargetableObject>(TargetTag.Player);

        Assert.Equal(3, first.Length);
        Assert.Same(player, first[0]);
        Assert.Same(enemies[1], first[1]);
        Assert.Same(player, second[0]);
    }

    [Fact]
    public void More_matches_than_the_buffer_holds_are_all_listed()
    {
        // Goes past the buffer size by 500, so a listing cut off at the buffer's end would fail.
        // The x positions run from 0 to 9, well inside the range of 20 searched below.
        int n = TargetDetectionManager.TargetBufferSize + 500;
        for (int i = 0; i < n; i++) _f.Probe(_enemies, new Vector3(i % 10, 0, 0));

        Assert.Equal(n, Targets.GetAllTargets<TargetProbe>(TargetTag.Enemy).Length);
        Assert.Equal(n, Targets.LocateClosestTargetsInRange(TargetTag.Enemy, Vector3.Zero, 20f, sort: false).Length);
    }

    [Fact]
    public void Requests_of_requesters_gone_or_withdrawn_are_dropped_unanswered()
    {
        _f.Probe(_enemies, Vector3.Zero);
        var destroyed = Requester(Vector3.Zero);
        var inactive = Requester(Vector3.Zero);
        var withdrawn = Requester(Vector3.Zero);
        var listening = Requester(Vector3.Zero);
        foreach (var r in new[] { destroyed, inactive, withdrawn, listening }) Targets.RequestTarget(r, TargetTag.Enemy, -1f);
        // With one answer a frame and the listening requester last in the queue, it is reached in
        // this step only if the three before it cost nothing.
        Targets.MaxRequestPerFrame = 1;
        EngineObject.DestroyImmediate(destroyed.GameObject);
        inactive.GameObject.SetActive(false);
        Targets.CancelRequests(withdrawn);

        _f.Host.Step();

        Assert.Empty(destroyed.Answers);
        Assert.Empty(inactive.Answers);
        Assert.Empty(withdrawn.Answers);
        Assert.Single(listening.Answers); // the dropped ones did not use up the frame's one answer
        Assert.Equal(0, Targets.PendingRequestCount);
    }

    [Fact]
    public void The_lowest_health_target_of_a_type_is_found_first_on_ties()
    {
        var a = _f.Probe(_players, Vector3.Zero);
        var b = _f.Probe(_players, Vector3.Zero);
        var c = _f.Probe(_players, Vector3.Zero);
        // b and c end with equal health below a's, so the tie goes to b, which left the pool
        // earlier.
        b.Health!.TakeDamage(4f, null);
        c.Health!.TakeDamage(4f, null);
        Assert.Same(b, Targets.LocateLowestHealthTarget<TargetProbe>(TargetTag.Player));
        // The type filter comes before the health comparison: with no target of that type the
        // result is null.
        Assert.Null(Targets.LocateLowestHealthTarget<TargetableCharacter>(TargetTag.Player));
        Assert.NotNull(a);
    }
}
