using System.Buffers;
using System.Text;
using System.Text.Json.Serialization;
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
    public bool AutoSave = true;

    readonly string _fileName;
    readonly OrderedDictionary<string, T> _database = new(StringComparer.Ordinal);

    // The file's field names: the records read them, the writer below writes them.
    const string DataField = "data", ValueField = "value", KeyField = "key";

    /// <summary>The file's root record.</summary>
    protected class SerializedData : SaveData
    {
        [JsonPropertyName(DataField)] public List<DataPair> Data = new();
    }

    /// <summary>One entry; the value comes first in the file.</summary>
    protected class DataPair : SaveData
    {
        [JsonPropertyName(ValueField)] public T Value = default!;
        [JsonPropertyName(KeyField)] public string Key = null!; // a pair read without a key is dropped
    }

    public ValueDatabase(string name)
    {
        _fileName = name ?? "";
        if (!SaveUtility.TryLoadText(_fileName, out var text))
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
            SaveUtility.KeepAside(_fileName);
            Fill(loaded);
            SaveToDisk();
            return;
        }
        Fill(loaded);
    }

    /// <summary>Runs a table of one entry through a write and a read, so that the first table of this value type made in the run finds its JSON ready.</summary>
    internal static void PrepareRecords()
    {
        var table = new SerializedData();
        table.Data.Add(new DataPair { Key = "", Value = default! });
        RecordJson.Deserialize<SerializedData>(RecordJson.Serialize(table));
        var writer = new Utf8JsonWriter(new ArrayBufferWriter<byte>(64), RecordJson.WriterOptions);
        RecordJson.WriteValue(writer, default(T));
    }

    void Fill(SerializedData loaded)
    {
        foreach (var pair in loaded.Data ?? new List<DataPair>())
            if (pair?.Key != null) _database[pair.Key] = pair.Value;
    }

    static readonly JsonDocumentOptions _lenient = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip };

    /// <summary>The file's entries one by one, leaving out (and logging) each that cannot be read; false when the file is no table at all.</summary>
    bool TryReadEntries(string text, out SerializedData loaded)
    {
        loaded = new SerializedData();
        JsonArray? entries;
        try
        {
            var root = JsonNode.Parse(text.TrimStart('\uFEFF'), documentOptions: _lenient) as JsonObject;
            if (root == null) return false;
            if (!root.TryGetPropertyValue(DataField, out var data) || data == null) return true;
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
                loaded.Data.Add(RecordJson.Deserialize<DataPair>(entry.ToJsonString()));
            }
            catch (Exception e)
            {
                string which = entry is JsonObject o && o[KeyField] is JsonValue k && k.TryGetValue(out string? key) ? $"\"{key}\"" : $"number {i + 1}";
                GameEngine.Current.Log.Error($"LoadFromDisk errored out: {_fileName}{SaveUtility.SaveFileExtension}: the entry {which} cannot be read ({e.Message}); it is left out.");
            }
        }
        return true;
    }

    public void Set(string key, T value)
    {
        if (key == null)
        {
            GameEngine.Current.Log.Error($"A value without a key cannot be stored in {_fileName}.");
            return;
        }
        _database[key] = value;
        if (AutoSave) SaveToDisk();
    }

    public T Get(string key, T defaultValue) =>
        key != null && _database.TryGetValue(key, out var value) ? value : defaultValue;

    public bool HasKey(string key) => key != null && _database.ContainsKey(key);

    public void ClearAndSave()
    {
        _database.Clear();
        SaveToDisk();
    }

    // The file's text is built in kept buffers: a table written again and again (the currency counters',
    // several times a second) allocates nothing on the frame.
    static readonly JsonEncodedText _dataName = JsonEncodedText.Encode(DataField);
    static readonly JsonEncodedText _valueName = JsonEncodedText.Encode(ValueField);
    static readonly JsonEncodedText _keyName = JsonEncodedText.Encode(KeyField);
    ArrayBufferWriter<byte>? _utf8;
    Utf8JsonWriter? _json;
    char[] _text = [];

    /// <summary>Writes the table whole, as the record of <see cref="SerializedData"/> reads: {"data":[{"value":…,"key":…},…]}.</summary>
    public void SaveToDisk()
    {
        int length;
        try
        {
            _utf8 ??= new ArrayBufferWriter<byte>(256);
            _utf8.ResetWrittenCount();
            if (_json == null) _json = new Utf8JsonWriter(_utf8, RecordJson.WriterOptions);
            else _json.Reset(_utf8);
            _json.WriteStartObject();
            _json.WriteStartArray(_dataName);
            foreach (var (key, value) in _database)
            {
                _json.WriteStartObject();
                _json.WritePropertyName(_valueName);
                RecordJson.WriteValue(_json, value);
                _json.WriteString(_keyName, key);
                _json.WriteEndObject();
            }
            _json.WriteEndArray();
            _json.WriteEndObject();
            _json.Flush();
            length = Encoding.UTF8.GetCharCount(_utf8.WrittenSpan);
            if (_text.Length < length) _text = new char[2 * length]; // room for amounts that gain digits
            Encoding.UTF8.GetChars(_utf8.WrittenSpan, _text);
        }
        catch (Exception e)
        {
            // A table that cannot be turned into text is logged like a failed write: a save never crashes the game.
            GameEngine.Current.Log.Error($"SaveToDisk errored out: {_fileName}{SaveUtility.SaveFileExtension}: {e.Message}");
            return;
        }
        SaveUtility.SaveToDisk(_fileName, _text.AsSpan(0, length));
    }
}
