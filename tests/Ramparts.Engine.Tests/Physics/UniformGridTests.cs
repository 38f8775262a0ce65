using System.Numerics;
using Ramparts.Engine.Physics;

namespace Ramparts.Engine.Tests.Physics;

public class UniformGridTests
{
    [Fact]
    public void A_collider_moving_over_cells_it_never_visited_allocates_nothing_once_a_cell_has_emptied()
    {
        var grid = new UniformGrid(0f, 0f, 1f, 256, 256, 4);
        var p = new ColliderProxy { LayerBit = 1, Min = new Vector3(0.2f, 0f, 0.2f), Max = new Vector3(0.8f, 1f, 0.8f) };
        grid.Insert(0, ref p);
        int step = 0;
        void Walk()
        {
            for (int i = 0; i < 100; i++, step++)
            {
                p.Min = new Vector3(step % 256 + 0.2f, 0f, step / 256 + 0.2f);
                p.Max = p.Min + new Vector3(0.6f, 1f, 0.6f);
                grid.Move(0, ref p);
            }
        }
        Walk();

        Assert.Equal(0, Allocations.Of(Walk));
        Assert.Equal(1, grid.Counts[step - 1]);
    }
}
