/*
 * Checks that fonts prepared by FontsAhead match those raylib loads directly, and returns 0 when
 * every file was made ahead and matches, 1 otherwise. Run starts the workers, then opens a window
 * for the GL context that uploads and read-back need, and compares file by file. Difference goes
 * from sizes to atlas texels to glyphs and stops at the first mismatch, so later steps can rely on
 * the earlier ones. Texels reads from the GPU, while Pixels reads glyph images from memory.
 */
using System.Text;
using Raylib_cs;
using Ramparts.Engine.Raylib;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.RenderSample;

/// <summary>
/// Loads each font file given both ways the window may get it, made ahead on workers and loaded on
/// the window's thread, and prints, per file, "same" or the first difference: sizes, glyph boxes,
/// advances and pictures, and the atlas with its levels as the GPU holds it.
/// </summary>
internal static unsafe class FontComparison
{
    const int Size = 64;

    public static int Run(IReadOnlyList<string> files)
    {
        // 32 to 126, 160 to 255, 0x391 to 0x3B8 and 0x2605: 95 + 96 + 40 + 1 = 232 codepoints,
        // given in the same order to both loads.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat(Enumerable.Range(0x391, 40)).Append(0x2605).ToArray();
        FontsAhead.Start(() => files, Size, codepoints);
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.InitWindow(320, 200, "Font comparison");
        int code = 0;
        foreach (var file in files)
        {
            if (!FontsAhead.TryTake(file, Size, codepoints, out var ahead))
            {
                Console.WriteLine($"{file}: not made ahead");
                code = 1;
                continue;
            }
            var loaded = Rl.LoadFontEx(file, Size, codepoints, codepoints.Length);
            // The loaded atlas needs its smaller levels before the comparison, which checks
            // Mipmaps; a failure here is only printed and does not itself set the code.
            if (!FontMipmaps.Generate(ref loaded.Texture)) Console.WriteLine($"{file}: the loaded atlas got no levels");
            string? difference = Difference(ahead, loaded);
            Console.WriteLine($"{file}: {difference ?? "same"}");
            if (difference != null) code = 1;
            Rl.UnloadFont(ahead);
            Rl.UnloadFont(loaded);
        }
        Rl.CloseWindow();
        return code;
    }

    static string? Difference(Font a, Font b)
    {
        if ((a.BaseSize, a.GlyphCount, a.GlyphPadding) != (b.BaseSize, b.GlyphCount, b.GlyphPadding))
            return $"size, glyphs, padding {(a.BaseSize, a.GlyphCount, a.GlyphPadding)} against {(b.BaseSize, b.GlyphCount, b.GlyphPadding)}";
        var (ta, tb) = (a.Texture, b.Texture);
        if ((ta.Width, ta.Height, ta.Mipmaps, ta.Format) != (tb.Width, tb.Height, tb.Mipmaps, tb.Format))
            return $"atlas {(ta.Width, ta.Height, ta.Mipmaps, ta.Format)} against {(tb.Width, tb.Height, tb.Mipmaps, tb.Format)}";
        // Each level halves both sides, down to 1: 512x256 is followed by 256x128. The sizes come
        // from the first atlas alone, as the check above has shown the second's to be equal.
        for (int level = 0, w = ta.Width, h = ta.Height; level < ta.Mipmaps; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            if (!Texels(ta, level, w, h).SequenceEqual(Texels(tb, level, w, h))) return $"atlas level {level} ({w}x{h})";
        for (int i = 0; i < a.GlyphCount; i++)
        {
            var (ga, gb) = (a.Glyphs[i], b.Glyphs[i]);
            if ((ga.Value, ga.OffsetX, ga.OffsetY, ga.AdvanceX) != (gb.Value, gb.OffsetX, gb.OffsetY, gb.AdvanceX)) return $"glyph {i} metrics";
            var (ra, rb) = (a.Recs[i], b.Recs[i]);
            if ((ra.X, ra.Y, ra.Width, ra.Height) != (rb.X, rb.Y, rb.Width, rb.Height)) return $"glyph {i} box";
            if (!Pixels(ga.Image).SequenceEqual(Pixels(gb.Image))) return $"glyph {i} picture";
        }
        return null;
    }

    /// <summary>One level of a texture as the GPU holds it.</summary>
    static byte[] Texels(Texture2D texture, int level, int width, int height)
    {
        // Two bytes a texel, one grey and one alpha: a 256x128 level takes 65,536 bytes.
        var bytes = new byte[width * height * 2];
        Rlgl.EnableTexture(texture.Id);
        fixed (byte* p = bytes) GetTexImage(0x0DE1 /* GL_TEXTURE_2D */, level, 0x8227 /* GL_RG, as raylib keeps grey and alpha */, 0x1401 /* GL_UNSIGNED_BYTE */, p);
        Rlgl.DisableTexture();
        return bytes;
    }

    static byte[] Pixels(Image image)
    {
        // The shape goes in front of the pixels, so a 2x8 and a 4x4 image with the same 16 bytes
        // still differ; an image without data is compared by its header alone.
        var header = Encoding.ASCII.GetBytes($"{image.Width}x{image.Height}:{image.Format}:{image.Mipmaps}:");
        int length = image.Data == null ? 0 : Rl.GetPixelDataSize(image.Width, image.Height, image.Format);
        return header.Concat(new ReadOnlySpan<byte>(image.Data, length).ToArray()).ToArray();
    }

    [System.Runtime.InteropServices.DllImport("libGL.so.1", EntryPoint = "glGetTexImage")]
    static extern void GetTexImage(int target, int level, int format, int type, byte* pixels);
}
