using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>Anything that can occupy grid cells. A plain grid object is a fixed obstacle; buildings are <see cref="Draggable"/>.</summary>
public class GridObject : StandardPoolable
{
    /// <summary>The kind of object; two grid objects are of the same kind when they name the same asset.</summary>
    public GridObjectKind? Kind;
}
