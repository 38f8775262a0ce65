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
/// Reads the buildings' designer values. Every field is checked on its own: a missing or bad one
/// is reported with the file and the field and replaced by the built-in value; a file that cannot
/// be read at all leaves every building at its built-in values.
/// </summary>
public static class BuildingValuesFile
{
    public const string FileName = "buildings.json";

    public const string MainCastle = "MainCastle";
    public const string Wall = "Wall";
    public const string ArcherTower = "ArcherTower";

    /// <summary>
    /// The values the game ships with, in database order (the castle first, then the card kinds). The castle is
    /// what enemies come for, from anywhere; a wall or a tower draws an enemy that comes close to it and is
    /// nearer than the castle: walls are bashed through where they stand in the way, towers torn down by
    /// those that pass them.
    /// </summary>
    public static readonly IReadOnlyList<BuildingValues> Defaults = new[]
    {
        new BuildingValues(MainCastle, "Main Castle", "The heart of your base. Sends out troops; if it falls, the level is lost.", 600f, new Vector2Int(2, 2), new Vector2Int(1, 1), 1, 0f),
        new BuildingValues(Wall, "Wall", "Blocks the way of enemy troops.", 220f, new Vector2Int(1, 1), new Vector2Int(3, 5), 1, 1.5f),
        new BuildingValues(ArcherTower, "Archer Tower", "Shoots fast arrows at enemies in range.", 150f, new Vector2Int(1, 1), new Vector2Int(1, 2), 1, 3f),
    };

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id, for every built-in kind; problems go to <paramref name="log"/> as warnings.</summary>
    public static Dictionary<string, BuildingValues> Load(string path, Log log) =>
        ContentFile.Open(path, "building", log).List("buildings", "building", Defaults, v => v.Id, Read);

    static BuildingValues Read(ContentFile.Fields f, BuildingValues d)
    {
        var cards = f.Pair("cardCount", d.CardCount, min: 0);
        if (cards.X > cards.Y)
        {
            f.Warn("cardCount", $"runs from {cards.X} down to {cards.Y}; the built-in {d.CardCount.X} to {d.CardCount.Y} is used.");
            cards = d.CardCount;
        }
        return d with
        {
            Name = f.Text("name", d.Name),
            Description = f.Text("description", d.Description),
            HitPoints = f.Number("hitPoints", d.HitPoints),
            Footprint = f.Pair("footprint", d.Footprint, min: 1),
            CardCount = cards,
            TargetPriority = f.Whole("targetPriority", d.TargetPriority, -1, 100),
            TargetReach = f.Number("targetReach", d.TargetReach, orEqual: true),
        };
    }
}
