/*
 * Checks the extension methods for lists, arrays, layer masks and navigation agents, mostly
 * against an answer reached by another route. Shuffles are compared with the draws that the same
 * seed gives directly, and mask tests with real physics queries. Rng is shared static state, so a
 * test seeds it right before the call whose draws it predicts. Marker and Walker are small
 * components that give the sorting and waiting tests something to act on.
 */
using System.Collections;
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Tests.Framework;

public sealed class ExtensionTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    public void Dispose() => _game.Dispose();

    sealed class Marker : Component { }

    sealed class Walker : Component
    {
        public NavAgent Agent = null!;
        /// <summary>
        /// Stays -1 until the wait in Walk has ended, so a walker that never arrives cannot pass
        /// for one that did.
        /// </summary>
        public int ArrivedFrame = -1;
        public IEnumerator Walk()
        {
            yield return Agent.WaitUntilDestination(0.01f);
            ArrivedFrame = Time.FrameCount;
        }
    }

    /// <summary>
    /// Places the marker on the z axis, so its distance from the origin is simply z.
    /// </summary>
    static Marker At(float z)
    {
        var m = new GameObject($"m{z}").AddComponent<Marker>();
        m.Transform.Position = new Vector3(0, 0, z);
        return m;
    }

    /// <summary>
    /// Returns the first draw that follows a seed. It leaves Rng reseeded and one draw on, so
    /// callers must seed again before the call they want to compare.
    /// </summary>
    static int NextDraw(int seed, int min, int max)
    {
        Rng.Seed(seed);
        return Rng.Range(min, max);
    }

    [Fact]
    public void Shuffling_draws_once_per_place_but_the_last()
    {
        var none = new List<int>();
        var one = new List<int> { 7 };
        Rng.Seed(11);
        none.Shuffle();
        one.Shuffle();
        int next = Rng.Range(0, 1000);
        Assert.Equal(NextDraw(11, 0, 1000), next); // nothing was drawn before it
        Assert.Equal(new[] { 7 }, one);

        for (int seed = 0; seed < 8; seed++)
        {
            // A pair takes a single draw of 0 or 1, and 1 means a swap. The draw is read in
            // advance, then the same seed is set again so that Shuffle receives it too.
            bool swaps = NextDraw(seed, 0, 2) == 1;
            var pair = new List<string> { "a", "b" };
            Rng.Seed(seed);
            pair.Shuffle();
            Assert.Equal(swaps ? new[] { "b", "a" } : new[] { "a", "b" }, pair);
        }
    }

    [Fact]
    public void Random_picks_report_an_empty_list_and_popping_keeps_the_others_in_order()
    {
        var empty = new List<string>();
        Assert.False(empty.TryPopRandom(out var nothing));
        Assert.Null(nothing);
        Assert.False(empty.TryGetRandom(out nothing));

        for (int seed = 0; seed < 6; seed++)
        {
            var list = new List<string> { "a", "b", "c" };
            Rng.Seed(seed);
            Assert.True(list.TryPopRandom(out var popped));
            // The letters are distinct, so the filter removes just the popped one. Popping "a"
            // must leave b, c; filling the gap with the last item would give c, b and fail.
            Assert.Equal(new[] { "a", "b", "c" }.Where(s => s != popped), list);
        }
        Assert.True(new[] { 4 }.ToList().TryGetRandom(out var only) && only == 4);
    }

    [Fact]
    public void Sorting_by_distance_orders_the_range_nearest_first()
    {
        Marker m3 = At(3), m1 = At(1), m2 = At(2);
        var all = new[] { m3, m1, m2 };
        all.SortByDistance(Vector3.Zero);
        Assert.Equal(new[] { m1, m2, m3 }, all);

        var range = new[] { m3, m2, m1 };
        range.SortByDistance(Vector3.Zero, 1, 2);
        Assert.Equal(new[] { m3, m1, m2 }, range);

        var list = new List<Marker> { m2, m3, m1 };
        // From 3.2 the distances are 0.2 for m3, 1.2 for m2 and 2.2 for m1, so the order is the
        // reverse of that from the origin.
        list.SortByDistance(new Vector3(0, 0, 3.2f));
        Assert.Equal(new[] { m3, m2, m1 }, list);
        // The numbers are a start index and a count: 0, 2 sorts only the first two places, and m1
        // stays last although it is nearest.
        list.SortByDistance(Vector3.Zero, 0, 2);
        Assert.Equal(new[] { m2, m3, m1 }, list);
    }

    // A mask means to these tests what it means to the physics queries: a layer is held when a query
    // with the mask finds a collider on that layer.
    [Fact]
    public void Layer_mask_tests_agree_with_what_a_query_with_the_mask_finds()
    {
        // One sphere of radius 0.4 stands at x = layer for each layer. A query of radius 0.1
        // reaches 0.5 at most, so it touches only its own layer's sphere. The buffer has room for
        // a second hit, which would make the count 2 and show up as a failure.
        var world = new PhysicsWorld();
        for (int layer = 0; layer < 32; layer++)
            world.AddCollider(new SphereCollider(0.4f) { Position = new Vector3(layer, 0, 0), Layer = layer });
        var found = new Collider[2];
        bool Finds(int mask, int layer) => world.OverlapSphere(new Vector3(layer, 0, 0), 0.1f, found, mask) == 1;

        var rng = new Random(5);
        // int.MinValue has only bit 31 set, which tests the highest layer, where the mask is
        // negative.
        int[] masks = { 0, 1, int.MinValue, PhysicsLayers.DefaultRaycastLayers, GameLayers.BuildingMask | GameLayers.GridMask, PhysicsLayers.AllLayers, rng.Next() };
        foreach (int mask in masks)
        {
            for (int layer = 0; layer < 32; layer++)
                Assert.Equal(Finds(mask, layer), mask.HasLayer(layer));
            for (int round = 0; round < 20; round++)
            {
                // Draws none to three layers, repeats allowed. With none, All is true and Any is
                // false, and the extensions must answer the same.
                int[] layers = Enumerable.Range(0, rng.Next(4)).Select(_ => rng.Next(32)).ToArray();
                bool all = layers.All(l => Finds(mask, l)), any = layers.Any(l => Finds(mask, l));
                Assert.Equal(all, mask.HasAllLayers(layers));
                Assert.Equal(any, mask.HasAnyLayer(layers));
                // The same layers given as a mask of their own.
                int otherMask = layers.Aggregate(0, (m, l) => m | 1 << l);
                Assert.Equal(all, mask.HasAllLayers(otherMask));
                Assert.Equal(any, mask.HasAnyLayer(otherMask));
            }
        }
        // Layer numbers wrap round the 32 bits, as a shift by them would.
        Assert.True(GameLayers.BuildingMask.HasLayer(GameLayers.Building + 32));
    }

    [Fact]
    public void An_agent_is_at_its_destination_only_strictly_inside_the_distance_and_a_routine_can_wait_for_it()
    {
        var agent = new GameObject("agent").AddComponent<NavAgent>();
        agent.Destination = new Vector3(3, 0, 0);
        agent.Warp(new Vector3(1, 0, 0));
        // The agent is 2 units away, yet 4 is the boundary: the argument is compared with the
        // squared distance, and an equal value does not count as arrived.
        Assert.False(agent.IsAtDestination(4f));
        Assert.True(agent.IsAtDestination(4.0001f));

        agent.Speed = 60f; // one unit a frame
        var walker = agent.GameObject.AddComponent<Walker>();
        // Must be set before the routine starts, since Walk reads Agent in its first step. From x
        // = 1 to x = 3 the agent needs two frames, hence the arrival in frame 2.
        walker.Agent = agent;
        walker.StartRoutine(walker.Walk());
        _game.Host.Step(3);
        Assert.Equal(2, walker.ArrivedFrame);
    }
}
