using System.Numerics;

namespace Ramparts.Game.Battle.Characters;

/// <summary>A character as a target: found where it stood at the start of the latest physics step.</summary>
public sealed class TargetableCharacter : TargetableObject
{
    public CharacterPoolable? poolable;

    protected override void Awake()
    {
        base.Awake();
        poolable = GetComponent<CharacterPoolable>();
    }

    public override Vector3 GetTargetPos() => poolable?.movement is { } movement ? movement.lastPos : Transform.Position;
}
