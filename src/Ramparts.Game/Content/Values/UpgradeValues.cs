using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content.Values;

/// <summary>The damage track: its name, currency, first price and rise per level, damage at level 0 and gain per level.</summary>
public sealed record DamageValues(string Name, ResourceType Currency, int BaseCost, int IncreaseCostAmount, float BaseDamage, float IncreaseDamageAmount);

/// <summary>The hit-point track: hit points at level 0 and the percent of them each level adds.</summary>
public sealed record HitPointValues(string Name, ResourceType Currency, int BaseCost, int IncreaseCostAmount, float BaseHitPoints, float Percent);

/// <summary>The troop track: the price of each troop type after the first, in unlocking order.</summary>
public sealed record TroopValues(string Name, ResourceType Currency, IReadOnlyList<int> TroopCosts);

public sealed record UpgradeFileValues(DamageValues Damage, HitPointValues HitPoints, TroopValues Troops);

/// <summary>
/// Reads the upgrade tracks ("damage", "hitPoints", "troops") from content/upgrades.json, as the
/// other designer files are read: the file built into the game is the built-in values and must
/// give every field; the copy beside the binaries is read over them at start, each field checked
/// on its own, a bad or missing one reported naming the file, the track and the field and keeping
/// its built-in value.
/// </summary>
public static class UpgradeValuesFile
{
    public const string FileName = "upgrades.json";

    const int MaxPrice = 1_000_000;
    static readonly IReadOnlySet<string> _currencies = Enum.GetNames<ResourceType>().ToHashSet();
    /// <summary>Types there are to unlock after the first.</summary>
    static readonly int _troopTypesToUnlock = CharacterValuesFile.Troops.Count - 1;

    static readonly Lazy<UpgradeFileValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    public static UpgradeFileValues Defaults => _builtIn.Value;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The tracks of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static UpgradeFileValues Load(string path, Log log)
        => ContentFile.LoadOutside(path, "upgrade", "; every upgrade keeps its built-in values", log, _builtIn.Value, Read);

    /// <summary>The built-in values, which must give every field of every track; a fault there is the build's and stops the game with the faults listed.</summary>
    internal static UpgradeFileValues ReadBuiltIn(string text) => ContentFile.ReadBuiltIn(FileName, text,
        new UpgradeFileValues(new DamageValues("", default, 0, 0, 0f, 0f), new HitPointValues("", default, 0, 0, 0f, 0f), new TroopValues("", default, [])), Read);

    static UpgradeFileValues Read(ContentFile file, JsonElement root, UpgradeFileValues d) => new(
        file.Entry(root, "damage") is { } damage ? ReadDamage(damage, d.Damage) : d.Damage,
        file.Entry(root, "hitPoints") is { } hitPoints ? ReadHitPoints(hitPoints, d.HitPoints) : d.HitPoints,
        file.Entry(root, "troops") is { } troops ? ReadTroops(troops, d.Troops) : d.Troops);

    static DamageValues ReadDamage(ContentFile.Fields f, DamageValues d) => new(
        f.Text("name", d.Name), Currency(f, d.Currency),
        f.Whole("baseCost", d.BaseCost, 0, MaxPrice), f.Whole("increaseCostAmount", d.IncreaseCostAmount, 0, MaxPrice),
        f.Number("baseDamage", d.BaseDamage), f.Number("increaseDamageAmount", d.IncreaseDamageAmount, orEqual: true));

    static HitPointValues ReadHitPoints(ContentFile.Fields f, HitPointValues d) => new(
        f.Text("name", d.Name), Currency(f, d.Currency),
        f.Whole("baseCost", d.BaseCost, 0, MaxPrice), f.Whole("increaseCostAmount", d.IncreaseCostAmount, 0, MaxPrice),
        f.Number("baseHitPoints", d.BaseHitPoints), f.Number("percent", d.Percent, orEqual: true));

    static TroopValues ReadTroops(ContentFile.Fields f, TroopValues d) => new(
        f.Text("name", d.Name), Currency(f, d.Currency), f.WholeList("troopCosts", d.TroopCosts, 0, MaxPrice, _troopTypesToUnlock));

    static ResourceType Currency(ContentFile.Fields f, ResourceType fallback) =>
        Enum.Parse<ResourceType>(f.OneOf("currency", fallback.ToString(), _currencies));
}
