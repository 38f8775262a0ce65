/*
 * Measures the heap allocations of the uniform grid while collider proxies enter and cross its
 * cells. One test walks a single proxy through fresh cells and expects none after a warm-up walk;
 * the other fills cells in turn and counts the inserts that allocate. Both end by reading a cell's
 * count, which shows that the proxies really were filed there.
 */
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
        // Kept outside Walk so that the measured walk goes on from cell 100 instead of revisiting
        // cells 0 to 99.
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

    [Fact]
    public void Cells_filling_one_after_another_take_their_arrays_from_spares_made_ahead_in_a_few_growths()
    {
        var grid = new UniformGrid(0f, 0f, 1f, 256, 256, 4);
        int slot = 0, allocating = 0;
        // Five colliders a cell, cell after cell: each cell takes a first array and then a larger one.
        for (int cell = 0; cell < 256; cell++)
            for (int k = 0; k < 5; k++, slot++)
            {
                var p = new ColliderProxy { LayerBit = 1, Min = new Vector3(cell + 0.2f, 0f, 0.2f), Max = new Vector3(cell + 0.8f, 1f, 0.8f) };
                long before = GC.GetAllocatedBytesForCurrentThread();
                grid.Insert(slot, ref p);
                if (GC.GetAllocatedBytesForCurrentThread() > before) allocating++;
            }

        Assert.Equal(5, grid.Counts[255]);
        // An allocation for each array would make 2 * 256 = 512 of the 1280 inserts allocate, so a
        // limit of 40 requires arrays to be made many at a time.
        Assert.InRange(allocating, 1, 40);
    }
}
