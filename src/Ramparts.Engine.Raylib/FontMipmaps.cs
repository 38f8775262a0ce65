using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// The smaller levels of a font atlas, averaged here from 2×2 texels as the GL driver's own
/// mipmap generation does. Under software GL that generation builds and compiles a drawing
/// program of its own on first use, which costs the launch tens of milliseconds; the average
/// of a 1024×1024 atlas takes a few.
/// </summary>
internal static class FontMipmaps
{
    /// <summary>
    /// Every level of a <paramref name="width"/>×<paramref name="height"/> image of
    /// <paramref name="channels"/> bytes a texel, the image itself first, one after another down
    /// to 1×1; the number of levels comes out in <paramref name="levels"/>.
    /// </summary>
    public static byte[] Chain(ReadOnlySpan<byte> image, int width, int height, int channels, out int levels)
    {
        levels = 1;
        long total = (long)width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            total += (long)w * h * channels;
        }
        var chain = new byte[total];
        image[..(width * height * channels)].CopyTo(chain);
        int from = 0, to = width * height * channels;
        for (int w = width, h = height; w > 1 || h > 1;)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    for (int c = 0; c < channels; c++)
                    {
                        int sum = chain[from + (y0 * w + x0) * channels + c] + chain[from + (y0 * w + x1) * channels + c]
                                + chain[from + (y1 * w + x0) * channels + c] + chain[from + (y1 * w + x1) * channels + c];
                        chain[to + (y * nw + x) * channels + c] = (byte)((sum + 2) >> 2);
                    }
                }
            }
            from = to;
            to += nw * nh * channels;
            w = nw;
            h = nh;
        }
        return chain;
    }

    /// <summary>
    /// Gives <paramref name="texture"/> (a font atlas just loaded, one level, grey and alpha) its
    /// smaller levels: it is read back, averaged down and loaded anew with every level. False,
    /// with the texture as it was, when it has another format or the new one cannot be made.
    /// </summary>
    public static unsafe bool Generate(ref Texture2D texture)
    {
        if (texture.Format != PixelFormat.UncompressedGrayAlpha || texture.Mipmaps != 1) return false;
        var image = Rl.LoadImageFromTexture(texture);
        try
        {
            if (image.Data == null || image.Format != texture.Format) return false;
            var chain = Chain(new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2), image.Width, image.Height, 2, out int levels);
            uint id;
            fixed (byte* data = chain) id = Rlgl.LoadTexture(data, image.Width, image.Height, texture.Format, levels);
            if (id == 0) return false;
            Rl.UnloadTexture(texture);
            texture = new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = levels, Format = texture.Format };
            return true;
        }
        finally { Rl.UnloadImage(image); }
    }
}
