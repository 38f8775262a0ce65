using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// The running wave's schedule on a slider, and a checkmark over the dimmed wave icon once its
/// time is (nearly) used up: the rest of the wave is the enemies still on the field.
/// </summary>
public sealed class WaveTimerController : Component
{
    /// <summary>Above this progress the schedule counts as done.</summary>
    public const float DoneRate = 0.99f;
    public static readonly Color IconShown = new(1f, 1f, 1f, 1f);
    public static readonly Color IconDimmed = new(1f, 1f, 1f, 0.5f);

    public Slider? WaveSlider;
    public GameObject? Checkmark;
    public Image? Icon;

    WaveManager? _waves;

    protected override void Start() => _waves = WaveManager.Require(this, "the wave's progress is not shown");

    protected override void Update()
    {
        if (_waves != null) Show(_waves.GetWaveProgressRate());
    }

    /// <summary>Shows a progress rate (the wave's time over its schedule, past 1 while enemies outlive it).</summary>
    public void Show(float rate)
    {
        if (WaveSlider != null) WaveSlider.Value = rate; // the slider keeps it within its range
        if (Checkmark == null) return;
        bool done = rate > DoneRate;
        // Its own switch, not whether it shows: under a hidden parent it would be switched every frame.
        if (done == Checkmark.ActiveSelf) return;
        Checkmark.SetActive(done);
        if (Icon != null) Icon.Color = done ? IconDimmed : IconShown;
    }
}
