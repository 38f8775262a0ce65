namespace Ramparts.Game.Battle.GridSystem;

/// <summary>
/// A building with a merge level: dropping one onto another of the same kind and level absorbs
/// the dropped one and raises the standing one a level, up to <see cref="MaxMergeLevel"/>.
/// </summary>
public class Mergeable : Draggable
{
    public const int MaxMergeLevel = 2;

    public int MergeLevel;

    /// <summary>Whether <paramref name="mergeTarget"/>, dropped on this building, merges with it.</summary>
    public bool CanMerge(Mergeable? mergeTarget) =>
        mergeTarget != null
        && !ReferenceEquals(mergeTarget, this)
        && MergeLevel < MaxMergeLevel
        && MergeLevel == mergeTarget.MergeLevel
        && Kind != null
        && ReferenceEquals(Kind, mergeTarget.Kind);

    /// <summary>Absorbs <paramref name="mergeTarget"/>: it goes back to its pool and this building rises a level, keeping its cells.</summary>
    public void Merge(Mergeable mergeTarget)
    {
        mergeTarget.Transform.SetParent(null, worldPositionStays: true);
        // Its cells are free at once, also for a building placed in the scene, which has no pool and is destroyed at the end of the frame.
        mergeTarget.RemoveFromPlacedGrids();
        mergeTarget.Dispose();
        MergeLevel = Math.Min(MergeLevel + 1, MaxMergeLevel);
    }

    public void SetMergeLevel(int level)
    {
        if (level != MergeLevel) MergeLevel = Math.Min(level, MaxMergeLevel);
    }

    protected override void OnPoolReturn(Framework.Pooling.StandardPoolable poolable)
    {
        base.OnPoolReturn(poolable);
        MergeLevel = 0;
    }
}
