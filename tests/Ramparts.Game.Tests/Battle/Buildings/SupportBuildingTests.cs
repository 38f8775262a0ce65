/*
 * Tests the buildings that help rather than shoot: huts that pay gold, mead halls that buff
 * troops, villagers that heal buildings, fruit trees that speed up the castle, and the hit and
 * destroy effects of buildings. Small recipe builders such as Huts and MeadHalls make pooled
 * buildings with chosen values, which a test places through the shared fixture before it starts a
 * wave. Time then moves on by stepping the host, and results are read from gold, health, damage or
 * the objects out of their pools. The huts, halls and villagers here are tested on timers that
 * follow the wave and the time scale.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Pooling;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Tests.Framework;

namespace Ramparts.Game.Tests.Battle.Buildings;

public sealed class SupportBuildingTests : IDisposable
{
    readonly BuildingFixture _f = new();
    public void Dispose() => _f.Dispose();

    static WaveManagerControl Waves => new();

    /// <summary>Starts and ends waves the way the wave manager does.</summary>
    readonly struct WaveManagerControl
    {
        public void Start() => BuildingFixture.Waves.StartWave();
        public void Finish() => BuildingFixture.Waves.FinishWave();
    }

    /// <summary>
    /// The bar sits on a child object, so tests reach it through the hut with
    /// GetComponentInChildren.
    /// </summary>
    PoolRecipe Huts(int income = 15, float cooldown = 2f) => _f.Building((go, mesh) =>
    {
        go.AddComponent<GathererHut>().Init(new GathererValues(income, ResourceType.Gold, cooldown));
        var bar = BuildingFixture.Child(go, "Progress Bar", new Vector3(0f, 1.2f, 0f));
        bar.AddComponent<MeshRenderer>().Mesh = Meshes.Plane;
        bar.AddComponent<ProgressBar>();
    });

    [Fact]
    public void A_hut_pays_its_income_every_cooldown_while_a_wave_runs_and_shows_how_far_the_next_payout_is()
    {
        var hut = _f.Place<GathererHut>(Huts(income: 15, cooldown: 2f), new Vector3(1, 0, 2));
        var bar = hut.GetComponentInChildren<ProgressBar>()!;
        _f.Host.Run(5f);
        Assert.False(bar.IsVisible);
        Assert.Equal(0, _f.Combat.Gold.GetResource());      // nothing between waves

        Waves.Start();
        // Taken before any frame of the wave has run, so the range below needs one frame of slack
        // at its upper end.
        float started = _f.Now;
        Assert.True(bar.IsVisible);
        _f.Host.Step();
        // The first payout comes one cooldown and up to 2 s of random extra after the start; the bar climbs to it.
        Assert.InRange(hut.ActionTimestamp - started, 2f, 4f + CombatFixture.Frame);
        // One frame is at most a small part of a wait of two seconds or more, so a bar already
        // half full would be measuring from the wrong moment.
        Assert.True(bar.Progress < 0.5f);
        _f.Until(() => _f.Combat.Gold.GetResource() > 0);
        Assert.Equal(15, _f.Combat.Gold.GetResource());
        Assert.Equal(10, CurrencyFixture.Copies(_f.Combat.Gold).Count);  // at most ten icons fly
        // From the second payout on there is no random extra: the next one is due exactly one
        // cooldown after this one.
        Assert.Equal(_f.Now + 2f, hut.ActionTimestamp);
        float paid = _f.Now;

        _f.Host.Run(1f);
        // One second into a cooldown of two is half way; the margin allows for whole frames.
        Assert.InRange(bar.Progress, 0.45f, 0.55f);
        _f.Until(() => _f.Combat.Gold.GetResource() > 15);
        Assert.Equal(2f, _f.Now - paid, 3);
        Assert.Equal(30, _f.Combat.Gold.GetResource());

        Waves.Finish();
        Assert.False(bar.IsVisible);
        // Six seconds are three cooldowns, so a hut that went on paying after the wave would be
        // caught.
        _f.Host.Run(6f);
        Assert.Equal(30, _f.Combat.Gold.GetResource());
        Assert.Equal(Vector3.One, hut.Transform.LocalScale);
    }

    [Theory]
    [InlineData(3, 3)]
    [InlineData(40, 10)]
    public void A_payout_flies_one_icon_a_coin_up_to_ten(int income, int icons)
    {
        var hut = _f.Place<GathererHut>(Huts(income, cooldown: 1f), Vector3.Zero);
        Waves.Start();
        _f.Until(() => _f.Combat.Gold.GetResource() > 0);
        Assert.Equal(income, _f.Combat.Gold.GetResource());
        // Income and icons are separate: 40 gold is paid in full while ten icons fly, whereas 3
        // gold sends three.
        Assert.Equal(icons, CurrencyFixture.Copies(_f.Combat.Gold).Count);
    }

    [Fact]
    public void A_hut_punched_again_before_its_punch_is_over_comes_back_to_its_rest_size()
    {
        var hut = _f.Place<GathererHut>(Huts(income: 1, cooldown: 0.15f), Vector3.Zero);
        Waves.Start();
        _f.Until(() => _f.Combat.Gold.GetResource() >= 4);   // payouts 0.15 s apart, punches of 0.4 s
        // Three frames after the fourth payout its punch has just begun, so the hut must be off
        // its rest size here.
        _f.Host.Step(3);
        Assert.NotEqual(Vector3.One, hut.Transform.LocalScale);
        Waves.Finish();
        // The wave is over, so no new punch can start and the last one has time to finish. A punch
        // that took the size it found half way through the previous one as its rest size would
        // leave the hut off scale here.
        _f.Host.Run(GathererHut.PunchSeconds + 0.05f);
        Assert.Equal(Vector3.One, hut.Transform.LocalScale);
    }

    [Fact]
    public void A_hut_back_from_its_pool_between_waves_keeps_its_bar_hidden_like_every_other_hut()
    {
        var huts = Huts();
        var first = _f.Place<GathererHut>(huts, Vector3.Zero);
        // The second hut is needed for the reuse below: the pool hands the first one out again
        // once two are waiting.
        var second = _f.Place<GathererHut>(huts, Vector3.UnitX);
        _f.Host.Step(2);
        first.GetComponent<Draggable>()!.Dispose();          // merged away
        second.GetComponent<Draggable>()!.Dispose();
        var again = _f.Place<GathererHut>(huts, new Vector3(2, 0, 0));
        Assert.Same(first, again);
        // Gives the reused hut frames of its new life, in which a bar that shows itself when
        // switched on has to be hidden again by the hut.
        _f.Host.Step(2);
        Assert.False(again.GetComponentInChildren<ProgressBar>()!.IsVisible);
        Waves.Start();
        Assert.True(again.GetComponentInChildren<ProgressBar>()!.IsVisible);
    }

    /// <summary>
    /// A buff lasts for its duration, then stays out for disposeDelay before it goes back to its
    /// pool, while its effect fades. With 1 s and 0.5 s it is back about 1.5 s after the handout.
    /// </summary>
    PoolRecipe Buffs(float factor = 1.5f, float duration = 1f, float disposeDelay = 0.5f) => _f.Combat.Recipe(() =>
    {
        var go = new GameObject("Buff");
        var buff = go.AddComponent<BerserkBuff>();
        buff.Init(new MeadValues(Cooldown: 1f, factor, duration));
        buff.DisposeDelay = disposeDelay;
        var fx = BuildingFixture.Child(go, "Buff FX").AddComponent<ParticleSystem>();
        fx.Looping = true;
        fx.StartLifetime = 0.2f;
        return go;
    });

    /// <summary>
    /// The duration given to Buffs does not change the BuffDuration here, which stays 1 s; tests
    /// that need longer buffs set it on the buff recipe.
    /// </summary>
    PoolRecipe MeadHalls(PoolRecipe buffs, float cooldown = 3f) => _f.Building((go, mesh) =>
    {
        var mead = go.AddComponent<Mead>();
        mead.Init(new MeadValues(cooldown, Buff: 1.5f, BuffDuration: 1f));
        mead.BuffRecipe = buffs;
        var fx = BuildingFixture.Child(go, "Mead FX").AddComponent<ParticleSystem>();
        // Silent until the hall plays it, so that IsPlaying tells a test that a handout took
        // place.
        fx.PlayOnAwake = false;
        fx.StartLifetime = 0.1f;
    });

    static float Damage(CharacterPoolable troop) => troop.Attack!.Damage;

    /// <summary>
    /// Pooled objects lie two levels down, under one holder per pool. The query is run anew at each
    /// use and drops buffs that have gone back, so a test that follows certain buffs must keep them
    /// in a list.
    /// </summary>
    IEnumerable<BerserkBuff> BuffsOut => _f.Pools.Transform.Children.SelectMany(h => h.Children)
        .Select(t => t.GetComponent<BerserkBuff>()).OfType<BerserkBuff>().Where(b => !b.InsidePool);

    [Fact]
    public void A_mead_hall_buffs_every_troops_damage_for_its_duration_and_the_damage_comes_back_exactly()
    {
        var troops = _f.Troops(damage: 2.2f);                // × 1.5 × (1 / 1.5) is not 2.2 again in floating point
        var a = _f.Troop(troops, new Vector3(-5, 0, 0));
        var b = _f.Troop(troops, new Vector3(5, 0, 3));
        var hall = _f.Place<Mead>(MeadHalls(Buffs(duration: 1f, disposeDelay: 0.5f), cooldown: 3f), Vector3.Zero);
        var hallFX = hall.GetComponentInChildren<ParticleSystem>()!;
        Waves.Start();
        _f.Until(() => Damage(a) != 2.2f);
        Assert.Equal(2.2f * 1.5f, Damage(a));
        Assert.Equal(2.2f * 1.5f, Damage(b));
        Assert.True(hallFX.IsPlaying);
        // Kept as a list because the last check looks at these same buffs after they have gone
        // back into the pool, when BuffsOut no longer yields them.
        var buffs = BuffsOut.ToList();
        Assert.Equal(new[] { a, b }, buffs.Select(x => x.Target!.Poolable));
        _f.Host.Step();
        var fx = buffs[0].GetComponentInChildren<ParticleSystem>(includeInactive: true);
        Assert.Null(fx);                                     // it rides on the troop now...
        var ridden = a.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(ridden.IsPlaying);
        Assert.Equal(a.Transform.Position, ridden.Transform.Position);

        _f.Host.Run(1f);
        Assert.Equal(2.2f, Damage(a));                       // exactly
        Assert.Equal(2.2f, Damage(b));
        Assert.Null(a.GetComponentInChildren<ParticleSystem>());   // ...and is back on its buff, stopping
        Assert.False(buffs[0].GetComponentInChildren<ParticleSystem>()!.IsEmitting);
        // The damage is already back but the buffs are still out: they wait out their 0.5 s, which
        // the next run covers with one frame to spare.
        Assert.All(buffs, x => Assert.False(x.InsidePool));
        _f.Host.Run(0.5f + CombatFixture.Frame);
        Assert.All(buffs, x => Assert.True(x.InsidePool));
    }

    [Fact]
    public void Buffs_that_overlap_stack_and_each_ends_on_its_own()
    {
        var troop = _f.Troop(_f.Troops(damage: 10f), new Vector3(3, 0, 0));
        // A handout every 1 s of buffs lasting 1.5 s: two overlap for half of each second.
        _f.Place<Mead>(MeadHalls(Buffs(factor: 1.5f, duration: 1.5f), cooldown: 1f), Vector3.Zero);
        Waves.Start();
        _f.Until(() => Damage(troop) == 15f);
        // 10 × 1.5 is 15, and a second buff on top makes 22.5. It comes 1 s after the first; the
        // first ends 0.5 s later and leaves 15 again. The limits of 1.1 s and 0.6 s hold the test
        // to that rhythm.
        _f.Until(() => Damage(troop) == 22.5f, seconds: 1.1f);
        _f.Until(() => Damage(troop) == 15f, seconds: 0.6f);
        Waves.Finish();                                       // no new handouts; the last one runs out
        _f.Host.Run(2f);
        Assert.Equal(10f, Damage(troop));
        // The damage alone could be right by cancelling out; the count shows that no modification
        // was left behind.
        Assert.Equal(0, troop.Attack!.DamageModificationCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]   // taken off the field without dying
    public void A_troop_that_dies_or_leaves_buffed_ends_its_buff_at_once_and_takes_nothing_of_it_into_its_next_life(bool dies)
    {
        var troop = _f.Troop(_f.Troops(damage: 2.2f), new Vector3(3, 0, 0));
        _f.Place<Mead>(MeadHalls(Buffs(duration: 5f)), Vector3.Zero);
        Waves.Start();
        _f.Until(() => Damage(troop) != 2.2f);
        var buff = Assert.Single(BuffsOut);
        // The effect moves onto the troop in the frame after the handout, so without this step
        // there would be nothing on the troop to send home.
        _f.Host.Step();
        bool effectHome = false;
        troop.Health!.DeathEvent += () => effectHome = troop.GetComponentInChildren<ParticleSystem>() == null;
        if (dies) troop.Health.TakeDamage(1000f, null);
        else troop.Dispose();
        Assert.True(troop.InsidePool);
        // The death event comes only in the dying case; for a troop simply taken off, effectHome
        // stays false and the second half lets it pass.
        Assert.True(effectHome || !dies);                     // back on the buff before the troop was put away
        Assert.Null(troop.GetComponentInChildren<ParticleSystem>(includeInactive: true));
        Assert.True(buff.MarkedForDispose);
        Assert.Equal(2.2f, Damage(troop));

        // Called directly instead of through the pool, so that it is surely the same troop that
        // lives again.
        troop.HandlePoolLeave();                              // a new life, before the buff would have run out
        Waves.Finish();
        // Longer than the buff's 5 s, so an end still scheduled from the old life would fall in
        // here and change the new life's damage. The wave was finished first, so that no new
        // handout can do so.
        _f.Host.Run(6f);
        Assert.Equal(2.2f, Damage(troop));
        Assert.Null(troop.GetComponentInChildren<ParticleSystem>());
    }

    [Fact]
    public void A_handout_with_no_troop_on_the_field_plays_its_effect_and_waits_its_cooldown_again()
    {
        var hall = _f.Place<Mead>(MeadHalls(Buffs(), cooldown: 3f), Vector3.Zero);
        var fx = hall.GetComponentInChildren<ParticleSystem>()!;
        Waves.Start();
        _f.Until(() => fx.IsPlaying);
        // The wait starts anew from this frame even though nobody got a buff; the hall does not
        // try again in the next frame.
        Assert.Equal(_f.Now + 3f, hall.ActionTimestamp);
        Assert.Empty(BuffsOut);
    }

    PoolRecipe Houses(PoolRecipe effects, float heal = 20f, float cooldown = 1f) => _f.Building((go, mesh) =>
    {
        var villager = go.AddComponent<Villager>();
        villager.Init(new VillagerValues(heal, cooldown));
        villager.HealFX = effects;
    });

    /// <summary>
    /// Picks the effects by their object name, so effects of different recipes are counted together
    /// and cannot be told apart here.
    /// </summary>
    IEnumerable<StandardPoolable> EffectsOut => _f.Pools.Transform.Children.SelectMany(h => h.Children)
        .Select(t => t.GetComponent<StandardPoolable>()!).Where(e => e.Name == "Effect" && !e.InsidePool);

    [Fact]
    public void A_villager_heals_every_damaged_building_on_its_cadence_and_leaves_whole_and_fallen_ones_alone()
    {
        var walls = _f.Building((go, mesh) => { });
        var hurt = _f.Place<HealthController>(walls, new Vector3(2, 0, 0));
        var whole = _f.Place<HealthController>(walls, new Vector3(-2, 0, 0));
        var fallen = _f.Place<HealthController>(walls, new Vector3(0, 0, 2));
        // Keeps the fallen wall in the battle with 0 health; put back into its pool, it would not
        // be there for the villager to pass over.
        fallen.DisposeOnDeath = false;
        fallen.TakeDamage(100f, null);
        var house = _f.Place<Villager>(Houses(_f.Combat.Effect(), heal: 20f, cooldown: 1f), Vector3.Zero);
        hurt.TakeDamage(50f, null);
        Waves.Start();
        _f.Until(() => hurt.CurrentHealth > 50f);
        // 100 less 50 damage, plus one heal of 20.
        Assert.Equal(70f, hurt.CurrentHealth);
        Assert.Equal(100f, whole.CurrentHealth);
        Assert.Equal(0f, fallen.CurrentHealth);
        var effect = Assert.Single(EffectsOut);              // on the healed one only
        Assert.Equal(new Vector3(2, 0, 0), effect.Transform.Position);

        _f.Host.Run(1f);
        Assert.Equal(90f, hurt.CurrentHealth);
        _f.Host.Run(1f);
        // 90 + 20 would be 110: healing stops at full health.
        Assert.Equal(100f, hurt.CurrentHealth);
        int effects = EffectsOut.Count();
        _f.Host.Run(1f);
        Assert.Equal(effects, EffectsOut.Count());          // whole again: no heal, no effect
        // The house keeps its cadence with nothing to heal, so its next turn still lies ahead.
        Assert.True(house.ActionTimestamp > _f.Now);
    }

    [Fact]
    public void Support_buildings_stand_still_while_the_time_scale_is_zero()
    {
        var hut = _f.Place<GathererHut>(Huts(cooldown: 1f), Vector3.Zero);
        var wall = _f.Place<HealthController>(_f.Building((go, mesh) => { }), new Vector3(2, 0, 0));
        wall.TakeDamage(50f, null);
        _f.Place<Villager>(Houses(_f.Combat.Effect(), cooldown: 1f), new Vector3(-2, 0, 0));
        var troop = _f.Troop(_f.Troops(damage: 10f), new Vector3(3, 0, 3));
        _f.Place<Mead>(MeadHalls(Buffs(), cooldown: 1f), new Vector3(0, 0, -2));
        Waves.Start();
        _f.Host.Step();
        Time.TimeScale = 0f;
        // 600 frames are far more than any of these buildings would need at normal speed, so a
        // timer running on unscaled time would show.
        _f.Host.Step(600);
        Assert.Equal(0, _f.Combat.Gold.GetResource());
        Assert.Equal(50f, wall.CurrentHealth);
        Assert.Equal(10f, Damage(troop));
        Time.TimeScale = 1f;
        // The hut's first payout can take its 1 s cooldown plus up to 2 s of random extra, 3 s in
        // all.
        _f.Host.Run(3.1f);
        Assert.True(_f.Combat.Gold.GetResource() > 0);
        Assert.True(wall.CurrentHealth > 50f);
        Assert.True(Damage(troop) > 10f);
    }

    PoolRecipe Castles() => _f.Building((go, mesh) =>
    {
        go.AddComponent<MainCastle>().Init(new CastleValues(TroopsAtWaveStart: 3, TroopCooldown: 6f, Troops: []));
    });

    PoolRecipe Trees(float rate = 0.1f) => _f.Building((go, mesh) => go.AddComponent<FruitTree>().Init(new FruitTreeValues(rate)));

    [Fact]
    public void A_fruit_tree_speeds_the_castle_up_once_for_good()
    {
        var castle = _f.Place<MainCastle>(Castles(), Vector3.Zero);
        var trees = Trees(0.1f);
        var tree = _f.Place<FruitTree>(trees, new Vector3(2, 0, 0));
        var other = _f.Place<FruitTree>(trees, new Vector3(3, 0, 0));
        _f.Host.Step(2);
        Assert.Equal(4.86f, castle.SpawnCooldown, 4);       // 6 s, 10 % sooner, twice
        // One more troop for each tree: 3 + 2.
        Assert.Equal(5, castle.SpawnCountOnWaveStart);

        // Merged away and used again: no second speed-up, and the first one stays.
        tree.GetComponent<Draggable>()!.Dispose();
        other.GetComponent<Draggable>()!.Dispose();
        // Both trees were put away first, so that the pool has two waiting and gives the first one
        // back.
        Assert.Same(tree, _f.Place<FruitTree>(trees, new Vector3(4, 0, 0)));
        _f.Host.Step(2);
        Assert.Equal(4.86f, castle.SpawnCooldown, 4);
        Assert.Equal(5, castle.SpawnCountOnWaveStart);
    }

    [Fact]
    public void A_tree_standing_in_the_scene_before_the_castle_still_finds_it()
    {
        // Both placed in the scene, the tree first: their first frames come in that order, and the castle
        // joins the battle only at its own.
        Trees(0.5f).PoolableTemplate!.Instantiate();
        var castle = Castles().PoolableTemplate!.Instantiate().GetComponent<MainCastle>()!;
        _f.Host.Step(2);
        // One tree at 0.5 halves the 6 s and adds one troop to the three. A tree that gave up on
        // finding no castle in its first frame would leave 6 s and 3.
        Assert.Equal((3f, 4), (castle.SpawnCooldown, castle.SpawnCountOnWaveStart));
    }

    [Fact]
    public void A_building_shows_its_hit_effect_at_every_hit_and_its_destroy_effect_when_it_falls()
    {
        var hits = _f.Combat.Effect();
        var ruins = _f.Combat.Effect();
        var wall = _f.Place<HealthController>(_f.Building((go, mesh) =>
        {
            var fx = go.AddComponent<BuildingFX>();
            fx.HitFX = hits;
            fx.BuildingDestroyFX = ruins;
        }), new Vector3(1, 0, -2));
        _f.Host.Step();
        wall.TakeDamage(40f, null);
        wall.TakeDamage(40f, null);
        // 100 health less twice 40 leaves 20, so the wall still stands and only hit effects are
        // out.
        Assert.Equal(2, EffectsOut.Count());
        wall.TakeDamage(40f, null);                          // falls: a third hit and the ruin
        Assert.True(wall.GetComponent<Draggable>()!.InsidePool);
        var shown = EffectsOut.ToList();
        Assert.Equal(4, shown.Count);
        // The wall is back in its pool by now, yet its effects stay out where it stood, so they
        // must not hang on the wall itself.
        Assert.All(shown, e => Assert.Equal(new Vector3(1, 0, -2), e.Transform.Position));
        // Hit and ruin effects look the same to EffectsOut; that both recipes have a pool shows
        // that both were used.
        Assert.True(_f.Pools.HasPool(hits) && _f.Pools.HasPool(ruins));
    }
}
