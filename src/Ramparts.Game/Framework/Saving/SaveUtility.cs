using System.Text;
using Ramparts.Engine;
using Ramparts.Engine.Serialization;

namespace Ramparts.Game.Framework.Saving;

/// <summary>
/// Saves, loads and erases one record as a JSON file named after its save name in the data
/// folder, and holds the global value databases. Files are replaced atomically, so a crash during
/// a save leaves the previous file. A file that cannot be parsed is logged, moved aside (".bad")
/// and counts as no record. An engine without a data folder keeps its saves in memory only.
/// </summary>
public static class SaveUtility
{
    public const string SAVE_FILE_EXTENSION = ".orvix";

    /// <summary>Everything bound to one running engine, kept in its state.</summary>
    sealed class Session
    {
        public Session(GameEngine engine) => Folder = string.IsNullOrEmpty(engine.App.DataFolder) ? null : engine.App.DataFolder;

        public readonly string? Folder;
        public readonly Dictionary<string, string> Memory = new(StringComparer.Ordinal);
        public bool Opened;
        public ValueDatabase<int>? Integers;
        public ValueDatabase<bool>? Bools;
        public ValueDatabase<string>? Strings;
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
        var session = engine.State.Get(() => new Session(engine));
        if (session.Opened) return session;
        session.Opened = true; // first: the databases below save and load through this session
        session.Integers = new ValueDatabase<int>("Integers");
        session.Bools = new ValueDatabase<bool>("Bools");
        session.Strings = new ValueDatabase<string>("Strings");
        return session;
    }

    static Log Log => GameEngine.Current.Log;

    static string BuildPath(Session session, string saveName) => Path.Combine(session.Folder ?? "", saveName + SAVE_FILE_EXTENSION);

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
            var text = RecordJson.Serialize(data, data.GetType(), Application.IsEditor);
            if (session.Folder == null) session.Memory[path] = text;
            else AtomicFile.WriteAllText(path, text);
        }
        catch (Exception e)
        {
            Log.Error("SaveToDisk errored out: " + e.Message);
        }
    }

    /// <summary>The record saved under <paramref name="saveName"/>, or null when there is none or it is unreadable.</summary>
    public static T? LoadFromDisk<T>(string saveName) where T : SaveData
    {
        var session = Current();
        var path = BuildPath(session, saveName);
        string text;
        try
        {
            if (session.Folder == null)
            {
                if (!session.Memory.TryGetValue(path, out text!)) return null;
            }
            else
            {
                if (!File.Exists(path)) return null;
                text = File.ReadAllText(path, Encoding.UTF8);
            }
            return RecordJson.Deserialize<T>(text);
        }
        catch (Exception e)
        {
            Log.Error("LoadFromDisk errored out: " + e.Message);
            // Whatever kept the file from being read, it is kept aside: the next save must not overwrite what it held.
            KeepAside(session, path);
            return null;
        }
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
        if (session.Folder == null)
        {
            session.Memory.Remove(path);
            return;
        }
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e)
        {
            Log.Error("EraseData errored out: " + e.Message);
        }
    }

    /// <summary>Deletes every save file at the top of the data folder.</summary>
    public static void EraseAllData()
    {
        var session = Current();
        if (session.Folder == null)
        {
            session.Memory.Clear();
            return;
        }
        try
        {
            if (!Directory.Exists(session.Folder)) return;
            foreach (var file in Directory.GetFiles(session.Folder, "*" + SAVE_FILE_EXTENSION, SearchOption.TopDirectoryOnly))
            {
                // The platform's pattern match can be loose about extensions; only ours go.
                if (!file.EndsWith(SAVE_FILE_EXTENSION, StringComparison.Ordinal)) continue;
                if (File.Exists(file)) File.Delete(file);
            }
        }
        catch (Exception e)
        {
            Log.Error("EraseAllData errored out: " + e.Message);
        }
    }

    /// <summary>An unreadable file is kept beside the others rather than overwritten by the next save.</summary>
    static void KeepAside(Session session, string path)
    {
        if (session.Folder == null)
        {
            session.Memory.Remove(path);
            return;
        }
        try
        {
            var aside = AtomicFile.MoveAside(path);
            if (aside != null) Log.Warning($"The unreadable save file {Path.GetFileName(path)} is kept as {Path.GetFileName(aside)}.");
        }
        catch (Exception e)
        {
            Log.Error($"The unreadable save file {Path.GetFileName(path)} could not be moved aside: {e.Message}");
        }
    }
}
