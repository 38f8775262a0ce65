using Ramparts.Engine;

namespace Ramparts.Game.Framework.Popups;

/// <summary>
/// Folds its own rectangle open when the popup on it or above it is shown and shut when it is
/// hidden, on real time. A fold never cancels the one before: the later one writes last, so a
/// hide right after a show wins from its first frame.
/// </summary>
public sealed class PopupAnimator : Component
{
    public enum AnimationType { FoldOutVertical = 0, FoldoutHorizontal = 1 }

    const float VerticalSeconds = 0.25f;
    const float VerticalOvershoot = 1.5f;
    /// <summary>The vertical fold shuts only to a quarter: the fade has hidden the popup by then.</summary>
    const float VerticalHiddenScale = 0.25f;
    const float HorizontalSeconds = 0.15f;
    const float FoldedScale = 0.01f;

    public AnimationType type = AnimationType.FoldOutVertical;

    RectTransform? rectTransform;
    IBasePopup? popup;

    protected override void Awake()
    {
        rectTransform = GameObject.RectTransform;
        popup = GetComponentInParent<IBasePopup>();
        if (popup == null)
        {
            Debug.LogError($"{Name} animates nothing: there is no popup on it or above it.");
            return;
        }
        popup.PopupShownEvent += OnPopupShown;
        popup.PopupHiddenEvent += OnPopupHidden;
    }

    protected override void OnDestroy()
    {
        if (popup == null) return;
        popup.PopupShownEvent -= OnPopupShown;
        popup.PopupHiddenEvent -= OnPopupHidden;
    }

    void OnPopupShown()
    {
        if (rectTransform == null) return;
        if (type == AnimationType.FoldOutVertical)
            rectTransform.TweenScaleY(1f, VerticalSeconds).From(FoldedScale).SetEase(Ease.OutBack, VerticalOvershoot).SetUpdate(unscaled: true);
        else
            rectTransform.TweenScaleX(1f, HorizontalSeconds).From(FoldedScale).SetUpdate(unscaled: true);
    }

    void OnPopupHidden()
    {
        if (rectTransform == null) return;
        if (type == AnimationType.FoldOutVertical)
            rectTransform.TweenScaleY(VerticalHiddenScale, VerticalSeconds).From(1f).SetEase(Ease.InCubic).SetUpdate(unscaled: true);
        else
            rectTransform.TweenScaleX(FoldedScale, HorizontalSeconds).From(1f).SetUpdate(unscaled: true);
    }
}
