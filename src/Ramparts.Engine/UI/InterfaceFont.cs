using System.Buffers.Binary;
using System.Text;

namespace Ramparts.Engine;

/// <summary>
/// Which characters the interface can draw: the typeface's font files where they are installed
/// (DejaVu Sans, bold and regular), read here from their character maps without a window, so that
/// a headless game answers as the windowed one draws. A character counts when both files have a
/// shape for it, since a text may be drawn in either weight; with neither file, the window
/// library's built-in font is drawn, which has printable ASCII and Latin-1.
/// </summary>
public sealed class InterfaceFont
{
    public const string BoldFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string RegularFontPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    static readonly Lazy<InterfaceFont> _installed = new(() => FromFiles(BoldFontPath, RegularFontPath));

    /// <summary>The interface font of this machine, read once.</summary>
    public static InterfaceFont Installed => _installed.Value;

    readonly HashSet<int>? _characters;

    InterfaceFont(string? boldFile, string? regularFile, HashSet<int>? characters)
    {
        BoldFile = boldFile;
        RegularFile = regularFile;
        _characters = characters;
    }

    /// <summary>The font files found at these paths; a file that is missing or whose character map cannot be read is left out.</summary>
    public static InterfaceFont FromFiles(string? boldPath, string? regularPath)
    {
        var bold = ReadCharacters(boldPath);
        var regular = ReadCharacters(regularPath);
        HashSet<int>? characters = bold ?? regular;
        if (bold != null && regular != null) characters!.IntersectWith(regular);
        return new InterfaceFont(bold != null ? boldPath : null, regular != null ? regularPath : null, characters);
    }

    /// <summary>The bold file the interface draws with, or null when it has none.</summary>
    public string? BoldFile { get; }
    /// <summary>The regular file the interface draws with, or null when it has none.</summary>
    public string? RegularFile { get; }
    /// <summary>Whether a font file is drawn with, rather than the built-in font.</summary>
    public bool HasFontFile => _characters != null;

    /// <summary>Whether the interface has a shape for this character.</summary>
    public bool CanDraw(int codepoint) =>
        _characters?.Contains(codepoint) ?? codepoint is >= 32 and < 127 or >= 160 and < 256;

    /// <summary>Whether the interface has a shape for every character of <paramref name="text"/> (spaces and line breaks aside).</summary>
    public bool CanDraw(string text)
    {
        foreach (var rune in text.EnumerateRunes())
            if (rune.Value is not ('\n' or '\r' or '\t') && !CanDraw(rune.Value)) return false;
        return true;
    }

    /// <summary>The characters a TrueType or OpenType file maps to a shape, or null when the file cannot be read.</summary>
    internal static HashSet<int>? ReadCharacters(string? path)
    {
        if (path == null || !File.Exists(path)) return null;
        try
        {
            return ReadCharacters(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The characters of a font file's Unicode character map (a format 12 or format 4 subtable), or null.</summary>
    internal static HashSet<int>? ReadCharacters(ReadOnlySpan<byte> font)
    {
        try
        {
            int tables = U16(font, 4);
            int cmap = -1;
            for (int i = 0; i < tables; i++)
            {
                int record = 12 + 16 * i;
                if (Encoding.ASCII.GetString(font.Slice(record, 4)) == "cmap") cmap = (int)U32(font, record + 8);
            }
            if (cmap < 0) return null;

            // The full-range Unicode map where there is one, else the basic-plane one.
            int best = -1, bestRank = 0;
            int subtables = U16(font, cmap + 2);
            for (int i = 0; i < subtables; i++)
            {
                int record = cmap + 4 + 8 * i;
                int platform = U16(font, record), encoding = U16(font, record + 2);
                int at = cmap + (int)U32(font, record + 4);
                int format = U16(font, at);
                int rank = (platform, encoding, format) switch
                {
                    (3, 10, 12) or (0, _, 12) => 2,
                    (3, 1, 4) or (0, _, 4) => 1,
                    _ => 0,
                };
                if (rank > bestRank) (best, bestRank) = (at, rank);
            }
            if (best < 0) return null;
            return bestRank == 2 ? Format12(font, best) : Format4(font, best);
        }
        catch (ArgumentOutOfRangeException)
        {
            return null; // a truncated or damaged file
        }
    }

    static HashSet<int> Format12(ReadOnlySpan<byte> font, int at)
    {
        var set = new HashSet<int>();
        uint groups = U32(font, at + 12);
        for (uint g = 0; g < groups; g++)
        {
            int group = at + 16 + (int)(12 * g);
            uint first = U32(font, group), last = U32(font, group + 4), glyph = U32(font, group + 8);
            last = Math.Min(last, 0x10FFFF);
            for (uint c = first; c <= last; c++)
                if (glyph + (c - first) != 0) set.Add((int)c);
        }
        return set;
    }

    static HashSet<int> Format4(ReadOnlySpan<byte> font, int at)
    {
        var set = new HashSet<int>();
        int segments = U16(font, at + 6) / 2;
        int ends = at + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, offsets = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s), offsetAt = offsets + 2 * s, offset = U16(font, offsetAt);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = offset == 0 ? c + delta & 0xFFFF : U16(font, offsetAt + offset + 2 * (c - start));
                if (offset != 0 && glyph != 0) glyph = glyph + delta & 0xFFFF;
                if (glyph != 0) set.Add(c);
            }
        }
        return set;
    }

    static int U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.Slice(at, 4));
}
