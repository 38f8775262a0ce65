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

    static readonly int progressID = ShaderProperty.ToId(ProgressValue);

    MeshRenderer? progressBar;
    MaterialPropertyBlock? mpb;

    protected override void Awake()
    {
        mpb = new MaterialPropertyBlock();
        progressBar = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        if (progressBar == null) Debug.LogError($"{Name}: a progress bar needs a mesh renderer on it or below it.");
    }

    protected override void OnEnable()
    {
        SetProgressRate(0f);
        if (progressBar != null) progressBar.Enabled = true;
    }

    /// <summary>Fills the bar to <paramref name="progressRate"/> (1 full); the shader clamps what lies outside 0 to 1.</summary>
    public void SetProgressRate(float progressRate)
    {
        if (progressBar == null || mpb == null) return;
        mpb.SetFloat(progressID, progressRate);
        progressBar.SetPropertyBlock(mpb);
    }

    public void SetProgressBarVisibility(bool visibility)
    {
        if (progressBar != null) progressBar.Enabled = visibility;
    }

    /// <summary>Whether the bar is drawn.</summary>
    public bool IsVisible => progressBar is { Enabled: true };

    /// <summary>What the bar shows now.</summary>
    public float Progress => progressBar?.PropertyBlock?.GetFloat(progressID) ?? 0f;
}
