using Ramparts.Engine;

namespace Ramparts.Game.Framework.Popups;

/// <summary>
/// Switches the popup's own canvas off while its group is invisible, so a hidden popup costs
/// no drawing and no press tests, and on again as soon as it starts to fade in.
/// </summary>
public sealed class PopupRenderOptimizer : Component
{
    const float VisibleAlpha = 0.01f;

    Canvas? canvas;
    CanvasGroup? canvasGroup;
    bool culled;

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvas == null || canvasGroup == null)
            Debug.LogError($"{Name} culls nothing: it needs a Canvas and a CanvasGroup on its object.");
    }

    protected override void Update()
    {
        if (canvas == null || canvasGroup == null) return;
        float alpha = canvasGroup.Alpha;
        if (!culled && alpha < VisibleAlpha)
        {
            culled = true;
            canvas.Enabled = false;
        }
        else if (culled && alpha > VisibleAlpha)
        {
            culled = false;
            canvas.Enabled = true;
        }
    }
}
