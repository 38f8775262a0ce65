using Ramparts.Engine;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>The building kinds that cards are drawn from; a kind's position in the list is its saved index. The main castle is not listed.</summary>
public sealed class GridObjectDatabase : DataAsset
{
    public List<GridObjectKind> GridObjects = new();
}
