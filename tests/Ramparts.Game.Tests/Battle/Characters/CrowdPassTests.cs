using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Tests.Battle.Characters;

/// <summary>The crowd passes that share their work out among the workers end exactly as taken one by one.</summary>
public sealed class CrowdPassTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_crowds_figures_turned_on_the_workers_end_exactly_as_turned_one_by_one(int workers) =>
        AssertSameOnWorkers(TurnCrowd, workers);

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_crowds_bodies_stepped_on_the_workers_end_exactly_as_stepped_one_by_one(int workers) =>
        AssertSameOnWorkers(StepCrowd, workers);

    static void AssertSameOnWorkers<T>(Func<JobSystem?, T[]> play, int workers)
    {
        var oneByOne = play(null);
        using var jobs = JobSystem.Create(workers);
        Assert.Equal(oneByOne, play(jobs));
    }

    /// <summary>
    /// A crowd big enough to be spread over the workers: walkers every way, and standers that look at their target,
    /// a probe near the front rows or a character behind the back rows.
    /// </summary>
    static Quaternion[] TurnCrowd(JobSystem? jobs)
    {
        using var f = new CombatFixture();
        f.Game.Engine.Physics.Jobs = jobs;
        var recipe = f.Character(new CharacterTraits { Attack = "none", Range = 2f, Speed = 3f });
        f.Probe(f.Probes(TargetTag.Player), Vector3.Zero);
        var guard = f.Spawn(f.Character(new CharacterTraits { Attack = "none", Side = TargetTag.Player, Hunts = TargetTag.Enemy }), new Vector3(0f, 0f, 120f));
        int n = CharacterFacingPass.SpreadFrom + 100;
        var walkers = new CharacterMovementController[n];
        var ways = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            walkers[i] = f.Spawn(recipe, new Vector3(i % 40 * 3f - 60f, 0f, i / 40 * 3f + 5f)).Movement!;
            walkers[i].GameObject.AddComponent<CharacterFacing>();
            ways[i] = i % 4 == 0 ? Vector3.Zero : new Vector3(MathF.Cos(i * 0.7f), 0f, MathF.Sin(i * 0.7f)) * 3f;
        }
        for (int frame = 0; frame < 20; frame++)
        {
            for (int i = 0; i < n; i++) walkers[i].Velocity.CurrentValue = walkers[i].Velocity.TargetValue = ways[i];
            f.Host.Step();
        }
        Assert.All(walkers, w => Assert.NotNull(w.Target));
        Assert.Contains(walkers, w => w.Target!.GameObject == guard.GameObject);
        return walkers.Select(w => w.MeshHolder!.LocalRotation).ToArray();
    }

    /// <summary>
    /// A crowd big enough to be spread over the workers, walking every way and pressing into each other, every
    /// fifth held still by an attack (its body must be left alone), for a few seconds.
    /// </summary>
    static (Vector3 Position, Vector3 LastPos, Vector3 Body, Vector3 Smoothed)[] StepCrowd(JobSystem? jobs)
    {
        using var f = new CombatFixture();
        f.Game.Engine.Physics.Jobs = jobs;
        var recipe = f.Character(new CharacterTraits { Attack = "none", Range = 2f, Speed = 3f });
        int n = CharacterBodyPass.SpreadFrom + 100;
        var crowd = new CharacterMovementController[n];
        for (int i = 0; i < n; i++) crowd[i] = f.Spawn(recipe, new Vector3(i % 40 * 1.2f - 24f, 0f, i / 40 * 1.2f + 5f)).Movement!;
        f.Host.Step();
        for (int i = 0; i < n; i += 5) crowd[i].SetMovementState(false);
        for (int frame = 0; frame < 120; frame++)
        {
            for (int i = 0; i < n; i++)
                crowd[i].Velocity.TargetValue = new Vector3(MathF.Cos(i * 0.7f + frame * 0.05f), 0f, MathF.Sin(i * 0.7f)) * 3f;
            f.Host.Step();
        }
        return crowd.Select(c => (c.Transform.Position, c.LastPos, c.Rb!.Velocity, c.Velocity.CurrentValue)).ToArray();
    }
}
