using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>Plain white pictures made in code, tinted by their renderers: a filled square, a square outline and a bar with round ends.</summary>
public static class ContentSprites
{
    static readonly Lazy<Sprite> _square = new(() => Make("Square", 8, 0));
    static readonly Lazy<Sprite> _outline = new(() => Make("Square Outline", 64, 5));
    static readonly Lazy<Sprite> _bar = new(() => MakeBar("Bar", 352, 20));

    public static Sprite Square => _square.Value;
    /// <summary>A square frame with a clear middle.</summary>
    public static Sprite Outline => _outline.Value;

    /// <summary>
    /// A long bar with round ends, 352 × 20 pixels: a progress bar's fill, which shows its left
    /// part as it grows. Drawn at about its own shape, or the ends are no longer round.
    /// </summary>
    public static Sprite Bar => _bar.Value;

    /// <summary>White inside a rectangle whose short sides are half circles, edges smoothed over one pixel.</summary>
    static Sprite MakeBar(string name, int width, int height)
    {
        var rgba = new byte[width * height * 4];
        float r = height / 2f;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // Distance from the bar's centre line segment, against the radius.
                float px = x + 0.5f, py = y + 0.5f;
                float cx = Math.Clamp(px, r, width - r);
                float d = MathF.Sqrt((px - cx) * (px - cx) + (py - r) * (py - r));
                int i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(255f * Math.Clamp(r - d + 0.5f, 0f, 1f));
            }
        return new Sprite(name, width, height, rgba);
    }

    /// <summary>A white square of <paramref name="size"/> pixels; with a border width, only the border is opaque.</summary>
    static Sprite Make(string name, int size, int border)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool edge = border <= 0 || x < border || y < border || x >= size - border || y >= size - border;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = edge ? (byte)255 : (byte)0;
            }
        return new Sprite(name, size, size, rgba);
    }
}
