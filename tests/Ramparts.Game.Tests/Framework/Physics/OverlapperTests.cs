/*
 * Tests the sphere and box overlap queries against small balls placed in a physics world. Each
 * test creates balls with Ball, runs a query through an overlapper and turns the result into
 * object names to compare. Results come as spans over one buffer shared by all overlappers, so a
 * result is valid only until the next query; the Names helpers copy what they need at once.
 * Components can be looked up on the collider's own object or through its rigid body, and masks,
 * trigger settings and sorting shape the result.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;
using Ramparts.Game.Framework.Physics;
using static Ramparts.Game.Framework.Physics.PhysicsUtilities;

namespace Ramparts.Game.Tests.Framework.Physics;

/// <summary>
/// Holds no data; the component queries search for it, so a ball without one has a collider but
/// must be left out of their results.
/// </summary>
sealed class Marker : Component
{
}

public class OverlapperTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);

    public void Dispose() => _game.Dispose();

    static GameObject Ball(string name, Vector3 at, bool marker = true, bool body = false, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        if (body) go.AddComponent<RigidbodyComponent>();
        go.AddComponent<SphereColliderComponent>().Radius = 0.25f;
        if (marker) go.AddComponent<Marker>();
        return go;
    }

    /// <summary>
    /// Copies the names out straight away, because the span looks into a buffer that the next query
    /// overwrites.
    /// </summary>
    static string[] Names(ReadOnlySpan<Collider> colliders)
    {
        var names = new string[colliders.Length];
        for (int i = 0; i < names.Length; i++) names[i] = colliders[i].GetGameObject()!.Name;
        return names;
    }

    static string[] Names<T>(ReadOnlySpan<T> components) where T : Component
    {
        var names = new string[components.Length];
        for (int i = 0; i < names.Length; i++) names[i] = components[i].Name;
        return names;
    }

    [Fact]
    public void An_empty_region_gives_nothing_from_every_query()
    {
        // Placed well outside both regions, so the empty results come from the query's bounds and
        // not from an empty world.
        Ball("far", new Vector3(30, 0, 0));
        var sphere = new SphereOverlapper { Center = Vector3.Zero, Radius = 2f };
        var box = new BoxOverlapper { Center = Vector3.Zero, HalfExtents = Vector3.One };
        int calls = 0;

        Assert.True(sphere.GetOverlappingColliders().IsEmpty);
        Assert.True(box.GetOverlappingComponents<Marker>(false).IsEmpty);
        sphere.FindAndProcessOverlappedColliders(_ => calls++);
        box.FindAndProcessOverlappedComponents<Marker>(_ => calls++, checkRigidbody: false);
        Assert.Equal(0, calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Results_come_nearest_first_when_asked(bool sort)
    {
        Ball("three", new Vector3(3, 0, 0));
        Ball("one", new Vector3(0, 0, 1));
        Ball("two", new Vector3(-2, 0, 0));
        var sphere = new SphereOverlapper { Center = Vector3.Zero, Radius = 5f, SortByDistance = sort };

        string[] names = Names(sphere.GetOverlappingColliders());
        // The distances from the centre are 1, 2 and 3. Without sorting no order is promised, so
        // both sides are put in order first and only the set of names is compared.
        if (sort) Assert.Equal(new[] { "one", "two", "three" }, names);
        else Assert.Equal(new[] { "one", "three", "two" }.Order(), names.Order());
    }

    [Fact]
    public void Components_keep_the_collider_order_without_gaps()
    {
        Ball("a", new Vector3(1, 0, 0));
        Ball("b", new Vector3(2, 0, 0), marker: false);
        Ball("c", new Vector3(3, 0, 0));
        // A half extent of 3.5 along x takes in all three balls. The middle one has no Marker, so
        // a result that kept its place would show a gap between "a" and "c".
        var box = new BoxOverlapper { Center = Vector3.Zero, HalfExtents = new Vector3(3.5f, 1, 1), SortByDistance = true };

        Assert.Equal(new[] { "a", "c" }, Names(box.GetOverlappingComponents<Marker>(false)));
        var found = new List<string>();
        box.FindAndProcessOverlappedComponents<Marker>(m => found.Add(m.Name), checkRigidbody: false);
        Assert.Equal(new[] { "a", "c" }, found);
    }

    [Fact]
    public void Looking_through_the_rigid_body_skips_colliders_without_one()
    {
        Ball("loose", new Vector3(1, 0, 0));
        var carrier = Ball("carrier", new Vector3(-1, 0, 0), marker: true, body: true);
        // A shape on a child of the body object finds the component on the body's object, not its own.
        var child = new GameObject("limb");
        // With worldPositionStays off, the offset counts from the carrier, which puts the limb at
        // (-1, 0, 0.5), inside the sphere.
        child.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 0.5f);
        child.AddComponent<SphereColliderComponent>().Radius = 0.2f;
        var sphere = new SphereOverlapper { Center = Vector3.Zero, Radius = 3f, SortByDistance = true };

        // The carrier appears twice because two colliders lead to its body; results are per
        // collider, with no merging of repeats.
        Assert.Equal(new[] { "carrier", "carrier" }, Names(sphere.GetOverlappingComponents<Marker>(checkRigidbody: true)));
        // Looking on the collider's own object drops the limb, which has no Marker. The two that
        // remain are both at distance 1, so their order is a tie and the names are sorted before
        // comparing.
        Assert.Equal(new[] { "loose", "carrier" }.Order(), Names(sphere.GetOverlappingComponents<Marker>(false)).Order());
    }

    [Fact]
    public void Queries_share_one_buffer()
    {
        Ball("left", new Vector3(-5, 0, 0));
        Ball("right", new Vector3(5, 0, 0));
        var left = new SphereOverlapper { Center = new Vector3(-5, 0, 0), Radius = 1f };
        var right = new SphereOverlapper { Center = new Vector3(5, 0, 0), Radius = 1f };

        ReadOnlySpan<Collider> first = left.GetOverlappingColliders();
        // The result is not used, but the query refills the buffer that the first span still looks
        // into.
        right.GetOverlappingColliders();
        // The span from the left query now reads "right". Callers must use or copy a result before
        // running another query with any overlapper.
        Assert.Equal("right", first[0].GetGameObject()!.Name);
    }

    [Fact]
    public void Masks_and_triggers_filter_the_results()
    {
        Ball("plain", new Vector3(1, 0, 0));
        Ball("layered", new Vector3(-1, 0, 0), layer: 8);
        var trigger = Ball("trigger", new Vector3(0, 0, 1));
        trigger.GetComponent<SphereColliderComponent>()!.IsTrigger = true;
        // The mask has one bit per layer; 1 << 8 lets through only "layered", since the other two
        // are on layer 0.
        var sphere = new SphereOverlapper { Center = Vector3.Zero, Radius = 3f, Mask = 1 << 8 };

        Assert.Equal(new[] { "layered" }, Names(sphere.GetOverlappingColliders()));
        sphere.Mask = PhysicsLayers.AllLayers;
        // The mask now admits all three balls, so only this setting can keep the trigger out.
        sphere.TriggerInteraction = QueryTriggerInteraction.Ignore;
        Assert.DoesNotContain("trigger", Names(sphere.GetOverlappingColliders()));
        sphere.TriggerInteraction = QueryTriggerInteraction.Collide;
        Assert.Contains("trigger", Names(sphere.GetOverlappingColliders()));
    }

    [Fact]
    public void Layer_names_are_looked_up_and_an_unknown_name_is_not_held_and_logged()
    {
        Assert.True((1 << PhysicsLayers.Water).HasLayer("Water"));
        Assert.False((1 << PhysicsLayers.Water).HasLayer("Default"));
        // This mask holds every layer, so the false answer can only come from the name not being
        // found.
        Assert.False(PhysicsLayers.AllLayers.HasLayer("No Such Layer"));
        // Compares the whole log: a known layer that the mask lacks, such as "Default" above, must
        // not write a line.
        Assert.Equal(new[] { ("Layer does not exist: No Such Layer", LogType.Warning) }, _game.Lines);
    }
}
