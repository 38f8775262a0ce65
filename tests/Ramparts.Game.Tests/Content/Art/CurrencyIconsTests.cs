/*
 * Checks the drawn coin and gem icons by reading single pixels, then checks that the game
 * registers them by name. Pixel turns a column and row into a place in the sprite's byte array.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Tests.Content.Art;

public sealed class CurrencyIconsTests
{
    static (byte r, byte g, byte b, byte a) Pixel(Sprite s, int x, int y)
    {
        // Four bytes a pixel, row after row: at 48 wide, column 24 of row 5 starts at (5 * 48 +
        // 24) * 4 = 1056.
        int i = (y * s.Width + x) * 4;
        return (s.Pixels[i], s.Pixels[i + 1], s.Pixels[i + 2], s.Pixels[i + 3]);
    }

    [Fact]
    public void The_coin_is_a_gold_disc_and_the_gem_a_cyan_crown_over_a_point_with_smooth_edges()
    {
        var coin = CurrencyIcons.Coin(48, "Coin");
        var gem = CurrencyIcons.CutGem(48, "Gem");
        foreach (var s in new[] { coin, gem })
        {
            Assert.Equal((48, 48), (s.Width, s.Height));
            Assert.Equal(0, Pixel(s, 0, 0).a);
            Assert.Equal(0, Pixel(s, 47, 47).a);
            int partial = 0;
            // Starts at the first alpha byte and steps by whole pixels. Values strictly between 20
            // and 235 count as partly covered, which a hard edge would not produce.
            for (int i = 3; i < s.Pixels.Length; i += 4) if (s.Pixels[i] is > 20 and < 235) partial++;
            Assert.True(partial > 40, "edges should be anti-aliased");
        }
        // The coin's face between its inner ring and its rim: gold, not white and not the rim's brown.
        var face = Pixel(coin, 24, 5);
        Assert.True(face is { a: 255, r: > 230, g: > 180 and < 220, b: < 40 }, $"coin face {face}");
        // The gem: a cyan crown at the top, a clear gap beside its point at the bottom.
        var crown = Pixel(gem, 36, 14);
        Assert.True(crown is { a: 255, r: < 110, g: > 200, b: > 240 }, $"gem crown {crown}");
        Assert.Equal(0, Pixel(gem, 10, 40).a);
        Assert.Equal(255, Pixel(gem, 24, 40).a);
    }

    [Fact]
    public void The_game_registers_the_icons_under_the_names_sprite_tags_use_in_its_own_engine()
    {
        // The block disposes the first game before the next is made, so the static lookup inside
        // it is asked while this engine is in use.
        using (var game = new TestGame(dataFolder: false))
        {
            RampartsGame.Configure(game.Engine);
            Assert.Same(CurrencyIcons.Gold, SpriteAtlas.Find("Gold"));
            Assert.Same(CurrencyIcons.Gem, SpriteAtlas.Find("Gem"));
        }
        using var next = new TestGame(dataFolder: false);
        // This engine was not configured, so finding nothing shows that the names belong to an
        // engine and do not leak into the next one.
        Assert.Null(next.Engine.SpriteAtlas.Find("Gold"));
    }
}
