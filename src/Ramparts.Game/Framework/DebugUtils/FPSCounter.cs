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
    public Label? fpsText;
    public Label? frameTimeText;
    float timer;
    int frameCount;

    protected override void Start()
    {
        if (fpsText != null) fpsText.Text = "---";
        if (frameTimeText != null) frameTimeText.Text = "---ms";
    }

    protected override void Update()
    {
        timer += Time.UnscaledDeltaTime;
        frameCount++;
        if (timer <= 1f) return;
        if (fpsText != null) fpsText.Text = frameCount.ToString(CultureInfo.InvariantCulture);
        if (frameTimeText != null) frameTimeText.Text = (timer / frameCount * 1000f).ToString("0.00", CultureInfo.InvariantCulture) + "ms";
        timer = 0f;
        frameCount = 0;
    }
}
