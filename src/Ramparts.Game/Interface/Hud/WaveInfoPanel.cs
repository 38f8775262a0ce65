using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Interface.Hud;

/// <summary>
/// The wave's panel: it slides in from the left when a wave starts and out to the right when it
/// ends, and waits off screen on the right in between. The last wave raises no wave end, so the
/// panel stays in view through the end of the level.
/// <para>
/// Its three places are world positions, and so are the widths they are made from: on a screen
/// canvas that is the screen's pixels, whatever the canvas's scale. The panel's width in its own
/// units would put the places at a fixed distance in reference pixels, on screen at a wide window.
/// </para>
/// </summary>
public sealed class WaveInfoPanel : Component
{
    public const float SlideSeconds = 0.5f;
    /// <summary>How far past the screen's edges the panel waits, in panel widths: off screen whatever its pivot.</summary>
    public const float OffScreenWidths = 1.25f;

    Vector3 _centerPos, _leftPos, _rightPos;
    RectTransform? _rectTransform;
    WaveManager? _waves;
    Tween? _slide;

    public Vector3 CenterPos => _centerPos;
    public Vector3 LeftPos => _leftPos;
    public Vector3 RightPos => _rightPos;

    protected override void Awake() => _rectTransform = GameObject.RectTransform;

    protected override void Start()
    {
        if (_rectTransform == null)
        {
            Debug.LogWarning($"{Name}: a wave panel must be an interface element; it stays where it is.");
            return;
        }
        _centerPos = _rectTransform.Position;
        var (left, right) = CanvasEdges();
        float width = WorldWidth(_rectTransform);
        _leftPos = _centerPos with { X = left - OffScreenWidths * width };
        _rightPos = _centerPos with { X = right + OffScreenWidths * width };

        _waves = WaveManager.Instance;
        if (_waves != null)
        {
            _waves.WaveStartedEvent += OnWaveStarted;
            _waves.WaveFinishedEvent += OnWaveFinished;
        }
        if (_waves != null && _waves.IsWaveActive()) OnWaveStarted();
        else _rectTransform.Position = _rightPos;
    }

    protected override void OnDestroy()
    {
        _slide?.Kill();
        if (_waves == null) return;
        _waves.WaveStartedEvent -= OnWaveStarted;
        _waves.WaveFinishedEvent -= OnWaveFinished;
    }

    void OnWaveStarted()
    {
        if (_rectTransform == null) return;
        _slide?.Kill();
        _rectTransform.Position = _leftPos;
        _slide = _rectTransform.TweenMove(_centerPos, SlideSeconds).SetEase(Ease.OutCubic);
    }

    void OnWaveFinished()
    {
        if (_rectTransform == null) return;
        _slide?.Kill();
        _slide = _rectTransform.TweenMove(_rightPos, SlideSeconds).SetEase(Ease.InCubic);
    }

    /// <summary>The world x of the root canvas's left and right edges (the nearest ancestor with a scaler, else the topmost element).</summary>
    (float Left, float Right) CanvasEdges()
    {
        var root = GetComponentInParent<CanvasScaler>()?.GameObject.RectTransform;
        if (root == null)
            for (var t = Transform; t != null; t = t.Parent)
                if (t is RectTransform r) root = r;
        Span<Vector3> corners = stackalloc Vector3[4];
        root!.GetWorldCorners(corners);
        return (MathF.Min(corners[0].X, corners[2].X), MathF.Max(corners[0].X, corners[2].X));
    }

    static float WorldWidth(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return MathF.Abs(corners[2].X - corners[0].X);
    }
}
