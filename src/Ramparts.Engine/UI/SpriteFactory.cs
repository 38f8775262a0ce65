using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Pictures drawn in code: plain shapes in white, tinted by the image's colour. Edges are
/// anti-aliased from each shape's distance field, so sprites stay smooth when the interface
/// scales them. The game's own pictures are painted with <see cref="SpritePainter"/> the same way.
/// </summary>
public static class SpriteFactory
{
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

    public static Sprite Heart(int size = 64, string name = "Heart")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var tip = new[] { new Vector2(0.08f * s, 0.42f * s), new Vector2(0.92f * s, 0.42f * s), new Vector2(0.5f * s, 0.9f * s) };
        p.Fill((x, y) => MathF.Min(MathF.Min(SignedDistance.Circle(x, y, 0.3f * s, 0.34f * s, 0.23f * s), SignedDistance.Circle(x, y, 0.7f * s, 0.34f * s, 0.23f * s)),
            SignedDistance.Polygon(x, y, tip)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star(int size = 64, string name = "Star")
    {
        var p = new SpritePainter(size, size);
        float c = size / 2f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[i] = new Vector2(c + MathF.Cos(a) * r, c * 1.04f + MathF.Sin(a) * r);
        }
        p.Fill((x, y) => SignedDistance.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Check(int size = 64, string name = "Check")
    {
        var p = new SpritePainter(size, size);
        float s = size, w = 0.07f * s;
        p.Fill((x, y) => MathF.Min(SignedDistance.Segment(x, y, 0.18f * s, 0.52f * s, 0.42f * s, 0.76f * s, w),
            SignedDistance.Segment(x, y, 0.42f * s, 0.76f * s, 0.84f * s, 0.26f * s, w)), Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Cross(int size = 64, string name = "Cross")
    {
        var p = new SpritePainter(size, size);
        float s = size, w = 0.07f * s;
        p.Fill((x, y) => MathF.Min(SignedDistance.Segment(x, y, 0.22f * s, 0.22f * s, 0.78f * s, 0.78f * s, w),
            SignedDistance.Segment(x, y, 0.78f * s, 0.22f * s, 0.22f * s, 0.78f * s, w)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A solid triangle pointing up: arrows, carets, "more" markers.</summary>
    public static Sprite Triangle(int size = 64, string name = "Triangle")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var pts = new[] { new Vector2(0.5f * s, 0.12f * s), new Vector2(0.9f * s, 0.85f * s), new Vector2(0.1f * s, 0.85f * s) };
        p.Fill((x, y) => SignedDistance.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }
}
