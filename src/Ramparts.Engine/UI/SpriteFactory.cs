using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Pictures drawn in code: plain shapes in white (tinted by the image's colour) and a few
/// coloured icons. Edges are anti-aliased from each shape's distance field, so sprites stay
/// smooth when the interface scales them.
/// </summary>
public static class SpriteFactory
{
    /// <summary>The gold coin and the gem, registered as "Gold" and "Gem" for rich-text sprite tags.</summary>
    public static void RegisterStandardIcons(int size = 64)
    {
        SpriteAtlas.Register(Coin(size, "Gold"));
        SpriteAtlas.Register(Gem(size, "Gem"));
    }

    public static Sprite Circle(int diameter = 64, string name = "Circle")
    {
        var p = new Painter(diameter, diameter);
        float r = diameter / 2f;
        p.Fill((x, y) => Sdf.Circle(x, y, r, r, r), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A circle whose opacity falls smoothly from the centre to the rim: glows and soft shadows.</summary>
    public static Sprite SoftCircle(int diameter = 64, string name = "SoftCircle")
    {
        var p = new Painter(diameter, diameter);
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
        var p = new Painter(diameter, diameter);
        float r = diameter / 2f, half = Math.Max(0.5f, thickness / 2f);
        p.Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, r, r, r - half)) - half, Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A rounded rectangle with slicing borders of the corner radius, for panels that stretch.</summary>
    public static Sprite RoundedRectangle(int width = 64, int height = 64, int radius = 16, string name = "RoundedRectangle")
    {
        radius = Math.Clamp(radius, 0, Math.Min(width, height) / 2);
        var p = new Painter(width, height);
        p.Fill((x, y) => Sdf.RoundedBox(x, y, width / 2f, height / 2f, width / 2f, height / 2f, radius), Color.White);
        return p.ToSprite(name, new Vector4(radius, radius, radius, radius));
    }

    /// <summary>A gold coin: dark rim, bright face, a raised inner ring and a shine.</summary>
    public static Sprite Coin(int size = 64, string name = "Coin")
    {
        var p = new Painter(size, size);
        float r = size / 2f;
        var rim = new Color(0.78f, 0.52f, 0.02f);
        var face = new Color(1f, 0.79f, 0f);
        var inner = new Color(1f, 0.86f, 0.25f);
        p.Fill((x, y) => Sdf.Circle(x, y, r, r, r * 0.98f), rim);
        p.Fill((x, y) => Sdf.Circle(x, y, r, r * 0.96f, r * 0.84f), face);
        p.Fill((x, y) => MathF.Abs(Sdf.Circle(x, y, r, r * 0.96f, r * 0.6f)) - r * 0.05f, rim.WithAlpha(0.55f));
        p.Fill((x, y) => Sdf.Circle(x, y, r, r * 0.96f, r * 0.5f), inner);
        p.Fill((x, y) => Sdf.Segment(x, y, r * 0.62f, r * 0.55f, r * 0.5f, r * 0.75f, r * 0.07f), Color.White.WithAlpha(0.75f));
        return p.ToSprite(name);
    }

    /// <summary>A cut gem in cyan: a crown of light facets over a darker pointed base.</summary>
    public static Sprite Gem(int size = 64, string name = "Gem")
    {
        var p = new Painter(size, size);
        float s = size;
        Vector2 P(float x, float y) => new(x * s, y * s);
        var outline = new[] { P(0.30f, 0.12f), P(0.70f, 0.12f), P(0.94f, 0.38f), P(0.50f, 0.92f), P(0.06f, 0.38f) };
        var crown = new[] { P(0.30f, 0.12f), P(0.70f, 0.12f), P(0.94f, 0.38f), P(0.06f, 0.38f) };
        var table = new[] { P(0.38f, 0.12f), P(0.62f, 0.12f), P(0.70f, 0.38f), P(0.30f, 0.38f) };
        var leftFacet = new[] { P(0.06f, 0.38f), P(0.30f, 0.38f), P(0.50f, 0.92f) };
        var gem = new Color(0.3f, 0.9f, 1f);
        p.Fill((x, y) => Sdf.Polygon(x, y, outline), new Color(0.12f, 0.55f, 0.75f));
        p.Fill((x, y) => Sdf.Polygon(x, y, crown), gem);
        p.Fill((x, y) => Sdf.Polygon(x, y, table), new Color(0.7f, 0.98f, 1f));
        p.Fill((x, y) => Sdf.Polygon(x, y, leftFacet), new Color(0.2f, 0.72f, 0.9f));
        p.Fill((x, y) => Sdf.Segment(x, y, s * 0.42f, s * 0.2f, s * 0.36f, s * 0.32f, s * 0.025f), Color.White.WithAlpha(0.8f));
        return p.ToSprite(name);
    }

    public static Sprite Heart(int size = 64, string name = "Heart")
    {
        var p = new Painter(size, size);
        float s = size;
        var tip = new[] { new Vector2(0.08f * s, 0.42f * s), new Vector2(0.92f * s, 0.42f * s), new Vector2(0.5f * s, 0.9f * s) };
        p.Fill((x, y) => MathF.Min(MathF.Min(Sdf.Circle(x, y, 0.3f * s, 0.34f * s, 0.23f * s), Sdf.Circle(x, y, 0.7f * s, 0.34f * s, 0.23f * s)),
            Sdf.Polygon(x, y, tip)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star(int size = 64, string name = "Star")
    {
        var p = new Painter(size, size);
        float c = size / 2f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[i] = new Vector2(c + MathF.Cos(a) * r, c * 1.04f + MathF.Sin(a) * r);
        }
        p.Fill((x, y) => Sdf.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Check(int size = 64, string name = "Check")
    {
        var p = new Painter(size, size);
        float s = size, w = 0.07f * s;
        p.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 0.18f * s, 0.52f * s, 0.42f * s, 0.76f * s, w),
            Sdf.Segment(x, y, 0.42f * s, 0.76f * s, 0.84f * s, 0.26f * s, w)), Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Cross(int size = 64, string name = "Cross")
    {
        var p = new Painter(size, size);
        float s = size, w = 0.07f * s;
        p.Fill((x, y) => MathF.Min(Sdf.Segment(x, y, 0.22f * s, 0.22f * s, 0.78f * s, 0.78f * s, w),
            Sdf.Segment(x, y, 0.78f * s, 0.22f * s, 0.22f * s, 0.78f * s, w)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A solid triangle pointing up: arrows, carets, "more" markers.</summary>
    public static Sprite Triangle(int size = 64, string name = "Triangle")
    {
        var p = new Painter(size, size);
        float s = size;
        var pts = new[] { new Vector2(0.5f * s, 0.12f * s), new Vector2(0.9f * s, 0.85f * s), new Vector2(0.1f * s, 0.85f * s) };
        p.Fill((x, y) => Sdf.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>Pixels composed shape by shape, row 0 at the top, straight (not premultiplied) alpha.</summary>
    sealed class Painter
    {
        readonly int _w, _h;
        readonly float[] _px;

        public Painter(int w, int h)
        {
            _w = Math.Max(1, w);
            _h = Math.Max(1, h);
            _px = new float[_w * _h * 4];
        }

        /// <summary>Draws a shape given by its signed distance in pixels (negative inside).</summary>
        public void Fill(Func<float, float, float> distance, Color color)
        {
            for (int y = 0; y < _h; y++)
                for (int x = 0; x < _w; x++)
                {
                    float coverage = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0f, 1f);
                    if (coverage > 0f) Blend(x, y, color, coverage * Math.Clamp(color.A, 0f, 1f));
                }
        }

        /// <summary>Draws a colour computed per pixel (centre coordinates).</summary>
        public void Shade(Func<float, float, Color> shade)
        {
            for (int y = 0; y < _h; y++)
                for (int x = 0; x < _w; x++)
                {
                    var c = shade(x + 0.5f, y + 0.5f);
                    if (c.A > 0f) Blend(x, y, c, Math.Clamp(c.A, 0f, 1f));
                }
        }

        void Blend(int x, int y, Color c, float a)
        {
            int i = (y * _w + x) * 4;
            float da = _px[i + 3];
            float outA = a + da * (1f - a);
            if (outA <= 0f) return;
            _px[i] = (Math.Clamp(c.R, 0f, 1f) * a + _px[i] * da * (1f - a)) / outA;
            _px[i + 1] = (Math.Clamp(c.G, 0f, 1f) * a + _px[i + 1] * da * (1f - a)) / outA;
            _px[i + 2] = (Math.Clamp(c.B, 0f, 1f) * a + _px[i + 2] * da * (1f - a)) / outA;
            _px[i + 3] = outA;
        }

        public Sprite ToSprite(string name, Vector4 border = default)
        {
            var bytes = new byte[_px.Length];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = (byte)MathF.Round(Math.Clamp(_px[i], 0f, 1f) * 255f);
            return new Sprite(name, _w, _h, bytes) { Border = border };
        }
    }

    /// <summary>Signed distances in pixels (negative inside).</summary>
    static class Sdf
    {
        public static float Circle(float x, float y, float cx, float cy, float r) =>
            MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

        public static float RoundedBox(float x, float y, float cx, float cy, float hw, float hh, float r)
        {
            float qx = MathF.Abs(x - cx) - (hw - r), qy = MathF.Abs(y - cy) - (hh - r);
            float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
            return outside + MathF.Min(MathF.Max(qx, qy), 0f) - r;
        }

        /// <summary>A thick line with round ends, <paramref name="halfWidth"/> either side.</summary>
        public static float Segment(float x, float y, float ax, float ay, float bx, float by, float halfWidth)
        {
            var p = new Vector2(x - ax, y - ay);
            var d = new Vector2(bx - ax, by - ay);
            float t = Math.Clamp(Vector2.Dot(p, d) / MathF.Max(d.LengthSquared(), 1e-6f), 0f, 1f);
            return (p - d * t).Length() - halfWidth;
        }

        /// <summary>Any simple polygon (convex or not): distance to the nearest edge, negative inside.</summary>
        public static float Polygon(float x, float y, Vector2[] pts)
        {
            var p = new Vector2(x, y);
            float best = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[j];
                var b = pts[i];
                var e = b - a;
                var w = p - a;
                float t = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(e.LengthSquared(), 1e-6f), 0f, 1f);
                best = MathF.Min(best, (w - e * t).LengthSquared());
                if ((a.Y > y) != (b.Y > y) && x < a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            float dist = MathF.Sqrt(best);
            return inside ? -dist : dist;
        }
    }
}
