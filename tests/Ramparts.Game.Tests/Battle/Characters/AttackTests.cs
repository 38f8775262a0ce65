/*
 * Tests how characters attack: when a blow may fall, what it costs the target and the attacker,
 * and how the punch stops the walk. Most tests start from Duel, which gives an attacker a target
 * and a ready-made targeting result, so reach and sight are set by the test and not by the scene.
 * The host is then stepped and the hits are read from health, from damage events or from the
 * attacker's movement. The others cover effects, drops, damage buffs, targets that change lives in
 * their pool, and a first blow without allocations.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;
using static Ramparts.Game.Tests.Battle.CombatFixture;

namespace Ramparts.Game.Tests.Battle.Characters;

public sealed class AttackTests : IDisposable
{
    readonly CombatFixture _f = new();
    readonly PoolRecipe _buildings;

    /// <summary>
    /// One recipe for all targets of a test, so that they share a pool; the tests on reused targets
    /// depend on it. With 1000 health a target outlives the blows and its loss gives the damage
    /// dealt.
    /// </summary>
    public AttackTests() => _buildings = _f.Probes(TargetTag.Player, maxHealth: 1000f);

    public void Dispose() => _f.Dispose();

    /// <summary>An attacker already engaged with a target in reach.</summary>
    (CharacterPoolable Attacker, TargetProbe Target) Duel(CharacterTraits traits, float distance = 0.5f, bool sight = true)
    {
        // The attack goes by the distance in the result, not by the positions: the target stands 3
        // units away, yet counts as 0.5 away by default.
        var attacker = _f.Spawn(_f.Character(traits), Vector3.Zero);
        var target = _f.Probe(_buildings, new Vector3(0, 0, 3));
        Engage(attacker.Movement!, target, Result(distance, sight));
        return (attacker, target);
    }

    /// <summary>
    /// The list returned is empty at first and fills while the host runs, so it must be asked for
    /// before the blows of interest.
    /// </summary>
    List<float> HitTimes(HealthController health)
    {
        var times = new List<float>();
        health.DamagedEvent += () => times.Add(_f.Now);
        return times;
    }

    [Fact]
    public void A_fresh_character_waits_one_cooldown_then_attacks_every_cooldown_on_scaled_time()
    {
        // Brings the clock to 10 s whatever the setup took, so that the expected times come out
        // round.
        _f.Host.Run(10f - _f.Now);
        Assert.Equal(10f, _f.Now, 4);
        var (_, target) = Duel(new CharacterTraits { Cooldown = 1.5f });
        var hits = HitTimes(target.Health!);

        _f.Host.Run(4.6f);
        // 10 + 1.5, then every 1.5 s; the next would be at 16, after the run. Rounding to 1/64 s
        // takes out the small errors of adding up frame times.
        Assert.Equal(new[] { 11.5f, 13f, 14.5f }, hits.Select(t => MathF.Round(t * 64f) / 64f));

        Time.TimeScale = 0f;
        _f.Host.Run(5f);
        // Five seconds would have brought at least three more hits if the cooldown ran on unscaled
        // time.
        Assert.Equal(3, hits.Count);
    }

    [Theory]
    [InlineData(2f, true, true)]        // exactly at reach
    [InlineData(2.01f, true, false)]
    [InlineData(1f, false, true)]       // sight matters only to attacks that need it
    public void A_target_in_reach_is_attacked(float distance, bool checkForSight, bool attacks)
    {
        var (_, target) = Duel(new CharacterTraits { Range = 2f, Cooldown = 0.1f, CheckForSight = checkForSight }, distance);
        _f.Host.Run(0.5f);
        Assert.Equal(attacks, target.Health!.CurrentHealth < 1000f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_attacker_out_of_reach_strikes_in_the_next_frame_once_a_result_brings_its_target_in_or_its_reach_grows(bool reachGrows)
    {
        var (attacker, target) = Duel(new CharacterTraits { Range = 2f, Cooldown = 0.1f }, distance: 3f);
        // The cooldown of 0.1 s is long over after this, so from here on only the reach holds the
        // blow back and a single frame must be enough.
        _f.Host.Run(0.5f);
        Assert.Equal(1000f, target.Health!.CurrentHealth);
        if (reachGrows) attacker.Movement!.Range = 3f;
        else attacker.Movement!.SystemUpdate(Result(1.5f));
        _f.Host.Step();
        Assert.True(target.Health.CurrentHealth < 1000f);
    }

    [Fact]
    public void Without_sight_an_attack_that_needs_it_neither_strikes_nor_stops_walking()
    {
        var (attacker, target) = Duel(new CharacterTraits { Range = 2f, Cooldown = 0.1f, CheckForSight = true }, distance: 1f, sight: false);
        _f.Host.Run(0.5f);
        Assert.Equal(1000f, target.Health!.CurrentHealth);
        Assert.True(attacker.Movement!.CanMove());
        // Only a blow stops the walk. If being near were enough, a character without sight of its
        // target would stand there for good.
        Assert.Equal(0, attacker.Movement.MovementStoppers);
    }

    [Fact]
    public void A_melee_hit_on_a_target_with_revenge_costs_the_attacker_at_once()
    {
        var (attacker, target) = Duel(new CharacterTraits { Cooldown = 0.1f, Damage = 4f });
        target.Health!.RevengeDamage = 3f;
        // Just over one cooldown, so exactly one blow falls: 1000 - 4 is 996, and the revenge
        // takes 3 of the attacker's 10.
        _f.Host.Run(0.11f);
        Assert.Equal(996f, target.Health.CurrentHealth);
        Assert.Equal(7f, attacker.Health!.CurrentHealth);
    }

    [Fact]
    public void An_attack_stops_the_character_for_its_punch_and_plays_its_clip_once()
    {
        var (attacker, _) = Duel(new CharacterTraits { Cooldown = 5f });
        var movement = attacker.Movement!;
        _f.Host.StepUntil(() => movement.MovementStoppers > 0);
        float start = _f.Now;
        // The character weighs 200 during its punch and 2 otherwise, so the end of the punch must
        // restore the mass along with the stopper.
        Assert.Equal(200f, movement.Rb!.Mass);
        Assert.Equal(2, attacker.Animator!.CurrentIndex);
        Assert.Equal(0, attacker.Animator.NextIndex);

        _f.Host.StepUntil(() => movement.MovementStoppers == 0);
        Assert.Equal(start + 0.5f, _f.Now, 4);
        Assert.Equal(2f, movement.Rb.Mass);
        Assert.Equal(Vector3.One, movement.MeshHolder!.LocalScale);
        _f.Host.Run(0.5f);
        Assert.Equal(0, attacker.Animator.CurrentIndex);    // the clip of 0.5 s fell back to idle
    }

    [Fact]
    public void Overlapping_punches_keep_the_character_stopped_until_both_have_ended()
    {
        var (attacker, target) = Duel(new CharacterTraits { Cooldown = 0.25f });
        var movement = attacker.Movement!;
        var hits = HitTimes(target.Health!);
        _f.Host.StepUntil(() => hits.Count == 2);
        // Blows come 0.25 s apart and a punch lasts 0.5 s, so the first is half done when the
        // second starts. Stoppers are counted for this reason: a plain flag would free the
        // character when the first punch ends, 0.25 s too early.
        Assert.Equal(2, movement.MovementStoppers);
        float second = _f.Now;
        movement.Target = null;                             // no third attack
        _f.Host.StepUntil(() => movement.MovementStoppers == 0);
        Assert.Equal(second + 0.5f, _f.Now, 4);
        Assert.Equal(2f, movement.Rb!.Mass);
        Assert.Equal(Vector3.One, movement.MeshHolder!.LocalScale);
    }

    [Fact]
    public void No_attack_on_a_target_killed_earlier_or_without_a_target()
    {
        var (attacker, target) = Duel(new CharacterTraits { Cooldown = 0.1f });
        // Leaves the dead target out of its pool, so that its lack of health is what has to stop
        // the attack.
        target.Health!.DisposeOnDeath = false;
        target.Health.TakeDamage(1000f, null);
        int damaged = 0;
        // Added after the killing blow, so it counts later hits alone.
        target.Health.DamagedEvent += () => damaged++;
        _f.Host.Run(0.5f);
        Assert.Equal(0, damaged);
        Assert.Equal(0, attacker.Movement!.MovementStoppers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_melee_attacker_never_hits_a_target_gone_back_into_its_pool_or_out_again_as_another_life(bool outAgain)
    {
        var (attacker, target) = Duel(new CharacterTraits { Cooldown = 0.1f });
        _f.Targets.MaxRequestPerFrame = 0;                 // a busy battle: no answer comes before the next attacks
        var spare = _f.Probe(_buildings, new Vector3(5, 0, 0));
        target.GetComponent<StandardPoolable>()!.Dispose(); // merged away, its health untouched
        if (outAgain)
        {
            spare.GetComponent<StandardPoolable>()!.Dispose();  // with two waiting, the pool hands out the first
            Assert.Same(target, _f.Probe(_buildings, new Vector3(0, 0, 3)));
        }
        // The attacker still holds the very same object, so comparing references cannot tell it
        // that the target's life has changed.
        Assert.Same(target, attacker.Movement!.Target);
        int damaged = 0;
        target.Health!.DamagedEvent += () => damaged++;

        _f.Host.Run(0.5f);

        Assert.Equal(0, damaged);
        Assert.Equal(1000f, target.Health.CurrentHealth);
    }

    [Fact]
    public void A_ranged_attack_fires_a_projectile_that_carries_the_damage()
    {
        var arrows = _f.Projectile<Projectile>(reach: 0.25f);
        var (attacker, target) = Duel(new CharacterTraits { Attack = "ranged", Projectile = arrows, Cooldown = 10f, Damage = 7f });
        attacker.Transform.Position = new Vector3(1, 0, 0);
        _f.Host.Step();                                    // its first frame: the pool is made
        Assert.True(_f.Pools.HasPool(arrows));
        var hits = HitTimes(target.Health!);

        // Time for one shot after the 10 s cooldown and for its flight; a second shot would come
        // only at about 20 s.
        _f.Host.Run(10.5f);
        Assert.Equal(993f, target.Health!.CurrentHealth);
        Assert.Single(hits);
    }

    [Fact]
    public void Hits_and_deaths_spawn_their_effects_and_a_death_pays_its_drop()
    {
        var hit = _f.Effect();
        var death = _f.Effect();
        var enemy = _f.Spawn(_f.Character(new CharacterTraits { HitFX = hit, DeathFX = death, Drop = 5, MaxHealth = 3f }), new Vector3(2, 0, 2));
        _f.Host.Step();                                    // the effect pools are made at its first frame
        enemy.Health!.TakeDamage(1f, null);
        // More than the 2 health left, yet it counts as one hit and one death, and the drop of 5
        // is paid once.
        enemy.Health.TakeDamage(5f, null);

        Assert.Equal(5, _f.Gold.GetResource());
        var effects = _f.Pools.Transform.Children.SelectMany(holder => holder.Children).Select(t => t.GetComponent<StandardPoolable>()!).Where(e => e.Name == "Effect").ToList();
        Assert.Equal(3, effects.Count(e => !e.InsidePool));   // two hits, one death
        Assert.All(effects.Where(e => !e.InsidePool), e => Assert.Equal(new Vector3(2, 0, 2), e.Transform.Position));
    }

    [Fact]
    public void Damage_is_multiplied_by_a_buff_and_divided_back()
    {
        var (attacker, _) = Duel(new CharacterTraits { Damage = 4f });
        attacker.Attack!.ModifyDamage(1.5f);
        Assert.Equal(6f, attacker.Attack.Damage);
        attacker.Attack.ModifyDamage(1f / 1.5f);
        // Multiplying by 1 / 1.5 gives 4 only up to rounding, hence the comparison to five places.
        Assert.Equal(4f, attacker.Attack.Damage, 5);
    }

    [Fact]
    public void A_character_first_attack_allocates_nothing()
    {
        // Its punch is made with it: a battle whose pools have grown allocates nothing for a newcomer's first blow.
        var recipe = _f.Character(new CharacterTraits { Cooldown = 0.25f });
        var grown = Enumerable.Range(0, 8).Select(_ => _f.Spawn(recipe, Vector3.Zero)).ToList();
        // Eight were out at once and now wait in the pool, so the measured request below finds one
        // ready and need not build it.
        grown.ForEach(c => c.Dispose());
        var target = _f.Probe(_buildings, new Vector3(0, 0, 3));
        _f.Host.Step();

        long allocated = Ramparts.Engine.Tests.Allocations.Of(() =>
        {
            var attacker = _f.Pools.Request<CharacterPoolable>(recipe, Vector3.Zero, System.Numerics.Quaternion.Identity)!;
            Engage(attacker.Movement!, target, Result(0.5f));
            _f.Host.Step(20);                              // 0.31 s: one blow, after the first cooldown
            attacker.Dispose();
        });

        // Proves that a blow fell in the measured part; without it, a character that never
        // attacked would also allocate nothing.
        Assert.InRange(target.Health!.CurrentHealth, 994f, 999f);
        Assert.Equal(0, allocated);
    }
}
