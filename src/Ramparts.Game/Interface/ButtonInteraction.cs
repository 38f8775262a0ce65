using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface;

/// <summary>
/// Press feedback for any button: it shrinks to <see cref="PressedScale"/> while pressed and springs
/// back on release with a vibration and a sound, wherever the finger is lifted. Both tweens run on
/// real time, so buttons answer while the game is paused. The button's click stays the button's
/// business.
/// <para>
/// Only a working button gives feedback: one that is not interactable (its own switch, its object
/// or a canvas group above it) neither shrinks nor sounds, since its click would do nothing. A
/// shrunk button always springs back, also when it stopped working while held (silently then), and
/// one hidden while held is back at its full size when it shows again.
/// </para>
/// </summary>
public class ButtonInteraction : Component, IPointerDownHandler, IPointerUpHandler
{
    public const float PressSeconds = 0.1f;

    /// <summary>Scale the parent's rectangle instead of this one (a button inside a framed holder).</summary>
    public bool AffectsParent;
    public float PressedScale = 0.95f;
    public HapticManager.Haptic HapticType = HapticManager.Haptic.Medium;
    public AudioTag? SoundTag;
    /// <summary>Off, the release only springs back: for an element that sounds and vibrates on its own press (a building card).</summary>
    public bool ReleaseFeedback = true;

    Selectable? _button;
    Transform? _target;
    Tween? _downTween, _upTween;
    bool _pressed;

    protected override void Awake()
    {
        _button = GetComponent<Selectable>();
        _target = AffectsParent ? Transform.Parent : Transform;
        if (_target == null) Debug.LogWarning($"{Name}: press feedback for the parent, but it has none; nothing is scaled.");
    }

    protected override void OnDisable()
    {
        // Hidden while held or springing back: shown again, it must not come back shrunk.
        bool moved = _pressed || _upTween is { } up && up.IsActive();
        KillTweens();
        _pressed = false;
        if (moved && _target != null) _target.LocalScale = Vector3.One;
    }

    protected override void OnDestroy() => KillTweens();

    // Without a selectable it is a plain pressable element and always answers.
    bool Works => _button == null || _button.IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!Works) return;
        _pressed = true;
        KillTweens();
        if (_target != null) _downTween = _target.TweenScale(PressedScale, PressSeconds).SetUpdate(unscaled: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_pressed) return;
        _pressed = false;
        KillTweens();
        if (_target != null) _upTween = _target.TweenScale(1f, PressSeconds).SetUpdate(unscaled: true);
        if (!Works || !ReleaseFeedback) return;
        HapticManager.Trigger(HapticType);
        PlayRelease();
    }

    /// <summary>
    /// The release sound, through the sound of the scene open now, looked up at each release: a button of a
    /// persistent layer (the log console) outlives the scene it was made in. A scene without sound is silent.
    /// </summary>
    void PlayRelease() => GlobalAudioManager.Instance?.Play(SoundTag);

    /// <summary>Stops the release and the press tweens where they stand, without completing them.</summary>
    public void KillTweens()
    {
        if (_upTween != null && _upTween.IsActive()) _upTween.Kill();
        if (_downTween != null && _downTween.IsActive()) _downTween.Kill();
        _upTween = _downTween = null;
    }
}
