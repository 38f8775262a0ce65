using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using MovementPose = Ramparts.Game.Battle.Systems.CharacterMovementRaycastGeneratorJob.MovementPose;

namespace Ramparts.Game.Tests.Battle.Systems;

public sealed class KeptPoseTests
{
    static (int, int, int) Bits(Vector3 v) =>
        (BitConverter.SingleToInt32Bits(v.X), BitConverter.SingleToInt32Bits(v.Y), BitConverter.SingleToInt32Bits(v.Z));

    static object Bits(MovementPose p) => (Bits(p.CharacterPos), Bits(p.TargetPos), Bits(p.CharacterVelocity), p.TargetObstacleID);

    /// <summary>
    /// A crowd big enough for its poses to be read on the workers: enemies that hunt characters (whose place is
    /// kept as a value) or a probe (whose place is not, so the main thread reads those), hunted characters that
    /// hunt back, and troops that hold an edge cell. Each frame, every pose the step used is the one the
    /// behaviour's own reads give afterwards, bit for bit.
    /// </summary>
    [Fact]
    public void A_crowds_poses_read_on_the_workers_are_bit_for_bit_those_read_on_the_main_thread()
    {
        using var f = new CombatFixture(grid: true, steering: true);
        using var jobs = JobSystem.Create(3);
        var steering = f.Steering!;
        steering.JobSystem = jobs;
        var hunters = f.Character(new CharacterTraits { Attack = "none", Range = 1.5f, Speed = 3f });
        var hunted = f.Character(new CharacterTraits { Attack = "none", Side = TargetTag.Player, Hunts = TargetTag.Enemy, Range = 1.5f, Speed = 1f });
        var troops = f.Character(new CharacterTraits { Attack = "none", Side = TargetTag.Player, Hunts = TargetTag.Enemy, Troop = true, Speed = 2f });
        for (int i = 0; i < 12; i++) f.Spawn(hunted, new Vector3(i * 4f - 24f, 0f, 40f));
        for (int i = 0; i < 6; i++) f.Spawn(troops, new Vector3(i * 2f - 6f, 0f, -30f));
        f.Probe(f.Probes(TargetTag.Player), new Vector3(-30f, 0f, 0f));
        for (int i = 0; i < 300; i++) f.Spawn(hunters, new Vector3(i % 30 * 1.5f - 30f, 0f, i / 30 * 1.5f + 10f));

        int mostOnWorkers = 0;
        for (int frame = 0; frame < 30; frame++)
        {
            f.Host.Step();
            if (steering.Count < 256) continue;
            mostOnWorkers = Math.Max(mostOnWorkers, steering.PosesReadOnWorkers);
            for (int slot = 0; slot < steering.Count; slot++)
            {
                var b = steering.GetBehaviour(slot)!;
                var p = b.Transform.Position;
                var expected = new MovementPose
                {
                    CharacterPos = new Vector3(p.X, p.Y + 0.5f, p.Z),
                    TargetPos = b.GetTargetPos(),
                    CharacterVelocity = b.GetSteeringVelocity(),
                    TargetObstacleID = b.GetTargetObstacleID(),
                };
                Assert.Equal(Bits(expected), Bits(steering.Poses![slot]));
            }
        }
        // The probe's hunters are read on the main thread.
        Assert.InRange(mostOnWorkers, 250, steering.Count - 1);
    }
}
