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

    public AnimationType Type = AnimationType.FoldOutVertical;

    RectTransform? _rectTransform;
    IBasePopup? _popup;

    protected override void Awake()
    {
        _rectTransform = GameObject.RectTransform;
        _popup = GetComponentInParent<IBasePopup>();
        if (_popup == null)
        {
            Debug.LogError($"{Name} animates nothing: there is no popup on it or above it.");
            return;
        }
        _popup.PopupShownEvent += OnPopupShown;
        _popup.PopupHiddenEvent += OnPopupHidden;
    }

    protected override void OnDestroy()
    {
        if (_popup == null) return;
        _popup.PopupShownEvent -= OnPopupShown;
        _popup.PopupHiddenEvent -= OnPopupHidden;
    }

    void OnPopupShown()
    {
        if (_rectTransform == null) return;
        if (Type == AnimationType.FoldOutVertical)
            _rectTransform.TweenScaleY(1f, VerticalSeconds).From(FoldedScale).SetEase(Ease.OutBack, VerticalOvershoot).SetUpdate(unscaled: true);
        else
            _rectTransform.TweenScaleX(1f, HorizontalSeconds).From(FoldedScale).SetUpdate(unscaled: true);
    }

    void OnPopupHidden()
    {
        if (_rectTransform == null) return;
        if (Type == AnimationType.FoldOutVertical)
            _rectTransform.TweenScaleY(VerticalHiddenScale, VerticalSeconds).From(1f).SetEase(Ease.InCubic).SetUpdate(unscaled: true);
        else
            _rectTransform.TweenScaleX(FoldedScale, HorizontalSeconds).From(1f).SetUpdate(unscaled: true);
    }
}
