using Ramparts.Engine;

namespace Ramparts.Game.Interface.GameplayCanvas;

/// <summary>
/// The glint that runs over a selected card's picture: while switched on, its <see cref="Shine"/>
/// sweeps across every <see cref="SweepSeconds"/> and then rests for <see cref="RestSeconds"/>, on
/// real time, so that a card shines on when the game stands still. One looping tween serves every
/// selection.
/// </summary>
public sealed class CardShine : Component
{
    public Shine? shine;
    public float SweepSeconds = 0.6f;
    public float RestSeconds = 1.1f;

    Tweener<float>? sweep;

    protected override void Awake() => shine ??= GetComponent<Shine>();

    protected override void OnEnable()
    {
        if (shine == null) return;
        shine.Enabled = true;
        if (sweep == null || !sweep.IsActive())
        {
            float period = SweepSeconds + RestSeconds, across = SweepSeconds;
            var band = shine;
            // Past 1 the band lies beyond the right edge: the rest of the period shows nothing.
            sweep = Tweens.Float(0f, period, period, t => band.Progress = across > 0f ? t / across : 1f)
                .SetEase(Ease.Linear).SetLoops(-1).SetUpdate(unscaled: true).SetTarget(this);
        }
        else sweep.Restart();
        shine.Progress = 0f;
    }

    protected override void OnDisable()
    {
        sweep?.Pause();
        if (shine != null) shine.Enabled = false;
    }

    protected override void OnDestroy() => sweep?.Kill();
}
