using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// The interface fonts and text drawing. DejaVu Sans (bold and regular) is used where it is
/// installed, loaded large once and scaled down with mipmaps; otherwise raylib's built-in font.
/// </summary>
internal sealed class TextRenderer : IGlyphMetrics, IDisposable
{
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    const int BaseSize = 64;

    // Latin-1 and the symbols interface texts tend to use.
    const string Extra = "–—‘’“”•…€×÷→←↑↓★☆✓✔✕✖♥❤⚔▶◀▲▼●○■□♪";

    readonly GpuCache _cache;
    readonly Log _log;
    readonly HashSet<string> _missingSprites = new(StringComparer.Ordinal);
    readonly List<RichTextRun> _single = new(1);
    Font _bold, _regular;
    bool _ownBold, _ownRegular;
    float _defaultSpacing;

    public TextRenderer(GpuCache cache, Log log)
    {
        _cache = cache;
        _log = log;
        var codepoints = new List<int>();
        for (int c = 32; c < 127; c++) codepoints.Add(c);
        for (int c = 160; c < 256; c++) codepoints.Add(c);
        foreach (var r in Extra.EnumerateRunes()) codepoints.Add(r.Value);
        var cps = codepoints.ToArray();

        _ownBold = TryLoad(BoldFontPath, cps, out _bold);
        _ownRegular = TryLoad(RegularFontPath, cps, out _regular);
        if (!_ownBold && _ownRegular) _bold = _regular;
        if (!_ownRegular && _ownBold) _regular = _bold;
        if (!_ownBold && !_ownRegular)
        {
            log.Info("No DejaVu Sans font found; drawing text with the built-in font.");
            _bold = _regular = Rl.GetFontDefault();
            // The built-in pixel font needs a gap between letters, as raylib's own text drawing adds.
            _defaultSpacing = 1f / Math.Max(1, _bold.BaseSize);
        }
    }

    public string FontDescription => _ownBold ? "DejaVu Sans Bold" : _ownRegular ? "DejaVu Sans" : "raylib default";

    static bool TryLoad(string path, int[] codepoints, out Font font)
    {
        font = default;
        if (!File.Exists(path)) return false;
        font = Rl.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return false;
        Rl.GenTextureMipmaps(ref font.Texture);
        Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return true;
    }

    Font FontFor(bool bold) => bold ? _bold : _regular;

    public unsafe float Advance(int codepoint, bool bold, float size)
    {
        var font = FontFor(bold);
        int i = Rl.GetGlyphIndex(font, codepoint);
        float adv = font.Glyphs[i].AdvanceX;
        if (adv <= 0) adv = font.Recs[i].Width;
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
        if (label.CaretIndex >= 0) DrawCaret(label, width, height, shade);
        if (string.IsNullOrEmpty(label.Text)) return;
        var layout = LayoutFor(label, new LayoutKey(label.Text, label.RichText, label.Bold, label.FontSize, width, height, label.Alignment, label.WordWrap));
        DrawPlaced(layout, label.Color, shade, label.FontSize);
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
