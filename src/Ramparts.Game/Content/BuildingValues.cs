using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>Designer values of one kind of building, as content/buildings.json holds them.</summary>
public sealed record BuildingValues(string Id, string Name, string Description, float HitPoints, Vector2Int Footprint, Vector2Int CardCount);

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
    /// <summary>Name of the built-in copy among the assembly's resources.</summary>
    internal const string ResourceName = "content/" + FileName;

    public const string MainCastle = "MainCastle";
    public const string Wall = "Wall";
    public const string ArcherTower = "ArcherTower";

    /// <summary>The kinds the game has code for: their looks and places in the catalog.</summary>
    static readonly string[] Kinds = { MainCastle, Wall, ArcherTower };

    static readonly Lazy<IReadOnlyList<BuildingValues>> builtIn = new(() => ReadBuiltIn(BuiltInText()));

    /// <summary>The values the game was built with, in the file's order (the castle first, then the card kinds).</summary>
    public static IReadOnlyList<BuildingValues> Defaults => builtIn.Value;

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
        var entries = Entries(text, shown, log.Warning, "; every building keeps its built-in values");
        if (entries == null) return result;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, where) in entries)
        {
            if (Id(entry, where, log.Warning, "; the entry is skipped") is not { } id) continue;
            if (!result.TryGetValue(id, out var values))
            {
                log.Warning($"{where}.id \"{id}\" is no building the game knows; the entry is skipped.");
                continue;
            }
            if (!seen.Add(id))
            {
                log.Warning($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                continue;
            }
            result[id] = new Fields(entry, $"{where} ({id})", log.Warning, complete: false).Read(values);
        }
        foreach (var d in Defaults)
            if (!seen.Contains(d.Id)) log.Warning($"{shown} has no entry for {d.Id}; it keeps its built-in values.");
        return result;
    }

    /// <summary>
    /// The built-in values from the text of the built-in file, which must give every field of every
    /// kind the game has code for. A fault there is the build's, so it stops the game with the
    /// faults listed; the tests read the shipped file through here.
    /// </summary>
    internal static IReadOnlyList<BuildingValues> ReadBuiltIn(string text)
    {
        const string shown = "built-in " + ResourceName;
        var problems = new List<string>();
        var result = new List<BuildingValues>();
        foreach (var (entry, where) in Entries(text, shown, problems.Add, "") ?? [])
        {
            if (Id(entry, where, problems.Add, "") is not { } id) continue;
            if (result.Any(v => v.Id == id)) problems.Add($"{where}.id \"{id}\" is listed twice.");
            else result.Add(new Fields(entry, $"{where} ({id})", problems.Add, complete: true).Read(new BuildingValues(id, "", "", 0f, default, default)));
        }
        foreach (var kind in Kinds)
            if (result.All(v => v.Id != kind)) problems.Add($"{shown} has no entry for {kind}.");
        if (problems.Count > 0)
            throw new InvalidDataException($"The game was built with a damaged {FileName}: {string.Join(" ", problems)}");
        return result;
    }

    static string BuiltInText()
    {
        using var stream = typeof(BuildingValuesFile).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidDataException($"The game was built without {ResourceName}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The entries of the file's "buildings" list, each with where it is for messages; null (reported) when there is no such list.</summary>
    static List<(JsonElement Entry, string Where)>? Entries(string text, string shown, Action<string> report, string consequence)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip }); }
        catch (JsonException e)
        {
            report($"{shown} is not valid JSON ({e.Message}){consequence}.");
            return null;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("buildings", out var list) || list.ValueKind != JsonValueKind.Array)
            {
                report($"{shown}: field \"buildings\" must be a list of buildings{consequence}.");
                return null;
            }
            // Cloned so that the entries outlive the document.
            return list.EnumerateArray().Select((e, i) => (e.Clone(), $"{shown}: buildings[{i}]")).ToList();
        }
    }

    static string? Id(JsonElement entry, string where, Action<string> report, string consequence)
    {
        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
            return id.GetString()!;
        report($"{where}.id is missing{consequence}.");
        return null;
    }

    /// <summary>
    /// Reads the fields of one entry over <c>fallback</c>, checking each on its own. In the
    /// outside file a missing field keeps its built-in value silently and a bad one with a report;
    /// in the built-in file (<paramref name="complete"/>) every field must be there and good.
    /// </summary>
    readonly struct Fields(JsonElement entry, string where, Action<string> report, bool complete)
    {
        public BuildingValues Read(BuildingValues d)
        {
            string name = Text("name", d.Name);
            string description = Text("description", d.Description);
            float hitPoints = d.HitPoints;
            if (Field("hitPoints", out var hp))
            {
                if (hp.ValueKind == JsonValueKind.Number && hp.TryGetSingle(out var v) && float.IsFinite(v) && v > 0f) hitPoints = v;
                else Bad("hitPoints must be a number above 0", $"{d.HitPoints}");
            }
            var footprint = Pair("footprint", d.Footprint, min: 1);
            var cards = Pair("cardCount", d.CardCount, min: 0);
            if (cards.X > cards.Y)
            {
                Bad($"cardCount runs from {cards.X} down to {cards.Y}", $"{d.CardCount.X} to {d.CardCount.Y}");
                cards = d.CardCount;
            }
            return d with { Name = name, Description = description, HitPoints = hitPoints, Footprint = footprint, CardCount = cards };
        }

        bool Field(string field, out JsonElement value)
        {
            if (entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (complete) report($"{where}.{field} is missing.");
            return false;
        }

        /// <summary>Reports a bad field: "where.field problem; the built-in X is used." (without the fallback in the built-in file).</summary>
        void Bad(string problem, string fallback) =>
            report(complete ? $"{where}.{problem}." : $"{where}.{problem}; the built-in {fallback} is used.");

        string Text(string field, string fallback)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
            Bad($"{field} must be a text", $"\"{fallback}\"");
            return fallback;
        }

        Vector2Int Pair(string field, Vector2Int fallback, int min)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && Whole(v[0], out int x) && Whole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
                return new Vector2Int(x, y);
            Bad($"{field} must be two whole numbers from {min} to 64, as [x, y]", $"[{fallback.X}, {fallback.Y}]");
            return fallback;
        }

        static bool Whole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }
    }
}
