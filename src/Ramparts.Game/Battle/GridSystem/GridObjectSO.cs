using Ramparts.Engine;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>One kind of building: what its card shows and the pool recipe of its template.</summary>
public sealed class GridObjectSO : DataAsset
{
    public string gridObjectName = "";
    public string gridObjectDescription = "";
    public Sprite? gridObjectIcon;
    /// <summary>A newly drawn card of this kind carries a count from x to y, both included.</summary>
    public Vector2Int minMaxCardCount = new(1, 1);
    /// <summary>The recipe whose template is the building (a <see cref="Draggable"/> whose grid size is the footprint).</summary>
    public PoolRecipe? gridObjectRecipe;
    /// <summary>The cells its building covers, x columns by y rows: the grid size of its template's <see cref="Draggable"/>.</summary>
    public Vector2Int footprint = Vector2Int.One;
}
