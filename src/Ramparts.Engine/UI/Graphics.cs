using System.Numerics;

namespace Ramparts.Engine;

/// <summary>Something drawn on a canvas. Only graphics with <see cref="RaycastTarget"/> take presses.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;
    /// <summary>Whether presses land on this graphic (and so on the handlers above it).</summary>
    public bool RaycastTarget { get; set; } = true;
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>Opacity of the canvas groups above this graphic multiplied together.</summary>
    public float GroupAlpha
    {
        get
        {
            float a = 1f;
            for (var t = Transform; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<CanvasGroup>() is { } g) a *= g.Alpha;
            return a;
        }
    }
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A sprite (or a plain colour) filling the element's rectangle.</summary>
public sealed class Image : Graphic
{
    [CopyOnInstantiate] float _fill = 1f;
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; }
    public FillMethod FillMethod { get; set; }
    /// <summary>0 to 1: how much of a filled image shows.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }
    public bool PreserveAspect { get; set; }
    /// <summary>Corner radius in local units for plain-colour panels; 0 draws sharp corners.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text in the element's rectangle. Rich text understands &lt;color=#RRGGBB&gt;…&lt;/color&gt;,
/// &lt;b&gt;…&lt;/b&gt;, inline sprites &lt;sprite name=Gold&gt; and &lt;noparse&gt;…&lt;/noparse&gt;.
/// </summary>
public sealed class Label : Graphic
{
    [CopyOnInstantiate] string _text = "";
    // A number shown through SetNumber: its characters in a kept buffer, its string made only when Text is read.
    [CopyOnInstantiate] char[]? _number;
    [CopyOnInstantiate] int _numberLength;
    [CopyOnInstantiate] bool _textBehind;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get
        {
            if (_textBehind)
            {
                _text = new string(_number!, 0, _numberLength);
                _textBehind = false;
            }
            return _text;
        }
        set
        {
            _text = value ?? "";
            _textBehind = false;
        }
    }

    /// <summary>The characters shown, as <see cref="Text"/> holds them, read without making a string.</summary>
    public ReadOnlySpan<char> Characters => _textBehind ? _number.AsSpan(0, _numberLength) : _text.AsSpan();

    /// <summary>Shows <paramref name="value"/> in invariant digits; a counter changing every frame allocates nothing.</summary>
    public void SetNumber(int value)
    {
        _number ??= new char[11]; // "-2147483648"
        value.TryFormat(_number, out _numberLength, default, System.Globalization.CultureInfo.InvariantCulture);
        // Text already read as this number keeps its string.
        _textBehind = _textBehind || !_text.AsSpan().SequenceEqual(_number.AsSpan(0, _numberLength));
    }

    /// <summary>Shows <paramref name="text"/> exactly as written, tags and all, whether or not the label reads rich text.</summary>
    public void SetLiteralText(string? text) => Text = RichText ? global::Ramparts.Engine.RichText.Escape(text) : text ?? "";

    /// <summary>
    /// Where a text cursor is drawn: before the character at this index of <see cref="Text"/>
    /// (UTF-16; the length puts it after the last), or -1 for none. Drawn for single-line text.
    /// </summary>
    public int CaretIndex { get; set; } = -1;
    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; } = true;
    public bool WordWrap { get; set; } = true;
}

/// <summary>
/// A band of light lying across the element's rectangle, the glint that runs over a picture to
/// draw the eye: brightest along its middle line, fading out to both edges, slanted by
/// <see cref="Slant"/> degrees from upright, and cut off at the rectangle's edges. Animate
/// <see cref="Progress"/> to sweep it: at 0 it lies wholly off the left edge, at 1 wholly off the
/// right. It takes no presses.
/// </summary>
public sealed class Shine : Graphic
{
    public Shine()
    {
        RaycastTarget = false;
        Color = new Color(1f, 1f, 1f, 0.45f);
    }

    /// <summary>Where the band is: 0 just before the left edge, 1 just past the right one.</summary>
    public float Progress { get; set; }
    /// <summary>The band's width across its slant, in the element's units.</summary>
    public float BandWidth { get; set; } = 40f;
    /// <summary>Degrees the band leans from upright; its top leans right for positive values.</summary>
    public float Slant { get; set; } = 20f;

    /// <summary>Most corners of one half of the band once cut to the rectangle: a four-sided strip clipped by four edges.</summary>
    public const int MaxCorners = 8;

    /// <summary>
    /// One half of the band (<paramref name="half"/> 0 the left, 1 the right) cut to a rectangle of
    /// <paramref name="width"/> by <paramref name="height"/> with its top-left corner at the origin and
    /// y down, as the drawing frame of an element is. Writes the corners in order round the outline
    /// into <paramref name="corners"/> and each corner's opacity (0 at the band's edge, 1 along its
    /// middle) into <paramref name="opacity"/>; returns how many there are, 0 when that half lies
    /// outside the rectangle.
    /// </summary>
    public int HalfBand(int half, float width, float height, Span<Vector2> corners, Span<float> opacity)
    {
        if (!(width > 0f) || !(height > 0f) || !(BandWidth > 0f) || corners.Length < MaxCorners || opacity.Length < MaxCorners) return 0;
        float lean = MathF.Tan(Math.Clamp(Slant, -80f, 80f) * MathF.PI / 180f);
        // Across the band: the direction at a right angle to its slanted middle line.
        var across = Vector2.Normalize(new Vector2(1f, lean));
        float halfWidth = BandWidth / 2f;
        // The band's middle runs through (centreX, height / 2); its travel reaches from wholly left of the rectangle to wholly right.
        float reach = halfWidth / across.X + MathF.Abs(lean) * height / 2f;
        float centreX = -reach + (width + 2f * reach) * Progress;
        var middle = new Vector2(centreX, height / 2f);
        float from = half == 0 ? -halfWidth : 0f, to = half == 0 ? 0f : halfWidth;
        // The strip between two lines parallel to the middle, reaching far beyond the rectangle along it.
        var along = new Vector2(-across.Y, across.X) * (2f * (width + height));
        Span<Vector2> strip = stackalloc Vector2[MaxCorners];
        strip[0] = middle + across * from - along;
        strip[1] = middle + across * to - along;
        strip[2] = middle + across * to + along;
        strip[3] = middle + across * from + along;
        int n = ClipToRectangle(strip, 4, width, height, corners);
        for (int i = 0; i < n; i++)
        {
            float distance = MathF.Abs(Vector2.Dot(corners[i] - middle, across));
            opacity[i] = Math.Clamp(1f - distance / halfWidth, 0f, 1f);
        }
        return n;
    }

    /// <summary>Cuts a convex outline to [0, w] × [0, h], one edge of the rectangle after the other.</summary>
    static int ClipToRectangle(Span<Vector2> points, int count, float w, float h, Span<Vector2> result)
    {
        Span<Vector2> a = stackalloc Vector2[MaxCorners], b = stackalloc Vector2[MaxCorners];
        points[..count].CopyTo(a);
        int n = count;
        for (int edge = 0; edge < 4 && n > 0; edge++)
        {
            n = ClipEdge(a, n, b, edge, w, h);
            b[..n].CopyTo(a);
        }
        a[..n].CopyTo(result);
        return n;
    }

    static int ClipEdge(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, int edge, float w, float h)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = Inside(p, edge, w, h), dq = Inside(q, edge, w, h);
            if (dp >= 0f && n < MaxCorners) output[n++] = p;
            if ((dp >= 0f) != (dq >= 0f) && n < MaxCorners) output[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    /// <summary>How far inside one edge of the rectangle a point lies (negative outside).</summary>
    static float Inside(Vector2 p, int edge, float w, float h) => edge switch
    {
        0 => p.X,
        1 => w - p.X,
        2 => p.Y,
        _ => h - p.Y,
    };
}
