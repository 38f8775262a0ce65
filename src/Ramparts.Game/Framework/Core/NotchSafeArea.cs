using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Fits its panel, once at creation, to the part of the window that notches and rounded corners
/// leave free (<see cref="Display.SafeArea"/> over the window's size), optionally still reaching
/// the bottom or the top edge. A panel that does not cover the whole window has its top edge
/// lowered by <see cref="TopSafeAreaOffset"/> layout units. Later changes of the safe area are
/// not followed.
/// </summary>
public sealed class NotchSafeArea : Component
{
    public bool IgnoreBottom;
    public bool IgnoreTop;
    public float TopSafeAreaOffset;

    protected override void Awake()
    {
        if (GameObject.RectTransform is not { } rect)
        {
            Debug.LogWarning($"NotchSafeArea on {Name} has no layout rectangle to fit.");
            return;
        }
        var display = Engine.Display;
        float w = display.Width, h = display.Height;
        var r = display.SafeArea;
        float bottom = r.Y, top = r.YMax;
        if (IgnoreBottom) bottom = 0f;
        if (IgnoreTop) top = h;

        var min = new Vector2(r.X / w, bottom / h);
        var max = new Vector2(r.XMax / w, top / h);
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        bool whole = Vector2.DistanceSquared(min, Vector2.Zero) < 1e-10f && Vector2.DistanceSquared(max, Vector2.One) < 1e-10f;
        rect.OffsetMax = whole ? Vector2.Zero : new Vector2(0f, -TopSafeAreaOffset);
    }
}
