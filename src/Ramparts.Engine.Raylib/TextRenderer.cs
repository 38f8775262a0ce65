using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// The interface fonts and text drawing. DejaVu Sans (bold and regular) is used where it is
/// installed (<see cref="InterfaceFont"/>), loaded large and scaled down with mipmaps; otherwise
/// raylib's built-in font. The fonts' atlas starts with Latin-1 and a few symbols; a text that
/// brings other characters the font files have (Greek, Cyrillic, combining marks, ...) has them
/// added before it is laid out, so every character the font has is drawn as itself.
/// </summary>
internal sealed class TextRenderer : IGlyphMetrics, IDisposable
{
    const int BaseSize = 64;
    /// <summary>How many characters the atlas may grow to; beyond, new ones are drawn as the font's stand-in.</summary>
    const int MaxAtlasCharacters = 4096;
    /// <summary>Characters are taken into the atlas by aligned runs of this many (Greek, Cyrillic, ... each fit in a few).</summary>
    const int BlockSize = 128;

    // Latin-1 and the symbols interface texts tend to use.
    const string Extra = "–—‘’“”•…€×÷→←↑↓★☆✓✔✕✖♥❤⚔▶◀▲▼●○■□♪";

    readonly GpuCache _cache;
    readonly Log _log;
    readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);
    readonly List<RichTextRun> _single = new(1);
    readonly InterfaceFont _face = InterfaceFont.Installed;
    // The characters in the atlas, in the order they were asked for.
    readonly List<int> _atlas = new();
    readonly HashSet<int> _inAtlas = new();
    bool _atlasFullSaid;
    Font _bold, _regular;
    bool _ownBold, _ownRegular;
    float _defaultSpacing;

    public TextRenderer(GpuCache cache, Log log)
    {
        _cache = cache;
        _log = log;
        foreach (int c in FirstCharacters()) AddToAtlas(c);
        var cps = _atlas.ToArray();

        _ownBold = _face.BoldFile != null && TryLoad(_face.BoldFile, cps, out _bold);
        _ownRegular = _face.RegularFile != null && TryLoad(_face.RegularFile, cps, out _regular);
        ShareMissingWeight();
        if (!_ownBold && !_ownRegular)
        {
            log.Info("No DejaVu Sans font found; drawing text with the built-in font.");
            _bold = _regular = Rl.GetFontDefault();
            // The built-in pixel font needs a gap between letters, as raylib's own text drawing adds.
            _defaultSpacing = 1f / Math.Max(1, _bold.BaseSize);
        }
    }

    /// <summary>The characters the atlas starts with, in order.</summary>
    static int[] FirstCharacters()
    {
        var characters = new List<int>();
        for (int c = 32; c < 127; c++) characters.Add(c);
        for (int c = 160; c < 256; c++) characters.Add(c);
        foreach (var r in Extra.EnumerateRunes())
            if (!characters.Contains(r.Value)) characters.Add(r.Value);
        return characters.ToArray();
    }

    /// <summary>Starts making the fonts' first atlases on worker threads (see <see cref="FontsAhead"/>), for a renderer made soon after.</summary>
    public static void LoadAhead() =>
        FontsAhead.Start(() => [InterfaceFont.Installed.BoldFile, InterfaceFont.Installed.RegularFile], BaseSize, FirstCharacters());

    public string FontDescription => _ownBold ? "DejaVu Sans Bold" : _ownRegular ? "DejaVu Sans" : "raylib default";

    void ShareMissingWeight()
    {
        if (!_ownBold && _ownRegular) _bold = _regular;
        if (!_ownRegular && _ownBold) _regular = _bold;
    }

    bool AddToAtlas(int codepoint)
    {
        if (!_inAtlas.Add(codepoint)) return false;
        _atlas.Add(codepoint);
        return true;
    }

    /// <summary>Puts the characters of <paramref name="text"/> that the font files have and the atlas lacks into the atlas.</summary>
    void LoadGlyphsOf(string text)
    {
        if (!_ownBold && !_ownRegular) return;
        bool added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp < 127 || _inAtlas.Contains(cp) || !_face.CanDraw(cp)) continue;
            if (_atlas.Count + BlockSize > MaxAtlasCharacters)
            {
                if (!_atlasFullSaid) _log.Warning($"The font atlas holds {_atlas.Count} characters; further ones are drawn as a stand-in.");
                _atlasFullSaid = true;
                break;
            }
            // The rest of its block comes along, so a name typed letter by letter reloads the fonts once.
            for (int c = cp & ~(BlockSize - 1), end = c + BlockSize; c < end; c++)
                if (_face.CanDraw(c)) added |= AddToAtlas(c);
        }
        if (added) ReloadFonts();
    }

    void ReloadFonts()
    {
        var cps = _atlas.ToArray();
        // What is already batched with the old atlas is drawn before that atlas goes.
        Rlgl.DrawRenderBatchActive();
        if (_ownBold && TryLoad(_face.BoldFile!, cps, out var bold))
        {
            Rl.UnloadFont(_bold);
            _bold = bold;
        }
        if (_ownRegular && TryLoad(_face.RegularFile!, cps, out var regular))
        {
            Rl.UnloadFont(_regular);
            _regular = regular;
        }
        ShareMissingWeight();
    }

    static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        if (!FontsAhead.TryTake(path, BaseSize, codepoints, out font))
        {
            font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
            if (!FontMipmaps.Generate(ref font.Texture)) Rl.GenTextureMipmaps(ref font.Texture);
        }
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    Font FontFor(bool bold) => bold ? _bold : _regular;

    public unsafe float Advance(int codepoint, bool bold, float size)
    {
        var font = FontFor(bold);
        int i = Rl.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[i].AdvanceX;
        // The built-in font gives no advances, only each glyph's box; a font file's zero advance
        // is a real one (a combining mark, a zero-width space).
        if (adv <= 0 && !_ownBold && !_ownRegular) adv = font.Recs[i].Width;
        return adv * size / font.BaseSize + _defaultSpacing * size;
    }

    /// <summary>Where rich-text sprite tags find their pictures; the renderer sets it each frame from the view.</summary>
    public SpriteLibrary? Atlas { get; set; }

    public float SpriteWidth(string name, float size)
    {
        var s = Atlas?.Find(name);
        if (s == null)
        {
            // A missing picture takes no room; say so once per name.
            if (_missingSprites.Add(name)) _log.Warning($"Text names a sprite that is not registered: \"{name}\".");
            return 0f;
        }
        return s.Height == 0 ? size : size * s.Width / s.Height;
    }

    /// <summary>What a layout was made from; the layout is redone only when one of these changes.</summary>
    readonly record struct LayoutKey(string Text, bool Rich, bool Bold, float Size, float Width, float Height, TextAlignment Alignment, bool Wrap);

    sealed class CachedLayout
    {
        public LayoutKey Key;
        public readonly TextLayoutResult Result = new();
    }

    readonly Dictionary<Component, CachedLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    readonly List<Component> _gone = new();

    TextLayoutResult LayoutFor(Component owner, in LayoutKey key)
    {
        if (_layouts.TryGetValue(owner, out var cached) && cached.Key == key) return cached.Result;
        if (cached == null)
        {
            if (_layouts.Count >= 2048) ForgetDestroyed();
            cached = new CachedLayout();
            _layouts[owner] = cached;
        }
        cached.Key = key;
        LoadGlyphsOf(key.Text);
        List<RichTextRun> runs;
        if (key.Rich) runs = RichText.Parse(key.Text);
        else
        {
            runs = _single;
            runs.Clear();
            runs.Add(RichTextRun.Plain(key.Text));
        }
        if (key.Bold)
            for (int i = 0; i < runs.Count; i++) runs[i] = runs[i] with { Bold = true };
        TextLayout.Layout(runs, key.Size, key.Width, key.Height, key.Alignment, key.Wrap, this, cached.Result);
        return cached.Result;
    }

    void ForgetDestroyed()
    {
        _gone.Clear();
        foreach (var owner in _layouts.Keys) if (!owner.IsAlive) _gone.Add(owner);
        foreach (var owner in _gone) _layouts.Remove(owner);
        if (_layouts.Count >= 2048) _layouts.Clear();
    }

    /// <summary>
    /// Draws a label in its element's own frame: the box spans (0, 0) to (width, height), y down;
    /// <paramref name="shade"/> (the item's tint and opacity) multiplies every colour drawn.
    /// </summary>
    public void DrawLabel(Label label, float width, float height, Color shade)
    {
        // Laid out first: that brings the text's characters into the atlas, which the caret measures with.
        var layout = string.IsNullOrEmpty(label.Text) ? null
            : LayoutFor(label, new LayoutKey(label.Text, label.RichText, label.Bold, label.FontSize, width, height, label.Alignment, label.WordWrap));
        if (label.CaretIndex >= 0) DrawCaret(label, width, height, shade);
        if (layout != null) DrawPlaced(layout, label.Color, shade, label.FontSize);
    }

    /// <summary>A thin bar in the text's colour, one line tall, before the caret's character.</summary>
    void DrawCaret(Label label, float width, float height, Color shade)
    {
        var c = label.Color * shade;
        if (c.A <= 0.002f) return;
        float size = label.FontSize;
        var at = TextLayout.CaretPoint(label.Text, label.CaretIndex, size, width, height, label.Alignment, label.Bold, this);
        float bar = MathF.Max(2f, size * 0.07f);
        Rl.DrawRectangleRec(new Rectangle(at.X - bar / 2f, at.Y, bar, size), ToRaylib(c));
    }

    /// <summary>A world label's text centred on a point of the screen (raylib pixels, y down).</summary>
    public void DrawCentred(WorldLabel label, Vector2 centre, Color color)
    {
        var layout = LayoutFor(label, new LayoutKey(label.Text, true, true, label.FontSize, 0f, 0f, TextAlignment.TopLeft, false));
        float dx = centre.X - layout.Width / 2f, dy = centre.Y - layout.Height / 2f;
        Rlgl.PushMatrix();
        Rlgl.Translatef(dx, dy, 0f);
        try { DrawPlaced(layout, color, Color.White, label.FontSize); }
        finally { Rlgl.PopMatrix(); }
    }

    void DrawPlaced(TextLayoutResult layout, Color baseColor, Color shade, float size)
    {
        foreach (var g in layout.Glyphs)
        {
            var c = g.Color is { } tag ? tag with { A = tag.A * baseColor.A } : baseColor;
            c *= shade;
            if (c.A <= 0.002f) continue;
            if (g.Sprite != null)
            {
                var sprite = Atlas?.Find(g.Sprite);
                if (sprite == null) continue;
                var tex = _cache.Texture(sprite);
                // Inline sprites keep their own colours; only opacity follows the text, and the shade dims them as it does the text.
                var tint = new Raylib_cs.Color(Byte(shade.R), Byte(shade.G), Byte(shade.B), Byte(c.A));
                Rl.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height),
                    new Rectangle(g.X, g.Y - size * 0.05f, g.Width, size * 1.1f), Vector2.Zero, 0f, tint);
                continue;
            }
            if (g.Codepoint is ' ' or '\t' or '\u00A0') continue;
            Rl.DrawTextCodepoint(FontFor(g.Bold), g.Codepoint, new Vector2(g.X, g.Y), size, ToRaylib(c));
        }
    }

    internal static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
    internal static Raylib_cs.Color ToRaylib(Color c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public void Dispose()
    {
        if (_ownBold) Rl.UnloadFont(_bold);
        if (_ownRegular && !(_ownBold && _regular.Texture.Id == _bold.Texture.Id)) Rl.UnloadFont(_regular);
    }
}
