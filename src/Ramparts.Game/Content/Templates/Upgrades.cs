using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Values;
using Ramparts.Game.Interface.UpgradeSystem;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// The upgrade tracks of one engine, with the designer values of content/upgrades.json. The
/// castle reads its troops' strength from here when a level starts: <c>Damage.GetDamage()</c>,
/// <c>HitPoints.GetHP()</c> and <c>Troops.GetTroopIndex()</c>.
/// </summary>
public sealed class UpgradeCatalog
{
    /// <summary>The tracks' asset names: their levels' keys in "Integers", so they never change.</summary>
    public const string DamageName = StoredNames.Saves.DamageUpgrade, HitPointsName = StoredNames.Saves.HitPointsUpgrade, TroopsName = StoredNames.Saves.TroopUpgrade;

    /// <summary>The tracks of <paramref name="values"/>; the troop track's types are named <paramref name="troopNames"/>, in unlocking order.</summary>
    internal UpgradeCatalog(UpgradeFileValues values, IReadOnlyList<string> troopNames)
    {
        var d = values.Damage;
        Damage = new DamageUpgrade
        {
            Name = DamageName, DataName = d.Name, ResourceType = d.Currency, Icon = Icons.DamageIcon,
            BaseCost = d.BaseCost, IncreaseCostAmount = d.IncreaseCostAmount,
            BaseDamage = d.BaseDamage, IncreaseDamageAmount = d.IncreaseDamageAmount,
        };
        var h = values.HitPoints;
        HitPoints = new HitPointsUpgrade
        {
            Name = HitPointsName, DataName = h.Name, ResourceType = h.Currency, Icon = Icons.HealthIcon,
            BaseCost = h.BaseCost, IncreaseCostAmount = h.IncreaseCostAmount,
            BaseDamage = h.BaseHitPoints, Percent = h.Percent,
        };
        var t = values.Troops;
        Troops = new TroopUpgrade
        {
            Name = TroopsName, DataName = t.Name, ResourceType = t.Currency, Icon = Icons.TroopIcon,
            TroopCosts = t.TroopCosts.ToList(), TroopNames = troopNames.ToList(),
        };
    }

    public DamageUpgrade Damage { get; }
    public HitPointsUpgrade HitPoints { get; }
    public TroopUpgrade Troops { get; }

    /// <summary>The tracks in the order the upgrade popup lists them.</summary>
    public IReadOnlyList<UpgradeTrack> All => [Damage, HitPoints, Troops];
}

/// <summary>Makes each engine's upgrade tracks from content/upgrades.json.</summary>
public static class Upgrades
{
    sealed class Registered { public UpgradeCatalog? Catalog; }

    /// <summary>The tracks registered with the calling thread's engine, or null before <see cref="Register"/>.</summary>
    public static UpgradeCatalog? Catalog => GameEngine.Current.State.Get<Registered>().Catalog;

    public static UpgradeCatalog Register(GameEngine engine, string? valuesPath = null)
    {
        var catalog = new UpgradeCatalog(UpgradeValuesFile.Load(valuesPath ?? UpgradeValuesFile.DefaultPath, engine.Log), TroopNames());
        engine.State.Get<Registered>().Catalog = catalog;
        return catalog;
    }

    /// <summary>The troops the castle sends, in the order the troop track unlocks them (the characters' troops before the buildings are registered).</summary>
    static IReadOnlyList<string> TroopNames() =>
        Buildings.Catalog?.Values.Buildings.Select(b => b.Behaviour).OfType<CastleValues>().FirstOrDefault()?.Troops ?? CharacterValuesFile.Troops;
}
