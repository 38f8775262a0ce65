using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Battle.Cities;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Interface.Cities;

namespace Ramparts.Game.Content.Values;

/// <summary>How the villagers of a finished city behave: how many, how fast and how far they walk, how long they rest.</summary>
public sealed record CityVillagerValues(int Count, float MoveSpeed, float WanderDistance, float IdleDuration);

/// <summary>The tax table (entry i is finished city i's) and the villagers.</summary>
public sealed record CityFileValues(IReadOnlyList<CityIncome.PassiveIncomeData> Taxes, CityVillagerValues Villagers);

/// <summary>
/// Reads content/cities.json as the other designer files are read: the built-in copy must give
/// every field and a tax for every city that can be finished; the copy beside the binaries is
/// read over it, each field checked, a fault named with the file, the entry and the field. A tax
/// entry with a bad field keeps that field's built-in value; an entry past the built-in ones
/// must be whole or it is left out.
/// </summary>
public static class CityValuesFile
{
    public const string FileName = "cities.json";
    internal const string ResourceName = "content/" + FileName;

    /// <summary>Every city that can be finished needs a tax.</summary>
    public const int MinTaxes = CityManager.MaxCity - 1;
    const int MaxTaxes = 16;
    const int MaxWaves = 1000;
    const int MaxIncome = 1_000_000;
    static readonly IReadOnlySet<string> _currencies = Enum.GetNames<ResourceType>().ToHashSet();

    static readonly Lazy<CityFileValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    public static CityFileValues Defaults => _builtIn.Value;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static CityFileValues Load(string path, Log log)
        => ContentFile.LoadOutside(path, "city value", "; every city value keeps its built-in value", log, _builtIn.Value,
            (file, root, d) => new CityFileValues(ReadTaxes(file, root, d.Taxes), ReadVillagers(file, root, d.Villagers)));

    /// <summary>The built-in values, which must be whole; a fault there is the build's and stops the game with the faults listed.</summary>
    internal static CityFileValues ReadBuiltIn(string text)
    {
        var problems = new List<string>();
        var file = new ContentFile("built-in " + ResourceName, problems.Add, complete: true);
        var values = new CityFileValues([], new CityVillagerValues(0, 0f, 0f, 0f));
        if (file.Root(text, "") is { } root)
        {
            var taxes = new List<CityIncome.PassiveIncomeData>();
            if (TaxList(file, root) is { } list)
                for (int i = 0; i < list.GetArrayLength(); i++)
                    taxes.Add(ReadTax(Entry(file, list[i], i, problems.Add, complete: true), default));
            if (taxes.Count < MinTaxes) problems.Add($"{file.Shown}: \"taxes\" must give a tax for each of the {MinTaxes} cities that can be finished.");
            values = new CityFileValues(taxes, ReadVillagers(file, root, values.Villagers));
        }
        ContentFile.ThrowIfDamaged(FileName, problems);
        return values;
    }

    static IReadOnlyList<CityIncome.PassiveIncomeData> ReadTaxes(ContentFile file, JsonElement root, IReadOnlyList<CityIncome.PassiveIncomeData> defaults)
    {
        if (TaxList(file, root) is not { } list) return defaults;
        var taxes = defaults.ToList();
        int count = Math.Min(list.GetArrayLength(), MaxTaxes);
        if (list.GetArrayLength() > MaxTaxes) file.Report($"{file.Shown}: \"taxes\" lists more than {MaxTaxes} cities; the rest are left out.");
        for (int i = 0; i < count; i++)
        {
            if (i < defaults.Count)
            {
                taxes[i] = ReadTax(Entry(file, list[i], i, file.Report, complete: false), defaults[i]);
                continue;
            }
            // No built-in entry to fall back on: the entry is taken only when every field is good.
            var faults = new List<string>();
            var tax = ReadTax(Entry(file, list[i], i, faults.Add, complete: true), default);
            if (faults.Count == 0) taxes.Add(tax);
            else file.Report($"{string.Join(" ", faults)} The entry is left out.");
        }
        for (int i = count; i < defaults.Count; i++)
            file.Report($"{file.Shown} has no entry {i} in \"taxes\"; city {i + 1} keeps its built-in tax.");
        return taxes;
    }

    static JsonElement? TaxList(ContentFile file, JsonElement root)
    {
        if (root.TryGetProperty("taxes", out var list) && list.ValueKind == JsonValueKind.Array) return list;
        file.Report(file.Complete
            ? $"{file.Shown}: field \"taxes\" must be a list."
            : $"{file.Shown}: field \"taxes\" must be a list of taxes; every city keeps its built-in tax.");
        return null;
    }

    static ContentFile.Fields? Entry(ContentFile file, JsonElement entry, int index, Action<string> report, bool complete)
    {
        string where = $"{file.Shown}: taxes[{index}]";
        if (entry.ValueKind == JsonValueKind.Object) return new ContentFile.Fields(entry, where, report, complete);
        report(complete ? $"{where} must be an object of values." : $"{where} must be an object of values; the built-in tax is used.");
        return null;
    }

    static CityIncome.PassiveIncomeData ReadTax(ContentFile.Fields? entry, CityIncome.PassiveIncomeData d)
    {
        if (entry is not { } f) return d;
        return new CityIncome.PassiveIncomeData(
            f.Whole("initialDelay", d.InitialDelay, 0, MaxWaves),
            // A delay of 0 would make a tax collectable again at once, without end.
            f.Whole("waveDelay", d.WaveDelay, 1, MaxWaves),
            f.Whole("incomeAmount", d.IncomeAmount, 1, MaxIncome),
            Enum.Parse<ResourceType>(f.OneOf("currency", d.ResourceType.ToString(), _currencies)));
    }

    static CityVillagerValues ReadVillagers(ContentFile file, JsonElement root, CityVillagerValues d)
    {
        if (file.Entry(root, "villagers") is not { } f) return d;
        return new CityVillagerValues(
            f.Whole("count", d.Count, 0, 50),
            f.Number("moveSpeed", d.MoveSpeed, below: 20f),
            f.Number("wanderDistance", d.WanderDistance, below: 10f),
            f.Number("idleDuration", d.IdleDuration, orEqual: true, below: 60f));
    }
}
