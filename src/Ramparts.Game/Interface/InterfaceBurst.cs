using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Interface;

/// <summary>
/// A burst of sparks in the interface, played on real time: each spark flies out from the centre
/// in its own direction, shrinking to nothing. The sparks are the images in <see cref="Sparks"/>,
/// hidden until played.
/// </summary>
public sealed class InterfaceBurst : Component
{
    public List<Image> Sparks = new();
    /// <summary>How far the sparks fly, in the canvas's units.</summary>
    public float Distance = 140f;
    public float Duration = 0.6f;

    /// <summary>Times the burst has been played (for checks).</summary>
    public int PlayCount { get; private set; }

    protected override void Awake()
    {
        foreach (var spark in Sparks) spark.Enabled = false;
    }

    public void Play()
    {
        PlayCount++;
        for (int i = 0; i < Sparks.Count; i++)
        {
            var spark = Sparks[i];
            var rect = spark.RectTransform;
            float angle = MathF.Tau * i / Sparks.Count;
            Tweens.Kill(rect);
            spark.Enabled = true;
            rect.AnchoredPosition = Vector2.Zero;
            rect.TweenAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Distance, Duration).SetEase(Ease.OutCubic).SetUpdate(unscaled: true);
            rect.TweenScale(0f, Duration).From(1f).SetEase(Ease.InQuad).SetUpdate(unscaled: true)
                .OnComplete(() => spark.Enabled = false);
        }
    }
}
