namespace Ramparts.Engine;

/// <summary>
/// A picture made in code: RGBA pixels (row 0 at the top) and, for panels that stretch, the
/// border widths in pixels that keep their size (left, bottom, right, top).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(rgba));
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public System.Numerics.Vector4 Border { get; init; }
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public override string ToString() => Name;
}

/// <summary>Named sprites, for rich-text sprite tags and for content that refers to pictures by name.</summary>
public static class SpriteAtlas
{
    static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);

    public static void Register(Sprite sprite) { lock (Sprites) Sprites[sprite.Name] = sprite; }
    public static Sprite? Find(string name) { lock (Sprites) return Sprites.TryGetValue(name, out var s) ? s : null; }
}
