using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ramparts.Engine;

/// <summary>
/// The key-value preference store (integers, floats, strings), kept in one JSON file in the
/// data folder and handed to the save writer on every change (written atomically, off the
/// frame). A file that cannot be read whole (not JSON, not UTF-8, a value that is not valid
/// text) is moved aside and the store starts empty.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";

    static readonly JsonSerializerOptions FileLayout = new() { WriteIndented = true };

    readonly Log _log;
    readonly SaveWriter _saves;
    readonly string? _path;
    readonly Dictionary<string, JsonValue> _values = new(StringComparer.Ordinal);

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
        if (!File.Exists(_path)) return;
        try
        {
            var root = JsonNode.Parse(AtomicFile.ReadAllText(_path!)) as JsonObject
                       ?? throw new JsonException("the file does not hold a JSON object");
            foreach (var (key, node) in root)
                if (node is JsonValue v) _values[key] = Checked(key, v);
        }
        catch (Exception e)
        {
            _values.Clear();
            var aside = TryMoveAside();
            _log.Error($"Preferences file is unreadable ({e.Message}); starting with empty preferences" +
                       (aside != null ? $", the old file is kept as {Path.GetFileName(aside)}." : "."));
        }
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
        try { return AtomicFile.MoveAside(_path!); }
        catch { return null; }
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out int i) ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out float f) ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.TryGetValue(out string? s) ? s : defaultValue;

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
            _saves.Write(_path, root.ToJsonString(FileLayout));
        }
        catch (Exception e)
        {
            _log.Error("Preferences could not be saved: " + e.Message);
        }
    }

    public override string ToString() => string.Join(", ", _values.Select(p => p.Key + "=" + p.Value.ToJsonString()));
}
