using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>The pooled object of every enemy and troop, and the hub through which its parts find each other.</summary>
public sealed class CharacterPoolable : StandardPoolable
{
    public HealthController? health;
    public CharacterMovementController? movement;
    public CharacterAttackController? attack;
    /// <summary>On the character's mesh, somewhere below it.</summary>
    public BakedAnimator? animator;

    protected override void Awake()
    {
        health = GetComponent<HealthController>();
        movement = GetComponent<CharacterMovementController>();
        attack = GetComponent<CharacterAttackController>();
        animator = GetComponentInChildren<BakedAnimator>(includeInactive: true);
    }
}
