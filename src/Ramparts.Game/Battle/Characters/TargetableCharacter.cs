using System.Numerics;

namespace Ramparts.Game.Battle.Characters;

/// <summary>A character as a target: found where it stood at the start of the latest physics step.</summary>
public sealed class TargetableCharacter : TargetableObject
{
    public CharacterPoolable? Poolable;

    protected override void Awake()
    {
        base.Awake();
        Poolable = GetComponent<CharacterPoolable>();
    }

    public override Vector3 GetTargetPos() => Poolable?.Movement is { } movement ? movement.LastPos : Transform.Position;

    internal override bool TryReadKeptTargetPos(out Vector3 position)
    {
        var movement = Poolable?.Movement;
        position = movement != null ? movement.LastPos : default;
        return movement != null;
    }
}
