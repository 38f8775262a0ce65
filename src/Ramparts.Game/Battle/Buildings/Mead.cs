using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The mead hall: every cooldown of its values while a wave runs it hands every troop on the field
/// a pooled <see cref="BerserkBuff"/> (there is no range) and plays its effect, also when there is no troop.
/// A troop that still has a buff gets another one: buffs stack.
/// </summary>
public sealed class Mead : SupportBuilding
{
    // Copies of the hall take its values with them.
    [CopyOnInstantiate] MeadValues? _values;

    /// <summary>The hall's designer values: the seconds of scaled time between two handouts (above 0), and the buffs' factor and duration.</summary>
    public MeadValues Values => _values ?? MissingValues.Of<MeadValues>(this);

    /// <summary>The hall's buffs, each made with the hall's values.</summary>
    public PoolRecipe? BuffRecipe;

    ParticleSystem? _buffFX;
    PoolingManager? _pools;
    TargetDetectionManager? _targets;

    protected override float Cooldown => Values.Cooldown;

    /// <summary>Gives the hall its values; its builder calls this once, as the hall is made.</summary>
    public void Init(MeadValues values) => _values = values;

    protected override void Awake() => _buffFX = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void Start()
    {
        base.Start();
        if (BuffRecipe == null) Debug.LogError($"{Name}: a mead hall needs the recipe of its buff.");
        else _pools = PoolingManager.Require(this, "the hall gives no buffs");
        _pools?.EnsurePool(BuffRecipe);
        _targets = TargetDetectionManager.Require(this, "the hall finds no troops to buff");
    }

    protected override void Update()
    {
        if (!IsActionDue) return;
        if (BuffRecipe != null && _pools != null && _targets != null)
        {
            // Nothing below asks the manager again, so its shared view stays valid through the loop.
            foreach (var troop in _targets.GetAllTargets<TargetableCharacter>(TargetTag.Player))
                _pools.Request<BerserkBuff>(BuffRecipe)?.SetBuffTarget((TargetableCharacter)troop);
        }
        _buffFX?.Play();
        RestartTimestamp();
    }
}
