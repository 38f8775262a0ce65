using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Tests;

/// <summary>Where interface elements stand on screen, for tests that press them as a player does.</summary>
internal static class OnScreen
{
    /// <summary>The centre of the element's rectangle in screen pixels.</summary>
    public static Vector2 Centre(Component element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GameObject.RectTransform!.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) / 2f;
        return new Vector2(c.X, c.Y);
    }

    /// <summary>The element's rectangle in screen pixels: its lower-left and upper-right corners.</summary>
    public static (Vector2 Min, Vector2 Max) Bounds(Component element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GameObject.RectTransform!.GetWorldCorners(corners);
        return (new Vector2(corners[0].X, corners[0].Y), new Vector2(corners[2].X, corners[2].Y));
    }

    /// <summary>Whether two elements' rectangles share any area on screen.</summary>
    public static bool Overlap(Component a, Component b)
    {
        var (aMin, aMax) = Bounds(a);
        var (bMin, bMax) = Bounds(b);
        return aMin.X < bMax.X && bMin.X < aMax.X && aMin.Y < bMax.Y && bMin.Y < aMax.Y;
    }

    /// <summary>How <paramref name="graphic"/> is drawn now (tint and opacity), or null when it is not drawn at all.</summary>
    public static CanvasItem? Drawn(Graphic graphic)
    {
        var view = graphic.Engine.DrawView;
        view.Prepare();
        foreach (var item in view.CanvasItems)
            if (item.Graphic == graphic) return item;
        return null;
    }

    /// <summary>Whether <paramref name="graphic"/> shows at all: listed for drawing and not faded out.</summary>
    public static bool Shows(Graphic graphic) => Drawn(graphic) is { } item && item.DrawnColor.A > 0.002f;

    /// <summary>Whether a button is drawn in its switched-off look.</summary>
    public static bool LooksDisabled(Button button) => Drawn(button.TargetGraphic!) is { } item && item.Tint != Color.White;
}
