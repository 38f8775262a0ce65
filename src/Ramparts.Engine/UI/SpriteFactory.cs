using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Plain shapes drawn in code, in white, tinted by the image's colour: discs, soft spots, rings
/// and stretchable panels. Edges are anti-aliased from each shape's distance field, so sprites
/// stay smooth when the interface scales them. A game paints its own icons with
/// <see cref="SpritePainter"/> the same way.
/// </summary>
public static class SpriteFactory
{
    /// <summary>One white pixel, shared: what a shader samples where a material sets no texture.</summary>
    public static Sprite PlainWhite { get; } = new("PlainWhite", 1, 1, new byte[] { 255, 255, 255, 255 });

    public static Sprite Circle(int diameter = 64, string name = "Circle")
    {
        var p = new SpritePainter(diameter, diameter);
        float r = diameter / 2f;
        p.Fill((x, y) => SignedDistance.Circle(x, y, r, r, r), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A circle whose opacity falls smoothly from the centre to the rim: glows and soft shadows.</summary>
    public static Sprite SoftCircle(int diameter = 64, string name = "SoftCircle")
    {
        var p = new SpritePainter(diameter, diameter);
        float r = diameter / 2f;
        p.Shade((x, y) =>
        {
            float t = Math.Clamp(MathF.Sqrt((x - r) * (x - r) + (y - r) * (y - r)) / r, 0f, 1f);
            float a = 1f - t * t * (3f - 2f * t);
            return Color.White.WithAlpha(a);
        });
        return p.ToSprite(name);
    }

    /// <summary>A ring whose band is <paramref name="thickness"/> pixels wide.</summary>
    public static Sprite Ring(int diameter = 64, float thickness = 6f, string name = "Ring")
    {
        var p = new SpritePainter(diameter, diameter);
        float r = diameter / 2f, half = Math.Max(0.5f, thickness / 2f);
        p.Fill((x, y) => MathF.Abs(SignedDistance.Circle(x, y, r, r, r - half)) - half, Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A rounded rectangle with slicing borders of the corner radius, for panels that stretch.</summary>
    public static Sprite RoundedRectangle(int width = 64, int height = 64, int radius = 16, string name = "RoundedRectangle")
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var p = new SpritePainter(width, height);
        p.Fill((x, y) => SignedDistance.RoundedBox(x, y, width / 2f, height / 2f, width / 2f, height / 2f, radius), Color.White);
        return p.ToSprite(name, new Vector4(radius, radius, radius, radius));
    }
}
