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

    public Label() => RaycastTarget = false;
    public string Text { get => _text; set => _text = value ?? ""; }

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
