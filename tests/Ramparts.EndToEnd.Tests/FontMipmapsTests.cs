using Ramparts.Engine.Raylib;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The font atlas's smaller levels are the rounded 2×2 averages of the level above, down to one texel.</summary>
public sealed class FontMipmapsTests
{
    [Theory]
    [InlineData(4, 4, 3)]
    [InlineData(8, 2, 4)]
    [InlineData(2, 8, 4)]
    [InlineData(1, 1, 1)]
    public void Every_level_halves_the_one_above_down_to_a_single_texel(int width, int height, int expectedLevels)
    {
        var chain = FontMipmaps.Chain(new byte[width * height * 2], width, height, 2, out int levels);

        Assert.Equal(expectedLevels, levels);
        int bytes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 2;
        Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_level_averages_each_square_of_four_texels_per_channel()
    {
        // 4×2, grey and alpha: the left square averages to 2.5 (rounded to 3) and 100, the right to 255 and 0.
        byte[] image =
        [
            1, 100, 2, 100, 255, 0, 255, 0,
            3, 100, 4, 100, 255, 0, 255, 0,
        ];
        var chain = FontMipmaps.Chain(image, 4, 2, 2, out int levels);

        Assert.Equal(3, levels);
        Assert.Equal(image, chain[..16]);
        Assert.Equal(new byte[] { 3, 100, 255, 0 }, chain[16..20]);
        Assert.Equal(new byte[] { 129, 50 }, chain[20..22]);
    }
}
