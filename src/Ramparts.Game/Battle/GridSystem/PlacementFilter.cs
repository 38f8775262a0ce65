using Ramparts.Engine;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>Answers whether a building of footprint <paramref name="size"/> may go on the free cells <paramref name="cells"/>.</summary>
public delegate bool PlacementFilter(GridCell?[] cells, Vector2Int size);
