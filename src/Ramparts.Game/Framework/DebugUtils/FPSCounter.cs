using System.Globalization;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.DebugUtils;

/// <summary>
/// Frames per second and the mean frame time, refreshed once a window of real time passes one
/// second: the frames of the window (the one that closed it included) and their mean in
/// milliseconds. The next window starts from 0, the excess dropped.
/// </summary>
public sealed class FPSCounter : Component
{
    public Label? FpsText;
    public Label? FrameTimeText;
    float _timer;
    int _frameCount;

    protected override void Start()
    {
        if (FpsText != null) FpsText.Text = "---";
        if (FrameTimeText != null) FrameTimeText.Text = "---ms";
    }

    protected override void Update()
    {
        _timer += Time.UnscaledDeltaTime;
        _frameCount++;
        if (_timer <= 1f) return;
        if (FpsText != null) FpsText.Text = _frameCount.ToString(CultureInfo.InvariantCulture);
        if (FrameTimeText != null) FrameTimeText.Text = (_timer / _frameCount * 1000f).ToString("0.00", CultureInfo.InvariantCulture) + "ms";
        _timer = 0f;
        _frameCount = 0;
    }
}
