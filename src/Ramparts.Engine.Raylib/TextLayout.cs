using System.Text;

namespace Ramparts.Engine.Raylib;

/// <summary>Glyph sizes the layout needs, from whatever font draws the text.</summary>
public interface IGlyphMetrics
{
    /// <summary>How far the pen moves after this character at this size.</summary>
    float Advance(int codepoint, bool bold, float size);
    /// <summary>Width of an inline sprite drawn one line tall.</summary>
    float SpriteWidth(string name, float size);
}

/// <summary>One character or inline sprite placed in the text's box (top-left origin, y down).</summary>
public readonly record struct PlacedGlyph(int Codepoint, float X, float Y, float Width, Color? Color, bool Bold, string? Sprite);

public sealed class TextLayoutResult
{
    public readonly List<PlacedGlyph> Glyphs = new();
    public int LineCount { get; internal set; }
    /// <summary>Width of the widest line and height of the block of lines.</summary>
    public float Width { get; internal set; }
    public float Height { get; internal set; }
}

/// <summary>
/// Places rich text in a box: breaks lines at spaces (and inside a word that is wider than the
/// box), honours line breaks, and aligns the lines and the block as the label asks. Text that
/// does not fit the box's height runs over it, as interface text usually does.
/// </summary>
public static class TextLayout
{
    public const float LineSpacing = 1.2f;

    struct Atom
    {
        public int Codepoint;      // -1 for a sprite, '\n' for a line break
        public string? Sprite;
        public Color? Color;
        public bool Bold;
        public float Width;
        public float X;
        public bool IsSpace => Codepoint == ' ' || Codepoint == '\t';
    }

    public static void Layout(IReadOnlyList<RichTextRun> runs, float size, float boxWidth, float boxHeight,
        TextAlignment alignment, bool wrap, IGlyphMetrics metrics, TextLayoutResult into)
    {
        into.Glyphs.Clear();
        var atoms = new List<Atom>();
        foreach (var run in runs)
        {
            if (run.Kind == RichTextRunKind.Sprite)
            {
                atoms.Add(new Atom { Codepoint = -1, Sprite = run.SpriteName, Color = run.Color, Bold = run.Bold, Width = metrics.SpriteWidth(run.SpriteName!, size) });
                continue;
            }
            foreach (var rune in run.Text.EnumerateRunes())
            {
                int cp = rune.Value;
                if (cp == '\r') continue;
                float w = cp == '\n' ? 0f : metrics.Advance(cp == '\t' ? ' ' : cp, run.Bold, size);
                atoms.Add(new Atom { Codepoint = cp, Color = run.Color, Bold = run.Bold, Width = w });
            }
        }

        bool doWrap = wrap && boxWidth > 0f;
        var lines = new List<List<Atom>>();
        var line = new List<Atom>();
        float x = 0f;
        int wordStart = -1;

        void EndLine()
        {
            while (line.Count > 0 && line[^1].IsSpace) line.RemoveAt(line.Count - 1);
            lines.Add(line);
            line = new List<Atom>();
            x = 0f;
            wordStart = -1;
        }

        foreach (var source in atoms)
        {
            var a = source;
            if (a.Codepoint == '\n') { EndLine(); continue; }
            if (a.IsSpace)
            {
                a.X = x;
                line.Add(a);
                x += a.Width;
                wordStart = -1;
                continue;
            }
            if (wordStart < 0) wordStart = line.Count;
            if (doWrap && x + a.Width > boxWidth + 1e-3f && line.Count > 0)
            {
                bool wordsBefore = false;
                for (int i = 0; i < wordStart; i++) if (!line[i].IsSpace) { wordsBefore = true; break; }
                if (wordsBefore)
                {
                    // Carry the word so far onto a new line.
                    var word = line.GetRange(wordStart, line.Count - wordStart);
                    line.RemoveRange(wordStart, line.Count - wordStart);
                    EndLine();
                    foreach (var w in word)
                    {
                        var moved = w;
                        moved.X = x;
                        line.Add(moved);
                        x += w.Width;
                    }
                    wordStart = 0;
                }
                else if (wordStart < line.Count)
                {
                    // The word alone is wider than the box: break it here.
                    EndLine();
                    wordStart = 0;
                }
            }
            a.X = x;
            line.Add(a);
            x += a.Width;
        }
        EndLine();

        float lineHeight = size * LineSpacing;
        into.LineCount = lines.Count;
        into.Height = (lines.Count - 1) * lineHeight + size;
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float top = row switch { 0 => 0f, 1 => (boxHeight - into.Height) / 2f, _ => boxHeight - into.Height };
        float widest = 0f;
        for (int li = 0; li < lines.Count; li++)
        {
            var l = lines[li];
            float width = l.Count == 0 ? 0f : l[^1].X + l[^1].Width;
            widest = MathF.Max(widest, width);
            float left = col switch { 0 => 0f, 1 => (boxWidth - width) / 2f, _ => boxWidth - width };
            float y = top + li * lineHeight;
            foreach (var a in l)
                into.Glyphs.Add(new PlacedGlyph(a.Codepoint, left + a.X, y, a.Width, a.Color, a.Bold, a.Sprite));
        }
        into.Width = widest;
    }

    /// <summary>
    /// Where a text cursor before the character at UTF-16 <paramref name="index"/> of a plain,
    /// single-line text stands in its box: the top of the line and the pen's x there. The line is
    /// aligned as <see cref="Layout"/> aligns it (its trailing spaces take no room), so the cursor
    /// sits where the glyphs are drawn; after trailing spaces it stands past the last glyph.
    /// </summary>
    public static System.Numerics.Vector2 CaretPoint(string text, int index, float size, float boxWidth, float boxHeight,
        TextAlignment alignment, bool bold, IGlyphMetrics metrics)
    {
        index = Math.Clamp(index, 0, text.Length);
        float before = 0f, width = 0f, spaces = 0f;
        int i = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            float w = cp is '\r' or '\n' ? 0f : metrics.Advance(cp == '\t' ? ' ' : cp, bold, size);
            if (i < index) before += w;
            if (cp is ' ' or '\t') spaces += w;
            else
            {
                width += spaces + w;
                spaces = 0f;
            }
            i += rune.Utf16SequenceLength;
        }
        int col = (int)alignment % 3, row = (int)alignment / 3;
        float left = col switch { 0 => 0f, 1 => (boxWidth - width) / 2f, _ => boxWidth - width };
        float top = row switch { 0 => 0f, 1 => (boxHeight - size) / 2f, _ => boxHeight - size };
        return new System.Numerics.Vector2(left + before, top);
    }
}
