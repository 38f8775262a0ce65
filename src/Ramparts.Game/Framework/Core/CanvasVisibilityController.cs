using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Fades an interface group in and out. The group catches touches only when it is (almost) fully
/// shown, so a fade-out stops touches at once and a fade-in takes them only at its end.
/// </summary>
public sealed class CanvasVisibilityController : Component
{
    public bool StartHidden;
    /// <summary>The faded group: the first one on this object or below it.</summary>
    public CanvasGroup? Canvas;
    public BlendableFloat Alpha = new(0f, 0f, 15f);

    protected override void Awake()
    {
        Canvas = GetComponentInChildren<CanvasGroup>();
        if (Canvas == null) Debug.LogError($"{Name} fades nothing: there is no CanvasGroup on it or below it.");
        Alpha ??= new BlendableFloat(0f, 0f, 15f);
        float start = StartHidden ? 0f : 1f;
        Alpha.CurrentValue = Alpha.TargetValue = start;
        Apply();
    }

    protected override void LateUpdate()
    {
        Alpha.Blend(1f);
        if (MathF.Abs(Alpha.CurrentValue - Alpha.TargetValue) < 0.01f) Alpha.CurrentValue = Alpha.TargetValue;
        Apply();
    }

    void Apply()
    {
        if (Canvas == null) return;
        Canvas.Alpha = Alpha.CurrentValue;
        Canvas.BlocksRaycasts = Alpha.CurrentValue > 0.99f;
    }

    public void Show() => Alpha.TargetValue = 1f;
    public void Hide() => Alpha.TargetValue = 0f;
    public void Toggle() => Alpha.TargetValue = Alpha.TargetValue < 0.5f ? 1f : 0f;
}
