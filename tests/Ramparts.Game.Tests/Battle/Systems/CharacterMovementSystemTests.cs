/*
 * Checks the steering system over whole frames, and its two jobs on their own. In the frame tests,
 * probes join a CharacterMovementSystem; each step schedules sphere casts and a calculation, and
 * the next frame hands the result to the probe's SystemUpdate, so expectations are counted in
 * frames. Some tests hold up the workers or change the system in the middle of a step to check
 * that pending casts are completed or dropped. The job tests call Execute directly on small
 * arrays; both jobs share one command order: sight cast, direct cast, then the fan.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Jobs;
using Ramparts.Engine.Mathematics;
using Ramparts.Engine.Physics;
using Ramparts.Game.Battle.Systems;
using CalculationResult = Ramparts.Game.Battle.Systems.CharacterMovementCalculationJob.CalculationResult;
using MovementPose = Ramparts.Game.Battle.Systems.CharacterMovementRaycastGeneratorJob.MovementPose;

namespace Ramparts.Game.Tests.Battle.Systems;

/// <summary>
/// A character with a hand-set target that stores each result with the frame it came in, so a test
/// can tell a late result from a missing one. OnUpdate runs inside the system's step, after the
/// result is stored, which lets a test disturb the system while it is handing out results. The
/// probe never moves itself, so its pose stays the same from frame to frame.
/// </summary>
sealed class SteeringProbe : SteeringBehaviour
{
    public Vector3 TargetPos;
    public int ObstacleId;
    public readonly List<(int Frame, CalculationResult Result)> Updates = new();
    public Action? OnUpdate;

    public override Vector3 GetTargetPos() => TargetPos;
    public override int GetTargetObstacleID() => ObstacleId;
    public override void SystemUpdate(CalculationResult args)
    {
        Updates.Add((Time.FrameCount, args));
        OnUpdate?.Invoke();
    }

    /// <summary>
    /// Throws while no result has arrived, so step far enough first: a probe made before the first
    /// frame gets its first result in frame 3.
    /// </summary>
    public CalculationResult Last => Updates[^1].Result;
}

/// <summary>Runs a callback in the after-updates phase of the frame, between scheduling and completion of the chain.</summary>
sealed class LateProbe : Component
{
    public Action? Late;
    protected override void LateUpdate() => Late?.Invoke();
}

/// <summary>Runs a callback in the updates phase of the frame, before the step.</summary>
sealed class UpdateProbe : Component
{
    public Action? OnUpdate;
    protected override void Update() => OnUpdate?.Invoke();
}

public class CharacterMovementSystemTests : IDisposable
{
    /// <summary>
    /// The layer of the boxes. The system's mask is 1 &lt;&lt; 8, so a box on another layer would
    /// not be hit by the casts.
    /// </summary>
    const int Obstacles = 8;
    readonly TestGame _game = new(dataFolder: false);
    CharacterMovementSystem _system = null!;

    public CharacterMovementSystemTests()
    {
        _game.LoadScene(() =>
        {
            _system = new GameObject("CharacterMovementSystem").AddComponent<CharacterMovementSystem>();
            // Expected values further down rest on these settings: seven casts over 90 degrees
            // look 15, 30 and 45 degrees to either side, and no further back.
            _system.CastDistance = 2.5f;
            _system.CastsPerCharacter = 7;
            _system.AngleSpan = 90f;
            _system.CastRadius = 0.3f;
            _system.ObstacleMask = 1 << Obstacles;
        });
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Joining only queues the probe; the system takes it in during its next step. An obstacleId of
    /// 0 means the target's collider is not known.
    /// </summary>
    SteeringProbe Probe(Vector3 at, Vector3 target, int obstacleId = 0, bool join = true)
    {
        var probe = new GameObject("probe").AddComponent<SteeringProbe>();
        probe.Transform.Position = at;
        probe.TargetPos = target;
        probe.ObstacleId = obstacleId;
        if (join) _system.AddBehaviour(probe);
        return probe;
    }

    /// <summary>
    /// The scale serves as the size, so a box reaches half of it to each side of the centre. The
    /// returned id is what a probe takes as its target's collider.
    /// </summary>
    int Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("box") { Layer = Obstacles };
        go.Transform.Position = centre;
        go.Transform.LocalScale = size;
        return go.AddComponent<BoxColliderComponent>().Collider!.Id;
    }

    int Frame => _game.Engine.Clock.FrameCount;

    [Theory]
    [InlineData(5, 90f, new[] { 0f, -22.5f, 22.5f, -45f, 45f })]
    [InlineData(4, 90f, new[] { 0f, -30f, 30f, -60f })]
    [InlineData(7, 90f, new[] { 0f, -15f, 15f, -30f, 30f, -45f, 45f })]
    [InlineData(1, 90f, new[] { 0f })] // no spread to divide: one straight cast
    [InlineData(0, 90f, new float[0])]
    public void The_fan_tries_straight_ahead_first_then_alternates_sides(int casts, float span, float[] degrees)
    {
        _system.CastsPerCharacter = casts;
        _system.AngleSpan = span;
        // No frame is stepped in this test, so this call is what builds the fan from the new
        // settings.
        _system.CalculateLocalRaycastDirections();

        Vector3[] fan = _system.RaycastLocalDirections;
        Assert.Equal(degrees.Length, fan.Length);
        for (int i = 0; i < fan.Length; i++)
        {
            Assert.Equal(0f, fan[i].Y);
            // The angle is measured from +Z towards +X, so a negative one lies on the -X side.
            Assert.Equal(degrees[i], MathF.Atan2(fan[i].X, fan[i].Z) * 180f / MathF.PI, 3);
            Assert.Equal(1f, fan[i].Length(), 5);
        }
    }

    [Fact]
    public void A_result_arrives_one_frame_after_the_step_that_cast_it()
    {
        // The routine waits two frames after creation; its first step is in frame 2.
        var early = Probe(Vector3.Zero, new Vector3(0, 0, 5));
        var standing = Probe(new Vector3(3, 0, 3), new Vector3(3, 0, 3)); // on its target: nothing to apply
        _game.Host.Step(2);
        Assert.Empty(early.Updates);
        _game.Host.Step();
        Assert.Equal(3, early.Updates.Single().Frame);
        Assert.Equal(5f, early.Last.TargetDistance, 3); // in the ground plane, whatever the heights

        _game.Host.Step(2);
        var late = Probe(new Vector3(1, 0, 0), new Vector3(1, 0, 5));
        // Five frames have run, so f is 6: frame 6 takes the probe in and casts for it, and frame
        // 7 delivers.
        int f = Frame + 1; // its join is applied by the step of this frame
        _game.Host.Step();
        Assert.Empty(late.Updates);
        _game.Host.Step();
        Assert.Equal(f + 1, late.Updates.Single().Frame);

        // Now in frame 7, early has had one result in each of frames 3 to 7: five, which is 7 - 2.
        Assert.Equal(Frame - 2, early.Updates.Count);
        Assert.Empty(standing.Updates);
    }

    [Fact]
    public void A_leaving_character_gets_nothing_and_the_one_taking_its_slot_keeps_its_own_result()
    {
        // All three stand on one spot and differ in target distance, 3, 4 and 5, so the distance
        // in a result tells whose it is.
        var a = Probe(Vector3.Zero, new Vector3(0, 0, 3));
        var b = Probe(Vector3.Zero, new Vector3(0, 0, 4));
        var c = Probe(Vector3.Zero, new Vector3(0, 0, 5));
        _game.Host.Step(4);
        Assert.All(new[] { a, b, c }, p => Assert.Equal(Frame, p.Updates[^1].Frame));

        _system.RemoveBehaviour(a);
        _game.Host.Step();

        // The pending results were cast while c was in slot 2. Had c's result been looked up by
        // its new slot 0, it would have received a's distance of 3 instead of 5.
        Assert.Same(c, _system.GetBehaviour(0));
        Assert.NotEqual(Frame, a.Updates[^1].Frame);
        Assert.Equal(Frame, c.Updates[^1].Frame);
        Assert.Equal(5f, c.Last.TargetDistance, 3);
        Assert.Equal(4f, b.Last.TargetDistance, 3);

        // A removal of a character that is not in the system is reported and changes nothing.
        _system.RemoveBehaviour(a);
        // The second removal finds index -1. The count must stay at 2: taking out a slot for it
        // would cost b or c its place.
        _game.Host.Step();
        Assert.Contains(_game.Errors, e => e == "MnSys-CharacterMovementSystem | Index is -1, can't remove enemy! This will lead to problems. Make sure you are not adding and removing the same enemy.");
        Assert.Equal(2, _system.Count);
    }

    [Fact]
    public void A_system_switched_off_and_on_again_steers_again()
    {
        var probe = Probe(Vector3.Zero, new Vector3(0, 0, 5));
        _game.Host.Step(4);
        // The last step left casts whose results would be due in the next frame; switching off
        // must keep them from being delivered later.
        _system.GameObject.SetActive(false);
        _game.Host.Step(3);
        int before = probe.Updates.Count;
        _system.GameObject.SetActive(true);
        // It starts over like a new system: nothing cast before is applied, and its first result comes in the third frame.
        _game.Host.Step(2);
        Assert.Equal(before, probe.Updates.Count);
        _game.Host.Step();
        Assert.Equal(before + 1, probe.Updates.Count);
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_boxed_in_character_backs_away_from_its_target(bool raised)
    {
        // The walls' inner faces are 1.1 ahead and 1.1 to each side, within the 2.5 reach of every
        // cast. The back is open, but the fan stops at 45 degrees and does not find it, so the
        // reverse of the target direction is the fallback.
        Box(new Vector3(0, 1, 1.3f), new Vector3(4, 2, 0.4f));
        Box(new Vector3(-1.3f, 1, 0), new Vector3(0.4f, 2, 3));
        Box(new Vector3(1.3f, 1, 0), new Vector3(0.4f, 2, 3));
        var probe = Probe(new Vector3(0, raised ? 0.5f : 0f, 0), new Vector3(0, 0, 10));
        _game.Host.Step(4);

        Assert.False(probe.Last.HasSightToTarget);
        // A raised character also gets -9.81 on Y, added to the horizontal direction and not
        // scaled to unit length with it.
        var expected = new Vector3(0, raised ? -9.81f : 0f, -1f);
        // The target direction is measured over the distance plus a thousandth, so it is a hair short of unit length.
        Assert.True(Vector3.Distance(expected, probe.Last.Direction) < 1e-3f, $"direction {probe.Last.Direction}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_targets_own_collider_does_not_block_the_way_to_it(bool idKnown)
    {
        // The near face is at z = 1, so a sphere of radius 0.3 touches it after 0.7, well within
        // the sight cast of about 1.35. Both forward casts therefore hit the pillar, and the id
        // alone decides whether that counts as blocked.
        var pillar = new Vector3(0, 1, 1.5f);
        int id = Box(pillar, new Vector3(1, 2, 1));
        var probe = Probe(Vector3.Zero, pillar, idKnown ? id : 0);
        _game.Host.Step(4);

        Assert.Equal(idKnown, probe.Last.HasSightToTarget);
        bool straight = Vector3.Distance(Vector3.UnitZ, probe.Last.Direction) < 1e-3f;
        Assert.Equal(idKnown, straight);
    }

    [Fact]
    public void Many_characters_on_the_workers_get_the_same_results_as_on_the_main_thread()
    {
        // A fixed seed gives the same boxes and targets on each run, so a difference can be
        // reproduced.
        var rng = new System.Random(5);
        for (int i = 0; i < 30; i++)
            Box(new Vector3(rng.Next(-12, 12), 0.5f, rng.Next(-12, 12)), new Vector3(1 + rng.NextSingle(), 1, 1 + rng.NextSingle()));
        var probes = Enumerable.Range(0, 2500)
            .Select(i => Probe(new Vector3(i % 50 - 25, 0, i / 50 - 25) * 0.9f, new Vector3(rng.Next(-20, 20), 0, rng.Next(-20, 20))))
            .ToArray();
        _game.Host.Step(4);
        var onWorkers = probes.Select(p => p.Last).ToArray();

        _system.RunInline = true;
        // Two frames are needed: the first still delivers what the workers calculated, the second
        // delivers the first results made inline. The probes stand still, so the values can be
        // compared exactly.
        _game.Host.Step(2);
        Assert.Equal(onWorkers, probes.Select(p => p.Last));
        // Both outcomes must occur, or the comparison would not cover the blocked and the free
        // path.
        Assert.Contains(onWorkers, r => !r.HasSightToTarget);
        Assert.Contains(onWorkers, r => r.HasSightToTarget);
    }

    [Fact]
    public void Changes_to_the_world_while_the_casts_run_wait_for_them_and_destroying_the_system_completes_its_chain()
    {
        for (int i = 0; i < 40; i++) Probe(new Vector3(i % 8, 0, i / 8), new Vector3(0, 0, 20));
        using var jobs = JobSystem.Create(1);
        _system.JobSystem = jobs;
        // Gets past the start-up frames, so that the next frame both delivers results and
        // schedules a new chain.
        _game.Host.Step(3);

        // Hold the only worker so the chain scheduled in the next frame is still pending in the late updates.
        using var started = new ManualResetEventSlim();
        var sleeper = new Sleeper { Started = started, Milliseconds = 300 };
        JobHandle held = jobs.Schedule(ref sleeper);
        // The worker must have taken the sleeper before the frame begins; otherwise it could run
        // the chain first and nothing would be pending. The sleep also has to outlast the frame up
        // to the late updates.
        started.Wait();
        var world = _game.Engine.Physics;
        var seen = new List<bool>();
        var late = new GameObject("late").AddComponent<LateProbe>();
        late.Late = () =>
        {
            seen.Add(world.HasPendingReaders);
            // Adding a collider has to wait until the casts reading the world are done, so the
            // readers seen just before are gone just after.
            Box(new Vector3(50, 1, 50), Vector3.One); // a shape joining the world mid-frame
            seen.Add(world.HasPendingReaders);
            EngineObject.DestroyImmediate(_system.GameObject);
            late.Late = null;
        };
        _game.Host.Step();
        held.Complete();

        Assert.Equal(new[] { true, false }, seen);
        Assert.False(world.HasPendingReaders);
        _game.Host.Step(3);
        Assert.Empty(_game.Errors);
        Assert.Null(CharacterMovementSystem.Instance);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_character_that_destroys_or_switches_off_the_system_mid_step_ends_the_step_cleanly(bool destroy)
    {
        // More characters than one block of slots: the first block's chain runs when the first character acts.
        var probes = Enumerable.Range(0, 1500).Select(i => Probe(new Vector3(i % 40, 0, i / 40), new Vector3(0, 0, 60))).ToArray();
        _game.Host.Step(3);
        Assert.NotEmpty(probes[^1].Updates);
        // Clears itself before acting, so it takes effect once and does not switch the system off
        // again in a later frame.
        probes[0].OnUpdate = () =>
        {
            probes[0].OnUpdate = null;
            if (destroy) EngineObject.DestroyImmediate(_system.GameObject);
            else _system.GameObject.SetActive(false);
        };
        // The last character is in a later block than the first one, so the step ends before its
        // turn and its count must not grow, in this frame or the following ones.
        int before = probes[^1].Updates.Count;
        _game.Host.Step(3);

        Assert.Empty(_game.Errors);
        Assert.False(_game.Engine.Physics.HasPendingReaders);
        Assert.Equal(before, probes[^1].Updates.Count);
        // A destroyed system gives up Instance; one that is merely switched off keeps it.
        Assert.Equal(destroy, CharacterMovementSystem.Instance == null);
    }

    [Fact]
    public void The_casts_run_on_past_the_end_of_their_frame_and_their_results_still_arrive_in_the_next()
    {
        var probes = Enumerable.Range(0, 40).Select(i => Probe(new Vector3(i % 8, 0, i / 8), new Vector3(0, 0, 20))).ToArray();
        using var jobs = JobSystem.Create(1);
        _system.JobSystem = jobs;
        _game.Host.Step(3);
        int before = probes[0].Updates.Count;
        var world = _game.Engine.Physics;

        // Hold the only worker: the chain scheduled in the next frame cannot start before that frame ends.
        using var started = new ManualResetEventSlim();
        var sleeper = new Sleeper { Started = started, Milliseconds = 300 };
        JobHandle held = jobs.Schedule(ref sleeper);
        started.Wait();
        _game.Host.Step();
        // Must be read before the next step, which completes the chain in order to hand out its
        // results.
        bool pendingAfterTheFrame = world.HasPendingReaders;
        _game.Host.Step();
        held.Complete();

        Assert.True(pendingAfterTheFrame);
        // The first of the two frames delivers the chain scheduled before the worker was held, the
        // second the chain that had to wait. A late start costs no frame.
        Assert.Equal(new[] { Frame - 1, Frame }, probes[0].Updates.Skip(before).Select(u => u.Frame));
        Assert.All(probes, p => Assert.True(p.Last.TargetDistance > 0f));
        Assert.Empty(_game.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crowd_keeps_the_workers_awake_from_the_frames_updates_until_its_blocks_are_scheduled_and_lets_them_sleep_after(bool switchedOffMidStep)
    {
        using var jobs = JobSystem.Create(2);
        _system.JobSystem = jobs;
        var probes = Enumerable.Range(0, 1500).Select(i => Probe(new Vector3(i % 40, 0, i / 40), new Vector3(0, 0, 60))).ToArray();
        _game.Host.Step(3);
        Assert.NotEmpty(probes[^1].Updates);
        // Filled by three callbacks attached after the start-up frames, so it holds the entries of
        // a single frame, and their order is checked along with the values.
        var seen = new List<string>();
        probes[0].OnUpdate = () => seen.Add($"scheduling {jobs.IsHeldAwake}");
        // A later block's character ends the step: the blocks after it are never scheduled.
        if (switchedOffMidStep) probes[1000].OnUpdate = () => _system.GameObject.SetActive(false);
        new GameObject("late").AddComponent<LateProbe>().Late = () => seen.Add($"late {jobs.IsHeldAwake}");
        new GameObject("update").AddComponent<UpdateProbe>().OnUpdate = () => seen.Add($"updates {jobs.IsHeldAwake}");

        _game.Host.Step();

        // The hold is on before the first character acts, while later blocks are still
        // unscheduled, and off by the late updates. The variant that ends the step at character
        // 1000 must release it too, or the workers would stay awake with nothing to do.
        Assert.Equal(new[] { "updates True", "scheduling True", "late False" }, seen);
        Assert.False(jobs.IsHeldAwake);
        Assert.Empty(_game.Errors);
    }

    /// <summary>
    /// Occupies one worker. It signals before it sleeps, so whoever waits on Started knows the
    /// worker is taken and not merely about to be.
    /// </summary>
    struct Sleeper : IJob
    {
        public ManualResetEventSlim Started;
        public int Milliseconds;
        public void Execute()
        {
            Started.Set();
            Thread.Sleep(Milliseconds);
        }
    }
}

/// <summary>The two jobs on hand-made inputs: the command layout and the reduction of hits to a result.</summary>
public class CharacterMovementJobTests
{
    static readonly QueryParameters _query = new(1 << 8, hitMultipleFaces: false, QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Runs the generator for one character. The two extra commands are the sight cast at 0 and the
    /// direct cast at 1; fan direction i goes to command i + 2.
    /// </summary>
    static SpherecastCommand[] Generate(MovementPose pose, Vector3[] fan, float distance = 2.5f)
    {
        var commands = new SpherecastCommand[fan.Length + 2];
        new CharacterMovementRaycastGeneratorJob
        {
            Distance = distance, Radius = 0.3f, QueryParams = _query,
            LocalDirections = fan, LocalDirectionCount = fan.Length,
            Poses = new[] { pose }, Commands = commands,
        }.Execute(0);
        return commands;
    }

    /// <summary>
    /// A unit vector in the ground plane: 0 degrees is +Z, and positive angles turn towards +X, as
    /// in the system's fan.
    /// </summary>
    static Vector3 Yaw(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), 0, MathF.Cos(degrees * MathF.PI / 180f));

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    [Fact]
    public void Commands_are_the_sight_cast_the_direct_cast_and_the_fan_turned_to_the_heading()
    {
        var origin = new Vector3(1, 0.5f, 1);
        // The offset in the ground plane is (3, 0, 4), so the distance is 5 and the direction
        // (0.6, 0, 0.8). The target's height of 7 must have no influence.
        var pose = new MovementPose { CharacterPos = origin, TargetPos = new Vector3(4, 7, 5), CharacterVelocity = Vector3.Zero, TargetObstacleID = 3 };
        var c = Generate(pose, new[] { Yaw(0), Yaw(-30), Yaw(30) });

        var dir = new Vector3(0.6f, 0, 0.8f);
        Assert.All(c, x => Assert.Equal(origin, x.Origin));
        Assert.All(c, x => Assert.Equal(0.3f, x.Radius));
        Near(dir, c[0].Direction);
        // The sight cast covers nine tenths of the distance plus a thousandth, about 4.5, and so
        // ends short of the target.
        Assert.Equal(0.9f * 5.001f, c[0].Distance, 4);
        Near(dir, c[1].Direction);
        // The direct cast takes the shorter of that length and the cast distance, here 2.5.
        Assert.Equal(2.5f, c[1].Distance);
        // Standing still, the heading is the target direction; the fan turns with it.
        float heading = MathF.Atan2(0.6f, 0.8f) * 180f / MathF.PI;
        // The heading is about 36.9 degrees, so the fan's three casts point to 36.9, 6.9 and 66.9.
        Near(dir, c[2].Direction);
        Near(Yaw(heading - 30), c[3].Direction);
        Near(Yaw(heading + 30), c[4].Direction);
        Assert.All(c[2..], x => Assert.Equal(2.5f, x.Distance));
        Assert.All(c, x => Assert.Equal(_query.LayerMask, x.QueryParameters.LayerMask));
    }

    [Fact]
    public void The_heading_leans_mostly_towards_the_current_motion()
    {
        var pose = new MovementPose { CharacterPos = new Vector3(0, 0.5f, 0), TargetPos = new Vector3(0, 0, 1), CharacterVelocity = new Vector3(10, 0, 0) };
        var c = Generate(pose, new[] { Yaw(0) });

        // Close target: the direct cast stops short of it.
        Assert.Equal(0.9f * 1.001f, c[1].Distance, 4);
        // Velocity and target direction are added and normalised, giving about (0.995, 0, 0.100),
        // then moved a fifth of the way to the target direction. The result is about (0.943, 0,
        // 0.331), some 19 degrees off the motion.
        Vector3 n = Vector3.Normalize(new Vector3(10, 0, 1));
        Near(Vector3.Normalize(n + (Vector3.UnitZ - n) * 0.2f), c[2].Direction);
    }

    [Fact]
    public void Without_motion_or_target_direction_the_fan_casts_are_empty()
    {
        // Character and target share one point and the velocity is zero, so there is nothing to
        // normalise; a plain division by the length would give NaN.
        var at = new Vector3(2, 0.5f, 2);
        var c = Generate(new MovementPose { CharacterPos = at, TargetPos = at }, new[] { Yaw(0), Yaw(-45) });
        Assert.All(c, x => Assert.False(MathX.IsNaN(x.Direction)));
        Assert.Equal(Vector3.Zero, c[2].Direction);
        Assert.Equal(Vector3.Zero, c[3].Direction);
    }

    const int Target = 7;

    // Hits per command: sight, direct, fan 0, fan 1 (0 = nothing hit, 7 = the target's own collider).
    // Expected: sight, then the winning command (1 direct, 2 and 3 the fan, -1 the reverse of the target direction).
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, true, 1)]
    [InlineData(new[] { 5, 0, 5, 5 }, false, 1)]   // the direct cast is free although the fan is blocked
    [InlineData(new[] { 5, 5, 0, 0 }, false, 2)]
    [InlineData(new[] { 5, 5, 5, 0 }, false, 3)]
    [InlineData(new[] { 5, 5, 5, 5 }, false, -1)]  // all blocked: back away
    [InlineData(new[] { Target, Target, 5, 5 }, true, 1)] // the target's own collider counts as free
    [InlineData(new[] { 5, 5, Target, 5 }, false, 2)]
    public void The_first_free_candidate_wins(int[] hitIds, bool sight, int winner)
    {
        foreach (bool raised in new[] { false, true })
        {
            // A cast origin at height 0.5 counts as standing on the ground and gets no downward
            // pull; at 0.8 the result has -9.81 added on Y.
            var origin = new Vector3(0, raised ? 0.8f : 0.5f, 0);
            var pose = new MovementPose { CharacterPos = origin, TargetPos = new Vector3(3, 0, 4), TargetObstacleID = Target };
            // Without velocity the heading is the target direction, so the fan's first cast would
            // equal the direct one, and winners 1 and 2 could not be told apart.
            var commands = Generate(pose, new[] { Yaw(0), Yaw(-30) });
            // Make the fan distinct from the direct cast so the winner shows.
            commands[2].Direction = Yaw(-20);
            commands[3].Direction = Yaw(20);
            var hits = hitIds.Select(id => new RaycastHit { ColliderId = id }).ToArray();
            var results = new CalculationResult[1];
            new CharacterMovementCalculationJob
            {
                // Three covers the direct cast and the two of the fan; the arrays hold four
                // entries because the sight cast comes first.
                CommandsPerCharacter = 3, Hits = hits, Commands = commands, Poses = new[] { pose }, Results = results,
            }.Execute(0);

            var r = results[0];
            Assert.Equal(sight, r.HasSightToTarget);
            Assert.Equal(5f, r.TargetDistance, 4);
            Vector3 gravity = raised ? new Vector3(0, -9.81f, 0) : Vector3.Zero;
            // Commands[0] points at the target, so its reverse is the expected retreat when no
            // candidate is free.
            Vector3 expected = winner < 0 ? -commands[0].Direction : commands[winner].Direction;
            Near(expected + gravity, r.Direction);
        }
    }
}
