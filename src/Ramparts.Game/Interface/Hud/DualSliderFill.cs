using Ramparts.Engine;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// One bar split between two sides: the left slider fills from the left with one side's share, the
/// right one (mirrored) from the right with the rest, so together they always cover the bar. An
/// optional <see cref="seam"/> marks where they meet.
/// </summary>
public sealed class DualSliderFill : Component
{
    public Slider? leftSlider;
    public Slider? rightSlider;
    /// <summary>Placed at the meeting point: its horizontal anchors follow the left share.</summary>
    public RectTransform? seam;

    /// <summary>The left side's share, 0 to 1; the right side shows the rest.</summary>
    public void SetFill(float fill)
    {
        if (leftSlider != null) leftSlider.Value = fill;
        if (rightSlider != null) rightSlider.Value = 1f - fill;
        if (seam == null) return;
        float x = Math.Clamp(fill, 0f, 1f);
        if (seam.AnchorMin.X == x && seam.AnchorMax.X == x) return;
        seam.AnchorMin = seam.AnchorMin with { X = x };
        seam.AnchorMax = seam.AnchorMax with { X = x };
    }
}
