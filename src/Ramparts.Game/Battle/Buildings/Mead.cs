using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The mead hall: every <see cref="buffCooldown"/> seconds while a wave runs it hands every troop on the field
/// a pooled <see cref="BerserkBuff"/> (there is no range) and plays its effect, also when there is no troop.
/// A troop that still has a buff gets another one: buffs stack.
/// </summary>
public sealed class Mead : SupportBuilding
{
    /// <summary>Seconds of scaled time between two handouts; above 0.</summary>
    public float buffCooldown = 1f;
    public PoolRecipe? buffRecipe;

    ParticleSystem? buffFX;

    protected override float Cooldown => buffCooldown;

    protected override void Awake() => buffFX = GetComponentInChildren<ParticleSystem>(includeInactive: true);

    protected override void Start()
    {
        base.Start();
        if (buffRecipe == null) Debug.LogError($"{Name}: a mead hall needs the recipe of its buff.");
        else PoolingManager.instance?.EnsurePool(buffRecipe);
    }

    protected override void Update()
    {
        if (!IsActionDue) return;
        if (buffRecipe != null && PoolingManager.instance is { } pools && TargetDetectionManager.instance is { } targets)
        {
            // Nothing below asks the manager again, so its shared view stays valid through the loop.
            foreach (var troop in targets.GetAllTargets<TargetableCharacter>(TargetTag.Player))
                pools.Request<BerserkBuff>(buffRecipe)?.SetBuffTarget((TargetableCharacter)troop);
        }
        buffFX?.Play();
        RestartTimestamp();
    }
}
