/*
 * Runs the steering demo without a display and measures whether its characters reach their beacons
 * without passing into obstacles. Each walker's distance to its target is taken before and after
 * eight seconds of game time, and the two lists are compared by position. Afterwards physics
 * queries on the obstacle layer look at where each walker stands.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Engine.Physics;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Content.Scenes.Demos;
using Ramparts.Game.Content.Templates;
using Xunit.Abstractions;

namespace Ramparts.Game.Tests.Battle.Systems;

public class SteeringDemoSceneTests
{
    readonly ITestOutputHelper _output;

    public SteeringDemoSceneTests(ITestOutputHelper output) => _output = output;

    [Fact]
    public void Characters_walk_around_the_obstacles_towards_their_beacons()
    {
        using var game = new TestGame(dataFolder: false);
        // Without retargeting, the distances before and after the run are measured to the same
        // beacon.
        var settings = new SteeringDemoSettings { Characters = 200, Retarget = false };
        game.LoadScene(() => SteeringDemoScene.Build(settings), index: 90, name: SteeringDemoScene.SceneName);

        var walkers = new List<SteeringDemoWalker>();
        foreach (var root in game.Engine.Scenes.RootObjects())
            walkers.AddRange(root.GetComponentsInChildren<SteeringDemoWalker>());
        Assert.Equal(200, walkers.Count);
        float[] start = walkers.Select(w => MathX.DistanceXZ(w.Transform.Position, w.GetTargetPos())).ToArray();

        game.Host.Run(8f);

        Assert.Equal(200, CharacterMovementSystem.Instance!.Count);
        float[] end = walkers.Select(w => MathX.DistanceXZ(w.Transform.Position, w.GetTargetPos())).ToArray();
        // A walker counts only if it gained more than 5 units; at least 180 of the 200 must, which
        // leaves room for a few held up in the crowd.
        int closer = Enumerable.Range(0, walkers.Count).Count(i => end[i] < start[i] - 5f);
        int arrived = walkers.Count(w => w.Arrivals > 0);
        _output.WriteLine($"closer by 5+: {closer}, arrived: {arrived}, mean start {start.Average():F1} end {end.Average():F1}");
        Assert.True(closer >= walkers.Count * 0.9, $"only {closer} of {walkers.Count} got 5 units closer to their beacons");

        // No character ends up inside a box: its centre stays out of every obstacle, which the
        // obstacle layer's mask finds (the beacons stand on it too).
        var hits = new Collider[4];
        Assert.All(walkers, w => Assert.Equal(GameLayers.Character, w.GameObject.Layer));
        // Proves that the query and mask do find something, a beacon here; otherwise the zeros
        // expected below would mean nothing.
        Assert.Equal(1, Physics3D.OverlapSphere(walkers[0].GetTargetPos(), 0.1f, hits, GameLayers.ObstacleMask));
        foreach (var w in walkers)
        {
            // The tiny sphere tests the centre alone, half a unit above the ground, so a walker
            // brushing against a box still passes.
            var centre = w.Transform.Position + new Vector3(0f, 0.5f, 0f);
            Assert.Equal(0, Physics3D.OverlapSphere(centre, 0.05f, hits, GameLayers.ObstacleMask));
        }
        Assert.Empty(game.Errors);
    }
}
