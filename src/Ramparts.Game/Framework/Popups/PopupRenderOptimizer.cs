using Ramparts.Engine;

namespace Ramparts.Game.Framework.Popups;

/// <summary>
/// Switches the popup's own canvas off while its group is invisible, so a hidden popup costs
/// no drawing and no press tests, and on again as soon as it starts to fade in.
/// </summary>
public sealed class PopupRenderOptimizer : Component
{
    const float VisibleAlpha = 0.01f;

    Canvas? _canvas;
    CanvasGroup? _canvasGroup;
    bool _culled;

    protected override void Awake()
    {
        _canvas = GetComponent<Canvas>();
        _canvasGroup = GetComponent<CanvasGroup>();
        if (_canvas == null || _canvasGroup == null)
            Debug.LogError($"{Name} culls nothing: it needs a Canvas and a CanvasGroup on its object.");
    }

    protected override void Update()
    {
        if (_canvas == null || _canvasGroup == null) return;
        float alpha = _canvasGroup.Alpha;
        if (!_culled && alpha < VisibleAlpha)
        {
            _culled = true;
            _canvas.Enabled = false;
        }
        else if (_culled && alpha > VisibleAlpha)
        {
            _culled = false;
            _canvas.Enabled = true;
        }
    }
}
