using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>
/// One of the designer files in content/, each the one place its values are written: lists of entries by
/// id whose fields are checked one by one. The game carries the files it was built with inside its
/// assembly: those are the built-in values, and every field of every kind the game has code for must be
/// there and good, or the game stops at start naming every fault (the build's fault, not the player's).
/// The copy beside the binaries is read over them: a missing field keeps its built-in value silently, a
/// bad one with a report naming the file and the field, and a copy that cannot be read at all leaves every
/// entry at its built-in values.
/// </summary>
internal sealed class ContentFile
{
    readonly JsonElement? root;
    readonly string shown;
    readonly string what;
    readonly Action<string> report;
    readonly bool complete;

    ContentFile(JsonElement? root, string shown, string what, Action<string> report, bool complete)
    {
        this.root = root;
        this.shown = shown;
        this.what = what;
        this.report = report;
        this.complete = complete;
    }

    /// <summary>
    /// The copy beside the binaries, read leniently: what cannot be read is reported to <paramref name="log"/>
    /// as a warning saying that every <paramref name="what"/> keeps its built-in values.
    /// </summary>
    public static ContentFile Outside(string path, string what, Log log)
    {
        string shown = "content/" + Path.GetFileName(path);
        try { return Parse(File.ReadAllText(path), shown, what, log.Warning, complete: false); }
        catch (Exception e)
        {
            log.Warning($"{shown} cannot be read ({e.Message}); every {what} keeps its built-in values.");
            return new ContentFile(null, shown, what, log.Warning, complete: false);
        }
    }

    /// <summary>The text of a built-in file, read strictly: every fault goes to <paramref name="problems"/>.</summary>
    public static ContentFile BuiltIn(string text, string fileName, List<string> problems) =>
        Parse(text, "built-in content/" + fileName, "", problems.Add, complete: true);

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

    static ContentFile Parse(string text, string shown, string what, Action<string> report, bool complete)
    {
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            // Cloned so that the entries outlive the document.
            return new ContentFile(doc.RootElement.Clone(), shown, what, report, complete);
        }
        catch (JsonException e)
        {
            report($"{shown} is not valid JSON ({e.Message}){Consequence(complete, what)}.");
            return new ContentFile(null, shown, what, report, complete);
        }
    }

    static string Consequence(bool complete, string what) => complete ? "" : $"; every {what} keeps its built-in values";

    /// <summary>The entries of the list <paramref name="list"/>, each with where it is for messages; empty (reported) when there is no such list.</summary>
    IEnumerable<(JsonElement Entry, string Where, string? Id)> Entries(string list, string noun)
    {
        if (root is not { } r) yield break;
        if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
        {
            report($"{shown}: field \"{list}\" must be a list of {noun}s{Consequence(complete, what)}.");
            yield break;
        }
        int i = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            string where = $"{shown}: {list}[{i++}]";
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                yield return (entry, where, id.GetString()!);
            else
            {
                report(complete ? $"{where}.id is missing." : $"{where}.id is missing; the entry is skipped.");
                yield return (entry, where, null);
            }
        }
    }

    /// <summary>
    /// An outside copy's list <paramref name="list"/> read over <paramref name="builtIn"/>: every built-in id is
    /// in the result. Entries of an unknown id or listed twice are reported and skipped; an id the copy leaves
    /// out keeps its built-in values, with a report.
    /// </summary>
    public Dictionary<string, T> Over<T>(string list, string noun, IReadOnlyList<T> builtIn, Func<T, string> idOf, Func<Fields, T, T> read)
    {
        var result = builtIn.ToDictionary(idOf, StringComparer.Ordinal);
        if (root == null) return result;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (entry, where, id) in Entries(list, noun))
        {
            if (id == null) continue;
            if (!result.TryGetValue(id, out var values))
            {
                report($"{where}.id \"{id}\" is no {noun} the game knows; the entry is skipped.");
                continue;
            }
            if (!seen.Add(id))
            {
                report($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                continue;
            }
            result[id] = read(new Fields(entry, $"{where} ({id})", report, complete), values);
        }
        if (root is { ValueKind: JsonValueKind.Object } r && r.TryGetProperty(list, out var l) && l.ValueKind == JsonValueKind.Array)
            foreach (var v in builtIn)
                if (!seen.Contains(idOf(v))) report($"{shown} has no entry for {idOf(v)}; it keeps its built-in values.");
        return result;
    }

    /// <summary>
    /// A built-in file's list <paramref name="list"/>, in the file's order, each entry read whole over
    /// <paramref name="blank"/> of its id; every kind in <paramref name="kinds"/> must be listed once.
    /// </summary>
    public IReadOnlyList<T> Whole<T>(string list, string noun, IReadOnlyList<string> kinds, Func<T, string> idOf, Func<string, T> blank, Func<Fields, T, T> read)
    {
        var result = new List<T>();
        foreach (var (entry, where, id) in Entries(list, noun))
        {
            if (id == null) continue;
            if (result.Any(v => idOf(v) == id)) report($"{where}.id \"{id}\" is listed twice.");
            else result.Add(read(new Fields(entry, $"{where} ({id})", report, complete), blank(id)));
        }
        foreach (var kind in kinds)
            if (result.All(v => idOf(v) != kind)) report($"{shown} has no entry for {kind}.");
        return result;
    }

    /// <summary>
    /// The fields of one entry, each read over the value it is given and checked on its own. In an outside
    /// copy a missing field keeps that value silently and a bad one with a report; in a built-in file every
    /// field must be there and good.
    /// </summary>
    public readonly struct Fields(JsonElement entry, string where, Action<string> report, bool complete)
    {
        bool Field(string field, out JsonElement value)
        {
            if (entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
            if (complete) report($"{where}.{field} is missing.");
            return false;
        }

        /// <summary>Reports a bad field: "where.problem; the built-in X is used." (without the fallback in a built-in file).</summary>
        public void Bad(string problem, string fallback) =>
            report(complete ? $"{where}.{problem}." : $"{where}.{problem}; the built-in {fallback} is used.");

        public string Text(string field, string fallback)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
            Bad($"{field} must be a text", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>A finite number above <paramref name="above"/>, or from it with <paramref name="orEqual"/>.</summary>
        public float Number(string field, float fallback, float above = 0f, bool orEqual = false)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && (x > above || (orEqual && x == above)))
                return x;
            Bad($"{field} must be a number {(orEqual ? "of at least" : "above")} {above}", $"{fallback}");
            return fallback;
        }

        /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
        public int Whole(string field, int fallback, int min, int max)
        {
            if (!Field(field, out var v)) return fallback;
            if (IsWhole(v, out int x) && x >= min && x <= max) return x;
            Bad($"{field} must be a whole number from {min} to {max}", $"{fallback}");
            return fallback;
        }

        /// <summary>Two whole numbers from <paramref name="min"/> to 64, written [x, y].</summary>
        public Vector2Int Pair(string field, Vector2Int fallback, int min)
        {
            if (!Field(field, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && IsWhole(v[0], out int x) && IsWhole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
                return new Vector2Int(x, y);
            Bad($"{field} must be two whole numbers from {min} to 64, as [x, y]", $"[{fallback.X}, {fallback.Y}]");
            return fallback;
        }

        static bool IsWhole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }
    }
}
