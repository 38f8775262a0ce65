using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content.Values;

/// <summary>
/// The card panel's designer values, as content/cards.json holds them: how many cards one reroll
/// draws, the price of a run's first reroll and what each reroll adds to it, the currency that
/// pays, and the building of the card offered before any other (the castle, placed first).
/// </summary>
public sealed record CardPanelValues(int CardCount, int RerollStartPrice, int PriceIncreasePerReroll, ResourceType Currency, string FirstCard);

/// <summary>
/// Reads the card panel's values from content/cards.json, as <see cref="BuildingValuesFile"/> reads
/// the buildings' and through the same <see cref="ContentFile"/>: the file the game was built with
/// gives the built-in values, every field of which must be there and good; the copy beside the
/// binaries is read over them field by field, a missing or bad field (a count or price below its
/// least, an unknown currency or building) reported with the file and the field and keeping its
/// built-in value.
/// </summary>
public static class CardValuesFile
{
    public const string FileName = "cards.json";
    const string Section = "cardPanel";

    static readonly Lazy<CardPanelValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    public static CardPanelValues Defaults => _builtIn.Value;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static CardPanelValues Load(string path, Log log)
        => ContentFile.LoadOutside(path, "card panel value", "; the card panel keeps its built-in values", log, Defaults, Read);

    /// <summary>The built-in values from the text of the built-in file, which must give every field; a fault stops the game.</summary>
    internal static CardPanelValues ReadBuiltIn(string text) =>
        ContentFile.ReadBuiltIn(FileName, text, new CardPanelValues(0, 0, 0, ResourceType.Gold, BuildingValuesFile.MainCastle), Read);

    static readonly HashSet<string> _currencies = new(StringComparer.Ordinal) { "Gold", "Gem" };

    static CardPanelValues Read(ContentFile file, System.Text.Json.JsonElement root, CardPanelValues d)
    {
        if (!root.TryGetProperty(Section, out var section) || section.ValueKind != System.Text.Json.JsonValueKind.Object)
        {
            file.Report($"{file.Shown}: field \"{Section}\" must be an object of values{(file.Complete ? "." : "; the card panel keeps its built-in values.")}");
            return d;
        }
        var f = new ContentFile.Fields(section, $"{file.Shown}: {Section}", file.Report, file.Complete);
        var kinds = BuildingValuesFile.Defaults.Select(b => b.Id).ToHashSet(StringComparer.Ordinal);
        return new CardPanelValues(
            f.Whole("cardCount", d.CardCount, 1, 100),
            f.Whole("rerollStartPrice", d.RerollStartPrice, 0, 1_000_000),
            f.Whole("priceIncreasePerReroll", d.PriceIncreasePerReroll, 0, 1_000_000),
            f.OneOf("currency", d.Currency == ResourceType.Diamond ? "Gem" : "Gold", _currencies) == "Gem" ? ResourceType.Diamond : ResourceType.Gold,
            f.OneOf("firstCard", d.FirstCard, kinds));
    }
}
