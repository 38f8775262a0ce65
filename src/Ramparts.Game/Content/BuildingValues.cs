using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>Designer values of one kind of building, as content/buildings.json holds them.</summary>
public sealed record BuildingValues(string Id, string Name, string Description, float HitPoints, Vector2Int Footprint, Vector2Int CardCount);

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

    /// <summary>The values the game ships with, in database order (the castle first, then the card kinds).</summary>
    public static readonly IReadOnlyList<BuildingValues> Defaults = new[]
    {
        new BuildingValues(MainCastle, "Main Castle", "The heart of your base. Sends out troops; if it falls, the level is lost.", 600f, new Vector2Int(2, 2), new Vector2Int(1, 1)),
        new BuildingValues(Wall, "Wall", "Blocks the way of enemy troops.", 220f, new Vector2Int(1, 1), new Vector2Int(3, 5)),
        new BuildingValues(ArcherTower, "Archer Tower", "Shoots fast arrows at enemies in range.", 150f, new Vector2Int(1, 1), new Vector2Int(1, 2)),
    };

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id, for every built-in kind; problems go to <paramref name="log"/> as warnings.</summary>
    public static Dictionary<string, BuildingValues> Load(string path, Log log)
    {
        var result = Defaults.ToDictionary(v => v.Id, StringComparer.Ordinal);
        string shown = "content/" + Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            log.Warning($"{shown} cannot be read ({e.Message}); every building keeps its built-in values.");
            return result;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            log.Warning($"{shown} is not valid JSON ({e.Message}); every building keeps its built-in values.");
            return result;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("buildings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                log.Warning($"{shown}: field \"buildings\" must be a list of buildings; every building keeps its built-in values.");
                return result;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in list.EnumerateArray())
            {
                string where = $"{shown}: buildings[{index++}]";
                if (entry.ValueKind != JsonValueKind.Object
                    || !entry.TryGetProperty("id", out var idElement) || idElement.ValueKind != JsonValueKind.String)
                {
                    log.Warning($"{where}.id is missing; the entry is skipped.");
                    continue;
                }
                string id = idElement.GetString()!;
                if (!result.TryGetValue(id, out var builtIn))
                {
                    log.Warning($"{where}.id \"{id}\" is no building the game knows; the entry is skipped.");
                    continue;
                }
                if (!seen.Add(id))
                {
                    log.Warning($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                    continue;
                }
                result[id] = Read(entry, builtIn, $"{where} ({id})", log);
            }
            foreach (var d in Defaults)
                if (!seen.Contains(d.Id)) log.Warning($"{shown} has no entry for {d.Id}; it keeps its built-in values.");
        }
        return result;
    }

    static BuildingValues Read(JsonElement e, BuildingValues d, string where, Log log)
    {
        string name = Text(e, "name", d.Name, where, log);
        string description = Text(e, "description", d.Description, where, log);
        float hitPoints = d.HitPoints;
        if (Field(e, "hitPoints", out var hp))
        {
            if (hp.ValueKind == JsonValueKind.Number && hp.TryGetSingle(out var v) && float.IsFinite(v) && v > 0f) hitPoints = v;
            else log.Warning($"{where}.hitPoints must be a number above 0; the built-in {d.HitPoints} is used.");
        }
        var footprint = Pair(e, "footprint", d.Footprint, min: 1, where, log);
        var cards = Pair(e, "cardCount", d.CardCount, min: 0, where, log);
        if (cards.X > cards.Y)
        {
            log.Warning($"{where}.cardCount runs from {cards.X} down to {cards.Y}; the built-in {d.CardCount.X} to {d.CardCount.Y} is used.");
            cards = d.CardCount;
        }
        return d with { Name = name, Description = description, HitPoints = hitPoints, Footprint = footprint, CardCount = cards };
    }

    static bool Field(JsonElement e, string field, out JsonElement value) => e.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

    static string Text(JsonElement e, string field, string fallback, string where, Log log)
    {
        if (!Field(e, field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
        log.Warning($"{where}.{field} must be a text; the built-in \"{fallback}\" is used.");
        return fallback;
    }

    static bool Whole(JsonElement e, out int value)
    {
        value = 0;
        return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
    }

    static Vector2Int Pair(JsonElement e, string field, Vector2Int fallback, int min, string where, Log log)
    {
        if (!Field(e, field, out var v)) return fallback;
        if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
            && Whole(v[0], out int x) && Whole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
            return new Vector2Int(x, y);
        log.Warning($"{where}.{field} must be two whole numbers from {min} to 64, as [x, y]; the built-in [{fallback.X}, {fallback.Y}] is used.");
        return fallback;
    }
}
