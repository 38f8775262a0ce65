using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>
/// One of the designer files in content/: lists of entries by id whose fields are checked one by one. A
/// missing or bad field is reported with the file and the field and replaced by the built-in value; a
/// file that cannot be read at all, or a list that is not there, leaves every entry at its built-in values.
/// </summary>
internal sealed class ContentFile
{
    readonly JsonElement? root;
    readonly Log log;

    /// <summary>The file as messages name it, such as "content/buildings.json".</summary>
    public string Shown { get; }

    ContentFile(string shown, JsonElement? root, Log log)
    {
        Shown = shown;
        this.root = root;
        this.log = log;
    }

    /// <summary>Reads the file; a file that cannot be read or parsed is reported here and lists nothing.</summary>
    public static ContentFile Open(string path, string what, Log log)
    {
        string shown = "content/" + Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            log.Warning($"{shown} cannot be read ({e.Message}); every {what} keeps its built-in values.");
            return new ContentFile(shown, null, log);
        }
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            return new ContentFile(shown, doc.RootElement.Clone(), log);
        }
        catch (JsonException e)
        {
            log.Warning($"{shown} is not valid JSON ({e.Message}); every {what} keeps its built-in values.");
            return new ContentFile(shown, null, log);
        }
    }

    /// <summary>
    /// The entries of the list <paramref name="list"/> by id, each read by <paramref name="read"/> over its
    /// built-in values; every id of <paramref name="defaults"/> is in the result. Entries without an id, of
    /// an unknown id or listed twice are reported and skipped.
    /// </summary>
    public Dictionary<string, T> List<T>(string list, string what, IReadOnlyList<T> defaults, Func<T, string> idOf, Func<Fields, T, T> read)
    {
        var result = defaults.ToDictionary(idOf, StringComparer.Ordinal);
        if (root is not { } r) return result;
        if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            log.Warning($"{Shown}: field \"{list}\" must be a list of {what}s; every {what} keeps its built-in values.");
            return result;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            string where = $"{Shown}: {list}[{index++}]";
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("id", out var idElement) || idElement.ValueKind != JsonValueKind.String)
            {
                log.Warning($"{where}.id is missing; the entry is skipped.");
                continue;
            }
            string id = idElement.GetString()!;
            if (!result.TryGetValue(id, out var builtIn))
            {
                log.Warning($"{where}.id \"{id}\" is no {what} the game knows; the entry is skipped.");
                continue;
            }
            if (!seen.Add(id))
            {
                log.Warning($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                continue;
            }
            result[id] = read(new Fields(entry, $"{where} ({id})", log), builtIn);
        }
        foreach (var d in defaults)
            if (!seen.Contains(idOf(d))) log.Warning($"{Shown} has no entry for {idOf(d)} in \"{list}\"; it keeps its built-in values.");
        return result;
    }

    /// <summary>The fields of one entry; each read falls back to the built-in value it is given, with a warning naming the field.</summary>
    public readonly struct Fields
    {
        readonly JsonElement entry;
        readonly Log log;

        public Fields(JsonElement entry, string where, Log log)
        {
            this.entry = entry;
            Where = where;
            this.log = log;
        }

        /// <summary>The entry as messages name it, such as "content/buildings.json: buildings[0] (Wall)".</summary>
        public string Where { get; }

        bool Field(string field, out JsonElement value) => entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null;

        public void Warn(string field, string problem) => log.Warning($"{Where}.{field} {problem}");

        public string Text(string field, string fallback)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
            Warn(field, $"must be a text; the built-in \"{fallback}\" is used.");
            return fallback;
        }

        /// <summary>A finite number above <paramref name="above"/> (or from it, when <paramref name="orEqual"/>).</summary>
        public float Number(string field, float fallback, float above = 0f, bool orEqual = false)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && (x > above || (orEqual && x == above)))
                return x;
            Warn(field, $"must be a number {(orEqual ? "of at least" : "above")} {above}; the built-in {fallback} is used.");
            return fallback;
        }

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public int Whole(string field, int fallback, int min, int max)
        {
            if (!Field(field, out var v)) return fallback;
            if (IsWhole(v, out int x) && x >= min && x <= max) return x;
            Warn(field, $"must be a whole number from {min} to {max}; the built-in {fallback} is used.");
            return fallback;
        }

        /// <summary>Two whole numbers from <paramref name="min"/> to 64, written [x, y].</summary>
        public Vector2Int Pair(string field, Vector2Int fallback, int min)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && IsWhole(v[0], out int x) && IsWhole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
                return new Vector2Int(x, y);
            Warn(field, $"must be two whole numbers from {min} to 64, as [x, y]; the built-in [{fallback.X}, {fallback.Y}] is used.");
            return fallback;
        }

        static bool IsWhole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }
    }
}
