using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>One kind of building: its designer values (the name, description and card count its card shows), its icon and the pool recipe of its template.</summary>
public sealed class GridObjectKind : DataAsset
{
    /// <summary>The kind's designer values; a newly drawn card of it carries a count from <c>CardCount.X</c> to <c>CardCount.Y</c>, both included.</summary>
    public required BuildingValues Values { get; init; }
    public Sprite? GridObjectIcon;
    /// <summary>The recipe whose template is the building (a <see cref="Draggable"/> whose grid size is the footprint).</summary>
    public PoolRecipe? GridObjectRecipe;
    /// <summary>The cells its building covers, x columns by y rows: the grid size of its template's <see cref="Draggable"/>.</summary>
    public Vector2Int Footprint = Vector2Int.One;
}
