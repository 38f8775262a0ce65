using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Interface;

/// <summary>
/// Press feedback for any button: it shrinks to <see cref="pressedScale"/> while pressed and springs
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
    public bool affectsParent;
    public float pressedScale = 0.95f;
    public HapticManager.Haptic hapticType = HapticManager.Haptic.Medium;
    public AudioTag? soundTag;
    /// <summary>Off, the release only springs back: for an element that sounds and vibrates on its own press (a building card).</summary>
    public bool releaseFeedback = true;

    Selectable? button;
    Transform? target;
    Tween? downTween, upTween;
    bool pressed;

    protected override void Awake()
    {
        button = GetComponent<Selectable>();
        target = affectsParent ? Transform.Parent : Transform;
        if (target == null) Debug.LogWarning($"{Name}: press feedback for the parent, but it has none; nothing is scaled.");
    }

    protected override void OnDisable()
    {
        // Hidden while held or springing back: shown again, it must not come back shrunk.
        bool moved = pressed || upTween is { } up && up.IsActive();
        KillTweens();
        pressed = false;
        if (moved && target != null) target.LocalScale = Vector3.One;
    }

    protected override void OnDestroy() => KillTweens();

    // Without a selectable it is a plain pressable element and always answers.
    bool Works => button == null || button.IsInteractable();

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!Works) return;
        pressed = true;
        KillTweens();
        if (target != null) downTween = target.TweenScale(pressedScale, PressSeconds).SetUpdate(unscaled: true);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!pressed) return;
        pressed = false;
        KillTweens();
        if (target != null) upTween = target.TweenScale(1f, PressSeconds).SetUpdate(unscaled: true);
        if (!Works || !releaseFeedback) return;
        HapticManager.Trigger(hapticType);
        PlayRelease();
    }

    /// <summary>
    /// The release sound, through the sound of the scene open now, looked up at each release: a button of a
    /// persistent layer (the log console) outlives the scene it was made in. A scene without sound is silent.
    /// </summary>
    void PlayRelease() => GlobalAudioManager.instance?.Play(soundTag);

    /// <summary>Stops the release and the press tweens where they stand, without completing them.</summary>
    public void KillTweens()
    {
        if (upTween != null && upTween.IsActive()) upTween.Kill();
        if (downTween != null && downTween.IsActive()) downTween.Kill();
        upTween = downTween = null;
    }
}
