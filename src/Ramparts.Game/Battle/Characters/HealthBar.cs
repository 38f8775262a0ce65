using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// The small bar above a character or building: a mesh whose shader (the health bar shader) draws
/// the health ratio ("_Ratio") at an opacity ("_Alpha"). It fades in when its owner is hurt, eases its ratio down
/// to the real one, and fades out when the owner is whole again.
/// The bars that show are eased together in one late pass (<see cref="HealthBarPass"/>), not by a hook each:
/// in a crowd most bars are hidden, and a hidden bar has nothing to do.
/// </summary>
public sealed class HealthBar : Component, ICrowdPassMember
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
    /// <summary>The ratio last handed to the renderer; NaN before the first.</summary>
    float _writtenRatio = float.NaN;
    Tweener<float>? _fade;
    // The pass eases the bars that show, are switched on and have started, as a late hook would.
    bool _started, _switchedOn;
    /// <summary>The bar's place in its pass while it eases; -1 otherwise.</summary>
    int _passSlot = -1;
    int ICrowdPassMember.PassSlot { get => _passSlot; set => _passSlot = value; }

    protected override void Awake()
    {
        HealthBarPass.Of(Engine).Reserve();
        _mpb = new MaterialPropertyBlock();
        _writtenRatio = float.NaN; // a new block holds no ratio yet, whatever a copy brought along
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

    protected override void Start()
    {
        _started = true;
        Refile();
    }

    protected override void OnEnable()
    {
        _switchedOn = true;
        Ratio.CurrentValue = Ratio.TargetValue = 1f;
        _fade?.Pause();
        _alphaTarget = 0f;
        SetHealthBarAlpha(0f);
    }

    protected override void OnDisable()
    {
        _switchedOn = false;
        Refile();
    }

    /// <summary>Joins or leaves the pass as the bar's state asks.</summary>
    void Refile()
    {
        bool eases = _visible && _switchedOn && _started && _healthBar != null && _mpb != null;
        if (eases == _passSlot >= 0) return;
        var pass = HealthBarPass.Of(Engine);
        if (eases) pass.Add(this);
        else pass.Remove(this);
    }

    protected override void OnDestroy()
    {
        if (_health != null) _health.HealthUpdatedEvent -= OnHealthUpdated;
        HealthBarPass.Of(Engine).Unreserve();
    }

    /// <summary>Whether the bar shows (alpha above 0).</summary>
    public bool IsVisible => _visible;

    void SetHealthBarAlpha(float value)
    {
        _alpha = value;
        bool visible = value > 0f;
        if (visible != _visible)
        {
            _visible = visible;
            Refile();
        }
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

    /// <summary>One late step of a bar that shows: its ratio eases towards the real one.</summary>
    internal void Ease()
    {
        Ratio.Blend(1f);
        // A bar whose ratio has come to rest writes nothing: in a crowd nearly every bar shows and stands still.
        float ratio = Ratio.CurrentValue;
        if (ratio == _writtenRatio) return;
        _writtenRatio = ratio;
        _mpb!.SetFloat(_ratioID, ratio);
        _healthBar!.SetPropertyBlock(_mpb);
    }
}

/// <summary>One engine's bars that show, eased in one go in the late phase.</summary>
internal sealed class HealthBarPass() : CrowdPass<HealthBar, HealthBarDriver>("Health Bars")
{
    /// <summary>Bars made and not destroyed: room for all of them is made with them, so that showing allocates nothing.</summary>
    int _made;

    public static HealthBarPass Of(GameEngine engine) => engine.State.Get<HealthBarPass>();

    /// <summary>Makes room for one more bar, and the driver with the first: a bar begins to show in the middle of a frame.</summary>
    public void Reserve()
    {
        MakeRoom(++_made);
        MakeDriver();
    }

    public void Unreserve() => _made--;

    /// <summary>Eases every bar that shows when the pass starts; one that fails is logged and the rest go on.</summary>
    public void Run(Log log)
    {
        int n = Count;
        for (int i = 0; i < n && i < Count; i++)
        {
            var bar = Members[i]!;
            try { bar.Ease(); }
            catch (Exception e) { log.Exception(e, bar); }
        }
    }
}

/// <summary>Runs its engine's bar pass once a frame, in the late phase.</summary>
internal sealed class HealthBarDriver : Component
{
    protected override void LateUpdate() => HealthBarPass.Of(Engine).Run(Engine.Log);
}
