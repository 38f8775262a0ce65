using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>
/// Designer values of one kind of building, as content/buildings.json holds them. Enemies pick targets by
/// <see cref="TargetPriority"/> (the higher wins, at any distance) and only within
/// <see cref="TargetReach"/> of the building (0: from anywhere).
/// </summary>
public sealed record BuildingValues(string Id, string Name, string Description, float HitPoints, Vector2Int Footprint, Vector2Int CardCount,
    int TargetPriority, float TargetReach);

/// <summary>
/// Reads the buildings' designer values from content/buildings.json, the one place they are
/// written. The game carries the file it was built with inside its assembly: those are the
/// built-in values. The copy beside the binaries is read at start, so values can be tuned without
/// a rebuild; every field of it is checked on its own, and a missing or bad one is reported with
/// the file and the field and keeps its built-in value. A copy that cannot be read at all leaves
/// every building at its built-in values.
/// </summary>
public static class BuildingValuesFile
{
    public const string FileName = "buildings.json";

    public const string MainCastle = "MainCastle";
    public const string Wall = "Wall";
    public const string ArcherTower = "ArcherTower";

    /// <summary>The kinds the game has code for: their looks and places in the catalog.</summary>
    static readonly string[] Kinds = { MainCastle, Wall, ArcherTower };

    static readonly Lazy<IReadOnlyList<BuildingValues>> builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>
    /// The values the game was built with, in the file's order (the castle first, then the card kinds). As
    /// shipped, the castle is what enemies come for, from anywhere; a wall or a tower draws an enemy that comes
    /// close to it and is nearer than the castle: walls are bashed through where they stand in the way, towers
    /// torn down by those that pass them.
    /// </summary>
    public static IReadOnlyList<BuildingValues> Defaults => builtIn.Value;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id, for every built-in kind; problems go to <paramref name="log"/> as warnings.</summary>
    public static Dictionary<string, BuildingValues> Load(string path, Log log) =>
        ContentFile.Outside(path, "building", log).Over("buildings", "building", Defaults, v => v.Id, Read);

    /// <summary>
    /// The built-in values from the text of the built-in file, which must give every field of every
    /// kind the game has code for. A fault there is the build's, so it stops the game with the
    /// faults listed; the tests read the shipped file through here.
    /// </summary>
    internal static IReadOnlyList<BuildingValues> ReadBuiltIn(string text)
    {
        var problems = new List<string>();
        var values = ContentFile.BuiltIn(text, FileName, problems)
            .Whole("buildings", "building", Kinds, v => v.Id, id => new BuildingValues(id, "", "", 0f, default, default, 0, 0f), Read);
        ContentFile.ThrowIfDamaged(FileName, problems);
        return values;
    }

    static BuildingValues Read(ContentFile.Fields f, BuildingValues d)
    {
        string name = f.Text("name", d.Name);
        string description = f.Text("description", d.Description);
        float hitPoints = f.Number("hitPoints", d.HitPoints);
        var footprint = f.Pair("footprint", d.Footprint, min: 1);
        var cards = f.Pair("cardCount", d.CardCount, min: 0);
        if (cards.X > cards.Y)
        {
            f.Bad($"cardCount runs from {cards.X} down to {cards.Y}", $"{d.CardCount.X} to {d.CardCount.Y}");
            cards = d.CardCount;
        }
        return d with
        {
            Name = name,
            Description = description,
            HitPoints = hitPoints,
            Footprint = footprint,
            CardCount = cards,
            TargetPriority = f.Whole("targetPriority", d.TargetPriority, -1, 100),
            TargetReach = f.Number("targetReach", d.TargetReach, orEqual: true),
        };
    }
}
