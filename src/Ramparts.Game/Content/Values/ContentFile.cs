using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Values;

/// <summary>
/// Reads the lists of one of the designer files in content/, built-in or outside. The game carries the
/// files it was built with inside its assembly: those are the built-in values, and every field of every
/// kind the game has code for must be there and good, or the game stops at start naming every fault (the
/// build's fault, not the player's). The copy beside the binaries is read over them: each fault is reported
/// with what is used instead, naming the file, the entry and the field.
/// </summary>
internal sealed class ContentFile(string shown, Action<string> report, bool complete)
{
    /// <summary>The file as messages name it: "content/NAME.json", or "built-in content/NAME.json".</summary>
    public string Shown => shown;
    public Action<string> Report => report;
    /// <summary>A built-in file: every field must be there, and faults are collected rather than made up for.</summary>
    public bool Complete => complete;

    /// <summary>
    /// The text of a JSON string; null when <paramref name="e"/> is no string, or holds what no .NET
    /// string can (a lone half of a surrogate pair, such as the escape "\ud800"), which counts as a bad field.
    /// </summary>
    public static string? TextOf(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.String) return null;
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>The text of the file <paramref name="fileName"/> the game was built with.</summary>
    public static string BuiltInText(string fileName)
    {
        string resource = "content/" + fileName;
        using var stream = typeof(ContentFile).Assembly.GetManifestResourceStream(resource)
            ?? throw new InvalidDataException($"The game was built without {resource}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Stops the game when a built-in file had faults, naming them all.</summary>
    public static void ThrowIfDamaged(string fileName, List<string> problems)
    {
        if (problems.Count > 0)
            throw new InvalidDataException($"The game was built with a damaged {fileName}: {string.Join(" ", problems)}");
    }

    /// <summary>The text of the file at <paramref name="path"/>, or null (reported, with every <paramref name="what"/> keeping its built-in values) when it cannot be read.</summary>
    public static string? ReadOutside(string path, string what, Action<string> report)
    {
        try { return ShippedFiles.ReadAllText(path); }
        catch (Exception e)
        {
            report($"content/{Path.GetFileName(path)} cannot be read ({e.Message}); every {what} keeps its built-in values.");
            return null;
        }
    }

    /// <summary>
    /// The values of the copy at <paramref name="path"/>, each field read by <paramref name="read"/>
    /// over <paramref name="defaults"/>; the defaults as they are (reported, ending with
    /// <paramref name="consequence"/>) when the file cannot be read or is no JSON object.
    /// </summary>
    public static T LoadOutside<T>(string path, string what, string consequence, Log log, T defaults, Func<ContentFile, JsonElement, T, T> read)
    {
        if (ReadOutside(path, what, log.Warning) is not { } text) return defaults;
        var file = new ContentFile("content/" + Path.GetFileName(path), log.Warning, complete: false);
        return file.Root(text, consequence) is { } root ? read(file, root, defaults) : defaults;
    }

    /// <summary>
    /// The built-in values of <paramref name="fileName"/> from <paramref name="text"/>, read by
    /// <paramref name="read"/> over <paramref name="blank"/> with every field required; any fault
    /// stops the game, naming them all.
    /// </summary>
    public static T ReadBuiltIn<T>(string fileName, string text, T blank, Func<ContentFile, JsonElement, T, T> read)
    {
        var problems = new List<string>();
        var file = new ContentFile("built-in content/" + fileName, problems.Add, complete: true);
        var values = file.Root(text, "") is { } root ? read(file, root, blank) : blank;
        ThrowIfDamaged(fileName, problems);
        return values;
    }

    /// <summary>The file's one JSON object (cloned, so that it outlives the document); null (reported) when it is no JSON or no object.</summary>
    public JsonElement? Root(string text, string consequence)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind == JsonValueKind.Object) return doc.RootElement.Clone();
            report($"{shown} must hold one JSON object{consequence}.");
        }
        catch (JsonException e)
        {
            report($"{shown} is not valid JSON ({e.Message}){consequence}.");
        }
        return null;
    }

    /// <summary>The outside file's entries over the built-in ones, each field checked; unknown, doubled and id-less entries are skipped.</summary>
    public IReadOnlyList<T> ReadList<T>(JsonElement root, string list, string what, IReadOnlyList<T> defaults, Func<T, string> idOf, Func<Fields, T, T> read)
    {
        var result = defaults.ToList();
        if (!root.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            report($"{shown}: field \"{list}\" must be a list of {what}s; every {what} keeps its built-in values.");
            return result;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            string where = $"{shown}: {list}[{index++}]";
            if (Id(entry, where, "; the entry is skipped") is not { } id) continue;
            int at = result.FindIndex(v => idOf(v) == id);
            if (at < 0)
            {
                report($"{where}.id \"{id}\" is no {what} the game knows; the entry is skipped.");
                continue;
            }
            if (!seen.Add(id))
            {
                report($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                continue;
            }
            result[at] = read(new Fields(entry, $"{where} ({id})", report, complete), result[at]);
        }
        foreach (var d in defaults)
            if (!seen.Contains(idOf(d))) report($"{shown} has no entry for {idOf(d)} in \"{list}\"; it keeps its built-in values.");
        return result;
    }

    /// <summary>The built-in file's entries in its order; every id the game knows must be there, once, with every field.</summary>
    public List<T> ReadBuiltInList<T>(JsonElement root, string list, IEnumerable<string> known, Func<string, T> blank, Func<Fields, T, T> read)
    {
        var result = new List<T>();
        if (!root.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            report($"{shown}: field \"{list}\" must be a list.");
            return result;
        }
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int index = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            string where = $"{shown}: {list}[{index++}]";
            if (Id(entry, where, "") is not { } id) continue;
            if (!known.Contains(id)) report($"{where}.id \"{id}\" is nothing the game has code for.");
            else if (!seen.Add(id)) report($"{where}.id \"{id}\" is listed twice.");
            else result.Add(read(new Fields(entry, $"{where} ({id})", report, complete), blank(id)));
        }
        foreach (var id in known)
            if (!seen.Contains(id)) report($"{shown} has no entry for {id} in \"{list}\".");
        return result;
    }

    /// <summary>The object named <paramref name="name"/> at the top of the file, read as an entry ("content/x.json: name.field"); null (reported) when it is missing or no object.</summary>
    public Fields? Entry(JsonElement root, string name) => SectionOf(root, name, $"{shown}: {name}", report, complete);

    static Fields? SectionOf(JsonElement parent, string field, string where, Action<string> report, bool complete)
    {
        string consequence = complete ? "." : "; its built-in values are used.";
        if (!parent.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) report($"{where} is missing{consequence}");
        else if (v.ValueKind != JsonValueKind.Object) report($"{where} must be an object of values{consequence}");
        else return new Fields(v, where, report, complete);
        return null;
    }

    string? Id(JsonElement entry, string where, string consequence)
    {
        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && TextOf(id) is { } text)
            return text;
        report($"{where}.id is missing or no text{consequence}.");
        return null;
    }

    /// <summary>
    /// Reads the fields of one entry (or of one section of it), checking each on its own. A missing
    /// or bad field is reported as "where.field problem; the built-in X is used." and keeps its
    /// built-in value; in the built-in file (<paramref name="complete"/>) the report has no fallback.
    /// </summary>
    public readonly struct Fields(JsonElement entry, string where, Action<string> report, bool complete)
    {
        bool Field(string field, string fallback, out JsonElement value)
        {
            if (entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
            report(complete ? $"{where}.{field} is missing." : $"{where}.{field} is missing; the built-in {fallback} is used.");
            return false;
        }

        public void Bad(string field, string problem, string fallback) =>
            report(complete ? $"{where}.{field} {problem}." : $"{where}.{field} {problem}; the built-in {fallback} is used.");

        /// <summary>The object under <paramref name="field"/>, read the same way; null (reported) when it is missing or no object.</summary>
        public Fields? Section(string field) => SectionOf(entry, field, $"{where}.{field}", report, complete);

        public string Text(string field, string fallback)
        {
            if (!Field(field, $"\"{fallback}\"", out var v)) return fallback;
            if (!string.IsNullOrWhiteSpace(TextOf(v))) return TextOf(v)!;
            Bad(field, "must be a text", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>One of <paramref name="options"/>, written as a text.</summary>
        public string OneOf(string field, string fallback, IReadOnlySet<string> options)
        {
            if (!Field(field, $"\"{fallback}\"", out var v)) return fallback;
            if (TextOf(v) is { } text && options.Contains(text)) return text;
            Bad(field, $"must be one of {string.Join(", ", options.Order(StringComparer.Ordinal).Select(o => $"\"{o}\""))}", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>A finite number above 0 (or from 0, when <paramref name="orEqual"/>), and below <paramref name="below"/> when one is given.</summary>
        public float Number(string field, float fallback, bool orEqual = false, float below = float.PositiveInfinity)
        {
            if (!Field(field, Shown(fallback), out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && (x > 0f || (orEqual && x == 0f)) && x < below)
                return x;
            string range = orEqual ? "of at least 0" : "above 0";
            if (float.IsFinite(below)) range += $" and below {Shown(below)}";
            Bad(field, $"must be a number {range}", Shown(fallback));
            return fallback;
        }

        public int Whole(string field, int fallback, int min, int max)
        {
            if (!Field(field, $"{fallback}", out var v)) return fallback;
            if (IsWhole(v, out int x) && x >= min && x <= max) return x;
            Bad(field, $"must be a whole number from {min} to {max}", $"{fallback}");
            return fallback;
        }

        /// <summary>A list of at least one of <paramref name="options"/>, written as texts.</summary>
        public IReadOnlyList<string> Names(string field, IReadOnlyList<string> fallback, IReadOnlyList<string> options)
        {
            string shownFallback = $"[{string.Join(", ", fallback.Select(n => $"\"{n}\""))}]";
            if (!Field(field, shownFallback, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() > 0
                && v.EnumerateArray().All(e => TextOf(e) is { } text && options.Contains(text)))
                return v.EnumerateArray().Select(e => e.GetString()!).ToList();
            Bad(field, $"must be a list of at least one of {string.Join(", ", options.Select(o => $"\"{o}\""))}", shownFallback);
            return fallback;
        }

        /// <summary>At most <paramref name="maxCount"/> whole numbers from <paramref name="min"/> to <paramref name="max"/>; the list may be empty.</summary>
        public IReadOnlyList<int> WholeList(string field, IReadOnlyList<int> fallback, int min, int max, int maxCount)
        {
            string shownFallback = $"[{string.Join(", ", fallback)}]";
            if (!Field(field, shownFallback, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() <= maxCount
                && v.EnumerateArray().All(e => IsWhole(e, out int x) && x >= min && x <= max))
                return v.EnumerateArray().Select(e => e.GetInt32()).ToList();
            Bad(field, $"must be a list of at most {maxCount} whole numbers from {min} to {max}", shownFallback);
            return fallback;
        }

        public Vector2Int Pair(string field, Vector2Int fallback, int min)
        {
            string shownFallback = $"[{fallback.X}, {fallback.Y}]";
            if (!Field(field, shownFallback, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && IsWhole(v[0], out int x) && IsWhole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
                return new Vector2Int(x, y);
            Bad(field, $"must be two whole numbers from {min} to 64, as [x, y]", shownFallback);
            return fallback;
        }

        static string Shown(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        static bool IsWhole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }
    }
}

/// <summary>
/// The fields of one object of a file whose entries each count as one whole (a level's waves, a
/// level of the level list), each checked as it is read: a bad one is reported naming it and reads
/// as 0 or empty, and the caller keeps its built-in entry when anything was reported, since mixing
/// two versions of one entry would make an entry nobody wrote.
/// </summary>
internal readonly struct StrictFields(JsonElement entry, string where, Action<string> report)
{
    public string Where => where;

    /// <summary>Whether the entry is an object at all (reported when not).</summary>
    public bool IsObject
    {
        get
        {
            if (entry.ValueKind == JsonValueKind.Object) return true;
            report($"{where} must be an object with named fields");
            return false;
        }
    }

    bool Field(string field, out JsonElement value, string rule)
    {
        if (entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        report($"{where}.{field} is missing; it must be {rule}");
        return false;
    }

    public string Text(string field)
    {
        if (!Field(field, out var v, "a text")) return "";
        if (!string.IsNullOrWhiteSpace(ContentFile.TextOf(v))) return ContentFile.TextOf(v)!;
        report($"{where}.{field} must be a text");
        return "";
    }

    /// <summary>One of <paramref name="options"/>, written as a text; "" when it is none of them.</summary>
    public string OneOf(string field, IReadOnlyList<string> options)
    {
        string rule = "one of " + string.Join(", ", options.Select(o => $"\"{o}\""));
        if (!Field(field, out var v, rule)) return "";
        if (ContentFile.TextOf(v) is { } text && options.Contains(text)) return text;
        report($"{where}.{field} must be {rule}, not {v.GetRawText()}");
        return "";
    }

    public float Number(string field, string rule, Func<float, bool> good)
    {
        if (!Field(field, out var v, rule)) return 0f;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && good(x)) return x;
        report($"{where}.{field} must be {rule}, not {v.GetRawText()}");
        return 0f;
    }

    public int Whole(string field, int min, int max)
    {
        string rule = $"a whole number from {min} to {max}";
        if (!Field(field, out var v, rule)) return 0;
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var x) && x >= min && x <= max) return x;
        report($"{where}.{field} must be {rule}, not {v.GetRawText()}");
        return 0;
    }

    /// <summary>A list of at least <paramref name="least"/> items, each read by <paramref name="read"/> with where it is.</summary>
    public List<T> List<T>(string field, string item, Func<JsonElement, string, Action<string>, T> read, int least = 1)
    {
        var result = new List<T>();
        string rule = least > 0 ? $"a list of at least {(least == 1 ? "one" : least.ToString())} {item}" : $"a list of {item}s";
        if (!Field(field, out var v, rule)) return result;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() < least)
        {
            report($"{where}.{field} must be {rule}");
            return result;
        }
        int i = 0;
        foreach (var element in v.EnumerateArray()) result.Add(read(element, $"{where}.{field}[{i++}]", report));
        return result;
    }
}
