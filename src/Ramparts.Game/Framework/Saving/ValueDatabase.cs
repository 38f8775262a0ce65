using System.Text.Json;
using System.Text.Json.Nodes;
using Ramparts.Engine;
using Ramparts.Engine.Serialization;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// A string-keyed table of values of one type kept in one save file, loaded when it is made and
/// written whole on every change. Keys keep the order in which they were first stored. A missing or
/// unreadable file is replaced by the file of an empty table at once. An entry that cannot be read
/// (a value of the wrong type, a number too large) is logged by file and key and left out, the
/// file's bytes are kept aside (".bad") and the entries that read are written back at once.
/// </summary>
public class ValueDatabase<T>
{
    /// <summary>When true every <see cref="Set"/> rewrites the file.</summary>
    public bool autoSave = true;

    readonly string fileName;
    readonly OrderedDictionary<string, T> database = new(StringComparer.Ordinal);

    /// <summary>The file's root record.</summary>
    protected class SerializedData : SaveData
    {
        public List<DataPair> data = new();
    }

    /// <summary>One entry; the value comes first in the file.</summary>
    protected class DataPair : SaveData
    {
        public T value = default!;
        public string key = null!; // a pair read without a key is dropped
    }

    public ValueDatabase(string name)
    {
        fileName = name ?? "";
        if (!SaveUtility.TryLoadText(fileName, out var text))
        {
            SaveToDisk();
            return;
        }
        SerializedData loaded;
        try
        {
            loaded = RecordJson.Deserialize<SerializedData>(text!);
        }
        catch (Exception e)
        {
            // One entry that cannot be read must not take the others with it.
            if (!TryReadEntries(text!, out loaded))
            {
                GameEngine.Current.Log.Error("LoadFromDisk errored out: " + e.Message);
                loaded = new SerializedData();
            }
            SaveUtility.KeepAside(fileName);
            Fill(loaded);
            SaveToDisk();
            return;
        }
        Fill(loaded);
    }

    void Fill(SerializedData loaded)
    {
        foreach (var pair in loaded.data ?? new List<DataPair>())
            if (pair?.key != null) database[pair.key] = pair.value;
    }

    static readonly JsonDocumentOptions Lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The file's entries one by one, leaving out (and logging) each that cannot be read; false when the file is no table at all.</summary>
    bool TryReadEntries(string text, out SerializedData loaded)
    {
        loaded = new SerializedData();
        JsonArray? entries;
        try
        {
            var root = JsonNode.Parse(text.TrimStart('\uFEFF'), documentOptions: Lenient) as JsonObject;
            if (root == null) return false;
            if (!root.TryGetPropertyValue("data", out var data) || data == null) return true;
            entries = data as JsonArray;
        }
        catch (Exception)
        {
            return false;
        }
        if (entries == null) return false;
        for (int i = 0; i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry == null) continue;
            try
            {
                loaded.data.Add(RecordJson.Deserialize<DataPair>(entry.ToJsonString()));
            }
            catch (Exception e)
            {
                string which = entry is JsonObject o && o["key"] is JsonValue k && k.TryGetValue(out string? key) ? $"\"{key}\"" : $"number {i + 1}";
                GameEngine.Current.Log.Error($"LoadFromDisk errored out: {fileName}{SaveUtility.SAVE_FILE_EXTENSION}: the entry {which} cannot be read ({e.Message}); it is left out.");
            }
        }
        return true;
    }

    public void Set(string key, T value)
    {
        if (key == null)
        {
            GameEngine.Current.Log.Error($"A value without a key cannot be stored in {fileName}.");
            return;
        }
        database[key] = value;
        if (autoSave) SaveToDisk();
    }

    public T Get(string key, T defaultValue) =>
        key != null && database.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => key != null && database.ContainsKey(key);

    public void ClearAndSave()
    {
        database.Clear();
        SaveToDisk();
    }

    public void SaveToDisk()
    {
        var record = new SerializedData { data = new List<DataPair>(database.Count) };
        foreach (var (key, value) in database) record.data.Add(new DataPair { key = key, value = value });
        SaveUtility.SaveToDisk(fileName, record);
    }
}
