/*
 * Checks generated sprites by reading single pixels. Make builds a shape from its name, Points
 * turns a list of coordinates into pairs, and Alpha reads how opaque each pixel is, so a case only
 * has to name spots inside and outside the shape. Rounded panels and the fading of a soft circle
 * have their own test.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.UI;

public sealed class SpriteFactoryTests
{
    /// <summary>
    /// Pixels are stored row by row, four bytes each with alpha last: (24, 3) in a 48 wide sprite
    /// is byte (3 * 48 + 24) * 4 + 3 = 675.
    /// </summary>
    static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    static Sprite Make(string name) => name switch
    {
        "Circle" => SpriteFactory.Circle(48),
        "Ring" => SpriteFactory.Ring(48, 6),
        "SoftCircle" => SpriteFactory.SoftCircle(48),
        _ => throw new ArgumentException(name),
    };

    static (int x, int y)[] Points(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    // Pixels (column, row; row 0 at the top) well inside and well outside each shape at 48 pixels.
    [Theory]
    [InlineData("Circle", "24,3 4,24 38,38", "42,42 5,5")]
    [InlineData("SoftCircle", "24,24", "42,42 5,5")]
    [InlineData("Ring", "24,2 2,24", "24,12 24,24")]
    public void Each_shape_covers_its_own_outline_and_has_smooth_edges(string name, string inside, string outside)
    {
        var s = Make(name);
        Assert.Equal((48, 48, 48 * 48 * 4), (s.Width, s.Height, s.Pixels.Length));
        Assert.Equal(name, s.Name);
        foreach (var (x, y) in Points(inside)) Assert.True(Alpha(s, x, y) > 200, $"{name}: {x},{y} should be covered");
        // Two opposite corners are added for every shape, since none of them reaches that far.
        foreach (var (x, y) in Points(outside + " 0,0 47,47")) Assert.True(Alpha(s, x, y) < 30, $"{name}: {x},{y} should be clear");
        int partial = 0;
        // Starting at 3 and stepping by 4 visits alpha bytes only; values from 21 to 234 count as
        // partly covered edge pixels.
        for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] is > 20 and < 235) partial++;
        Assert.True(partial > 10, "edges should be anti-aliased");
    }

    [Fact]
    public void Rounded_panel_borders_are_where_they_should_be_and_a_soft_circle_fades_outwards()
    {
        var panel = SpriteFactory.RoundedRectangle(64, 40, 12);
        Assert.Equal(new System.Numerics.Vector4(12), panel.Border);
        Assert.Equal(0, Alpha(panel, 0, 0));
        // Rounding takes 12 pixels at each end, so column 32 of the top row and row 20 of the left
        // side lie on straight edges.
        Assert.Equal(255, Alpha(panel, 32, 0));     // the straight top edge is full
        Assert.Equal(255, Alpha(panel, 2, 20));
        Assert.Equal((255, 255, 255), (panel.Pixels[(20 * 64 + 32) * 4], panel.Pixels[(20 * 64 + 32) * 4 + 1], panel.Pixels[(20 * 64 + 32) * 4 + 2]));

        var soft = SpriteFactory.SoftCircle(48);
        // Samples run up one column from the centre to near the rim, and alpha must fall at each.
        Assert.True(Alpha(soft, 24, 24) > Alpha(soft, 24, 12) && Alpha(soft, 24, 12) > Alpha(soft, 24, 3));
    }
}
