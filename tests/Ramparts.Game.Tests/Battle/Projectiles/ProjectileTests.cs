/*
 * Fires pooled projectiles at enemy probes, steps the game frame by frame and checks where each
 * shot is drawn, when it hits and when it goes back to its pool. A test builds a projectile recipe
 * whose reach is the flight time in seconds, places its targets, fires, then steps the host and
 * reads health, transforms and pool state. A frame lasts 1/64 s, so a flight of 0.5 s is exactly
 * 32 frames, and times or positions can be compared without rounding error. Hits and returns need
 * a time strictly beyond their limit, which is why many counts are one frame past the round
 * number. A dispose delay is given where the projectile must stay out of its pool to be examined
 * after the hit.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Projectiles;
using Ramparts.Game.Framework.Pooling;
using static Ramparts.Game.Tests.Battle.CombatFixture;

namespace Ramparts.Game.Tests.Battle.Projectiles;

public sealed class ProjectileTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for every test case, so pools, clock and enemies
    /// start afresh and Dispose ends them with the case.
    /// </summary>
    readonly CombatFixture _f = new();
    /// <summary>
    /// One recipe shared by all calls to Enemy; it needs the fixture, whose field initializer runs
    /// before the constructor.
    /// </summary>
    readonly PoolRecipe _enemies;

    public ProjectileTests() => _enemies = _f.Probes(TargetTag.Enemy);

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The probe comes from a pool, so its health is set here on each call. Setting the maximum
    /// fills the current health too: the tests count their damage down from 10.
    /// </summary>
    TargetProbe Enemy(Vector3 at, float health = 10f)
    {
        var enemy = _f.Probe(_enemies, at);
        enemy.Health!.SetMaxHealth(health);
        return enemy;
    }

    [Fact]
    public void Every_projectile_arrives_after_the_same_time_however_far_its_target()
    {
        var arrows = _f.Projectile<Projectile>(reach: 0.5f);
        var near = Enemy(new Vector3(1, 0, 0));
        var far = Enemy(new Vector3(40, 0, 0));
        var a = _f.Fire<Projectile>(arrows, Vector3.Zero, near, 3f);
        // Same launch point and damage for 1 and 40 units of distance, so only the distance could
        // make the arrivals differ.
        var b = _f.Fire<Projectile>(arrows, Vector3.Zero, far, 3f);

        _f.Host.Step(32);                                   // lifeTime 0.5: not beyond the flight time yet
        Assert.Equal(10f, near.Health!.CurrentHealth);
        Assert.Equal(new Vector3(40, 0, 0), b.Transform.Position); // drawn at the target at t = 1
        _f.Host.Step();
        Assert.Equal(7f, near.Health.CurrentHealth);
        Assert.Equal(7f, far.Health!.CurrentHealth);
        Assert.True(a.InsidePool && b.InsidePool);          // no dispose delay: back in the same frame, after the hit
    }

    /// <summary>
    /// The return is timed from the launch, not from the hit. With 0.5 and 0.25 the limit is 0.75
    /// s, or 48 frames, and the first frame beyond it is 49; counting the delay from the hit at
    /// frame 33 would give 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 33, 33)]
    [InlineData(0.5f, 0.25f, 33, 49)]
    [InlineData(0f, 0f, 1, 1)]
    public void The_hit_and_the_return_come_in_the_first_frames_beyond_their_times(float reach, float delay, int hitFrame, int backFrame)
    {
        var arrows = _f.Projectile<Projectile>(reach, delay);
        var enemy = Enemy(new Vector3(0, 0, 8));
        var shot = _f.Fire<Projectile>(arrows, Vector3.Zero, enemy, 1f);
        int frames = 0, hitAt = -1;
        // The cap ends the loop for a shot that never returns, and the frame count of 500 then
        // fails the last assertion.
        while (!shot.InsidePool && frames < 500)
        {
            _f.Host.Step();
            frames++;
            // Only the first frame with lost health is kept; -1 remains if there was no hit, which
            // fails the comparison.
            if (hitAt < 0 && enemy.Health!.CurrentHealth < 10f) hitAt = frames;
        }
        Assert.Equal(hitFrame, hitAt);
        Assert.Equal(backFrame, frames);
    }

    [Fact]
    public void It_follows_a_moving_target_and_freezes_where_it_was_last_drawn_at_the_hit()
    {
        var arrows = _f.Projectile<Projectile>(reach: 1f, disposeDelay: 1f);
        var enemy = Enemy(new Vector3(0, 0, 8));
        var shot = _f.Fire<Projectile>(arrows, new Vector3(0, 0, 0), enemy, 1f);
        _f.Host.Step(32);
        Assert.Equal(new Vector3(0, 0, 4), shot.Transform.Position);
        enemy.Pos = new Vector3(8, 0, 0);
        // The position is worked out anew between the launch point and the target's present place,
        // not added to the last one. At frame 33 of 64 it is 33/64 of the way to (8, 0, 0), about
        // 4.125 along x, so the shot jumps across from (0, 0, 4).
        _f.Host.Step();
        Near(new Vector3(8, 0, 0) * (33f / 64f), shot.Transform.Position, 1e-4f);

        _f.Host.Step(31);                                   // lifeTime 1: drawn at the target
        var last = shot.Transform.Position;
        enemy.Pos = new Vector3(20, 0, 0);
        _f.Host.Step();                                     // the hit: not moved again
        Assert.True(shot.MarkedForDispose);
        Assert.Equal(last, shot.Transform.Position);
    }

    [Fact]
    public void A_target_that_dies_on_the_way_is_not_hit_and_the_projectile_flies_on_to_where_it_was()
    {
        var arrows = _f.Projectile<Projectile>(reach: 0.5f, disposeDelay: 1f);
        var enemy = Enemy(new Vector3(0, 0, 8));
        // Keeps the dead enemy out of its pool, so that it can be moved afterwards to show that
        // the shot no longer follows it.
        enemy.Health!.DisposeOnDeath = false;
        var shot = _f.Fire<Projectile>(arrows, Vector3.Zero, enemy, 1f);
        _f.Host.Step(16);
        enemy.Health.TakeDamage(10f, null);
        enemy.Pos = new Vector3(30, 0, 0);
        int damaged = 0;
        // Subscribed after the killing blow, so it counts only damage the arriving shot would add.
        enemy.Health.DamagedEvent += () => damaged++;
        _f.Host.Step(32);
        Assert.Null(shot.Target);
        Assert.Equal(new Vector3(0, 0, 8), shot.Transform.Position);
        Assert.Equal(0, damaged);
    }

    [Fact]
    public void A_kill_by_one_shot_is_not_hit_again_by_another_arriving_in_the_same_frame()
    {
        var hitFX = _f.Effect();
        var deathFX = _f.Effect();
        var soldier = _f.Spawn(_f.Character(new CharacterTraits { MaxHealth = 5f, HitFX = hitFX, DeathFX = deathFX, Drop = 3, Attack = "none" }), new Vector3(4, 0, 0));
        soldier.Health!.DisposeOnDeath = false;            // dying slowly: still registered, still standing there
        _f.Host.Step();
        int damaged = 0, died = 0;
        soldier.Health.DamagedEvent += () => damaged++;
        soldier.Health.DeathEvent += () => died++;
        var target = soldier.GetComponent<TargetableCharacter>()!;
        var arrows = _f.Projectile<Projectile>(reach: 0.25f);
        var blasts = _f.Projectile<ExplosiveTrajectedProjectile>(reach: 0.25f);
        // The first arrow's 5 damage uses up all 5 health. The second arrow and the blast land in
        // the same frame, 17, on a soldier who is dead but still in place, and must add no damage,
        // death, gold or effect.
        _f.Fire<Projectile>(arrows, Vector3.Zero, target, 5f);
        _f.Fire<Projectile>(arrows, Vector3.Zero, target, 5f);
        _f.Fire<ExplosiveTrajectedProjectile>(blasts, Vector3.Zero, target, 5f);

        _f.Host.Run(0.5f);

        Assert.Equal((1, 1), (damaged, died));
        Assert.Equal(3, _f.Gold.GetResource());
        // Walks from the pool manager through its holders to the pooled objects. Each of them must
        // carry a StandardPoolable, or reading Name throws.
        var effects = _f.Pools.Transform.Children.SelectMany(h => h.Children).Select(t => t.GetComponent<StandardPoolable>()!).Where(e => e.Name == "Effect");
        Assert.Equal(2, effects.Count(e => !e.InsidePool)); // one hit effect, one death effect
    }

    /// <summary>
    /// The same object serves both lives, so comparing references or asking whether the target is
    /// alive now could not tell them apart.
    /// </summary>
    [Fact]
    public void A_target_back_in_the_battle_as_another_life_is_neither_followed_nor_hit()
    {
        var arrows = _f.Projectile<Projectile>(reach: 0.5f, disposeDelay: 1f);
        var enemy = Enemy(new Vector3(0, 0, 8));
        var shot = _f.Fire<Projectile>(arrows, Vector3.Zero, enemy, 1f);
        _f.Host.Step(8);
        enemy.Health!.TakeDamage(10f, null);                // dies and goes back to its pool...
        var poolable = enemy.GetComponent<StandardPoolable>()!;
        enemy.Pos = new Vector3(-20, 0, 0);
        poolable.HandlePoolLeave();                         // ...and comes back elsewhere, whole, before the shot lands
        _f.Host.Step(40);
        Assert.Equal(new Vector3(0, 0, 8), shot.Transform.Position);
        Assert.Equal(10f, enemy.Health.CurrentHealth);
    }

    /// <summary>
    /// Height and shadow both follow the curve. Halfway, the default ease gives 0.5, so height 2 ×
    /// 0.5 = 1 and shadow scale 1; the arc peaks there at 1, which makes both 2.
    /// </summary>
    [Theory]
    [InlineData(false, 2f, 2f)]   // the default ease: ends raised by the full height, the shadow at twice its size
    [InlineData(true, 0f, 0f)]    // an arc back to 0
    public void An_arc_lifts_the_mesh_and_grows_the_shadow_by_its_curve(bool arc, float endHeight, float endShadow)
    {
        var bombs = _f.Projectile<TrajectedProjectile>(reach: 1f, disposeDelay: 1f, setup: p =>
        {
            if (arc) p.Trajectory = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        });
        var shot = _f.Fire<TrajectedProjectile>(bombs, Vector3.Zero, Enemy(new Vector3(0, 0, 6)), 1f);
        _f.Host.Step(32);
        float mid = arc ? 1f : 0.5f;
        Assert.Equal(new Vector3(0, 0, 2f * mid), shot.Mesh!.LocalPosition);
        Assert.Equal(new Vector3(2f * mid), shot.Shadow!.LocalScale);
        // Frame 64 is the end of the flight but not yet beyond it, so this reads the last pose
        // before the hit.
        _f.Host.Step(32);
        Assert.Equal(endHeight, shot.Mesh.LocalPosition.Z, 5);
        Assert.Equal(endShadow, shot.Shadow.LocalScale.X, 5);
    }

    /// <summary>
    /// The shadow must not depend on dividing by the height: halfway along the default ease it has
    /// scale 1, just as with a height of 2.
    /// </summary>
    [Fact]
    public void An_arc_of_no_height_keeps_a_finite_shadow()
    {
        var bombs = _f.Projectile<TrajectedProjectile>(reach: 1f, setup: p => p.TrajectoryHeight = 0f);
        var shot = _f.Fire<TrajectedProjectile>(bombs, Vector3.Zero, Enemy(new Vector3(0, 0, 6)), 1f);
        _f.Host.Step(32);
        Assert.Equal(new Vector3(1f), shot.Shadow!.LocalScale);
        Assert.Equal(Vector3.Zero, shot.Mesh!.LocalPosition);
    }

    [Fact]
    public void Projectiles_stand_still_while_the_time_scale_is_zero()
    {
        var arrows = _f.Projectile<RotatableProjectile>(reach: 0.5f);
        var enemy = Enemy(new Vector3(0, 0, 8));
        var shot = _f.Fire<RotatableProjectile>(arrows, Vector3.Zero, enemy, 1f);
        _f.Host.Step(10);
        var at = shot.Transform.Position;
        Time.TimeScale = 0f;
        // 200 frames are far more than the 32 of the flight, so a shot that counted frames or
        // unscaled time would have landed. Afterwards 10 + 30 scaled frames take it past the hit.
        _f.Host.Step(200);
        Assert.Equal(at, shot.Transform.Position);
        Assert.Equal(10f, enemy.Health!.CurrentHealth);
        Time.TimeScale = 1f;
        _f.Host.Step(30);
        Assert.Equal(9f, enemy.Health.CurrentHealth);
    }

    [Fact]
    public void A_shot_of_no_flight_time_fired_while_time_stands_still_waits_at_its_target()
    {
        var arrows = _f.Projectile<Projectile>(reach: 0f);
        var enemy = Enemy(new Vector3(0, 0, 8));
        Time.TimeScale = 0f;
        var shot = _f.Fire<Projectile>(arrows, Vector3.Zero, enemy, 1f);
        // No scaled time passes, and 0 is not beyond a reach of 0, so there is no hit; the first
        // frame of running time brings it.
        _f.Host.Step(3);
        Assert.Equal(new Vector3(0, 0, 8), shot.Transform.Position); // not 0 / 0
        Assert.Equal(10f, enemy.Health!.CurrentHealth);
        Time.TimeScale = 1f;
        _f.Host.Step();
        Assert.Equal(9f, enemy.Health.CurrentHealth);
    }

    [Fact]
    public void A_blast_hits_every_live_enemy_strictly_inside_its_radius_and_always_plays()
    {
        var blasts = _f.Projectile<ExplosiveTrajectedProjectile>(reach: 0.25f, disposeDelay: 1f);
        var main = Enemy(new Vector3(0, 0, 5));
        // 1.9 away on the ground but 4 units up, more than 4 in a straight line: it is hit because
        // the blast leaves height out of its distance.
        var inside = Enemy(new Vector3(1.9f, 4f, 5));
        var edge = Enemy(new Vector3(0, 0, 7));             // exactly at 2
        // One unit from the centre, well within the radius, and kept out of its pool, so only its
        // being dead spares it.
        var dead = Enemy(new Vector3(0, 0, 4));
        dead.Health!.DisposeOnDeath = false;
        dead.Health.TakeDamage(10f, null);
        int deadHits = 0;
        dead.Health.DamagedEvent += () => deadHits++;
        var shot = _f.Fire<ExplosiveTrajectedProjectile>(blasts, Vector3.Zero, main, 4f);

        _f.Host.Run(0.3f);
        Assert.Equal(6f, main.Health!.CurrentHealth);
        Assert.Equal(6f, inside.Health!.CurrentHealth);
        Assert.Equal(10f, edge.Health!.CurrentHealth);
        Assert.Equal(0, deadHits);
        Assert.True(shot.ExplosionFX!.IsPlaying);
        Assert.False(shot.Mesh!.GameObject.ActiveSelf);      // the shell is gone in its burst, not left lying there
        _f.Host.Run(1f);
        Assert.True(shot.InsidePool);
        shot.HandlePoolLeave();                             // handed out again: a shell to see once more
        Assert.True(shot.Mesh.GameObject.ActiveSelf);
        shot.Dispose();

        var empty = _f.Fire<ExplosiveTrajectedProjectile>(blasts, Vector3.Zero, Enemy(new Vector3(30, 0, 30)), 4f);
        _f.Host.Step(5);
        // The target is read from the shot before the kill, since a shot drops its target once
        // that has died.
        empty.Target!.Health!.TakeDamage(10f, null);        // killed on the way: the blast still goes off where it was
        _f.Host.Run(0.3f);
        Assert.True(empty.MarkedForDispose);
        Assert.True(empty.ExplosionFX!.IsPlaying);
        Assert.Equal(new Vector3(30, 0, 30), empty.LastTargetPos);
    }

    [Fact]
    public void A_rotatable_projectile_points_along_its_flight_and_hides_its_mesh_on_impact()
    {
        var arrows = _f.Projectile<RotatableProjectile>(reach: 0.5f, disposeDelay: 0.5f);
        var shot = _f.Fire<RotatableProjectile>(arrows, Vector3.Zero, Enemy(new Vector3(6, 0, 0)), 1f);
        _f.Host.Step(10);
        Near(Vector3.UnitX, shot.Transform.Forward, 1e-4f);
        Assert.True(shot.Mesh!.GameObject.ActiveSelf);
        // 40 frames in all: past the hit at 33 but short of the return, which comes after 1 s, so
        // the hidden mesh is seen on a shot still in play.
        _f.Host.Step(30);
        Assert.False(shot.Mesh.GameObject.ActiveSelf);
        _f.Host.Run(0.6f);
        Assert.True(shot.InsidePool);

        shot.Transform.Position = Vector3.Zero;
        // Leaving the pool must undo the hiding, otherwise a reused arrow would fly unseen.
        shot.HandlePoolLeave();                            // handed out again
        Assert.True(shot.Mesh.GameObject.ActiveSelf);
    }

    [Fact]
    public void An_arcing_rotatable_tilts_its_mesh_along_the_arc_and_hides_its_sprite_on_impact()
    {
        // Impact here disables the sprite renderer found on the mesh object, so the test checks
        // that component and not whether the object is active.
        var bolts = _f.Projectile<RotatableTrajectedProjectile>(reach: 1f, disposeDelay: 1f);
        var shot = _f.Fire<RotatableTrajectedProjectile>(bolts, Vector3.Zero, Enemy(new Vector3(0, 0, 6)), 1f);
        var sprite = shot.Mesh!.GetComponent<SpriteRenderer>()!;
        _f.Host.Step(16);
        Assert.True(shot.Mesh.Forward.Z > 0.5f);            // climbing: forward plus up (the mesh rises along z here)
        Assert.True(sprite.Enabled);
        // 76 frames in all, beyond the flight's 64 but before the return after 2 s.
        _f.Host.Step(60);
        Assert.False(sprite.Enabled);
    }
}
