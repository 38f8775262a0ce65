using Ramparts.Engine;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// One bar split between two sides: the left slider fills from the left with one side's share, the
/// right one (mirrored) from the right with the rest, so together they always cover the bar. An
/// optional <see cref="Seam"/> marks where they meet.
/// </summary>
public sealed class DualSliderFill : Component
{
    public Slider? LeftSlider;
    public Slider? RightSlider;
    /// <summary>Placed at the meeting point: its horizontal anchors follow the left share.</summary>
    public RectTransform? Seam;

    /// <summary>The left side's share, 0 to 1; the right side shows the rest.</summary>
    public void SetFill(float fill)
    {
        if (LeftSlider != null) LeftSlider.Value = fill;
        if (RightSlider != null) RightSlider.Value = 1f - fill;
        if (Seam == null) return;
        float x = Math.Clamp(fill, 0f, 1f);
        if (Seam.AnchorMin.X == x && Seam.AnchorMax.X == x) return;
        Seam.AnchorMin = Seam.AnchorMin with { X = x };
        Seam.AnchorMax = Seam.AnchorMax with { X = x };
    }
}
