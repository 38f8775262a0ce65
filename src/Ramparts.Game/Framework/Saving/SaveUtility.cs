using System.IO.Enumeration;
using System.Text;
using Ramparts.Engine;
using Ramparts.Engine.Serialization;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// Saves, loads and erases one record as a JSON file named after its save name in the data
/// folder, and holds the global value databases. A save turns the record into text at once and
/// hands it to the engine's <see cref="SaveWriter"/>, which writes it off the frame and replaces
/// the file atomically, so a crash during a save leaves the previous file; a load reads the
/// writer's pending text first, so it always sees the last save. A file that cannot be read
/// (not a record, not UTF-8 text) is logged, moved aside (".bad") and counts as no record. An
/// engine without a data folder keeps its saves in memory only.
/// </summary>
public static class SaveUtility
{
    public const string SaveFileExtension = StoredNames.Saves.Extension;

    /// <summary>Everything bound to one running engine, kept in its state so each engine starts afresh.</summary>
    sealed class Session
    {
        public SaveWriter Saves = null!;
        public string? Folder;
        /// <summary>The saves of an engine without a data folder, by path; each kept builder is refilled by the next save.</summary>
        public readonly Dictionary<string, StringBuilder> Memory = new(StringComparer.Ordinal);
        /// <summary>The path of each save name, made once.</summary>
        public readonly Dictionary<string, string> Paths = new(StringComparer.Ordinal);
        public bool Started;
        public ValueDatabase<int>? Integers;
        public ValueDatabase<bool>? Bools;
        public ValueDatabase<string>? Strings;
        /// <summary>Files copied aside in this run: a file with several numbers out of range is copied once.</summary>
        public readonly HashSet<string> CopiedAside = new(StringComparer.Ordinal);
    }

    /// <summary>Upgrade levels by upgrade asset name.</summary>
    public static ValueDatabase<int> GlobalIntegers => Current().Integers!;
    public static ValueDatabase<bool> GlobalBools => Current().Bools!;
    /// <summary>Holds "NextRaidTime".</summary>
    public static ValueDatabase<string> GlobalStrings => Current().Strings!;

    /// <summary>The current engine's session; its first use loads (or writes) the global databases.</summary>
    static Session Current()
    {
        var engine = GameEngine.Current;
        var session = engine.State.Get<Session>();
        if (session.Started) return session;
        session.Started = true; // first: the databases below save and load through it
        session.Saves = engine.Saves;
        session.Folder = engine.Saves.Folder;
        session.Integers = new ValueDatabase<int>(StoredNames.Saves.Integers);
        session.Bools = new ValueDatabase<bool>(StoredNames.Saves.Bools);
        session.Strings = new ValueDatabase<string>(StoredNames.Saves.Strings);
        return session;
    }

    static Log Log => GameEngine.Current.Log;

    /// <summary>
    /// Runs a blank of every record the game saves through a write and a read, so that the first
    /// save and load of the run find their JSON contracts made. Safe on any thread; touches no engine.
    /// </summary>
    internal static void PrepareRecords()
    {
        foreach (var type in typeof(SaveData).Assembly.GetTypes())
            if (type.IsSubclassOf(typeof(SaveData)) && !type.IsAbstract && !type.ContainsGenericParameters)
                RecordJson.Deserialize(RecordJson.Serialize(Activator.CreateInstance(type, nonPublic: true)!, type), type);
        ValueDatabase<int>.PrepareRecords();
        ValueDatabase<bool>.PrepareRecords();
        ValueDatabase<string>.PrepareRecords();
        ValueDatabase<LevelStatusManager.Data>.PrepareRecords();
    }

    static string BuildPath(Session session, string saveName)
    {
        if (!session.Paths.TryGetValue(saveName, out var path))
            session.Paths[saveName] = path = Path.Combine(session.Folder ?? "", saveName + SaveFileExtension);
        return path;
    }

    static void Remember(Session session, string path, ReadOnlySpan<char> text)
    {
        if (!session.Memory.TryGetValue(path, out var kept)) session.Memory[path] = kept = new StringBuilder(text.Length);
        kept.Clear().Append(text);
    }

    public static void SaveToDisk<T>(string saveName, T data) where T : SaveData
    {
        var session = Current();
        if (data == null)
        {
            Log.Error($"SaveToDisk errored out: no record given for {saveName}.");
            return;
        }
        try
        {
            // A record that cannot be turned into text is logged like a failed write: a save never crashes the game.
            var path = BuildPath(session, saveName);
            var text = RecordJson.Serialize(data, data.GetType());
            if (session.Folder == null) Remember(session, path, text);
            else session.Saves.Write(path, text);
        }
        catch (Exception e)
        {
            Log.Error("SaveToDisk errored out: " + e.Message);
        }
    }

    /// <summary>Saves a file's whole <paramref name="text"/>, copied at once: the caller may reuse its buffer, and nothing is allocated here.</summary>
    public static void SaveToDisk(string saveName, ReadOnlySpan<char> text)
    {
        var session = Current();
        var path = BuildPath(session, saveName);
        if (session.Folder == null) Remember(session, path, text);
        else session.Saves.Write(path, text);
    }

    /// <summary>The record saved under <paramref name="saveName"/>, or null when there is none or it is unreadable.</summary>
    public static T? LoadFromDisk<T>(string saveName) where T : SaveData
    {
        if (!TryLoadText(saveName, out var text)) return null;
        try
        {
            return RecordJson.Deserialize<T>(text!);
        }
        catch (Exception e)
        {
            Log.Error("LoadFromDisk errored out: " + e.Message);
            // Whatever kept the file from being read, it is kept aside: the next save must not overwrite what it held.
            KeepAside(saveName);
            return null;
        }
    }

    /// <summary>
    /// The text saved under <paramref name="saveName"/> (a write still pending first); false when
    /// there is none, or when the file cannot be read as text, which is logged and kept aside.
    /// </summary>
    internal static bool TryLoadText(string saveName, out string? text)
    {
        var session = Current();
        var path = BuildPath(session, saveName);
        try
        {
            if (session.Folder == null)
            {
                text = session.Memory.TryGetValue(path, out var kept) ? kept.ToString() : null;
                return text != null;
            }
            if (session.Saves.TryGetPending(path, out text)) return text != null; // null: erased
            text = session.Saves.ReadAllTextIfExists(path);
            return text != null;
        }
        catch (Exception e)
        {
            Log.Error("LoadFromDisk errored out: " + e.Message);
            KeepAside(session, path);
            text = null;
            return false;
        }
    }

    /// <summary>The file saved under <paramref name="saveName"/>, which could not be used, is moved aside (".bad") before anything replaces it.</summary>
    internal static void KeepAside(string saveName)
    {
        var session = Current();
        KeepAside(session, BuildPath(session, saveName));
    }

    /// <summary>
    /// Checks a number read from the record saved under <paramref name="saveName"/>: outside
    /// <paramref name="min"/> to <paramref name="max"/> it is logged, naming the file and
    /// <paramref name="field"/>, the file's bytes are copied aside (".bad") and the number becomes
    /// <paramref name="fallback"/>. True when it was replaced: the caller then saves the record,
    /// so the file holds a number it can use.
    /// </summary>
    public static bool Repair(string saveName, string field, ref int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max) return false;
        Log.Warning($"{saveName}{SaveFileExtension}: {field} holds {value}, which is not from {min} to {max}; it reads as {fallback}.");
        value = fallback;
        var session = Current();
        var path = BuildPath(session, saveName);
        if (session.Folder == null || !session.CopiedAside.Add(path)) return true;
        try
        {
            // A pending write is what was read: it goes to the disk first, so the copy holds it.
            if (session.Saves.TryGetPending(path, out _)) session.Saves.Flush();
            var copy = session.Saves.CopyAside(path);
            if (copy != null) Log.Warning($"The save file {Path.GetFileName(path)} is kept as it was as {Path.GetFileName(copy)}.");
        }
        catch (Exception e)
        {
            Log.Error($"The save file {Path.GetFileName(path)} could not be copied aside: {e.Message}");
        }
        return true;
    }

    /// <summary>Sets <paramref name="data"/> to the loaded record (null on failure) and says whether there was one.</summary>
    public static bool TryLoadFromDisk<T>(string saveName, ref T? data) where T : SaveData
    {
        data = LoadFromDisk<T>(saveName);
        return data != null;
    }

    public static void EraseData(string saveName)
    {
        var session = Current();
        var path = BuildPath(session, saveName);
        if (session.Folder == null) session.Memory.Remove(path);
        else session.Saves.Delete(path);
    }

    /// <summary>Deletes every save file at the top of the data folder.</summary>
    public static void EraseAllData() => EraseMatching("*" + SaveFileExtension);

    /// <summary>
    /// Deletes every file at the top of the data folder whose name matches <paramref name="namePattern"/>
    /// ('*' any run of characters, '?' one), whatever its extension, files whose first write is still
    /// pending included. The erases queue behind the writes asked for before, so they win over them,
    /// and a save asked for afterwards wins over the erase.
    /// </summary>
    public static void EraseMatching(string namePattern) =>
        ForEachMatching(namePattern, static (session, path) => session.Saves.Delete(path));

    /// <summary>
    /// Keeps every file at the top of the data folder whose name matches <paramref name="namePattern"/>
    /// aside (".bad", its bytes as they are), as an unreadable one is kept, with a warning naming each and
    /// <paramref name="reason"/>: for files the game will not read but must not lose. Without a data
    /// folder they are dropped from memory.
    /// </summary>
    public static void KeepAsideMatching(string namePattern, string reason) =>
        ForEachMatching(namePattern, (session, path) => KeepAside(session, path, reason));

    /// <summary>
    /// Calls <paramref name="onFile"/> for every file of the data folder whose name matches
    /// <paramref name="namePattern"/>, as the folder will hold them once the pending writes have landed;
    /// without a data folder the matching saves are dropped from memory.
    /// </summary>
    static void ForEachMatching(string namePattern, Action<Session, string> onFile)
    {
        var session = Current();
        if (session.Folder == null)
        {
            foreach (var path in session.Memory.Keys.ToArray())
                if (FileSystemName.MatchesSimpleExpression(namePattern, Path.GetFileName(path), ignoreCase: false))
                    session.Memory.Remove(path);
            return;
        }
        foreach (var path in session.Saves.ListFiles(namePattern)) onFile(session, path);
    }

    /// <summary>An unreadable file is kept beside the others rather than overwritten by the next save.</summary>
    static void KeepAside(Session session, string path) => KeepAside(session, path, reason: null);

    static void KeepAside(Session session, string path, string? reason)
    {
        if (session.Folder == null)
        {
            session.Memory.Remove(path);
            return;
        }
        try
        {
            // Unreadable pending text is first written, so what is kept aside is what the save held.
            if (session.Saves.TryGetPending(path, out _)) session.Saves.Flush();
            var aside = session.Saves.MoveAside(path);
            if (aside == null) return;
            if (reason == null) Log.Warning($"The unreadable save file {Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}.");
            else Log.Warning($"The save file {Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}: {reason}.");
        }
        catch (Exception e)
        {
            Log.Error($"The {(reason == null ? "unreadable " : "")}save file {Path.GetFileName(path)} could not be moved aside: {e.Message}");
        }
    }
}
