using System.Numerics;
using System.Runtime.InteropServices;

namespace Ramparts.Engine;

/// <summary>
/// One interface graphic in the stacking order, with the opacity of the canvas groups above it,
/// whether they let presses through, and the tint it is drawn through: white, or the dimmed tint
/// of a control above it (or on it) that is switched off (<see cref="Selectable.DisabledTint"/>).
/// </summary>
public readonly record struct CanvasItem(Graphic Graphic, float Alpha, bool BlocksRaycasts, Color Tint)
{
    /// <summary>A colour of this graphic as it is drawn: times the tint, faded by the groups' opacity.</summary>
    public Color Shade(Color color) => new(color.R * Tint.R, color.G * Tint.G, color.B * Tint.B, color.A * Tint.A * Alpha);

    /// <summary>The graphic's own colour as it is drawn.</summary>
    public Color DrawnColor => Shade(Graphic.Color);
}

/// <summary>
/// The interface's one stacking order, which drawing follows bottom to top and presses follow
/// top to bottom, so the element that takes a press is the one drawn on top there.
/// Canvases stack by <see cref="Canvas.SortingOrder"/>, equal orders in the order they were
/// made; inside a canvas, parents come before their children and siblings in sibling order.
/// A canvas inside another one is part of its parent's tree unless it overrides sorting: then
/// it stacks among the root canvases by its own order, still shown, faded and blocked by what
/// is above it.
/// </summary>
public sealed class CanvasOrder
{
    readonly GameEngine _engine;
    readonly List<Canvas> _canvases = new();
    readonly List<CanvasItem> _items = new();

    internal CanvasOrder(GameEngine engine) => _engine = engine;

    /// <summary>Every graphic, bottom first, as of the last <see cref="Refresh"/>.</summary>
    public ReadOnlySpan<CanvasItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>Lays the canvases out for the screen and lists their graphics in stacking order.</summary>
    public void Refresh()
    {
        _canvases.Clear();
        foreach (var c in _engine.Canvases)
            if (c.IsActiveAndEnabled && StacksOnItsOwn(c)) _canvases.Add(c);
        // Stable insertion sort: equal orders keep the order the canvases were made in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortingOrder > c.SortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }

        _items.Clear();
        foreach (var canvas in _canvases)
        {
            canvas.Layout();
            if (Above(canvas.Transform, out float alpha, out bool blocks, out var tint)) Add(canvas.Transform, alpha, blocks, tint, stackRoot: true);
        }
    }

    /// <summary>The topmost graphic under a screen point that takes presses, or null.</summary>
    public Graphic? HitTest(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var (graphic, _, blocks, _) = _items[i];
            if (blocks && graphic.RaycastTarget && graphic.RectTransform.ContainsScreenPoint(screen)) return graphic;
        }
        return null;
    }

    static bool StacksOnItsOwn(Canvas c) => c.Transform.Parent == null || c.OverrideSorting;

    /// <summary>What the objects above a stacking root pass down: their groups' opacity and press blocking, the tint of switched-off controls; false when one hides it.</summary>
    static bool Above(Transform root, out float alpha, out bool blocks, out Color tint)
    {
        alpha = 1f;
        blocks = true;
        tint = Color.White;
        for (var t = root.Parent; t != null; t = t.Parent)
            if (!Passes(t.GameObject, ref alpha, ref blocks, ref tint)) return false;
        return true;
    }

    /// <summary>
    /// Folds one object's canvas groups and controls in; false when a switched-off canvas on it
    /// hides what is below. A control dims itself and what lies under it while its own switch is off,
    /// whatever the groups above it say: a popup fading in keeps its buttons' look.
    /// </summary>
    static bool Passes(GameObject go, ref float alpha, ref bool blocks, ref Color tint)
    {
        foreach (var c in go.ComponentList)
        {
            if (c is Canvas { Enabled: false }) return false;
            if (c is CanvasGroup group)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
                blocks &= group.BlocksRaycasts;
            }
            else if (c is Selectable { Enabled: true, Interactable: false } control) tint *= control.DisabledTint;
        }
        return true;
    }

    void Add(Transform t, float alpha, bool blocks, Color tint, bool stackRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        // A nested canvas that sorts on its own is listed where its order puts it.
        if (!stackRoot && go.GetComponent<Canvas>() is { OverrideSorting: true }) return;
        if (!Passes(go, ref alpha, ref blocks, ref tint)) return;
        if (t is RectTransform)
            foreach (var c in go.ComponentList)
                if (c is Graphic { Enabled: true } g) _items.Add(new CanvasItem(g, alpha, blocks, tint));
        foreach (var child in t.ChildList) Add(child, alpha, blocks, tint, stackRoot: false);
    }
}
