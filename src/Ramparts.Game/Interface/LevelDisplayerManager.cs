using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Interface;

/// <summary>
/// Dresses the home screen: one troop model for every troop type unlocked so far (a new one pops
/// in with its particles the frame after it is bought), the environment model of the current
/// level entry, and the castle's hop and bounce after a damage or hit-point upgrade.
/// </summary>
public sealed class LevelDisplayerManager : SceneSingleton<LevelDisplayerManager>
{
    public const float PopSeconds = 0.25f;
    public const float HopSeconds = 0.25f, BounceSeconds = 0.5f;
    /// <summary>How far the castle hops, along the world's forward axis.</summary>
    const float HopDistance = 2f;
    /// <summary>The castle's depth at the start of the bounce, as a share of its own.</summary>
    const float Squash = 0.7f;

    public TroopUpgrade? TroopUpgrade;
    /// <summary>One troop model per troop type, in the order the troop upgrades unlock them.</summary>
    public List<GameObject> Troops = new();
    /// <summary>One environment model per level entry, in list order.</summary>
    public List<GameObject> EnvironmentObjects = new();
    public Transform? CastleTransform;
    public ParticleSystem? CastleParticle;

    int _troopIndex;
    Vector3 _castleOriginalScale;
    Vector3 _castleOriginalPos;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        if (CastleTransform != null)
        {
            _castleOriginalScale = CastleTransform.LocalScale;
            _castleOriginalPos = CastleTransform.Position;
        }
        foreach (var troop in Troops) troop.SetActive(false);
    }

    protected override void Start()
    {
        _troopIndex = TroopLevel();
        SetTroopSprite(_troopIndex);
        SetEnvironment();
    }

    // A troop bought in the upgrade popup stands up on the next frame.
    protected override void Update()
    {
        int level = TroopLevel();
        if (level == _troopIndex) return;
        _troopIndex = level;
        SetTroopSprite(level);
    }

    protected override void OnDestroy()
    {
        if (CastleTransform != null) Tweens.Kill(CastleTransform, complete: false);
    }

    int TroopLevel() => TroopUpgrade?.GetTroopIndex() ?? 0;

    /// <summary>Shows the models of troop types 0 to <paramref name="index"/>; each one newly shown pops in from nothing with its particles.</summary>
    public void SetTroopSprite(int index)
    {
        for (int i = 0; i < Troops.Count; i++)
        {
            var troop = Troops[i];
            bool wasShown = troop.ActiveInHierarchy;
            troop.SetActive(i <= index);
            if (!troop.ActiveInHierarchy || wasShown) continue;
            troop.GetComponentInChildren<ParticleSystem>()?.Play(withChildren: true);
            troop.Transform.TweenScale(troop.Transform.LocalScale, PopSeconds).From(Vector3.Zero);
        }
    }

    readonly ManagerLink<LevelStatusManager> _status = new();

    /// <summary>Shows the environment of the current level entry alone; an entry without a model shows none.</summary>
    public void SetEnvironment()
    {
        int current = _status.Get(this, "the first level's scenery is shown")?.GetCurrentLevelIndex() ?? 0;
        for (int i = 0; i < EnvironmentObjects.Count; i++) EnvironmentObjects[i].SetActive(i == current);
    }

    /// <summary>
    /// The castle's answer to an upgrade: its particles, a hop forward and back, then a squashed
    /// bounce back to its size. A new upgrade during the effect starts it again from the castle's
    /// resting place, the running tweens dropped without their ends.
    /// </summary>
    public void CastleUpgradeEffect()
    {
        CastleParticle?.Play();
        if (CastleTransform is not { } castle) return;
        Tweens.Kill(castle, complete: false);
        var squashed = _castleOriginalScale with { Z = _castleOriginalScale.Z * Squash };
        castle.Position = _castleOriginalPos;
        castle.TweenMove(_castleOriginalPos + HopDistance * Vector3.UnitZ, HopSeconds).SetEase(Ease.OutCubic).OnComplete(() =>
            castle.TweenMove(_castleOriginalPos, HopSeconds).SetEase(Ease.InCubic).OnComplete(() =>
                castle.TweenScale(_castleOriginalScale, BounceSeconds).From(squashed).SetEase(Ease.OutBounce, 2f)));
    }
}
