using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Desktop;

/// <summary>The JSON summary written at exit for scripts and tests: the game's own state plus what the host saw.</summary>
public static class StateFile
{
    static readonly JsonSerializerOptions _json = new() { WriteIndented = true };

    public static void Write(string path, Dictionary<string, object?> state, Log log)
    {
        try
        {
            AtomicFile.WriteAllText(Path.GetFullPath(path), JsonSerializer.Serialize(state, _json) + "\n");
        }
        catch (Exception e)
        {
            log.Error($"The state file {path} could not be written: {e.Message}");
        }
    }
}
