using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Pixels composed shape by shape, row 0 at the top, straight (not premultiplied) alpha. Shapes
/// are given by their signed distance (<see cref="SignedDistance"/>), so every edge is anti-aliased.
/// </summary>
public sealed class SpritePainter
{
    readonly int _w, _h;
    readonly float[] _px;

    public SpritePainter(int w, int h)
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

/// <summary>Signed distances in pixels (negative inside), for <see cref="SpritePainter.Fill"/>.</summary>
public static class SignedDistance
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
