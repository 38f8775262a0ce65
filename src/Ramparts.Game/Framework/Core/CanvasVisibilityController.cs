using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Fades an interface group in and out. The group catches touches only when it is (almost) fully
/// shown, so a fade-out stops touches at once and a fade-in takes them only at its end.
/// </summary>
public sealed class CanvasVisibilityController : Component
{
    public bool startHidden;
    /// <summary>The faded group: the first one on this object or below it.</summary>
    public CanvasGroup? canvas;
    public BlendableFloat alpha = new(0f, 0f, 15f);

    protected override void Awake()
    {
        canvas = GetComponentInChildren<CanvasGroup>();
        if (canvas == null) Debug.LogError($"{Name} fades nothing: there is no CanvasGroup on it or below it.");
        alpha ??= new BlendableFloat(0f, 0f, 15f);
        float start = startHidden ? 0f : 1f;
        alpha.currentValue = alpha.targetValue = start;
        Apply();
    }

    protected override void LateUpdate()
    {
        alpha.Blend(1f);
        if (MathF.Abs(alpha.currentValue - alpha.targetValue) < 0.01f) alpha.currentValue = alpha.targetValue;
        Apply();
    }

    void Apply()
    {
        if (canvas == null) return;
        canvas.Alpha = alpha.currentValue;
        canvas.BlocksRaycasts = alpha.currentValue > 0.99f;
    }

    public void Show() => alpha.targetValue = 1f;
    public void Hide() => alpha.targetValue = 0f;
    public void Toggle() => alpha.targetValue = alpha.targetValue < 0.5f ? 1f : 0f;
}
