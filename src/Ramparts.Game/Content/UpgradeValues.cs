using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.UpgradeSystem;

namespace Ramparts.Game.Content;

/// <summary>The damage track: its name, currency, first price and rise per level, damage at level 0 and gain per level.</summary>
public sealed record DamageValues(string Name, ResourceType Currency, int BaseCost, int IncreaseCostAmount, float BaseDamage, float IncreaseDamageAmount);

/// <summary>The hit-point track: hit points at level 0 and the percent of them each level adds.</summary>
public sealed record HitPointValues(string Name, ResourceType Currency, int BaseCost, int IncreaseCostAmount, float BaseHitPoints, float Percent);

/// <summary>The troop track: the price of each troop type after the first, in unlocking order.</summary>
public sealed record TroopValues(string Name, ResourceType Currency, IReadOnlyList<int> TroopCosts);

public sealed record UpgradeFileValues(DamageValues Damage, HitPointValues HitPoints, TroopValues Troops);

/// <summary>
/// Reads the upgrade tracks from content/upgrades.json. As for the buildings, the file built into
/// the game is the built-in values and the copy beside the binaries is read at start. Every field
/// is checked and a bad one is reported naming the file, the track and the field. A track is one
/// piece (its prices and values are tuned together): a track with any bad field keeps its built-in
/// values whole.
/// </summary>
public static class UpgradeValuesFile
{
    public const string FileName = "upgrades.json";
    internal const string ResourceName = "content/" + FileName;

    const int MaxPrice = 1_000_000;
    static readonly string[] Currencies = Enum.GetNames<ResourceType>();
    /// <summary>Types there are to unlock after the first.</summary>
    static readonly int TroopTypesToUnlock = Enum.GetValues<TroopDataSO.TroopType>().Length - 1;

    static readonly Lazy<UpgradeFileValues> builtIn = new(() => ReadBuiltIn(ContentFields.BuiltInText(ResourceName)));

    public static UpgradeFileValues Defaults => builtIn.Value;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The tracks of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static UpgradeFileValues Load(string path, Log log)
    {
        var d = Defaults;
        string shown = "content/" + Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            log.Warning($"{shown} cannot be read ({e.Message}); every upgrade keeps its built-in values.");
            return d;
        }
        if (ContentFields.Root(text, shown, log.Warning, "; every upgrade keeps its built-in values") is not { } root) return d;

        T Track<T>(string key, T fallback, Func<ContentFields, T> read)
        {
            if (!root.TryGetProperty(key, out var entry))
            {
                log.Warning($"{shown} has no entry for {key}; it keeps its built-in values.");
                return fallback;
            }
            var problems = new List<string>();
            var values = Read(entry, $"{shown}: {key}", problems.Add, read);
            foreach (var problem in problems) log.Warning($"{problem}; the {key} track keeps its built-in values.");
            return problems.Count == 0 ? values : fallback;
        }

        return new UpgradeFileValues(
            Track("damage", d.Damage, ReadDamage),
            Track("hitPoints", d.HitPoints, ReadHitPoints),
            Track("troops", d.Troops, ReadTroops));
    }

    /// <summary>The built-in values, which must give every field of every track; a fault there is the build's and stops the game with the faults listed.</summary>
    internal static UpgradeFileValues ReadBuiltIn(string text)
    {
        const string shown = "built-in " + ResourceName;
        var problems = new List<string>();
        UpgradeFileValues? values = null;
        if (ContentFields.Root(text, shown, problems.Add, "") is { } root)
        {
            T Track<T>(string key, Func<ContentFields, T> read) =>
                Read(root.TryGetProperty(key, out var entry) ? entry : default, $"{shown}: {key}", problems.Add, read);
            values = new UpgradeFileValues(Track("damage", ReadDamage), Track("hitPoints", ReadHitPoints), Track("troops", ReadTroops));
        }
        if (problems.Count > 0)
            throw new InvalidDataException($"The game was built with a damaged {FileName}: {string.Join(" ", problems.Select(p => p.EndsWith('.') ? p : p + "."))}");
        return values!;
    }

    static T Read<T>(JsonElement entry, string where, Action<string> report, Func<ContentFields, T> read)
    {
        var f = new ContentFields(entry, where, report);
        // Read on when the entry is no object: every field is then reported missing, one line each.
        _ = f.IsObject;
        return read(f);
    }

    static DamageValues ReadDamage(ContentFields f) => new(
        f.Text("name"), Currency(f),
        f.Whole("baseCost", 0, MaxPrice), f.Whole("increaseCostAmount", 0, MaxPrice),
        f.Number("baseDamage", "a number above 0", v => v > 0f),
        f.Number("increaseDamageAmount", "a number of at least 0", v => v >= 0f));

    static HitPointValues ReadHitPoints(ContentFields f) => new(
        f.Text("name"), Currency(f),
        f.Whole("baseCost", 0, MaxPrice), f.Whole("increaseCostAmount", 0, MaxPrice),
        f.Number("baseHitPoints", "a number above 0", v => v > 0f),
        f.Number("percent", "a number of at least 0", v => v >= 0f));

    static TroopValues ReadTroops(ContentFields f) => new(
        f.Text("name"), Currency(f), f.WholeList("troopCosts", 0, MaxPrice, TroopTypesToUnlock));

    static ResourceType Currency(ContentFields f) =>
        Enum.TryParse<ResourceType>(f.OneOf("currency", Currencies), out var type) ? type : ResourceType.Diamond;
}
