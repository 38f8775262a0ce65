using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// Names the running wave on the wave panel ("Wave 2/5"). The text is set when a wave starts and
/// kept until the next one: the index moves on as a wave ends, while the panel is still sliding out.
/// </summary>
public sealed class WaveNumberLabel : Component
{
    public Label? label;

    WaveManager? waves;

    protected override void Start()
    {
        waves = WaveManager.instance;
        if (waves == null) return;
        waves.WaveStartedEvent += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (waves != null) waves.WaveStartedEvent -= Show;
    }

    void Show()
    {
        if (label == null || waves == null) return;
        int count = waves.GetWaveCount();
        // A wave manager without wave data runs waves it cannot count.
        label.Text = count > 0 ? $"Wave {waves.GetWaveIndex() + 1}/{count}" : $"Wave {waves.GetWaveIndex() + 1}";
    }
}
