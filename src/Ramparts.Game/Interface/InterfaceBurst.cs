using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Interface;

/// <summary>
/// A burst of sparks in the interface, played on real time: each spark flies out from the centre
/// in its own direction, shrinking to nothing. The sparks are the images in <see cref="sparks"/>,
/// hidden until played.
/// </summary>
public sealed class InterfaceBurst : Component
{
    public List<Image> sparks = new();
    /// <summary>How far the sparks fly, in the canvas's units.</summary>
    public float distance = 140f;
    public float duration = 0.6f;

    /// <summary>Times the burst has been played (for checks).</summary>
    public int PlayCount { get; private set; }

    protected override void Awake()
    {
        foreach (var spark in sparks) spark.Enabled = false;
    }

    public void Play()
    {
        PlayCount++;
        for (int i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            var rect = spark.RectTransform;
            float angle = MathF.Tau * i / sparks.Count;
            Tweens.Kill(rect);
            spark.Enabled = true;
            rect.AnchoredPosition = Vector2.Zero;
            rect.TweenAnchorPos(new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * distance, duration).SetEase(Ease.OutCubic).SetUpdate(unscaled: true);
            rect.TweenScale(0f, duration).From(1f).SetEase(Ease.InQuad).SetUpdate(unscaled: true)
                .OnComplete(() => spark.Enabled = false);
        }
    }
}
