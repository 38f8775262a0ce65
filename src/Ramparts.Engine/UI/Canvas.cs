using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// A screen-space interface root. Its rectangle covers the screen; with a <see cref="CanvasScaler"/>
/// its units are reference pixels scaled to the screen. Switching it off stops drawing and
/// press tests of everything below while their components keep running.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases draw in ascending order; the highest is on top and is tested first for presses.</summary>
    public int SortingOrder { get; set; }

    /// <summary>
    /// For a canvas inside another one: stack by this canvas's own <see cref="SortingOrder"/>
    /// among the root canvases instead of drawing as part of the parent's tree (popups over the
    /// rest of the interface).
    /// </summary>
    public bool OverrideSorting { get; set; }

    public float ScaleFactor { get; private set; } = 1f;

    protected internal override void Awake()
    {
        Engine.Canvases.Add(this);
        Layout();
    }

    protected internal override void OnDestroy() => Engine.Canvases.Remove(this);

    /// <summary>Fits the root rectangle to the screen; called each frame before presses are handled.</summary>
    internal void Layout()
    {
        if (Transform is not RectTransform rect || rect.Parent != null) return;
        var scaler = GetComponent<CanvasScaler>();
        var display = Engine.Display;
        float w = display.Width, h = display.Height;
        ScaleFactor = scaler?.ScaleFactorFor(w, h) ?? 1f;
        var size = new Vector2(w, h) / ScaleFactor;
        if (rect.RootSize != size || rect.LocalScale.X != ScaleFactor)
        {
            rect.RootSize = size;
            rect.Pivot = new Vector2(0.5f);
            rect.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
            rect.LocalPosition = new Vector3(w / 2f, h / 2f, 0f);
        }
    }
}

/// <summary>Scales a canvas so that a layout made for a reference resolution fits any screen.</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);
    /// <summary>0 matches the width, 1 the height, in between a log-average of both.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorFor(float width, float height)
    {
        float lw = MathF.Log2(width / ReferenceResolution.X), lh = MathF.Log2(height / ReferenceResolution.Y);
        return MathF.Pow(2f, lw + (lh - lw) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }
}

/// <summary>Opacity that multiplies everything below it, and whether the group takes presses.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;
    public bool BlocksRaycasts { get; set; } = true;
    public bool Interactable { get; set; } = true;
}
