using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// A character on the home screen that jumps while a raid runs: up and down between −<see cref="targetY"/>
/// and <see cref="targetY"/>, each jump a little longer or shorter than the last one set. It keeps
/// jumping after the raid's time is up, until the reward's popup is hidden.
/// </summary>
public sealed class RaidCharacterAnimation : Component
{
    /// <summary>The jump's top (anchored vertical position); it starts from the negated height.</summary>
    public float targetY = 18f;
    public float jumpDuration = 0.5f;
    /// <summary>The largest random change of a jump's duration, either way.</summary>
    public float jumpRandomization = 0.1f;

    RectTransform? rect;
    Vector2 firstPos;
    Tweener<float>? moveYTween;
    RaidPopup? raid;
    RaidSuccessPopup? success;

    /// <summary>The character is jumping.</summary>
    public bool IsJumping => moveYTween is { } t && t.IsActive();

    protected override void Awake()
    {
        rect = GameObject.RectTransform;
        if (rect != null) firstPos = rect.AnchoredPosition;
    }

    protected override void Start()
    {
        raid = RaidPopup.instance;
        success = RaidSuccessPopup.instance;
        OnRaidSuccessHidden();
        if (raid != null) raid.StartRaidEvent += OnRaidStarted;
        if (success != null) success.PopupHiddenEvent += OnRaidSuccessHidden;
        if (raid != null && raid.GetRaidState()) OnRaidStarted();
    }

    protected override void OnDestroy()
    {
        moveYTween?.Kill();
        if (raid != null) raid.StartRaidEvent -= OnRaidStarted;
        if (success != null) success.PopupHiddenEvent -= OnRaidSuccessHidden;
    }

    public void OnRaidStarted()
    {
        if (rect == null || raid == null || !raid.GetRaidState()) return;
        moveYTween?.Kill();
        float offset = Rng.Range(-jumpRandomization, jumpRandomization);
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, -targetY);
        moveYTween = rect.TweenAnchorPosY(targetY, Math.Max(0.05f, jumpDuration + offset)).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnRaidSuccessHidden()
    {
        if (raid != null && raid.GetRaidState()) return;
        moveYTween?.Kill();
        moveYTween = null;
        if (rect != null) rect.AnchoredPosition = firstPos;
    }
}
