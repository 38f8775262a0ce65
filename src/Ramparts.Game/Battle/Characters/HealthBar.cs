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

    static readonly int _alphaID = ShaderProperty.ToId(AlphaValue);
    static readonly int _ratioID = ShaderProperty.ToId(RatioValue);

    public BlendableFloat Ratio = new(1f, 1f, 8f);

    MeshRenderer? _healthBar;
    bool _visible;
    float _alpha;
    float _alphaTarget;
    HealthController? _health;
    MaterialPropertyBlock? _mpb;
    Tweener<float>? _fade;

    protected override void Awake()
    {
        _mpb = new MaterialPropertyBlock();
        _healthBar = GetComponentInChildren<MeshRenderer>(includeInactive: true);
        _health = GetComponentInParent<HealthController>(includeInactive: true);
        if (_healthBar == null) Debug.LogError($"{Name}: a health bar needs a mesh renderer on it or below it.");
        if (_health != null) _health.HealthUpdatedEvent += OnHealthUpdated;
        else Debug.LogError($"{Name}: a health bar needs a HealthController on it or above it.");
        // One kept fade per bar, made with it and played again from where the bar stands: fading allocates nothing.
        _fade = NewFade();
        _fade.Pause();
    }

    Tweener<float> NewFade() => Tweens.Float(_alpha, _alpha, FadeSeconds, SetHealthBarAlpha).SetTarget(this).SetAutoKill(false);

    protected override void OnEnable()
    {
        Ratio.CurrentValue = Ratio.TargetValue = 1f;
        _fade?.Pause();
        _alphaTarget = 0f;
        SetHealthBarAlpha(0f);
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.HealthUpdatedEvent -= OnHealthUpdated;
    }

    /// <summary>Whether the bar shows (alpha above 0).</summary>
    public bool IsVisible => _visible;

    void SetHealthBarAlpha(float value)
    {
        _alpha = value;
        _visible = value > 0f;
        if (_healthBar == null || _mpb == null) return;
        _mpb.SetFloat(_alphaID, value);
        _healthBar.SetPropertyBlock(_mpb);
        // Not drawn at all while hidden, whatever the shader makes of a zero alpha.
        _healthBar.Enabled = _visible;
    }

    void OnHealthUpdated(float value)
    {
        if (_health == null) return;
        float r = value / _health.MaxHealth;
        if (!float.IsFinite(r)) r = 0f;
        Ratio.TargetValue = r;
        // Fade in when hurt, out when whole. A hit during a fade-out turns it back into a fade-in
        // from where it stands, so a hurt owner never ends up without its bar.
        float want = r < 1f ? 1f : 0f;
        if (want == _alphaTarget) return;
        _alphaTarget = want;
        if (_fade is not { } kept || !kept.IsActive()) _fade = kept = NewFade();
        kept.Restart(_alpha, want);
    }

    protected override void LateUpdate()
    {
        if (!_visible || _healthBar == null || _mpb == null) return;
        Ratio.Blend(1f);
        _mpb.SetFloat(_ratioID, Ratio.CurrentValue);
        _healthBar.SetPropertyBlock(_mpb);
    }
}
