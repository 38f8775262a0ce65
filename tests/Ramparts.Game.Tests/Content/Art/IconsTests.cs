using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Tests.Content.Art;

public sealed class IconsTests
{
    static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    static Sprite Make(string name) => name switch
    {
        "Heart" => Icons.Heart(48), "Star" => Icons.Star(48), "Triangle" => Icons.Triangle(48),
        "Check" => Icons.Check(48), "Cross" => Icons.Cross(48),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [InlineData("Heart", true)]
    [InlineData("Star", true)]
    [InlineData("Triangle", true)]
    [InlineData("Cross", true)]
    [InlineData("Check", false)]
    public void Symbols_are_white_fill_their_middle_or_leave_it_open_keep_corners_clear_and_have_smooth_edges(string name, bool solidCentre)
    {
        var s = Make(name);
        Assert.Equal((48, 48, name), (s.Width, s.Height, s.Name));
        Assert.Equal(0, Alpha(s, 0, 0));
        Assert.Equal(0, Alpha(s, 47, 47));
        if (solidCentre) Assert.True(Alpha(s, 24, 26) > 200, "centre should be opaque");
        else Assert.True(Alpha(s, 24, 24) < 60, "centre should be open");
        int partial = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            if (s.Pixels[i] is > 20 and < 235) partial++;
            if (s.Pixels[i] > 0) Assert.Equal((255, 255, 255), (s.Pixels[i - 3], s.Pixels[i - 2], s.Pixels[i - 1]));
        }
        Assert.True(partial > 10, "edges should be anti-aliased");
    }
}
