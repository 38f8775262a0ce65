using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Interface.RaidSystem;

/// <summary>
/// A character on the home screen that jumps while a raid runs: up and down between −<see cref="TargetY"/>
/// and <see cref="TargetY"/>, each jump a little longer or shorter than the last one set. It keeps
/// jumping after the raid's time is up, until the reward's popup is hidden.
/// </summary>
public sealed class RaidCharacterAnimation : Component
{
    /// <summary>The jump's top (anchored vertical position); it starts from the negated height.</summary>
    public float TargetY = 18f;
    public float JumpDuration = 0.5f;
    /// <summary>The largest random change of a jump's duration, either way.</summary>
    public float JumpRandomization = 0.1f;

    RectTransform? _rect;
    Vector2 _firstPos;
    Tweener<float>? _moveYTween;
    RaidPopup? _raid;
    RaidSuccessPopup? _success;

    /// <summary>The character is jumping.</summary>
    public bool IsJumping => _moveYTween is { } t && t.IsActive();

    protected override void Awake()
    {
        _rect = GameObject.RectTransform;
        if (_rect != null) _firstPos = _rect.AnchoredPosition;
    }

    protected override void Start()
    {
        _raid = RaidPopup.Instance;
        _success = RaidSuccessPopup.Instance;
        OnRaidSuccessHidden();
        if (_raid != null) _raid.StartRaidEvent += OnRaidStarted;
        if (_success != null) _success.PopupHiddenEvent += OnRaidSuccessHidden;
        if (_raid != null && _raid.GetRaidState()) OnRaidStarted();
    }

    protected override void OnDestroy()
    {
        _moveYTween?.Kill();
        if (_raid != null) _raid.StartRaidEvent -= OnRaidStarted;
        if (_success != null) _success.PopupHiddenEvent -= OnRaidSuccessHidden;
    }

    public void OnRaidStarted()
    {
        if (_rect == null || _raid == null || !_raid.GetRaidState()) return;
        _moveYTween?.Kill();
        float offset = Rng.Range(-JumpRandomization, JumpRandomization);
        _rect.AnchoredPosition = new Vector2(_rect.AnchoredPosition.X, -TargetY);
        _moveYTween = _rect.TweenAnchorPosY(TargetY, Math.Max(0.05f, JumpDuration + offset)).SetEase(Ease.OutCubic).SetLoops(-1, LoopType.Yoyo);
    }

    public void OnRaidSuccessHidden()
    {
        if (_raid != null && _raid.GetRaidState()) return;
        _moveYTween?.Kill();
        _moveYTween = null;
        if (_rect != null) _rect.AnchoredPosition = _firstPos;
    }
}
