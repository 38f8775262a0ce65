using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// A notification badge on a button: it sits at an anchor of its parent and wiggles every few
/// seconds (1 s still, 1 s wiggle, 3 s still, for ever) until it is hidden. Runs on scaled time.
/// </summary>
public sealed class Indicator : Component
{
    /// <summary>Anchor points within the parent rectangle: x from left 0 to right 1, y from bottom 0 to top 1.</summary>
    public static class Locations
    {
        public static readonly Vector2 UpperCenter = new(0.5f, 1f);
        public static readonly Vector2 UpperRight = new(1f, 1f);
        public static readonly Vector2 UpperLeft = new(0f, 1f);
        public static readonly Vector2 MidRight = new(0.75f, 1f);
        public static readonly Vector2 MidLeft = new(0.25f, 1f);
        public static readonly Vector2 InnerRight = new(0.75f, 0.75f);
        public static readonly Vector2 InnerLeft = new(0.25f, 0.75f);
        public static readonly Vector2 MidRightDown = new(1f, 0.75f);
        public static readonly Vector2 MidLeftDown = new(0f, 0.75f);
    }

    Sequence? _rotationSequence;
    Sequence? _closingSequence;

    protected override void Awake()
    {
        AnimateAppear();
        SetAnchor(Locations.MidRightDown);
    }

    public void Show()
    {
        AnimateAppear();
        GameObject.SetActive(true);
    }

    public void Hide(bool destroy)
    {
        if (_closingSequence != null && _closingSequence.IsActive() && _closingSequence.IsPlaying()) return;
        if (_rotationSequence != null && _rotationSequence.IsActive())
        {
            _rotationSequence.Kill();
            Transform.LocalRotation = Quaternion.Identity;
        }
        _closingSequence = Tweens.Sequence()
            .Append(Transform.TweenScale(0f, 0.5f).SetEase(Ease.InBack))
            .AppendCallback(() =>
            {
                if (destroy) Destroy(GameObject);
                else
                {
                    GameObject.SetActive(false);
                    Transform.LocalScale = Vector3.One;
                }
            });
    }

    public void SetAnchor(Vector2 anchor)
    {
        if (Transform is not RectTransform rect) return;
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>Whether the wiggle loop is running (for checks).</summary>
    public bool IsWiggling => _rotationSequence != null && _rotationSequence.IsActive() && _rotationSequence.IsPlaying();
    /// <summary>Whether the badge is shrinking away.</summary>
    public bool IsHiding => _closingSequence != null && _closingSequence.IsActive() && _closingSequence.IsPlaying();

    void AnimateAppear()
    {
        if (_rotationSequence != null && _rotationSequence.IsActive() && _rotationSequence.IsPlaying()) return;
        if (_closingSequence != null && _closingSequence.IsActive()) _closingSequence.Kill();
        Transform.LocalScale = Vector3.One;
        _rotationSequence = Tweens.Sequence()
            .AppendInterval(1f)
            .Append(Transform.TweenPunchRotation(new Vector3(0f, 0f, 30f), 1f, 10, 1f))
            .AppendInterval(3f)
            .SetLoops(-1, LoopType.Restart);
    }

    protected override void OnDestroy()
    {
        if (_rotationSequence != null && _rotationSequence.IsActive()) _rotationSequence.Kill();
        if (_closingSequence != null && _closingSequence.IsActive()) _closingSequence.Kill();
    }
}
