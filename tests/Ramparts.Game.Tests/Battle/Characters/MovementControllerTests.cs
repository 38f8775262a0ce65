/*
 * Checks how a character takes a target, turns steering results into velocity and animation, moves
 * its body, and joins or leaves the battle when it is pooled, switched off or destroyed. The
 * shared fixture has a grid, and its tests play the steering system by hand, passing made-up
 * results to SystemUpdate. Tests that count the members of the steering system build a second
 * fixture with steering and dispose it themselves. Probes serve as targets, and host steps give
 * the target requests time to be answered. The troop tests at the end add the choice between an
 * enemy and an edge cell of the grid.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;
using static Ramparts.Game.Tests.Battle.CombatFixture;

namespace Ramparts.Game.Tests.Battle.Characters;

public sealed class MovementControllerTests : IDisposable
{
    /// <summary>
    /// The grid is there for the troops, which need edge cells to hold.
    /// </summary>
    readonly CombatFixture _f = new(grid: true);
    readonly PoolRecipe _walker, _players, _enemies;

    public MovementControllerTests()
    {
        // Range and speed are set here because the tests count on them: a walker stands at a
        // distance of 2 or less and is steered at 3 units a second.
        _walker = _f.Character(new CharacterTraits { Attack = "none", Range = 2f, Speed = 3f });
        _players = _f.Probes(TargetTag.Player);
        _enemies = _f.Probes(TargetTag.Enemy);
    }

    public void Dispose() => _f.Dispose();

    CharacterMovementController Walker(Vector3 at) => _f.Spawn(_walker, at).Movement!;

    [Fact]
    public void A_new_target_drops_exactly_one_result_and_reads_far_and_unseen_until_the_next()
    {
        // A steering result may have been worked out for the previous target, so a walker ignores
        // the first one after each change. That is why results are passed in pairs here.
        var walker = Walker(Vector3.Zero);
        var first = _f.Probe(_players, new Vector3(0, 0, 5));
        _f.Host.Step(2);                                   // requested and answered
        Assert.Same(first, walker.Target);
        walker.SystemUpdate(Result(4f));                   // computed for no target: dropped
        walker.SystemUpdate(Result(4f));
        Assert.Equal(4f, walker.LastMovementCalculation.TargetDistance);

        // At 1 unit it beats the probe at 5, and it is taken although the walker already has a
        // living target.
        var closer = _f.Probe(_players, new Vector3(0, 0, 1));
        _f.Host.Step(2);
        Assert.Same(closer, walker.Target);
        // 1000 and no sight hold the place of a real result, so the walker does not take the old
        // distance of 4 for the new target's. They survive the first 0.5, which is dropped, and
        // give way to the second.
        Assert.Equal(1000f, walker.LastMovementCalculation.TargetDistance);
        Assert.False(walker.LastMovementCalculation.HasSightToTarget);
        walker.SystemUpdate(Result(0.5f));
        Assert.Equal(1000f, walker.LastMovementCalculation.TargetDistance);
        walker.SystemUpdate(Result(0.5f));
        Assert.Equal(0.5f, walker.LastMovementCalculation.TargetDistance);
    }

    [Theory]
    [InlineData(1.5f, true, false)]    // in reach: stands
    [InlineData(2f, true, false)]      // exactly at reach: stands
    [InlineData(2.5f, true, true)]     // out of reach: walks
    [InlineData(1.5f, false, false)]   // no sight matters only to an attack that needs it
    public void Out_of_reach_it_walks_at_its_speed_and_in_reach_it_stands(float distance, bool sight, bool walks)
    {
        // The probe stands about 7 units away in every row, so it is the distance in the result,
        // not the real one, that decides. The direction has length 1, so a walking row expects
        // about (2.12, 0, 2.12), which has length 3.
        var walker = Walker(Vector3.Zero);
        var direction = Vector3.Normalize(new Vector3(1, 0, 1));
        Engage(walker, _f.Probe(_players, new Vector3(5, 0, 5)), Result(distance, sight, direction));

        Assert.Equal(walks, walker.CanMove());
        Assert.Equal(walks ? direction * 3f : Vector3.Zero, walker.Velocity.TargetValue);
        Assert.Equal(walks ? CharacterMovementController.WalkAnimation : CharacterMovementController.IdleAnimation, walker.Poolable!.Animator!.CurrentIndex);
    }

    [Theory]
    [InlineData(-0.1f, true)]
    [InlineData(0f, false)]
    [InlineData(0.3f, false)]
    public void It_faces_left_when_steering_has_a_negative_x(float x, bool left)
    {
        // Only the sign of x counts: 0 faces right, as does any positive value. Facing left is
        // done by mirroring the mesh, with -1 as its x scale.
        var walker = Walker(Vector3.Zero);
        var mesh = walker.Poolable!.Animator!.Transform;
        Engage(walker, _f.Probe(_players, new Vector3(5, 0, 5)), Result(5f, direction: new Vector3(x, 0, 1)));
        Assert.Equal(left, walker.Poolable.Animator.IsFacingLeft);
        Assert.Equal(left ? -1f : 1f, mesh.LocalScale.X);
    }

    [Fact]
    public void Each_physics_step_pushes_the_smoothed_velocity_into_the_body_and_nothing_moves_at_time_scale_zero()
    {
        var walker = Walker(Vector3.Zero);
        Engage(walker, _f.Probe(_players, new Vector3(0, 0, 50)), Result(50f));
        // The body gets the smoothed velocity before that velocity is eased further, so movement
        // shows one step after the engagement.
        _f.Host.Step();
        Assert.Equal(Vector3.Zero, walker.Transform.Position);   // the first step pushes the velocity smoothed so far: none
        _f.Host.Step();
        Vector3 moved = walker.Transform.Position;
        Assert.True(moved.Z > 0f);
        // LastPos is where the step began, so adding one frame of the body's velocity must give
        // the present position.
        Near(moved, walker.LastPos + walker.Rb!.Velocity * Frame, 1e-5f);
        Assert.True(walker.Rb.Velocity.Z < 3f);            // still easing up to its speed

        _f.Host.Step(200);
        Assert.Equal(3f, walker.Rb.Velocity.Z, 3);

        // With time stopped the host still steps, but position, LastPos and velocity keep their
        // values from the last moving step, so the same sum still holds.
        Time.TimeScale = 0f;
        Vector3 at = walker.Transform.Position;
        _f.Host.Step(30);
        Assert.Equal(at, walker.Transform.Position);
        Near(at, walker.LastPos + walker.Rb.Velocity * Frame, 1e-4f);
    }

    [Fact]
    public void Stops_add_up_make_the_body_heavy_and_freeze_it_until_the_last_is_released()
    {
        var walker = Walker(Vector3.Zero);
        Engage(walker, _f.Probe(_players, new Vector3(0, 0, 50)), Result(50f));
        _f.Host.Step(30);
        Assert.Equal(2f, walker.Rb!.Mass);

        // Stops are counted, but the weight is not stacked: one or two stops both give 200 in
        // place of 2. The body's velocity and the smoothed one are both cleared, so nothing
        // carries the walker on.
        walker.SetMovementState(false);
        walker.SetMovementState(false);
        Assert.Equal(200f, walker.Rb.Mass);
        Assert.Equal(Vector3.Zero, walker.Rb.Velocity);
        Assert.Equal(Vector3.Zero, walker.Velocity.CurrentValue);
        Vector3 at = walker.Transform.Position;
        walker.SystemUpdate(Result(50f, direction: Vector3.UnitX)); // stored, but the stop owns the body and the clip
        _f.Host.Step(10);
        Assert.Equal(at, walker.Transform.Position);
        Assert.Equal(Vector3.UnitX * 3f, walker.Velocity.TargetValue);

        // One of two stops is released, so the walker stays heavy; the second release brings the
        // mass back to 2.
        walker.SetMovementState(true);
        Assert.Equal(200f, walker.Rb.Mass);
        walker.SetMovementState(true);
        Assert.Equal(2f, walker.Rb.Mass);
        walker.SetMovementState(true);                     // none left: the mass stays, the count stays 0
        Assert.Equal(0, walker.MovementStoppers);
        Assert.Equal(2f, walker.Rb.Mass);
        // It sets off along x, the direction stored while it was held, without needing a new
        // result.
        _f.Host.Step(10);
        Assert.True(walker.Transform.Position.X > at.X);
    }

    [Fact]
    public void Going_back_to_its_pool_leaves_the_system_withdraws_its_request_and_releases_its_stops()
    {
        // Has its own fixture because the count of steered characters is checked; the finally
        // block disposes it even when an assertion fails.
        var steered = new CombatFixture(steering: true);
        try
        {
            var recipe = steered.Character(new CharacterTraits { Attack = "none" });
            var walker = steered.Spawn(recipe, Vector3.Zero).Movement!;
            steered.Host.Step(3);
            Assert.Equal(1, steered.Steering!.Count);
            Assert.True(walker.IsWaitingForTarget);          // nothing to find: asked again and again
            // Left in place on purpose, so that going back to the pool has a stop to release.
            walker.SetMovementState(false);

            walker.Poolable!.Dispose();
            // The request, the stop and the mass are settled within Dispose itself, before any
            // step. The steering system lets go of the walker by the end of the next step.
            Assert.Equal(0, steered.Targets.PendingRequestCount);
            Assert.Equal(0, walker.MovementStoppers);
            Assert.Equal(2f, walker.Rb!.Mass);
            Assert.False(walker.IsWaitingForTarget);
            steered.Host.Step();
            Assert.Equal(0, steered.Steering.Count);

            // Moved while in the pool, so that a LastPos left over from the first life, at the
            // origin, would be noticed.
            walker.Transform.Position = new Vector3(3, 0, 0);
            walker.Poolable.HandlePoolLeave();              // handed out again, as its pool does
            var again = walker;
            steered.Host.Step();
            Assert.True(again.IsWaitingForTarget);           // the new life asks for a target afresh
            Assert.Equal(new Vector3(3, 0, 0), again.LastPos);
        }
        finally { steered.Dispose(); }
    }

    [Fact]
    public void A_steering_result_for_a_pooled_character_is_refused_with_a_warning()
    {
        var walker = Walker(Vector3.Zero);
        walker.Poolable!.Dispose();
        // The result carries a distance of 3, and the stored distance still reads 0 afterwards, so
        // nothing of it was kept.
        walker.SystemUpdate(Result(3f));
        Assert.Equal("SystemUpdate called for a disabled enemy.", Assert.Single(_f.Game.Warnings));
        _f.Game.Lines.Clear();
        Assert.Equal(0f, walker.LastMovementCalculation.TargetDistance);
    }

    [Fact]
    public void A_character_placed_in_the_scene_joins_the_system_and_the_targets_at_its_first_frame()
    {
        var steered = new CombatFixture(steering: true);
        try
        {
            var template = steered.Character(new CharacterTraits { Attack = "none" }).PoolableTemplate!;
            // Made from the template without asking the pool, so no pool hand-out announces it; it
            // is no target until its first frame has run.
            var placed = template.Instantiate(new Vector3(2, 0, 2), Quaternion.Identity);
            var movement = placed.GetComponent<CharacterMovementController>()!;
            Assert.Equal(0, steered.Targets.GetTotalTargetCount(TargetTag.Enemy));

            steered.Host.Step();
            Assert.Equal(1, steered.Targets.GetTotalTargetCount(TargetTag.Enemy));
            Assert.Equal(new Vector3(2, 0, 2), movement.LastPos);
            steered.Host.Step();
            Assert.Equal(1, steered.Steering!.Count);

            // Switching off and on changes the target count at once, without a step, while the
            // steering count is checked after one.
            placed.SetActive(false);                       // switched off: out of the battle
            Assert.Equal(0, steered.Targets.GetTotalTargetCount(TargetTag.Enemy));
            steered.Host.Step();
            Assert.Equal(0, steered.Steering.Count);
            placed.SetActive(true);                        // and back in
            Assert.Equal(1, steered.Targets.GetTotalTargetCount(TargetTag.Enemy));
        }
        finally { steered.Dispose(); }
    }

    [Fact]
    public void A_character_placed_under_a_parent_leaves_and_rejoins_with_it_and_stays_under_it()
    {
        var squad = new GameObject("Squad");
        var template = _f.Character(new CharacterTraits { Attack = "none" }).PoolableTemplate!;
        var placed = template.Instantiate(squad.Transform);
        _f.Host.Step();
        Assert.Equal(1, _f.Targets.GetTotalTargetCount(TargetTag.Enemy));

        // The parent is switched off, not the character, so it must notice a change above it.
        // Leaving the battle this way must not move it out from under its parent, or it would not
        // come back with the squad.
        squad.SetActive(false);
        Assert.Equal(0, _f.Targets.GetTotalTargetCount(TargetTag.Enemy));
        Assert.Same(squad.Transform, placed.Transform.Parent);
        squad.SetActive(true);
        Assert.True(placed.ActiveInHierarchy);
        Assert.Equal(1, _f.Targets.GetTotalTargetCount(TargetTag.Enemy));

        EngineObject.Destroy(placed);                      // its pool-return handling runs inside the destruction
        _f.Host.Step();
        Assert.False(placed.IsAlive);
        Assert.Equal(0, _f.Targets.GetTotalTargetCount(TargetTag.Enemy));
    }

    [Fact]
    public void A_knock_back_throws_it_back_along_its_mesh()
    {
        var walker = Walker(Vector3.Zero);
        // A quarter turn about y points the mesh along +x, so the throw goes along -x. It is read
        // from the smoothed velocity, so it has its full strength of 50 at once.
        walker.MeshHolder!.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f); // facing +x
        walker.KnockBack();
        Near(new Vector3(-50f, 0, 0), walker.Velocity.CurrentValue, 1e-4f);
    }

    [Fact]
    public void Walkers_turn_to_face_where_they_walk_and_one_switched_off_is_left_alone()
    {
        var walkers = new[] { Walker(Vector3.Zero), Walker(new Vector3(4, 0, 0)), Walker(new Vector3(-4, 0, 0)) };
        // The first and the third walk the same way. If the third keeps its unturned mesh, the
        // reason is its switched-off facing and not its direction.
        var ways = new[] { Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitX };
        foreach (var w in walkers) w.GameObject.AddComponent<CharacterFacing>();
        walkers[2].GetComponent<CharacterFacing>()!.Enabled = false;
        for (int frame = 0; frame < 60; frame++)
        {
            // Both the smoothed and the wished velocity are written each frame, so that easing or
            // steering cannot bend the way the walkers should face.
            for (int i = 0; i < walkers.Length; i++) walkers[i].Velocity.CurrentValue = walkers[i].Velocity.TargetValue = ways[i] * 3f;
            _f.Host.Step();
        }
        Near(ways[0], walkers[0].MeshHolder!.Forward, 0.02f);
        Near(ways[1], walkers[1].MeshHolder!.Forward, 0.02f);
        Assert.Equal(Quaternion.Identity, walkers[2].MeshHolder!.LocalRotation);
    }

    // ---- troops -----------------------------------------------------------------------------

    TroopMovementController Troop()
    {
        // Sides are the reverse of the walker's: it fights for the player and hunts enemies. The
        // speed is left at the fixture's default, which the steering test below expects to be 2.
        var recipe = _f.Character(new CharacterTraits { Attack = "none", Troop = true, Hunts = TargetTag.Enemy, Side = TargetTag.Player });
        return (TroopMovementController)_f.Spawn(recipe, Vector3.Zero).Movement!;
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(7f, true)]
    public void A_troop_engages_only_enemies_within_eight_units_of_the_grid(float distance, bool engages)
    {
        var troop = Troop();
        // Having no target sends it to an edge cell. The enemy offered next either takes the place
        // of that cell, as at 7, or is refused and leaves the cell held, as at 9.
        troop.SetTarget(null);
        Assert.NotNull(troop.TargetEdgeCell);

        troop.SetTarget(_f.Probe(_enemies, new Vector3(0, 0, distance)));

        Assert.Equal(engages, troop.Target != null);
        Assert.Equal(engages, troop.TargetEdgeCell == null);
    }

    [Fact]
    public void A_troop_holds_an_edge_cell_engages_and_goes_back_to_a_new_cell_in_turn()
    {
        var troop = Troop();
        _f.Host.Step(2);                                       // no enemy anywhere
        var cell = troop.TargetEdgeCell;
        Assert.NotNull(cell);
        Assert.Contains(cell, _f.Grid!.EdgeCells);
        // Without an enemy the position to steer to is that of the cell.
        Assert.Equal(cell!.Transform.Position, troop.GetTargetPos());

        var near = _f.Probe(_enemies, new Vector3(2, 0, 0));
        _f.Host.Step(2);
        Assert.Same(near, troop.Target);
        Assert.Null(troop.TargetEdgeCell);

        // Placed before the near enemy dies, so that the next search does find someone. The troop
        // must refuse that enemy and take a cell, which is a different case from finding nobody.
        var far = _f.Probe(_enemies, new Vector3(0, 0, 20));     // stays out there
        near.Health!.TakeDamage(100f, null);
        _f.Host.Step(2);
        Assert.Null(troop.Target);                              // only far enemies: back to an edge cell,
        Assert.NotNull(troop.TargetEdgeCell);                   // not left standing where an enemy could hit it unanswered
        Assert.Contains(troop.TargetEdgeCell, _f.Grid!.EdgeCells);
        Assert.Equal(troop.TargetEdgeCell!.Transform.Position, troop.GetTargetPos());
    }

    [Fact]
    public void A_troop_offered_a_far_enemy_again_and_again_keeps_steering_to_its_cell()
    {
        var troop = Troop();
        troop.SetTarget(null);
        _f.Probe(_enemies, new Vector3(0, 0, 20));
        var toCell = Vector3.Normalize(new Vector3(1, 0, 1));
        for (int frame = 0; frame < 10; frame++)
        {
            _f.Host.Step();                                     // answered with the far enemy every frame or so
            // A refused offer must not count as a new target. If it did, results would be dropped
            // again and again, and the distance would read 1000 in place of 4.
            troop.SystemUpdate(Result(4f, direction: toCell));
        }
        Assert.Null(troop.Target);
        Assert.Equal(toCell * 2f, troop.Velocity.TargetValue);
        Assert.Equal(4f, troop.LastMovementCalculation.TargetDistance);
    }

    [Fact]
    public void A_troop_walking_to_its_cell_needs_no_sight()
    {
        // This attack needs sight and reaches 1 unit, so at 0.5 the distance alone would let the
        // troop stand and only the missing sight can make it move.
        var recipe = _f.Character(new CharacterTraits { Troop = true, Hunts = TargetTag.Enemy, Side = TargetTag.Player, CheckForSight = true, Range = 1f });
        var troop = (TroopMovementController)_f.Spawn(recipe, Vector3.Zero).Movement!;
        troop.SetTarget(null);
        troop.SystemUpdate(Result(0.5f, sight: false));
        Assert.False(troop.CanMove());                          // at its cell, unseen: it stays
        troop.SetTarget(_f.Probe(_enemies, new Vector3(0, 0, 2)));
        // Passed twice because the first result after the change of target is dropped.
        troop.SystemUpdate(Result(0.5f, sight: false));
        troop.SystemUpdate(Result(0.5f, sight: false));
        Assert.True(troop.CanMove());                           // an enemy it cannot see: it moves to get sight
    }
}
