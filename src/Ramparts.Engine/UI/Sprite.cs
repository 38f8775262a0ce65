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

/// <summary>Named sprites, for rich-text sprite tags and for content that refers to pictures by name. Each engine has its own (<c>engine.SpriteAtlas</c>).</summary>
public sealed class SpriteLibrary
{
    readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    /// <summary>Adds a sprite under its name, replacing one of the same name.</summary>
    public void Register(Sprite sprite) { lock (_sprites) _sprites[sprite.Name] = sprite; }
    public Sprite? Find(string name) { lock (_sprites) return _sprites.TryGetValue(name, out var s) ? s : null; }
}

/// <summary>The running engine's <see cref="SpriteLibrary"/>, reached here from code that has no engine at hand.</summary>
public static class SpriteAtlas
{
    public static void Register(Sprite sprite) => GameEngine.Current.SpriteAtlas.Register(sprite);
    public static Sprite? Find(string name) => GameEngine.Current.SpriteAtlas.Find(name);
}
