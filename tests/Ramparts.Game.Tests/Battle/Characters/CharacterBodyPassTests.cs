using System.Numerics;
using Ramparts.Engine.Jobs;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Tests.Battle.Characters;

public sealed class CharacterBodyPassTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_crowds_bodies_stepped_on_the_workers_end_exactly_as_stepped_one_by_one(int workers)
    {
        var oneByOne = StepCrowd(null);
        using var jobs = JobSystem.Create(workers);
        Assert.Equal(oneByOne, StepCrowd(jobs));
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
