using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The currency pictures, painted in code: a gold coin and a cut gem. They are registered with the
/// engine's sprite set as "Gold" and "Gem", the names interface texts use in their sprite tags.
/// </summary>
public static class CurrencyIcons
{
    public const string GoldName = "Gold";
    public const string GemName = "Gem";
    const int Size = 96;

    static readonly Lazy<Sprite> _gold = new(() => Coin(Size, GoldName));
    static readonly Lazy<Sprite> _gem = new(() => CutGem(Size, GemName));

    public static Sprite Gold => _gold.Value;
    public static Sprite Gem => _gem.Value;

    /// <summary>Makes the icons known to the engine's sprite-tag lookup.</summary>
    public static void Register(GameEngine engine)
    {
        engine.SpriteAtlas.Register(Gold);
        engine.SpriteAtlas.Register(Gem);
    }

    /// <summary>A gold coin: dark rim, bright face, a raised inner ring and a shine.</summary>
    public static Sprite Coin(int size, string name)
    {
        var p = new SpritePainter(size, size);
        float r = size / 2f;
        p.Fill((x, y) => SignedDistance.Circle(x, y, r, r, r * 0.98f), Palette.GoldRim);
        p.Fill((x, y) => SignedDistance.Circle(x, y, r, r * 0.96f, r * 0.84f), Palette.Gold);
        p.Fill((x, y) => MathF.Abs(SignedDistance.Circle(x, y, r, r * 0.96f, r * 0.6f)) - r * 0.05f, Palette.GoldRim.WithAlpha(0.55f));
        p.Fill((x, y) => SignedDistance.Circle(x, y, r, r * 0.96f, r * 0.5f), Palette.GoldLight);
        p.Fill((x, y) => SignedDistance.Segment(x, y, r * 0.62f, r * 0.55f, r * 0.5f, r * 0.75f, r * 0.07f), Palette.Shine.WithAlpha(0.75f));
        return p.ToSprite(name);
    }

    /// <summary>A cut gem: a crown of light facets over a darker pointed base.</summary>
    public static Sprite CutGem(int size, string name)
    {
        var p = new SpritePainter(size, size);
        float s = size;
        Vector2 P(float x, float y) => new(x * s, y * s);
        var outline = new[] { P(0.30f, 0.12f), P(0.70f, 0.12f), P(0.94f, 0.38f), P(0.50f, 0.92f), P(0.06f, 0.38f) };
        var crown = new[] { P(0.30f, 0.12f), P(0.70f, 0.12f), P(0.94f, 0.38f), P(0.06f, 0.38f) };
        var table = new[] { P(0.38f, 0.12f), P(0.62f, 0.12f), P(0.70f, 0.38f), P(0.30f, 0.38f) };
        var leftFacet = new[] { P(0.06f, 0.38f), P(0.30f, 0.38f), P(0.50f, 0.92f) };
        p.Fill((x, y) => SignedDistance.Polygon(x, y, outline), Palette.GemShade);
        p.Fill((x, y) => SignedDistance.Polygon(x, y, crown), Palette.Gem);
        p.Fill((x, y) => SignedDistance.Polygon(x, y, table), Palette.GemLight);
        p.Fill((x, y) => SignedDistance.Polygon(x, y, leftFacet), Palette.GemFacet);
        p.Fill((x, y) => SignedDistance.Segment(x, y, s * 0.42f, s * 0.2f, s * 0.36f, s * 0.32f, s * 0.025f), Palette.Shine.WithAlpha(0.8f));
        return p.ToSprite(name);
    }
}
