using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Tests.Content.Art;

public sealed class IconsTests
{
    static byte Alpha(Sprite s, int x, int y) => s.Pixels[(y * s.Width + x) * 4 + 3];

    static Sprite Make(string name) => name switch
    {
        "Heart" => Icons.Heart(48), "Star" => Icons.Star(48), "Triangle" => Icons.Triangle(48),
        "Check" => Icons.Check(48), "Cross" => Icons.Cross(48), "Clock" => Icons.Clock(48),
        "Arrow" => Icons.Arrow(48), "Sword" => Icons.Sword(48), "Shield" => Icons.Shield(48),
        _ => throw new ArgumentException(name),
    };

    static (int x, int y)[] Points(string list) =>
        list.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(p => p.Split(',')).Select(p => (int.Parse(p[0]), int.Parse(p[1]))).ToArray();

    // Pixels (column, row; row 0 at the top) well inside and well outside each symbol at 48 pixels. They tell
    // a heart's notch, a star's points, a triangle's apex, a check's strokes or a clock's hands from any round blob.
    [Theory]
    [InlineData("Heart", "14,8 33,8 24,38", "23,6 13,36 34,36")]  // two lobes over a point, a notch between them
    [InlineData("Star", "23,6 40,19 24,24", "33,12 14,12 24,44")] // point up, clear between the points
    [InlineData("Triangle", "23,9 8,38 39,38", "13,14 34,14 23,44")]
    [InlineData("Check", "19,35 14,30 30,24", "12,13 36,36 23,23")]
    [InlineData("Cross", "23,23 12,12 35,12", "23,8 8,23 23,39")]
    [InlineData("Arrow", "15,24 30,24 25,14", "15,15 40,12 8,35")]    // a shaft and a head pointing right
    [InlineData("Sword", "24,12 12,32 24,43", "12,12 36,12 12,42")]   // a blade over a wide guard, a pommel below
    [InlineData("Shield", "24,10 10,20 24,38", "6,40 42,40 24,2")]    // wide at the top, a point at the bottom
    [InlineData("Clock", "5,24 24,5 24,14 31,24", "15,15 34,34 14,30")] // a ring, its hands at twelve and three, clear between
    public void Symbols_are_white_cover_their_own_outline_and_have_smooth_edges(string name, string inside, string outside)
    {
        var s = Make(name);
        Assert.Equal((48, 48, name), (s.Width, s.Height, s.Name));
        foreach (var (x, y) in Points(inside)) Assert.True(Alpha(s, x, y) > 200, $"{name}: {x},{y} should be covered");
        foreach (var (x, y) in Points(outside + " 0,0 47,47")) Assert.True(Alpha(s, x, y) < 30, $"{name}: {x},{y} should be clear");
        int partial = 0;
        for (int i = 3; i < s.Pixels.Length; i += 4)
        {
            if (s.Pixels[i] is > 20 and < 235) partial++;
            if (s.Pixels[i] > 0) Assert.Equal((255, 255, 255), (s.Pixels[i - 3], s.Pixels[i - 2], s.Pixels[i - 1]));
        }
        Assert.True(partial > 10, "edges should be anti-aliased");
    }
}
