using System.Numerics;
using Ramparts.Game.Battle.GridSystem;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// The movement of the castle's troops: they engage only enemies that come within 8 units of the grid centre
/// and otherwise hold a random edge cell of the grid. The cycle: no enemy anywhere → walk to a random edge
/// cell; an enemy near the grid → engage it and forget the cell; it dies and only far enemies remain → walk
/// back to a new edge cell. A troop left standing where its enemy died would stand there for good when that
/// spot is just inside the 8 units and the next enemy stops just outside them to hit it: the two would never
/// fight, and the wave would never end.
/// </summary>
public sealed class TroopMovementController : CharacterMovementController
{
    /// <summary>Squared distance from the grid centre within which a troop engages.</summary>
    public const float GridRangeSqr = 64f;

    Vector3 _targetEdgeCellPos;
    GridCell? _targetEdgeCell;
    readonly ManagerLink<GridManager> _grid = new();
    readonly ManagerLink<WaveManager> _waves = new();

    /// <summary>The edge cell the troop holds while it has no target, or null.</summary>
    public GridCell? TargetEdgeCell => _targetEdgeCell;

    public override void SetTarget(TargetableObject? offered)
    {
        // A far enemy counts as none before anything is reset: offered again at every answer, it must not
        // drop every steering result (and leave the troop walking on in its last direction).
        bool far = offered != null && IsFarFromGrid(offered);
        base.SetTarget(far ? null : offered);
        if (Target != null) _targetEdgeCell = null;
        else if (_targetEdgeCell == null && _grid.Get(this, "a troop without a target stands still") is { } cells && cells.GetRandomEdgeCell() is { } cell)
        {
            _targetEdgeCell = cell;
            _targetEdgeCellPos = cell.Transform.Position;
        }
    }

    public override Vector3 GetTargetPos() => Target == null && _targetEdgeCell != null ? _targetEdgeCellPos : base.GetTargetPos();

    internal override bool TryReadKeptGoal(out Vector3 goal)
    {
        if (Target == null && _targetEdgeCell != null)
        {
            goal = _targetEdgeCellPos;
            return true;
        }
        return base.TryReadKeptGoal(out goal);
    }

    /// <summary>Walking to an edge cell needs no sight.</summary>
    public override bool CanMove() =>
        LastMovementCalculation.TargetDistance > Range || (_targetEdgeCell == null && NeedsSight && !LastMovementCalculation.HasSightToTarget);

    bool IsFarFromGrid(TargetableObject enemy)
    {
        Vector3 centre = _waves.Get(this, "troops measure the battle from the world's origin")?.GetGridCenterPos() ?? Vector3.Zero;
        return Vector3.DistanceSquared(enemy.GetTargetPos(), centre) > GridRangeSqr;
    }
}
