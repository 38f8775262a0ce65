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
    public Shine? Shine;
    public float SweepSeconds = 0.6f;
    public float RestSeconds = 1.1f;

    Tweener<float>? _sweep;

    protected override void Awake() => Shine ??= GetComponent<Shine>();

    protected override void OnEnable()
    {
        if (Shine == null) return;
        Shine.Enabled = true;
        if (_sweep == null || !_sweep.IsActive())
        {
            float period = SweepSeconds + RestSeconds, across = SweepSeconds;
            var band = Shine;
            // Past 1 the band lies beyond the right edge: the rest of the period shows nothing.
            _sweep = Tweens.Float(0f, period, period, t => band.Progress = across > 0f ? t / across : 1f)
                .SetEase(Ease.Linear).SetLoops(-1).SetUpdate(unscaled: true).SetTarget(this);
        }
        else _sweep.Restart();
        Shine.Progress = 0f;
    }

    protected override void OnDisable()
    {
        _sweep?.Pause();
        if (Shine != null) Shine.Enabled = false;
    }

    protected override void OnDestroy() => _sweep?.Kill();
}
