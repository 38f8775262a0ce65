namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// A building with a merge level: dropping one onto another of the same kind and level absorbs
/// the dropped one and raises the standing one a level, up to <see cref="MAX_MERGE_LEVEL"/>.
/// </summary>
public class Mergeable : Draggable
{
    public const int MAX_MERGE_LEVEL = 2;

    public int mergeLevel;

    /// <summary>Whether <paramref name="mergeTarget"/>, dropped on this building, merges with it.</summary>
    public bool CanMerge(Mergeable? mergeTarget) =>
        mergeTarget != null
        && !ReferenceEquals(mergeTarget, this)
        && mergeLevel < MAX_MERGE_LEVEL
        && mergeLevel == mergeTarget.mergeLevel
        && gridObjectSO != null
        && ReferenceEquals(gridObjectSO, mergeTarget.gridObjectSO);

    /// <summary>Absorbs <paramref name="mergeTarget"/>: it goes back to its pool and this building rises a level, keeping its cells.</summary>
    public void Merge(Mergeable mergeTarget)
    {
        mergeTarget.Transform.SetParent(null, worldPositionStays: true);
        // Its cells are free at once, also for a building placed in the scene, which has no pool and is destroyed at the end of the frame.
        mergeTarget.RemoveFromPlacedGrids();
        mergeTarget.Dispose();
        mergeLevel = Math.Min(mergeLevel + 1, MAX_MERGE_LEVEL);
    }

    public void SetMergeLevel(int level)
    {
        if (level != mergeLevel) mergeLevel = Math.Min(level, MAX_MERGE_LEVEL);
    }

    protected override void OnPoolReturn(Framework.Pooling.StandardPoolable poolable)
    {
        base.OnPoolReturn(poolable);
        mergeLevel = 0;
    }
}
