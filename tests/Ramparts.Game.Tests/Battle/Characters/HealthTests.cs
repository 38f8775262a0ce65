/*
 * Plays health, death, revenge and health bar rules in a running test game. The constructor
 * registers a soldier template with 10 maximum health and a child bar, loads a scene whose
 * PoolingManager holds one pool of two soldiers, and steps the host once before a test asks for
 * one. Tests take soldiers through Spawn, which writes their events into one shared list, or
 * straight from the recipe when those events are not wanted. They then compare the list, the
 * controller's numbers, or the values the bar wrote to its renderer after the host has run for a
 * given time.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Tests.Battle.Characters;

/// <summary>
/// xUnit builds a new instance for each test case, so the game, the pool and the event list start
/// fresh and Dispose ends them after each case.
/// </summary>
public sealed class HealthTests : IDisposable
{
    static readonly int _alphaId = ShaderProperty.ToId("_Alpha");
    static readonly int _ratioId = ShaderProperty.ToId("_Ratio");

    readonly TestGame _game = new(dataFolder: false);
    readonly PoolRecipe _recipe;
    /// <summary>
    /// Spawned soldiers write here without a mark of whose event it is, so a test that compares the
    /// list exactly should spawn just one.
    /// </summary>
    readonly List<string> _events = new();

    public HealthTests()
    {
        // The expected ratios follow from the maximum of 10: a hit of 3 leaves 0.7 and a hit of 5
        // leaves 0.5. The tree holds a single MeshRenderer, so looking one up among the children
        // finds the bar's.
        var template = _game.Engine.Templates.Register("Soldier", () =>
        {
            var go = new GameObject("Soldier");
            go.AddComponent<StandardPoolable>();
            go.AddComponent<HealthController>().MaxHealth = 10f;
            var bar = new GameObject("Health Bar");
            bar.Transform.SetParent(go.Transform, false);
            bar.AddComponent<MeshRenderer>().Mesh = Meshes.Plane;
            bar.AddComponent<HealthBar>();
            return go;
        });
        _recipe = new PoolRecipe { Name = "Soldiers", PoolableTemplate = template, StartingPoolSize = 2 };
        _game.LoadScene(() => new GameObject("PoolingManager").AddComponent<PoolingManager>().PoolRecipes = new[] { _recipe });
        _game.Host.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Needs a free soldier in the pool. The handlers stay on the controller when the soldier goes
    /// back, so a later life of the same soldier is recorded too; spawning it a second time would
    /// record each event twice.
    /// </summary>
    HealthController Spawn()
    {
        var health = _recipe.Request<StandardPoolable>()!.GetComponent<HealthController>()!;
        health.HealthUpdatedEvent += h => _events.Add($"updated {h}");
        health.DamagedEvent += () => _events.Add("damaged");
        health.DeathEvent += () => _events.Add("death");
        return health;
    }

    [Fact]
    public void A_killing_hit_updates_damages_and_kills_in_that_order_and_returns_the_object_to_its_pool()
    {
        var health = Spawn();
        Assert.Equal(10f, health.CurrentHealth);
        // Setting the health raises an update of its own, hence the clearing before the hit. The
        // hit then takes 4 - 6 = -2, which is held at 0 and announced as "updated 0".
        health.SetCurrentHealth(4f);
        _events.Clear();

        health.TakeDamage(6f, null);

        Assert.Equal(new[] { "updated 0", "damaged", "death" }, _events);
        Assert.True(health.GetComponent<StandardPoolable>()!.InsidePool);
        Assert.False(health.IsAlive());
    }

    [Fact]
    public void A_dead_object_hit_again_announces_no_second_death_until_it_lives_again()
    {
        var health = Spawn();
        // Keeps the dead soldier out of the pool, so that the next hits land on an object that is
        // dead but still in play.
        health.DisposeOnDeath = false;
        health.TakeDamage(20f, null);
        _events.Clear();

        health.TakeDamage(5f, null);
        health.TakeDamage(5f, null);
        Assert.Equal(new[] { "updated 0", "damaged", "updated 0", "damaged" }, _events);

        // Healing from 0 to 3 makes it alive again, which arms the death event once more; the hit
        // of 3 brings it back to 0 and gives the one death since the list was cleared.
        health.Heal(3f);
        health.TakeDamage(3f, null);
        Assert.Equal("death", _events[^1]);
        Assert.Single(_events, e => e == "death");
    }

    [Fact]
    public void Leaving_the_pool_again_starts_a_new_life_at_full_health()
    {
        var health = Spawn();
        health.TakeDamage(10f, null);
        health.TakeDamage(10f, null);                      // already back in its pool
        Assert.Single(_events, e => e == "death");

        var poolable = health.GetComponent<StandardPoolable>()!;
        poolable.Pool!.Reclaim(poolable);                   // already in: ignored
        // Called directly so that this very soldier starts the new life; a request to the pool
        // could hand out the other one. The list is not cleared, so the second death brings the
        // count to 2.
        poolable.HandlePoolLeave();                         // what the pool does when it hands it out again
        Assert.Equal(10f, health.CurrentHealth);
        health.TakeDamage(10f, null);
        Assert.Equal(2, _events.Count(e => e == "death"));
    }

    [Fact]
    public void Revenge_kills_a_weak_attacker_before_the_target_checks_its_own_death()
    {
        var target = Spawn();
        target.RevengeDamage = 2f;
        // Taken from the recipe so that its events stay out of the shared list. Its health of 2
        // equals the revenge damage, so the revenge just kills it, while the hit of 10 kills the
        // target in the same call.
        var attacker = _recipe.Request<StandardPoolable>()!.GetComponent<HealthController>()!;
        attacker.SetCurrentHealth(2f);
        var order = new List<string>();
        attacker.DeathEvent += () => order.Add("attacker dies");
        target.DeathEvent += () => order.Add("target dies");

        target.TakeDamage(10f, attacker);

        Assert.Equal(new[] { "attacker dies", "target dies" }, order);
        Assert.Equal(0f, attacker.CurrentHealth);
    }

    [Theory]
    [InlineData("damage", -3f, 7f, "updated 7,damaged")]
    [InlineData("heal", -3f, 4f, "updated 4")]
    [InlineData("heal", 30f, 10f, "updated 10")]
    [InlineData("max", 0f, 0f, "updated 0")]
    [InlineData("max", -5f, 0f, "updated 0")]
    [InlineData("set", 99f, 10f, "updated 10")]
    public void Changes_are_clamped_to_the_range_and_never_announce_a_death_by_themselves(string op, float amount, float expected, string events)
    {
        // Each row starts from 4. Damage of -3 raises it to 7 and still counts as a hit, healing
        // by -3 leaves 4 but still announces an update, and a maximum of 0 or below pulls the
        // health to 0. The whole event text is compared, so a stray "death" would fail the row.
        var health = Spawn();
        health.SetCurrentHealth(4f);
        _events.Clear();
        switch (op)
        {
            case "damage": health.TakeDamage(amount, null); break;
            case "heal": health.Heal(amount); break;
            case "max": health.SetMaxHealth(amount); break;
            default: health.SetCurrentHealth(amount); break;
        }
        Assert.Equal(expected, health.CurrentHealth);
        Assert.Equal(events, string.Join(",", _events));
    }

    [Fact]
    public void The_bar_fades_in_when_hurt_eases_its_ratio_down_and_fades_out_when_whole_again()
    {
        var health = Spawn();
        var renderer = health.GetComponentInChildren<MeshRenderer>()!;
        var bar = health.GetComponentInChildren<HealthBar>()!;
        // Until the bar has written a value, alpha reads as 0 and the ratio as 1, the look of a
        // hidden, full bar.
        float Alpha() => renderer.PropertyBlock?.GetFloat(_alphaId) ?? 0f;
        float Ratio() => renderer.PropertyBlock?.GetFloat(_ratioId, 1f) ?? 1f;
        Assert.False(bar.IsVisible);
        Assert.False(renderer.Enabled);

        health.TakeDamage(3f, null);                        // 70 %
        // A quarter of a second lands inside both movements: the alpha is partly up, and the ratio
        // has left 1 without having reached 0.7.
        _game.Host.Run(0.25f);
        Assert.True(bar.IsVisible && renderer.Enabled);
        Assert.InRange(Alpha(), 0.3f, 0.95f);
        Assert.InRange(Ratio(), 0.7001f, 0.999f);
        _game.Host.Run(0.3f);
        Assert.Equal(1f, Alpha());
        _game.Host.Run(1.5f);
        Assert.Equal(0.7f, Ratio(), 2);

        health.Heal(10f);
        _game.Host.Run(0.6f);
        Assert.False(bar.IsVisible);
        Assert.False(renderer.Enabled);
    }

    [Fact]
    public void The_first_bar_to_show_eases_its_ratio_in_that_frame_as_later_ones_do()
    {
        // Both soldiers are taken before either is hurt, then hurt in turn with a single step
        // each. A bar that began easing one frame late would still read 1 and miss the upper
        // bound.
        var renderers = new[] { Spawn(), Spawn() }.Select(h => (h, r: h.GetComponentInChildren<MeshRenderer>()!)).ToArray();
        foreach (var (health, renderer) in renderers)
        {
            health.TakeDamage(3f, null);
            _game.Host.Step();
            Assert.True(renderer.Enabled);
            Assert.InRange(renderer.PropertyBlock!.GetFloat(_ratioId, 1f), 0.7001f, 0.999f);
        }
    }

    [Fact]
    public void A_hit_while_the_bar_fades_out_brings_it_back()
    {
        var health = Spawn();
        var bar = health.GetComponentInChildren<HealthBar>()!;
        health.TakeDamage(5f, null);
        _game.Host.Run(0.6f);
        health.Heal(10f);
        // Stops within the fade out, so the new hit meets a bar that is still leaving. The full
        // second afterwards gives a leftover fade time to hide it wrongly.
        _game.Host.Run(0.2f);
        health.TakeDamage(2f, null);
        _game.Host.Run(1f);
        Assert.True(bar.IsVisible);
    }

    [Fact]
    public void A_bar_switched_off_while_it_shows_stands_still_and_comes_back_hidden_and_full()
    {
        var health = Spawn();
        var renderer = health.GetComponentInChildren<MeshRenderer>()!;
        var bar = health.GetComponentInChildren<HealthBar>()!;
        float Ratio() => renderer.PropertyBlock?.GetFloat(_ratioId, 1f) ?? 1f;
        health.TakeDamage(5f, null);
        _game.Host.Run(0.25f);
        Assert.True(bar.IsVisible);
        // Both the eased value and the one last written to the renderer are kept, since both must
        // stay put while the bar is off.
        float eased = bar.Ratio.CurrentValue, written = Ratio();
        Assert.InRange(written, 0.5001f, 0.999f);

        bar.GameObject.SetActive(false);                  // its fade plays on meanwhile
        _game.Host.Run(0.5f);
        Assert.Equal(eased, bar.Ratio.CurrentValue);
        Assert.Equal(written, Ratio());

        // The bar returns hidden and at ratio 1 although the health is still 5. The next hit
        // leaves 3, so the ratio eases from 1 towards 0.3.
        bar.GameObject.SetActive(true);
        _game.Host.Run(0.5f);
        Assert.False(bar.IsVisible);
        Assert.False(renderer.Enabled);
        Assert.Equal(1f, bar.Ratio.CurrentValue);
        health.TakeDamage(2f, null);                      // and it eases again once hurt
        _game.Host.Run(0.5f);
        Assert.True(bar.IsVisible);
        Assert.InRange(Ratio(), 0.3001f, 0.999f);
    }

    [Fact]
    public void A_soldier_put_away_and_handed_out_again_in_one_frame_brings_a_hidden_full_bar()
    {
        var health = Spawn();
        var bar = health.GetComponentInChildren<HealthBar>()!;
        var renderer = bar.GetComponentInChildren<MeshRenderer>()!;
        health.TakeDamage(5f, null);
        _game.Host.Run(0.6f);
        Assert.True(bar.IsVisible);

        // No host step runs between putting away and handing out, so the bar cannot count on a
        // frame passing while its soldier is in the pool.
        health.GetComponent<StandardPoolable>()!.Dispose();
        _recipe.Request<StandardPoolable>()!.Dispose();             // the other soldier, waiting longer, goes out and back
        Assert.Same(health, _recipe.Request<StandardPoolable>()!.GetComponent<HealthController>());
        _game.Host.Run(0.5f);
        Assert.False(bar.IsVisible);
        Assert.False(renderer.Enabled);
        Assert.Equal(1f, bar.Ratio.CurrentValue);
    }

    [Fact]
    public void Fading_in_and_out_again_allocates_nothing_also_in_a_new_life()
    {
        // Not taken through Spawn, whose handlers build strings and grow a list and would show up
        // as allocations.
        var health = _recipe.Request<StandardPoolable>()!.GetComponent<HealthController>()!;
        var bar = health.GetComponentInChildren<HealthBar>()!;
        void HurtAndHeal()
        {
            health.TakeDamage(4f, null);
            _game.Host.Run(0.6f);
            health.Heal(10f);
            _game.Host.Run(0.6f);
        }
        // A first round before measuring, so that what is set up only on first use is not counted.
        HurtAndHeal();
        health.GetComponent<StandardPoolable>()!.Dispose();
        long allocated = Ramparts.Engine.Tests.Allocations.Of(() =>
        {
            _recipe.Request<StandardPoolable>();            // the same soldier back (the other one waits)
            HurtAndHeal();
            health.GetComponent<StandardPoolable>()!.Dispose();
        });

        Assert.Equal(0, allocated);
        Assert.False(bar.IsVisible);
    }
}
