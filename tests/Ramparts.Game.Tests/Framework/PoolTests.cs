/*
 * Checks object pooling in a running test game: how many objects a pool makes, which one a request
 * hands out, how objects come back and what misuse logs. Open registers the coin template and
 * loads a scene with the manager; OpenWithPool adds one pool to it, and the tests then request
 * coins and dispose them to send them back. Coins record what they see in their callbacks, and
 * their static count of objects made is zeroed before each test. Many expected numbers follow from
 * one rule: a request reuses a waiting object when at least two are waiting, and otherwise makes a
 * new one.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Tests;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Tests.Framework;

public sealed class PoolTests : IDisposable
{
    public class Coin : StandardPoolable
    {
        /// <summary>
        /// Raised in Awake, so coins made in advance, made on request or added by hand all count.
        /// </summary>
        public static int Made;
        public Vector3 EnabledAt, LeftAt;
        public Quaternion EnabledTurn;
        public int Leaves, Returns;

        protected override void Awake()
        {
            Made++;
            // The position is taken inside the event, which lets a test tell whether the pose was
            // already set when the event was raised.
            PoolLeaveEvent += p => { Leaves++; LeftAt = p.Transform.Position; };
            PoolReturnEvent += _ => Returns++;
        }

        /// <summary>
        /// Holds the pose as it was at activation; a pose applied after activation would not show
        /// up here.
        /// </summary>
        protected override void OnEnable()
        {
            EnabledAt = Transform.Position;
            EnabledTurn = Transform.Rotation;
        }
    }

    /// <summary>
    /// A second poolable type, used to ask a pool of coins for the wrong component.
    /// </summary>
    public class Gem : StandardPoolable { }

    TestGame _game = new();
    PoolingManager _manager = null!;
    Template _coin = null!;

    /// <summary>
    /// xUnit builds a new instance for each test, so the static count cannot carry over from the
    /// test before.
    /// </summary>
    public PoolTests() => Coin.Made = 0;
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Falls back to _coin, which is set by Open, so a recipe built this way has its template only
    /// after Open has run.
    /// </summary>
    PoolRecipe Recipe(int size, Template? template = null) =>
        new() { Name = "Coins", StartingPoolSize = size, PoolableTemplate = template ?? _coin };

    /// <summary>Opens a scene whose manager (placed under another object) pools <paramref name="listed"/> itself.</summary>
    void Open(PoolRecipe[]? listed = null, bool development = false, Action<PoolingManager>? setup = null)
    {
        // The game from the field initializer is disposed before it is replaced. This has to come
        // before the template is registered, because templates belong to the engine they are
        // registered with.
        if (development)
        {
            _game.Dispose();
            _game = new TestGame(development: true);
        }
        _coin = _game.Engine.Templates.Register("Coin", () =>
        {
            var go = new GameObject("Coin");
            go.AddComponent<Coin>();
            return go;
        });
        // Listed recipes are created by the test before the coin template exists, so the missing
        // template is filled in here.
        foreach (var r in listed ?? Array.Empty<PoolRecipe>()) r.PoolableTemplate ??= _coin;
        _game.LoadScene(() =>
        {
            // Takes the first place in the scene root, so finding the manager there later proves
            // that it moved.
            new GameObject("Sky");
            var holder = new GameObject("Managers");
            var go = new GameObject("PoolingManager");
            go.Transform.SetParent(holder.Transform);
            _manager = go.AddComponent<PoolingManager>();
            // Set while the scene is still being built, because the tests expect the pools of
            // these recipes to exist as soon as LoadScene returns.
            _manager.PoolRecipes = listed ?? Array.Empty<PoolRecipe>();
            setup?.Invoke(_manager);
        });
    }

    PoolRecipe OpenWithPool(int size)
    {
        Open();
        var recipe = Recipe(size);
        _manager.CreatePool(recipe, null);
        return recipe;
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Four_requests_from_a_pool_of_three_take_two_made_in_advance_and_make_two(bool development, int exhaustionLines)
    {
        // With three waiting, the first request leaves two and the second leaves one. The third
        // and fourth find a single object waiting and make new ones, so 3 + 2 = 5 coins exist in
        // the end.
        var recipe = new PoolRecipe { Name = "Coins", StartingPoolSize = 3 };
        Open(new[] { recipe }, development);

        // The manager detaches itself to the first place of the scene root and keeps its pools below it.
        Assert.Equal("PoolingManager", _game.Engine.Scenes.ActiveScene.RootObjects[0].Name);
        var holder = _manager.Transform.GetChild(0);
        Assert.Equal("Coin_Parent", holder.Name);
        var made = holder.Children.Select(t => t.GameObject.GetComponent<Coin>()!).ToArray();
        Assert.Equal(3, made.Length);
        Assert.All(made, c => Assert.True(c.InsidePool && !c.GameObject.ActiveSelf));

        var got = Enumerable.Range(0, 4).Select(_ => _manager.Request<Coin>(recipe)!).ToArray();
        Assert.Equal(made.Take(2), got.Take(2));
        Assert.DoesNotContain(got[2], made);
        Assert.DoesNotContain(got[3], made);
        Assert.Equal(5, Coin.Made);
        // Leaves is 1 for the two new coins as well: an object made on request raises the leave
        // event just like one taken from the pool.
        Assert.All(got, c => Assert.True(!c.InsidePool && c.GameObject.ActiveSelf && c.Leaves == 1));
        Assert.False(made[2].GameObject.ActiveSelf);
        // One line for each request that fell short, so two in a development game and none
        // otherwise.
        Assert.Equal(exhaustionLines, _game.Lines.Count(l => l == ("Coins | No more inactive objects inside pool.", LogType.Log)));
    }

    [Theory]
    [InlineData(false, 37)]
    [InlineData(true, 6)]
    public void A_pool_that_grows_ahead_makes_spares_when_it_runs_short_so_a_burst_makes_copies_in_few_requests(bool growsAhead, int requestsThatMake)
    {
        Open();
        // Without growing ahead, the four coins serve three requests and the last one stays
        // behind, so the other 40 - 3 = 37 requests each make a coin.
        var recipe = Recipe(4);
        recipe.GrowsAhead = growsAhead;
        _manager.CreatePool(recipe, null);

        int making = 0;
        var held = new List<Coin>();
        for (int i = 0; i < 40; i++)
        {
            int before = Coin.Made;
            held.Add(_manager.Request<Coin>(recipe)!);
            // Counts requests that made anything, not coins made, since one request may make
            // several when the pool grows ahead.
            if (Coin.Made > before) making++;
        }

        Assert.Equal(requestsThatMake, making);
        Assert.All(held, c => Assert.True(!c.InsidePool && c.GameObject.ActiveSelf));
        // The spares wait inactive in the pool and are handed out before anything new is made.
        var spares = _manager.Transform.GetChild(0).Children.Select(t => t.GameObject.GetComponent<Coin>()!).Where(c => c.InsidePool).ToArray();
        // Forty coins are held by the test, so the rest of those made must be waiting in the pool.
        Assert.Equal(Coin.Made - 40, spares.Length);
        Assert.All(spares, c => Assert.False(c.GameObject.ActiveSelf));
        // Growing ahead may cost memory, but no more than twice the number of coins in use.
        Assert.InRange(Coin.Made, 40, 2 * 40);
    }

    [Fact]
    public void An_empty_pool_makes_objects_until_two_have_come_back_then_hands_out_the_first_returned()
    {
        var recipe = OpenWithPool(0);
        var a = _manager.Request<Coin>(recipe)!;
        // Asking the recipe itself draws on the same pool as asking the manager, so the two ways
        // can be mixed.
        var b = recipe.Request<Coin>()!;
        a.Dispose();
        // Only a is waiting here, which is one too few, so c is a third coin. Once b is back two
        // are waiting, and a goes out first because it came back first.
        var c = _manager.Request<Coin>(recipe)!;
        Assert.Equal(3, Coin.Made);
        b.Dispose();
        Assert.Same(a, _manager.Request<Coin>(recipe));
        Assert.NotSame(b, c);
    }

    [Fact]
    public void A_second_dispose_changes_nothing_and_an_unpooled_object_is_destroyed()
    {
        var recipe = OpenWithPool(0);
        var coin = _manager.Request<Coin>(recipe)!;
        coin.Dispose();
        coin.Dispose();
        Assert.Equal(1, coin.Returns);
        Assert.True(coin.InsidePool);
        // Queued once only: with one object waiting the next request makes another.
        Assert.NotSame(coin, _manager.Request<Coin>(recipe));
        Assert.Equal(2, Coin.Made);

        // Made without a pool, so it has nowhere to return to. Its Awake raises Made too, which is
        // why the count is checked before this line.
        var loose = new GameObject("Loose").AddComponent<Coin>();
        loose.Dispose();
        Assert.True(loose.GameObject.IsAlive);
        // Destruction takes effect when the frame is stepped, so the object still counts as alive
        // right after Dispose.
        _game.Host.Step();
        Assert.False(loose.GameObject.IsAlive);
    }

    [Fact]
    public void A_positioned_request_is_posed_before_anything_sees_it_active()
    {
        var recipe = OpenWithPool(2);
        var at = new Vector3(3, 0, -2);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        var coin = _manager.Request<Coin>(recipe, at, turn)!;
        Assert.Equal(at, coin.EnabledAt);
        Assert.Equal(at, coin.LeftAt);
        // The dot product of two unit quaternions is 1 for equal ones, so this compares the turns
        // with room for rounding.
        Assert.True(Quaternion.Dot(turn, coin.EnabledTurn) > 0.9999f);

        // Shots and effects are requested this way at every hit: a warm pool hands them out without allocating.
        coin.Dispose();
        // One round before measuring keeps first-call costs out of the count. Each round takes the
        // waiting coins from two to one and back to two, so the loop never has to make a coin.
        _manager.Request<Coin>(recipe, at, turn)!.Dispose();
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 10; i++) _manager.Request<Coin>(recipe, at, turn)!.Dispose();
        }));
    }

    [Fact]
    public void An_object_moved_elsewhere_comes_back_under_its_holder_keeping_its_world_pose()
    {
        var recipe = OpenWithPool(2);
        var coin = _manager.Request<Coin>(recipe)!;
        var holder = coin.PoolParent!;
        var carrier = new GameObject("Carrier");
        // The carrier's offset and scale put the coin at 5 + 2 * 1 = 7 along X, so the world
        // position (7, 1, 0) differs from the local (1, 0, 0) and a return that kept the local
        // pose would be noticed.
        carrier.Transform.Position = new Vector3(5, 1, 0);
        carrier.Transform.LocalScale = new Vector3(2, 2, 2);
        coin.Transform.SetParent(carrier.Transform, worldPositionStays: false);
        coin.Transform.LocalPosition = new Vector3(1, 0, 0);
        var world = coin.Transform.Position;

        coin.Dispose();
        Assert.Same(holder, coin.Transform.Parent);
        Assert.True(Vector3.Distance(world, coin.Transform.Position) < 1e-5f);
        Assert.False(coin.GameObject.ActiveSelf);
    }

    [Fact]
    public void Misuse_is_logged_as_an_error_and_ignored()
    {
        var recipe = OpenWithPool(1);
        var gemTemplate = _game.Engine.Templates.Register("Gem", () => { var go = new GameObject("Gem"); go.AddComponent<Gem>(); return go; });
        var bare = _game.Engine.Templates.Register("Bare", () => new GameObject("Bare"));

        _manager.CreatePool(new PoolRecipe { Name = "Coins", PoolableTemplate = gemTemplate }, null); // another recipe of the same name is fine
        _manager.CreatePool(recipe, null);
        // The template has no poolable component, so no pool can be made from it; this is one of
        // the four errors counted below.
        _manager.CreatePool(new PoolRecipe { Name = "Nothing", PoolableTemplate = bare }, null);
        // This recipe uses the same template as the pooled one, yet gets nothing: sharing a
        // template does not give access to another recipe's pool.
        Assert.Null(_manager.Request<Coin>(new PoolRecipe { Name = "Unpooled", PoolableTemplate = _coin }));
        Assert.Null(_manager.Request<Gem>(recipe));
        // The refused request for a Gem leaves the pool working.
        Assert.NotNull(_manager.Request<Coin>(recipe));

        Assert.Equal(4, _game.Errors.Count());
        Assert.Contains(_game.Errors, e => e.Contains("already exists"));
        Assert.Contains(_game.Errors, e => e.Contains("Unpooled"));
        Assert.Contains(_game.Errors, e => e.Contains("not Gem"));
        Assert.False(_manager.HasPool(new PoolRecipe()));
    }

    [Fact]
    public void A_parented_recipe_pools_under_the_given_parent()
    {
        Transform? shelf = null;
        var recipe = new PoolRecipe { Name = "Coins", StartingPoolSize = 2 };
        Open(setup: m =>
        {
            shelf = new GameObject("Shelf").Transform;
            // Open fills in templates only for the recipes in its list, so a parented recipe gets
            // its template here, after _coin has been set.
            recipe.PoolableTemplate = _coin;
            m.ParentedRecipes = new[] { new PoolingManager.ParentRecipePair { Recipe = recipe, Parent = shelf } };
        });
        Assert.True(_manager.HasPool(recipe));
        // The coins sit directly under the shelf, with no holder object in between.
        Assert.Equal(2, shelf!.ChildCount);
        Assert.Same(shelf, _manager.Request<Coin>(recipe)!.PoolParent);
    }

    [Fact]
    public void A_pooled_particle_effect_plays_when_it_leaves_and_goes_back_when_its_particles_are_done()
    {
        Open();
        var spark = _game.Engine.Templates.Register("Spark", () =>
        {
            var go = new GameObject("Spark");
            go.AddComponent<ParticlePoolable>();
            var fx = new GameObject("Fx");
            fx.Transform.SetParent(go.Transform);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.BurstCount = 4;
            // Emission is shorter than the particles' life, so an effect that returned when
            // emission ended would be back after about 6 frames instead of 18 and miss the range
            // below.
            ps.Duration = 0.1f;
            ps.StartLifetime = 0.3f;
            return go;
        });
        var recipe = new PoolRecipe { Name = "Sparks", StartingPoolSize = 2, PoolableTemplate = spark };
        _manager.CreatePool(recipe, null);
        // Three frames pass with the effects idle in the pool; they are the 3 in the frame range
        // at the end.
        _game.Host.Step(3);
        var effect = _manager.Request<ParticlePoolable>(recipe)!;
        // The effect does not start by itself on activation; leaving the pool is what plays it.
        Assert.False(effect.Particle!.PlayOnAwake);
        Assert.True(effect.Particle.IsPlaying);
        Assert.Equal(4, effect.Particle.ParticleCount);

        Assert.True(_game.Host.StepUntil(() => effect.InsidePool, 60));
        Assert.False(effect.GameObject.ActiveSelf);
        Assert.InRange(_game.Engine.Clock.FrameCount, 3 + 18, 3 + 21); // 0.3 s of particle life at 60 frames a second
        Assert.Empty(_game.Errors);
    }
}
