using System.Text.Json;

namespace Ramparts.Game.Content;

/// <summary>
/// The fields of one object of a content file, each checked as it is read: a missing or bad one
/// is reported naming the file, the object and the field ("content/x.json: damage.baseCost must
/// be …"), and reads as 0 or empty, so a reader collects every problem of an object in one pass
/// and then decides what the object falls back to.
/// </summary>
internal readonly struct ContentFields(JsonElement entry, string where, Action<string> report)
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
        if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
        value = default;
        report($"{where}.{field} is missing; it must be {rule}");
        return false;
    }

    public string Text(string field)
    {
        if (!Field(field, out var v, "a text")) return "";
        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
        report($"{where}.{field} must be a text, not {v.GetRawText()}");
        return "";
    }

    /// <summary>One of <paramref name="names"/>, as written there.</summary>
    public string OneOf(string field, IReadOnlyList<string> names)
    {
        string rule = "one of " + string.Join(", ", names.Select(n => $"\"{n}\""));
        if (!Field(field, out var v, rule)) return "";
        if (v.ValueKind == JsonValueKind.String && names.Contains(v.GetString()!)) return v.GetString()!;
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
        if (IsWhole(v, min, max, out var x)) return x;
        report($"{where}.{field} must be {rule}, not {v.GetRawText()}");
        return 0;
    }

    /// <summary>A list of at most <paramref name="maxCount"/> whole numbers from <paramref name="min"/> to <paramref name="max"/>; it may be empty.</summary>
    public List<int> WholeList(string field, int min, int max, int maxCount)
    {
        var result = new List<int>();
        string rule = $"a list of at most {maxCount} whole numbers from {min} to {max}";
        if (!Field(field, out var v, rule)) return result;
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() > maxCount)
        {
            report($"{where}.{field} must be {rule}, not {v.GetRawText()}");
            return result;
        }
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (IsWhole(item, min, max, out var x)) result.Add(x);
            else report($"{where}.{field}[{i}] must be a whole number from {min} to {max}, not {item.GetRawText()}");
            i++;
        }
        return result;
    }

    static bool IsWhole(JsonElement v, int min, int max, out int x)
    {
        x = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out x) && x >= min && x <= max;
    }

    /// <summary>The file's one JSON object (cloned, so that it outlives the document); null (reported, with <paramref name="consequence"/>) when it is no JSON or no object.</summary>
    public static JsonElement? Root(string text, string shown, Action<string> report, string consequence)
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

    /// <summary>The text of a content file built into the game.</summary>
    public static string BuiltInText(string resourceName)
    {
        using var stream = typeof(ContentFields).Assembly.GetManifestResourceStream(resourceName)
            ?? throw new InvalidDataException($"The game was built without {resourceName}.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
