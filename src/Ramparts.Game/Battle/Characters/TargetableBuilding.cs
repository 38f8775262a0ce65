using System.Numerics;
using Ramparts.Game.Battle.GridSystem;

namespace Ramparts.Game.Battle.Characters;

/// <summary>A building as a target: found where it rests on the grid, also while it is being dragged.</summary>
public sealed class TargetableBuilding : TargetableObject
{
    public Draggable? Draggable;

    protected override void Awake()
    {
        base.Awake();
        Draggable = GetComponent<Draggable>();
    }

    public override Vector3 GetTargetPos() => Draggable != null ? Draggable.PlacedPos : Transform.Position;

    internal override bool TryReadKeptTargetPos(out Vector3 position)
    {
        position = Draggable != null ? Draggable.PlacedPos : default;
        return Draggable != null;
    }
}
