/*
 * Compares the collider, footprint and health bar of building templates with the known height of
 * each look. RampartsGame.Configure has to run first, because the test then finds each template by
 * its id in the engine.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Tests.Content.Art;

public sealed class BuildingLooksTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    public BuildingLooksTests() => RampartsGame.Configure(_game.Engine);
    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(BuildingValuesFile.Wall, 0.95f)]         // the merlons
    [InlineData(BuildingValuesFile.ArcherTower, 2.16f)]  // the pennant's tip
    [InlineData(BuildingValuesFile.MainCastle, 2.4f)]    // the flag pole
    [InlineData(BuildingValuesFile.MageTower, 2.18f)]    // the roof's point, under the floating crystal
    [InlineData(BuildingValuesFile.FruitTree, 1.27f)]    // the top of the crown
    public void A_buildings_collider_reaches_the_top_of_its_look_and_its_health_bar_floats_above(string id, float top)
    {
        var root = _game.Engine.Templates.Get(id)!.Peek<Draggable>()!.GameObject;
        var collider = root.GetComponent<BoxColliderComponent>()!;
        Assert.Equal(top, collider.Size.Y, 3);
        // A centre at half the height puts the collider's underside at zero: a wall 0.95 high is
        // centred at 0.475.
        Assert.Equal(top / 2f, collider.Center.Y, 3);
        var footprint = root.GetComponent<Draggable>()!.GridSize;
        // The collider is 0.1 narrower than the grid footprint on both axes, so a side of 2 cells
        // gives 1.9.
        Assert.Equal(new Vector2(footprint.X - 0.1f, footprint.Y - 0.1f), new Vector2(collider.Size.X, collider.Size.Z));
        var bar = root.Transform.Children.Single(t => t.GameObject.Name == "Health Bar");
        Assert.Equal(top + 0.45f, bar.LocalPosition.Y, 3);
    }
}
