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
/// <c>HitPoints.GetHP()</c> and <c>Troops.GetTropeIndex()</c>.
/// </summary>
public sealed class UpgradeCatalog
{
    /// <summary>The tracks' asset names: their levels' keys in "Integers", so they never change.</summary>
    public const string DamageName = StoredNames.Saves.DamageUpgrade, HitPointsName = StoredNames.Saves.HitPointsUpgrade, TroopsName = StoredNames.Saves.TroopUpgrade;

    /// <summary>The tracks of <paramref name="values"/>; the troop track's types are named <paramref name="troopNames"/>, in unlocking order.</summary>
    internal UpgradeCatalog(UpgradeFileValues values, IReadOnlyList<string> troopNames)
    {
        var d = values.Damage;
        Damage = new DamageDataSO
        {
            Name = DamageName, dataName = d.Name, resourceType = d.Currency, icon = Icons.DamageIcon,
            baseCost = d.BaseCost, increaseCostAmount = d.IncreaseCostAmount,
            baseDamage = d.BaseDamage, increaseDamageAmount = d.IncreaseDamageAmount,
        };
        var h = values.HitPoints;
        HitPoints = new HPDataSO
        {
            Name = HitPointsName, dataName = h.Name, resourceType = h.Currency, icon = Icons.HealthIcon,
            baseCost = h.BaseCost, increaseCostAmount = h.IncreaseCostAmount,
            baseDamage = h.BaseHitPoints, percent = h.Percent,
        };
        var t = values.Troops;
        Troops = new TroopDataSO
        {
            Name = TroopsName, dataName = t.Name, resourceType = t.Currency, icon = Icons.TroopIcon,
            troopCosts = t.TroopCosts.ToList(), troopNames = troopNames.ToList(),
        };
    }

    public DamageDataSO Damage { get; }
    public HPDataSO HitPoints { get; }
    public TroopDataSO Troops { get; }

    /// <summary>The tracks in the order the upgrade popup lists them.</summary>
    public IReadOnlyList<BaseBuildingDataSO> All => [Damage, HitPoints, Troops];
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
