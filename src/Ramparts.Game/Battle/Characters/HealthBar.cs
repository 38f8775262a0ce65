using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// The small bar above a character or building: a mesh whose shader (the health bar shader) draws
/// the health ratio ("_Ratio") at an opacity ("_Alpha"). It fades in when its owner is hurt, eases its ratio down
/// to the real one, and fades out when the owner is whole again.
/// </summary>
public sealed class HealthBar : Component
{
    public const float FadeSeconds = 0.5f;

    /// <summary>The shader values the bar writes: its opacity and its filled share.</summary>
    public const string AlphaValue = StoredNames.ShaderProperties.BarAlpha, RatioValue = StoredNames.ShaderProperties.BarRatio;

    static readonly int alphaID = ShaderProperty.ToId(AlphaValue);
    static readonly int ratioID = ShaderProperty.ToId(RatioValue);

    public BlendableFloat ratio = new(1f, 1f, 8f);

    MeshRenderer? healthBar;
    bool visible;
    float alpha;
    float alphaTarget;
    HealthController? health;
    MaterialPropertyBlock? mpb;
    Tweener<float>? fade;

    protected override void Awake()
    {
        mpb = new MaterialPropertyBlock();
        healthBar = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        health = GetComponentInParent<HealthController>(includeInactive: true);
        if (healthBar == null) Debug.LogError($"{Name}: a health bar needs a mesh renderer on it or below it.");
        if (health != null) health.HealthUpdatedEvent += OnHealthUpdated;
        else Debug.LogError($"{Name}: a health bar needs a HealthController on it or above it.");
        // One kept fade per bar, made with it and played again from where the bar stands: fading allocates nothing.
        fade = NewFade();
        fade.Pause();
    }

    Tweener<float> NewFade() => Tweens.Float(alpha, alpha, FadeSeconds, SetHealthBarAlpha).SetTarget(this).SetAutoKill(false);

    protected override void OnEnable()
    {
        ratio.currentValue = ratio.targetValue = 1f;
        fade?.Pause();
        alphaTarget = 0f;
        SetHealthBarAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (health != null) health.HealthUpdatedEvent -= OnHealthUpdated;
    }

    /// <summary>Whether the bar shows (alpha above 0).</summary>
    public bool IsVisible => visible;

    void SetHealthBarAlpha(float value)
    {
        alpha = value;
        visible = value > 0f;
        if (healthBar == null || mpb == null) return;
        mpb.SetFloat(alphaID, value);
        healthBar.SetPropertyBlock(mpb);
        // Not drawn at all while hidden, whatever the shader makes of a zero alpha.
        healthBar.Enabled = visible;
    }

    void OnHealthUpdated(float value)
    {
        if (health == null) return;
        float r = value / health.maxHealth;
        if (!float.IsFinite(r)) r = 0f;
        ratio.targetValue = r;
        // Fade in when hurt, out when whole. A hit during a fade-out turns it back into a fade-in
        // from where it stands, so a hurt owner never ends up without its bar.
        float want = r < 1f ? 1f : 0f;
        if (want == alphaTarget) return;
        alphaTarget = want;
        if (fade is not { } kept || !kept.IsActive()) fade = kept = NewFade();
        kept.Restart(alpha, want);
    }

    protected override void LateUpdate()
    {
        if (!visible || healthBar == null || mpb == null) return;
        ratio.Blend(1f);
        mpb.SetFloat(ratioID, ratio.currentValue);
        healthBar.SetPropertyBlock(mpb);
    }
}
