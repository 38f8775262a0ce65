using Ramparts.Engine;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// A string-keyed table of values of one type kept in one save file, loaded when it is made and
/// written whole on every change. Keys keep the order in which they were first stored. A missing or
/// unreadable file is replaced by the file of an empty table at once.
/// </summary>
public class ValueDatabase<T>
{
    /// <summary>When true every <see cref="Set"/> rewrites the file.</summary>
    public bool autoSave = true;

    readonly string fileName;
    readonly OrderedDictionary<string, T> database = new(StringComparer.Ordinal);

    /// <summary>The file's root record.</summary>
    [Serializable]
    protected class SerializedData : SaveData
    {
        public List<DataPair> data = new();
    }

    /// <summary>One entry; the value comes first in the file.</summary>
    [Serializable]
    protected class DataPair : SaveData
    {
        public T value = default!;
        public string key = null!; // a pair read without a key is dropped
    }

    public ValueDatabase(string name)
    {
        fileName = name ?? "";
        SerializedData? loaded = null;
        if (SaveUtility.TryLoadFromDisk(fileName, ref loaded))
        {
            foreach (var pair in loaded!.data ?? new List<DataPair>())
                if (pair?.key != null) database[pair.key] = pair.value;
        }
        else SaveToDisk();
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
