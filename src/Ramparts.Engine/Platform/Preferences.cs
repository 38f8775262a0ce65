using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ramparts.Engine;

/// <summary>
/// The key-value preference store (integers, floats, strings), kept in one JSON file in the
/// data folder and handed to the save writer on every change (written atomically, off the
/// frame). A file that cannot be read whole (not JSON, not UTF-8, a value that is not valid
/// text) is moved aside and the store starts empty. A value the store cannot use (a list, or one
/// of another type than it is read as: text where a number is wanted) is logged by key and
/// dropped, so it reads as its default from then on; the file as it was is kept aside first.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    static readonly JsonSerializerOptions _fileLayout = new() { WriteIndented = true };

    readonly Log _log;
    readonly SaveWriter _saves;
    readonly string? _path;
    readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);
    /// <summary>The file as it was read, until a value of it that cannot be used has made it kept aside.</summary>
    byte[]? _original;

    internal Preferences(Log log, SaveWriter saves)
    {
        _log = log;
        _saves = saves;
        if (saves.Folder == null) return;
        _path = Path.Combine(saves.Folder, FileName);
        Load();
    }

    void Load()
    {
        var dropped = new List<(string Key, string Held)>();
        try
        {
            if (_saves.ReadAllTextIfExists(_path!) is not { } text) return;
            var root = JsonNode.Parse(text) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            _original = _saves.ReadAllBytesIfExists(_path!);
            foreach (var (key, node) in root)
            {
                if (node is JsonValue v) _values[key] = Checked(key, v);
                else dropped.Add((key, node?.ToJsonString() ?? "null"));
            }
        }
        catch (Exception e)
        {
            _values.Clear();
            var aside = TryMoveAside();
            _log.Error($"Preferences file is unreadable ({e.Message}); starting with empty preferences" +
                       (aside != null ? $", the old file is kept as {Path.GetFileName(aside)}." : "."));
            return;
        }
        foreach (var (key, held) in dropped) Drop(key, held, "which no preference can hold; it is dropped");
        if (dropped.Count > 0) Save();
    }

    /// <summary>The value of <paramref name="key"/> as read, when it has the wanted type; one of another type is dropped (see <see cref="Drop"/>).</summary>
    bool TryGet<T>(string key, string wanted, T defaultValue, out T value)
    {
        value = defaultValue;
        if (!_values.TryGetValue(key, out var v)) return false;
        if (v.TryGetValue(out T? read) && read != null)
        {
            value = read;
            return true;
        }
        _values.Remove(key);
        Drop(key, v.ToJsonString(), $"which is not {wanted}; it reads as {(defaultValue is string text ? $"\"{text}\"" : Convert.ToString(defaultValue, CultureInfo.InvariantCulture))}");
        Save();
        return false;
    }

    /// <summary>Logs a value that cannot be used, naming the file and key, and keeps the file as it was read aside (once).</summary>
    void Drop(string key, string held, string outcome)
    {
        string? aside = null;
        if (_original != null && _path != null)
        {
            try { aside = _saves.WriteAside(_path, _original); }
            catch (Exception e) { _log.Error($"{FileName} could not be kept aside: {e.Message}"); }
            _original = null;
        }
        _log.Warning($"{FileName}: {key} holds {held}, {outcome}" +
                     (aside != null ? $"; the file as it was is kept as {Path.GetFileName(aside)}." : "."));
    }

    /// <summary>
    /// The value as it will be read and written back. Text is read now: a string that is not valid
    /// text (a lone surrogate escape) would otherwise throw at its first read and fail every later save.
    /// </summary>
    static JsonValue Checked(string key, JsonValue value)
    {
        if (value.GetValueKind() != JsonValueKind.String) return value;
        try { return JsonValue.Create(value.GetValue<string>()); }
        catch (InvalidOperationException e) { throw new JsonException($"the value of {key} is not valid text: {e.Message}", e); }
    }

    string? TryMoveAside()
    {
        try { return _saves.MoveAside(_path!); }
        catch { return null; }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0)
    {
        TryGet(key, "a whole number", defaultValue, out int value);
        return value;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        TryGet(key, "a number", defaultValue, out float value);
        return value;
    }

    public string GetString(string key, string defaultValue = "")
    {
        TryGet(key, "text", defaultValue, out string value);
        return value;
    }

    public void SetInt(string key, int value) => Set(key, JsonValue.Create(value));
    public void SetFloat(string key, float value)
    {
        // JSON has no NaN or infinity: storing one would make every later save of the file fail.
        if (!float.IsFinite(value))
        {
            _log.Warning($"Preference {key} cannot hold {value}; it keeps its value.");
            return;
        }
        Set(key, JsonValue.Create(value));
    }
    public void SetString(string key, string value)
    {
        // Half of a surrogate pair is no text: stored, it would make the whole file unreadable at the next start.
        if (!IsWellFormed(value ?? ""))
        {
            _log.Warning($"Preference {key} cannot hold text with a broken character; it keeps its value.");
            return;
        }
        Set(key, JsonValue.Create(value ?? ""));
    }

    static bool IsWellFormed(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) i++;
            else if (char.IsSurrogate(text[i])) return false;
        }
        return true;
    }

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        _values.Clear();
        Save();
    }

    void Set(string key, JsonValue value)
    {
        _values[key] = value;
        Save();
    }

    public void Save()
    {
        if (_path == null) return;
        try
        {
            var root = new JsonObject();
            foreach (var (k, v) in _values) root[k] = v.DeepClone();
            _saves.Write(_path, root.ToJsonString(_fileLayout));
        }
        catch (Exception e)
        {
            _log.Error("Preferences could not be saved: " + e.Message);
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(p => p.Key + "=" + p.Value.ToJsonString()));
}
