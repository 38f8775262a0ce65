using System.Diagnostics.CodeAnalysis;
using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// Designer values of one kind of building, as content/buildings.json holds them. Enemies pick targets by
/// <see cref="TargetPriority"/> (the higher wins, at any distance) and only within <see cref="TargetReach"/>
/// of the building (0: from anywhere).
/// </summary>
public sealed record BuildingValues(string Id, string Name, string Description, float HitPoints, Vector2Int Footprint, Vector2Int CardCount)
{
    /// <summary>What the building does beyond standing in the way; null for a wall.</summary>
    public BehaviourValues? Behaviour { get; init; }
    public int TargetPriority { get; init; }
    public float TargetReach { get; init; }
}

/// <summary>
/// The values of what one kind of building does; each kind of behaviour has its own section in the file. The
/// behaviour holds its record as it is, given once by its builder, and keeps only its run-time state beside it.
/// </summary>
public abstract record BehaviourValues;

/// <summary>
/// The castle's troops: how many come out at every wave start, the seconds between two during a wave, and
/// the troop kinds it sends in the order the troop upgrades unlock them (at least one).
/// </summary>
public sealed record CastleValues(int TroopsAtWaveStart, float TroopCooldown, IReadOnlyList<string> Troops) : BehaviourValues
{
    // The same troops in the same order are the same values, whichever list holds them.
    public bool Equals(CastleValues? other) =>
        other is not null && TroopsAtWaveStart == other.TroopsAtWaveStart && TroopCooldown.Equals(other.TroopCooldown) && Troops.SequenceEqual(other.Troops);

    public override int GetHashCode() => HashCode.Combine(TroopsAtWaveStart, TroopCooldown, Troops.Count);
}

/// <summary>A tower: damage of a shot, seconds between shots, search range, the projectile it fires, how fast its head turns.</summary>
public sealed record TowerValues(float Damage, float Cooldown, float Range, string Projectile, float AimSmoothing) : BehaviourValues;

/// <summary>A gatherer hut: currency paid every cooldown while a wave runs.</summary>
public sealed record GathererValues(int Income, ResourceType Currency, float Cooldown) : BehaviourValues;

/// <summary>A mead hall: seconds between handouts, the damage factor of each buff and how long it lasts.</summary>
public sealed record MeadValues(float Cooldown, float Buff, float BuffDuration) : BehaviourValues;

/// <summary>A villager house: hit points given back to each hurt building every cooldown.</summary>
public sealed record VillagerValues(float Heal, float Cooldown) : BehaviourValues;

/// <summary>A fruit tree: the fraction by which the castle's troop cooldown shrinks.</summary>
public sealed record FruitTreeValues(float TroopCooldownReduction) : BehaviourValues;

/// <summary>The fault of a building behaviour asked for its values before its builder gave them.</summary>
static class MissingValues
{
    // Thrown here rather than in the behaviours' values properties, so that those stay small enough to inline.
    [DoesNotReturn]
    public static T Of<T>(Component behaviour) =>
        throw new InvalidOperationException($"{behaviour.Name}: the {behaviour.GetType().Name} has no values; its builder gives them with Init.");
}
