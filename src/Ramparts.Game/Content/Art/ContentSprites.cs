using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>Plain white pictures made in code, tinted by their renderers: a filled square and a square outline.</summary>
public static class ContentSprites
{
    static readonly Lazy<Sprite> square = new(() => Make("Square", 8, 0));
    static readonly Lazy<Sprite> outline = new(() => Make("Square Outline", 64, 5));

    public static Sprite Square => square.Value;
    /// <summary>A square frame with a clear middle.</summary>
    public static Sprite Outline => outline.Value;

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
