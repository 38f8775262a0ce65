using Ramparts.Engine;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The small world-space bar of a timed building: how far it has come towards its next payout or troop.
/// Its mesh's shader (the progress bar shader) fills it up to "_Progress"; the value is written into
/// the renderer's own values, leaving any other per-renderer value there alone.
/// </summary>
public sealed class ProgressBar : Component
{
    /// <summary>The shader value the bar fills up to.</summary>
    public const string ProgressValue = StoredNames.ShaderProperties.BarProgress;

    static readonly int _progressID = ShaderProperty.ToId(ProgressValue);

    MeshRenderer? _progressBar;
    MaterialPropertyBlock? _mpb;

    protected override void Awake()
    {
        _mpb = new MaterialPropertyBlock();
        _progressBar = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (_progressBar == null) Debug.LogError($"{Name}: a progress bar needs a mesh renderer on it or below it.");
    }

    protected override void OnEnable()
    {
        SetProgressRate(0f);
        if (_progressBar != null) _progressBar.Enabled = true;
    }

    /// <summary>Fills the bar to <paramref name="progressRate"/> (1 full); the shader clamps what lies outside 0 to 1.</summary>
    public void SetProgressRate(float progressRate)
    {
        if (_progressBar == null || _mpb == null) return;
        _mpb.SetFloat(_progressID, progressRate);
        _progressBar.SetPropertyBlock(_mpb);
    }

    public void SetProgressBarVisibility(bool visibility)
    {
        if (_progressBar != null) _progressBar.Enabled = visibility;
    }

    /// <summary>Whether the bar is drawn.</summary>
    public bool IsVisible => _progressBar is { Enabled: true };

    /// <summary>What the bar shows now.</summary>
    public float Progress => _progressBar?.PropertyBlock?.GetFloat(_progressID) ?? 0f;
}
