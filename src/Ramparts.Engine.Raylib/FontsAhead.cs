using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// The interface fonts' first atlases, made on worker threads while the window opens: each file's
/// glyphs rasterised and packed into one grey-and-alpha image, every glyph's own picture cut from it,
/// and the image averaged down to every smaller level, as loading the font file and then giving its
/// atlas mipmaps does. What is left for the window's thread is the upload. A font that was not made
/// ahead, or whose making failed, is loaded there as before.
/// </summary>
internal static unsafe class FontsAhead
{
    /// <summary>The pixels raylib leaves free around every glyph in a font file's atlas.</summary>
    const int GlyphPadding = 4;

    /// <summary>One font file's atlas in memory: raylib's glyphs and boxes (owned here until taken) and the texels of every level.</summary>
    sealed class Atlas
    {
        public required string Path;
        public required int[] Codepoints;
        public required int Size;
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public required byte[] Levels;
        public required int Width, Height, LevelCount;
    }

    static readonly object _gate = new();
    static Task<Atlas?[]>? _ahead;

    /// <summary>
    /// Starts making, once a process, the atlas of each of the files <paramref name="paths"/> names
    /// (read on the worker: finding them may take a while), at <paramref name="size"/> pixels with
    /// <paramref name="codepoints"/>, one worker a file.
    /// </summary>
    public static void Start(Func<IEnumerable<string?>> paths, int size, int[] codepoints)
    {
        lock (_gate)
            _ahead ??= Task.Run(() => Task.WhenAll(paths().OfType<string>().Select(path => Task.Run(() => Make(path, size, codepoints)))));
    }

    /// <summary>
    /// The font of <paramref name="path"/> made ahead at <paramref name="size"/> with these
    /// <paramref name="codepoints"/>, its atlas uploaded with every level; false when none was, or the
    /// upload failed (then the font is to be loaded the usual way). Window's thread only: it waits for
    /// the workers, since that thread needs the font now.
    /// </summary>
    public static bool TryTake(string path, int size, int[] codepoints, out Font font)
    {
        font = default;
        Atlas? atlas = null;
        lock (_gate)
        {
            if (Made() is not { } made) return false;
            for (int i = 0; i < made.Length && atlas == null; i++)
            {
                if (made[i] is not { } m || m.Path != path || m.Size != size || !m.Codepoints.AsSpan().SequenceEqual(codepoints)) continue;
                atlas = m;
                made[i] = null;
            }
        }
        if (atlas == null) return false;

        uint id;
        fixed (byte* texels = atlas.Levels)
            id = Rlgl.LoadTexture(texels, atlas.Width, atlas.Height, PixelFormat.UncompressedGrayAlpha, atlas.LevelCount);
        if (id == 0)
        {
            Free(atlas);
            return false;
        }
        font = new Font
        {
            BaseSize = size,
            GlyphCount = codepoints.Length,
            GlyphPadding = GlyphPadding,
            Texture = new Texture2D
            {
                Id = (uint)id, Width = atlas.Width, Height = atlas.Height, Mipmaps = atlas.LevelCount, Format = PixelFormat.UncompressedGrayAlpha,
            },
            Recs = atlas.Recs,
            Glyphs = atlas.Glyphs,
        };
        return true;
    }

    /// <summary>Drops every atlas made ahead and not taken, and lets the next <see cref="Start"/> begin afresh.</summary>
    public static void Discard()
    {
        lock (_gate)
        {
            foreach (var atlas in Made() ?? [])
                if (atlas != null) Free(atlas);
            _ahead = null;
        }
    }

    /// <summary>The atlases made ahead, once the workers are done; null when none were begun or the making failed as a whole.</summary>
    static Atlas?[]? Made()
    {
        try { return _ahead?.GetAwaiter().GetResult(); }
        catch (Exception) { return null; }
    }

    static Atlas? Make(string path, int size, int[] codepoints)
    {
        GlyphInfo* glyphs = null;
        Rectangle* recs = null;
        try
        {
            if (!File.Exists(path)) return null;
            var data = File.ReadAllBytes(path);
            fixed (byte* file = data)
            fixed (int* cps = codepoints)
                glyphs = Rl.LoadFontData(file, data.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            var image = Rl.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            try
            {
                if (image.Data == null || recs == null || image.Format != PixelFormat.UncompressedGrayAlpha || image.Mipmaps != 1)
                {
                    FreeGlyphs(glyphs, recs, codepoints.Length);
                    return null;
                }
                // Each glyph's picture becomes its box of the atlas, grey and alpha as the atlas is.
                for (int i = 0; i < codepoints.Length; i++)
                {
                    Rl.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = Rl.ImageFromImage(image, recs[i]);
                }
                var levels = FontMipmaps.Chain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, 2, out int count);
                return new Atlas
                {
                    Path = path, Codepoints = codepoints, Size = size, Glyphs = glyphs, Recs = recs,
                    Levels = levels, Width = image.Width, Height = image.Height, LevelCount = count,
                };
            }
            finally { Rl.UnloadImage(image); }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FreeGlyphs(glyphs, recs, codepoints.Length);
            return null;
        }
    }

    static void Free(Atlas atlas) => FreeGlyphs(atlas.Glyphs, atlas.Recs, atlas.Codepoints.Length);

    static void FreeGlyphs(GlyphInfo* glyphs, Rectangle* recs, int count)
    {
        if (glyphs != null) Rl.UnloadFontData(glyphs, count);
        if (recs != null) Rl.MemFree(recs);
    }
}
