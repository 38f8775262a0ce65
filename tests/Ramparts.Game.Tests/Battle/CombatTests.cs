/*
 * Plays whole battles with the grid and the steering system switched on, then checks the outcome.
 * A test makes recipes, spawns from them through the fixture, advances simulated time and reads
 * targets, distances, health or allocated memory. xUnit makes a new instance of the class for each
 * test, so no battle sees another's scene.
 */
using System.Numerics;
using Ramparts.Engine.Tests;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;

namespace Ramparts.Game.Tests.Battle;

/// <summary>The whole chain: requests, steering by the movement system, physics, attacks, projectiles, effects.</summary>
public sealed class CombatTests : IDisposable
{
    readonly CombatFixture _f = new(grid: true, steering: true);

    /// <summary>
    /// The fixture throws here if the game logged an error or a warning, so a test also fails on a
    /// message it did not expect.
    /// </summary>
    public void Dispose() => _f.Dispose();

    [Fact]
    public void An_enemy_walks_up_to_a_building_stops_in_reach_and_wears_it_down()
    {
        var building = _f.Probe(_f.Probes(TargetTag.Player, maxHealth: 50f), new Vector3(0, 0, 6));
        var enemy = _f.Spawn(_f.Character(new CharacterTraits { Range = 1.2f, Speed = 3f, Damage = 5f, Cooldown = 0.5f }), new Vector3(0, 0, -4));

        // The gap is 10 units; closing it to the range of 1.2 takes about 3 s at speed 3, which
        // leaves about 3 s for hits of 5.
        _f.Host.Run(6f);

        Assert.Same(building, enemy.Movement!.Target);
        float distance = Vector3.Distance(enemy.Transform.Position, building.Pos);
        Assert.InRange(distance, 0.5f, 1.8f);
        Assert.True(building.Health!.CurrentHealth < 50f);
    }

    [Fact]
    public void Steady_combat_allocates_nothing_per_frame()
    {
        var hit = _f.Effect(returns: true);
        var bolts = _f.Projectile<RotatableTrajectedProjectile>(reach: 0.4f, disposeDelay: 0.1f);
        var bombs = _f.Projectile<ExplosiveTrajectedProjectile>(reach: 0.5f);
        var spears = _f.Character(new CharacterTraits { Range = 1f, Cooldown = 0.3f, Damage = 0.01f, MaxHealth = 1e6f, HitFX = hit });
        var archers = _f.Character(new CharacterTraits { Attack = "ranged", Projectile = bolts, Range = 6f, Cooldown = 0.4f, Damage = 0.01f, MaxHealth = 1e6f });
        var bombers = _f.Character(new CharacterTraits { Attack = "ranged", Projectile = bombs, Range = 6f, Cooldown = 0.7f, Damage = 0.01f, MaxHealth = 1e6f });
        var troops = _f.Character(new CharacterTraits { Troop = true, Side = TargetTag.Player, Hunts = TargetTag.Enemy, Range = 1f, Cooldown = 0.35f, Damage = 0.01f, MaxHealth = 1e6f, HitFX = hit });
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6f;
            var ring = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            _f.Spawn(i % 3 == 0 ? archers : i % 3 == 1 ? bombers : spears, ring * 4f);
            _f.Spawn(troops, ring * 1.5f);
        }
        _f.Host.Run(8f);                                    // pools, tweens, buffers and lists grown to the battle's size

        long allocated = Allocations.Of(() => _f.Host.Step(200));

        // 12 attackers and 12 troops: hits of 0.01 against a health of a million kill nobody, so
        // the measured frames held the full battle.
        Assert.Equal(24, _f.Targets.GetTotalTargetCount(TargetTag.Enemy) + _f.Targets.GetTotalTargetCount(TargetTag.Player));
        Assert.Equal(0, allocated);
    }
}
