using Ramparts.Engine;

namespace Ramparts.Engine.Tests.UI;

public sealed class SpriteFactoryTests
{
    static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    static Sprite Make(string name) => name switch
    {
        "Circle" => SpriteFactory.Circle(48),
        "Ring" => SpriteFactory.Ring(48, 6),
        "SoftCircle" => SpriteFactory.SoftCircle(48),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("Circle", true)]
    [InlineData("SoftCircle", true)]
    [InlineData("Ring", false)]
    public void Shapes_fill_their_middle_leave_corners_clear_and_have_smooth_edges(string name, bool solidCentre)
    {
        var s = Make(name);
        Assert.Equal((48, 48, 48 * 48 * 4), (s.Width, s.Height, s.Pixels.Length));
        Assert.Equal(name, s.Name);
        Assert.Equal(0, Alpha(s, 0, 0));
        Assert.Equal(0, Alpha(s, 47, 47));
        if (solidCentre) Assert.True(Alpha(s, 24, 26) > 200, "centre should be opaque");
        else Assert.True(Alpha(s, 24, 24) < 60, "centre should be open");
        int partial = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] is > 20 and < 235) partial++;
        Assert.True(partial > 10, "edges should be anti-aliased");
    }

    [Fact]
    public void Ring_band_and_rounded_panel_borders_are_where_they_should_be()
    {
        var ring = SpriteFactory.Ring(48, 6);
        Assert.True(Alpha(ring, 24, 2) > 200);      // on the band
        Assert.True(Alpha(ring, 24, 12) < 10);      // inside the hole

        var panel = SpriteFactory.RoundedRectangle(64, 40, 12);
        Assert.Equal(new System.Numerics.Vector4(12), panel.Border);
        Assert.Equal(0, Alpha(panel, 0, 0));
        Assert.Equal(255, Alpha(panel, 32, 0));     // the straight top edge is full
        Assert.Equal(255, Alpha(panel, 2, 20));
        Assert.Equal((255, 255, 255), (panel.Pixels[(20 * 64 + 32) * 4], panel.Pixels[(20 * 64 + 32) * 4 + 1], panel.Pixels[(20 * 64 + 32) * 4 + 2]));

        var soft = SpriteFactory.SoftCircle(48);
        Assert.True(Alpha(soft, 24, 24) > Alpha(soft, 24, 12) && Alpha(soft, 24, 12) > Alpha(soft, 24, 3));
    }
}
