using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Battle.Projectiles;
using static Ramparts.Game.Tests.Battle.CombatFixture;

namespace Ramparts.Game.Tests.Battle.Buildings;

public sealed class TowerTests : IDisposable
{
    readonly BuildingFixture _f = new();
    public void Dispose() => _f.Dispose();

    static float Yaw(Quaternion q)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void A_tower_turns_towards_the_best_target_in_range_by_easing_and_fires_at_its_cadence_until_it_falls()
    {
        var tower = _f.Place<ProjectileSpawnerBuilding>(_f.Tower(_f.Shots(), damage: 2f, cooldown: 0.5f, range: 5f), Vector3.Zero);
        var far = _f.Enemy(new Vector3(0, 0, 7));            // out of range
        var near = _f.Enemy(new Vector3(4, 0, 0), health: 7f);
        float left = _f.Now;
        var hits = new List<float>();
        near.Health!.DamagedEvent += () => hits.Add(_f.Now - left);

        _f.Host.Step(3);
        Assert.Same(near, tower.Target);
        // Eased: a few physics steps turn the head part of the way round to the east, not all of it.
        Assert.InRange(Yaw(tower.RotatableMesh!.Rotation), 1f, 60f);
        _f.Host.Step(60);
        Assert.Equal(90f, Yaw(tower.RotatableMesh.Rotation), 1);

        // Out of its pool it waits one cooldown; then a shot every half second, each 2 damage, landing a quarter second later.
        _f.Host.Run(2f);
        Assert.Equal(4, hits.Count);
        for (int i = 0; i < hits.Count; i++) Assert.InRange(hits[i], 0.75f + 0.5f * i, 0.75f + 0.5f * i + 2 * Frame);
        Assert.Equal(0f, near.Health.CurrentHealth);        // the fourth shot killed it: 7 hit points, 2 a shot
        Assert.Equal(100f, far.Health!.CurrentHealth);
        Assert.Null(tower.Target);
    }

    [Fact]
    public void A_tower_switches_to_a_better_target_as_soon_as_the_manager_offers_one()
    {
        var tower = _f.Place<ProjectileSpawnerBuilding>(_f.Tower(_f.Shots()), Vector3.Zero);
        var first = _f.Enemy(new Vector3(3, 0, 0));
        _f.Host.Step(3);
        Assert.Same(first, tower.Target);
        var closer = _f.Enemy(new Vector3(-1, 0, 0));
        _f.Host.Step(2);
        Assert.Same(closer, tower.Target);
        var boss = _f.Enemy(new Vector3(0, 0, 4.5f), priority: 2);
        _f.Host.Step(2);
        Assert.Same(boss, tower.Target);
    }

    [Fact]
    public void A_tower_measures_from_its_cell_and_keeps_shooting_while_it_is_dragged()
    {
        var tower = _f.Place<ProjectileSpawnerBuilding>(_f.Tower(_f.Shots(), cooldown: 0.25f, range: 3f), Vector3.Zero);
        var enemy = _f.Enemy(new Vector3(2.5f, 0, 0));
        tower.Transform.Position = new Vector3(-6, 1, 0);   // lifted away by the finger; its cell is where it was
        _f.Host.Run(1f);
        Assert.Same(enemy, tower.Target);
        Assert.True(enemy.Health!.CurrentHealth < 100f);
    }

    [Fact]
    public void A_target_back_in_the_battle_as_another_enemy_is_not_shot_at()
    {
        var tower = _f.Place<ProjectileSpawnerBuilding>(_f.Tower(_f.Shots(), cooldown: 0.25f), Vector3.Zero);
        var enemy = _f.Enemy(new Vector3(2, 0, 0));
        _f.Host.Run(0.3f);
        Assert.Same(enemy, tower.Target);
        // Gone and back as another enemy far away, within one frame, before the manager answers again.
        var pooled = enemy.GetComponent<Ramparts.Game.Framework.Pooling.StandardPoolable>()!;
        _f.Targets.Enabled = false;
        pooled.Dispose();
        enemy.Pos = new Vector3(40, 0, 0);
        pooled.HandlePoolLeave();
        float health = enemy.Health!.CurrentHealth;
        _f.Host.Run(1f);
        Assert.Null(tower.Target);
        Assert.DoesNotContain(_f.Pools.Transform.Children.SelectMany(h => h.Children).Select(t => t.GetComponent<Projectile>()), p => p is { InsidePool: false });
        Assert.Equal(health, enemy.Health.CurrentHealth);
        _f.Targets.Enabled = true;
    }

    [Fact]
    public void A_tower_back_from_its_pool_asks_for_targets_again()
    {
        var towers = _f.Tower(_f.Shots());
        var tower = _f.Place<ProjectileSpawnerBuilding>(towers, Vector3.Zero);
        var other = _f.Place<ProjectileSpawnerBuilding>(towers, Vector3.Zero);
        _f.Host.Step();
        Assert.True(tower.IsWaitingForTarget);              // asked after the frame's updates; answered next frame
        // Both merged away with their requests pending: the pool hands the first out again once a second waits.
        tower.GetComponent<Draggable>()!.Dispose();
        other.GetComponent<Draggable>()!.Dispose();
        Assert.Equal(0, _f.Targets.PendingRequestCount);
        _f.Host.Step(3);

        var again = _f.Place<ProjectileSpawnerBuilding>(towers, new Vector3(10, 0, 0));
        Assert.Same(tower, again);
        var enemy = _f.Enemy(new Vector3(11, 0, 0));
        _f.Host.Step(3);
        Assert.Same(enemy, again.Target);
    }

    [Fact]
    public void The_animated_tower_shows_its_attack_picture_while_it_shoots_and_its_idle_one_at_rest_after_the_last_punch()
    {
        var tower = _f.Place<AnimatedProjectileBuilding>(_f.Tower(_f.Shots(), cooldown: 0.125f, animated: true), Vector3.Zero);
        var sprite = tower.AnimatedSprite!;
        Assert.Same(BuildingFixture.Idle, sprite.Sprite);
        var enemy = _f.Enemy(new Vector3(2, 0, 0), health: 1000f);
        _f.Until(() => sprite.Sprite == BuildingFixture.Attack);

        // A shot every 1/8 s, punches of 0.3 s: each shot ends the running punch first, so the picture
        // never drops back to idle between shots (nor does the first punch's end show it mid-punch).
        for (int i = 0; i < 66; i++)
        {
            _f.Host.Step();
            Assert.Same(BuildingFixture.Attack, sprite.Sprite);
        }
        Assert.NotEqual(Vector3.One, sprite.Transform.LocalScale);

        enemy.Health!.TakeDamage(1000f, null);
        _f.Host.Run(AnimatedProjectileBuilding.PunchSeconds + 0.05f);
        Assert.Same(BuildingFixture.Idle, sprite.Sprite);
        Assert.Equal(Vector3.One, sprite.Transform.LocalScale);
    }

    [Fact]
    public void A_tower_stands_still_while_the_time_scale_is_zero()
    {
        var tower = _f.Place<ProjectileSpawnerBuilding>(_f.Tower(_f.Shots(), cooldown: 0.25f), Vector3.Zero);
        var enemy = _f.Enemy(new Vector3(0, 0, -3));
        _f.Host.Step(2);
        Time.TimeScale = 0f;
        var aim = tower.RotatableMesh!.Rotation;
        _f.Host.Step(120);
        Assert.Equal(aim, tower.RotatableMesh.Rotation);
        Assert.Equal(100f, enemy.Health!.CurrentHealth);
        Time.TimeScale = 1f;
        _f.Host.Run(1f);
        Assert.True(enemy.Health.CurrentHealth < 100f);
        Assert.NotEqual(aim, tower.RotatableMesh.Rotation);
    }
}
