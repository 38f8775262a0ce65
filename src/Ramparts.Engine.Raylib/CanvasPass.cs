using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// Draws the interface graphics in the view's stacking order, the one presses are tested in,
/// reversed. Every element is drawn in its own frame: its rectangle's top-left corner at the
/// origin, x right, y down, in the element's own units, so rotation and scale come for free.
/// </summary>
internal sealed class CanvasPass
{
    readonly GpuCache _cache;
    readonly TextRenderer _text;
    int _screenHeight;

    public CanvasPass(GpuCache cache, TextRenderer text)
    {
        _cache = cache;
        _text = text;
    }

    public void Draw(in DrawView view)
    {
        _screenHeight = view.Display.Height;
        foreach (var item in view.CanvasItems)
        {
            var graphic = item.Graphic;
            // Every colour the graphic draws goes through its item's tint and opacity.
            var shade = item.Shade(Color.White);
            if (shade.A <= 0.002f) continue;
            var rect = graphic.RectTransform;
            if (!BeginFrame(rect, out float width, out float height)) continue;
            // Vertices are transformed as they are added, so the batch may wait past the pop.
            try
            {
                switch (graphic)
                {
                    case Image image: DrawImage(image, width, height, shade); break;
                    case Label label: _text.DrawLabel(label, width, height, shade); break;
                    case Shine shine: DrawShine(shine, width, height, shade); break;
                }
            }
            finally { Rlgl.PopMatrix(); }
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Sets the element's frame as the drawing transform; false for an empty rectangle.</summary>
    unsafe bool BeginFrame(RectTransform rect, out float width, out float height)
    {
        var size = rect.Size;
        width = size.X;
        height = size.Y;
        if (MathF.Abs(width) < 1e-4f || MathF.Abs(height) < 1e-4f) return false;

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        // Engine pixels have y up from the bottom; raylib's have y down from the top.
        var bl = new Vector2(corners[0].X, _screenHeight - corners[0].Y);
        var tl = new Vector2(corners[1].X, _screenHeight - corners[1].Y);
        var tr = new Vector2(corners[2].X, _screenHeight - corners[2].Y);
        var ex = (tr - tl) / width;
        var ey = (bl - tl) / height;

        // Column-major, as OpenGL reads it.
        float* m = stackalloc float[16]
        {
            ex.X, ex.Y, 0, 0,
            ey.X, ey.Y, 0, 0,
            0, 0, 1, 0,
            tl.X, tl.Y, 0, 1,
        };
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(m);
        return true;
    }

    void DrawImage(Image image, float w, float h, Color shade)
    {
        var color = image.Color * shade;
        if (color.A <= 0.002f) return;
        var tint = TextRenderer.ToRaylib(color);
        var sprite = image.Sprite;

        if (image.Type == ImageType.Filled)
        {
            DrawFilled(image, sprite, w, h, tint);
            return;
        }

        if (sprite == null)
        {
            if (image.CornerRadius > 0f)
            {
                float r = MathF.Min(image.CornerRadius, MathF.Min(w, h) / 2f);
                float roundness = Math.Clamp(2f * r / MathF.Min(w, h), 0f, 1f);
                Rl.DrawRectangleRounded(new Rectangle(0, 0, w, h), roundness, 8, tint);
            }
            else Rl.DrawRectangleRec(new Rectangle(0, 0, w, h), tint);
            return;
        }

        var tex = _cache.Texture(sprite);
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        if (image.Type == ImageType.Sliced && sprite.Border != Vector4.Zero)
        {
            var b = sprite.Border; // left, bottom, right, top
            var info = new NPatchInfo
            {
                Source = src, Left = (int)b.X, Bottom = (int)b.Y, Right = (int)b.Z, Top = (int)b.W, Layout = NPatchLayout.NinePatch,
            };
            Rl.DrawTextureNPatch(tex, info, new Rectangle(0, 0, w, h), Vector2.Zero, 0f, tint);
            return;
        }

        var dest = new Rectangle(0, 0, w, h);
        if (image.PreserveAspect && tex.Height > 0)
        {
            float aspect = (float)tex.Width / tex.Height;
            if (w / h > aspect) { float fw = h * aspect; dest = new Rectangle((w - fw) / 2f, 0, fw, h); }
            else { float fh = w / aspect; dest = new Rectangle(0, (h - fh) / 2f, w, fh); }
        }
        Rl.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
    }

    /// <summary>Horizontal fills grow from the left, vertical from the bottom, radial clockwise from the top.</summary>
    void DrawFilled(Image image, Sprite? sprite, float w, float h, Raylib_cs.Color tint)
    {
        float f = image.FillAmount;
        if (f <= 0f) return;
        Texture2D tex = sprite != null ? _cache.Texture(sprite) : default;
        float tw = sprite != null ? tex.Width : 1f, th = sprite != null ? tex.Height : 1f;

        switch (image.FillMethod)
        {
            case FillMethod.Horizontal:
                Rect(new Rectangle(0, 0, w * f, h), new Rectangle(0, 0, tw * f, th));
                return;
            case FillMethod.Vertical:
                Rect(new Rectangle(0, h * (1f - f), w, h * f), new Rectangle(0, th * (1f - f), tw, th * f));
                return;
        }

        // Radial: a fan from the centre to the rectangle's edge, corners included so none is cut.
        uint texture = sprite != null ? tex.Id : Rlgl.GetTextureIdDefault();
        float end = f * MathF.Tau;
        Span<float> angles = stackalloc float[80];
        int n = 0;
        const int steps = 72;
        for (int i = 0; i <= steps && i * MathF.Tau / steps < end; i++) angles[n++] = i * MathF.Tau / steps;
        float ca = MathF.Atan2(w / 2f, h / 2f); // the top-right corner, measured clockwise from up
        if (ca < end) angles[n++] = ca;
        if (MathF.PI - ca < end) angles[n++] = MathF.PI - ca;
        if (MathF.PI + ca < end) angles[n++] = MathF.PI + ca;
        if (MathF.Tau - ca < end) angles[n++] = MathF.Tau - ca;
        angles[n++] = end;
        angles[..n].Sort();

        // Begin first: starting another primitive kind resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(tint.R, tint.G, tint.B, tint.A);
        var centre = new Vector2(w / 2f, h / 2f);
        var prev = EdgePoint(angles[0], w, h);
        for (int i = 1; i < n; i++)
        {
            var next = EdgePoint(angles[i], w, h);
            Vertex(centre, w, h);
            Vertex(prev, w, h);
            Vertex(next, w, h);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Rect(Rectangle dest, Rectangle src)
        {
            if (sprite != null) Rl.DrawTexturePro(tex, src, dest, Vector2.Zero, 0f, tint);
            else Rl.DrawRectangleRec(dest, tint);
        }

        static void Vertex(Vector2 p, float w, float h)
        {
            Rlgl.TexCoord2f(p.X / w, p.Y / h);
            Rlgl.Vertex2f(p.X, p.Y);
        }
    }

    /// <summary>Both halves of the band, each a fan of triangles whose corners carry the band's fade.</summary>
    static void DrawShine(Shine shine, float w, float h, Color shade)
    {
        var c = shine.Color * shade;
        float a = c.A;
        if (a <= 0.002f) return;
        Span<Vector2> corners = stackalloc Vector2[2 * Shine.MaxCorners];
        Span<float> opacity = stackalloc float[2 * Shine.MaxCorners];
        Span<int> counts = stackalloc int[2];
        for (int half = 0; half < 2; half++)
            counts[half] = shine.HalfBand(half, w, h, corners.Slice(half * Shine.MaxCorners, Shine.MaxCorners), opacity.Slice(half * Shine.MaxCorners, Shine.MaxCorners));
        // Nothing in the rectangle (the band resting off it): no batch is opened. An empty one would
        // hand the next text's first glyph the plain texture.
        if (counts[0] < 3 && counts[1] < 3) return;
        byte r = ToByte(c.R), g = ToByte(c.G), b = ToByte(c.B);
        // Begin first: starting another primitive kind resets the batch's texture.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        for (int half = 0; half < 2; half++)
        {
            var p = corners.Slice(half * Shine.MaxCorners);
            var o = opacity.Slice(half * Shine.MaxCorners);
            for (int i = 1; i + 1 < counts[half]; i++)
            {
                int j = i, k = i + 1;
                // The same turning sense as every other fan of this pass, whichever way the outline runs.
                var e1 = p[j] - p[0];
                var e2 = p[k] - p[0];
                if (e1.X * e2.Y - e1.Y * e2.X < 0f) (j, k) = (k, j);
                Corner(p[0], o[0]);
                Corner(p[j], o[j]);
                Corner(p[k], o[k]);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);

        void Corner(Vector2 point, float fade)
        {
            Rlgl.Color4ub(r, g, b, ToByte(a * fade));
            Rlgl.TexCoord2f(0f, 0f);
            Rlgl.Vertex2f(point.X, point.Y);
        }

        static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
    }

    /// <summary>Where a ray from the centre at this clockwise angle from up leaves the rectangle.</summary>
    static Vector2 EdgePoint(float angle, float w, float h)
    {
        var dir = new Vector2(MathF.Sin(angle), -MathF.Cos(angle));
        float tx = MathF.Abs(dir.X) > 1e-6f ? (w / 2f) / MathF.Abs(dir.X) : float.MaxValue;
        float ty = MathF.Abs(dir.Y) > 1e-6f ? (h / 2f) / MathF.Abs(dir.Y) : float.MaxValue;
        return new Vector2(w / 2f, h / 2f) + dir * MathF.Min(tx, ty);
    }
}
