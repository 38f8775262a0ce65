using Ramparts.Engine;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>A set of obstacle templates (each with a <see cref="GridObject"/> on its root).</summary>
public sealed class EnvironmentObstacle : DataAsset
{
    public Template[] GridObjectTemplates = Array.Empty<Template>();

    /// <summary>A uniformly chosen template, or null when the set is empty.</summary>
    public Template? GetObjectTemplate() =>
        GridObjectTemplates.Length == 0 ? null : GridObjectTemplates[Rng.Range(0, GridObjectTemplates.Length)];
}
