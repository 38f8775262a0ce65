using Ramparts.Game.Framework.Animation;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Characters;

/// <summary>The pooled object of every enemy and troop, and the hub through which its parts find each other.</summary>
public sealed class CharacterPoolable : StandardPoolable
{
    public HealthController? Health;
    public CharacterMovementController? Movement;
    public CharacterAttackController? Attack;
    /// <summary>On the character's mesh, somewhere below it.</summary>
    public BakedAnimator? Animator;

    protected override void Awake()
    {
        Health = GetComponent<HealthController>();
        Movement = GetComponent<CharacterMovementController>();
        Attack = GetComponent<CharacterAttackController>();
        Animator = GetComponentInChildren<BakedAnimator>(includeInactive: true);
    }
}
