using Ramparts.Engine;

namespace Ramparts.Game.Battle.GridSystem;

/// <summary>A set of obstacle templates (each with a <see cref="GridObject"/> on its root).</summary>
public sealed class EnvironmentObstacleSO : DataAsset
{
    public Template[] gridObjectTemplates = Array.Empty<Template>();

    /// <summary>A uniformly chosen template, or null when the set is empty.</summary>
    public Template? GetObjectTemplate() =>
        gridObjectTemplates.Length == 0 ? null : gridObjectTemplates[Rng.Range(0, gridObjectTemplates.Length)];
}
