using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// Names the running wave on the wave panel ("Wave 2/5"). The text is set when a wave starts and
/// kept until the next one: the index moves on as a wave ends, while the panel is still sliding out.
/// </summary>
public sealed class WaveNumberLabel : Component
{
    public Label? Label;

    WaveManager? _waves;

    protected override void Start()
    {
        _waves = WaveManager.Instance;
        if (_waves == null) return;
        _waves.WaveStartedEvent += Show;
        Show();
    }

    protected override void OnDestroy()
    {
        if (_waves != null) _waves.WaveStartedEvent -= Show;
    }

    void Show()
    {
        if (Label == null || _waves == null) return;
        int count = _waves.GetWaveCount();
        // A wave manager without wave data runs waves it cannot count.
        Label.Text = count > 0 ? $"Wave {_waves.GetWaveIndex() + 1}/{count}" : $"Wave {_waves.GetWaveIndex() + 1}";
    }
}
