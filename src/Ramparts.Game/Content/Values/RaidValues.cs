using System.Globalization;
using System.Text.Json;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Values;

/// <summary>
/// A raid's length in hours and the gems it pays; how often the raided notice is checked for
/// (hours), its chance at each check, and the least and most gems it shows as lost (both included).
/// </summary>
public sealed record RaidValues(float RaidHours, int RewardGems, int CheckHours, float Chance, int LossMin, int LossMax);

/// <summary>
/// Reads the raids' values from content/raids.json ("raid": "hours", "rewardGems"; "raidedNotice":
/// "checkHours", "chance", "lossMin", "lossMax"), as the other designer files are read: the file built
/// into the game is the built-in values and must give every field; the copy beside the binaries is read
/// over them at start, each field checked on its own, a bad or missing one reported naming the file and
/// the field and keeping its built-in value.
/// </summary>
public static class RaidValuesFile
{
    public const string FileName = "raids.json";

    const int MaxGems = 1_000_000;
    const float MaxRaidHours = 24 * 30;
    const int MaxCheckHours = 24 * 365;

    static readonly Lazy<RaidValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    public static RaidValues Defaults => _builtIn.Value;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static RaidValues Load(string path, Log log)
        => ContentFile.LoadOutside(path, "raid value", "; every raid value keeps its built-in value", log, _builtIn.Value, Read);

    /// <summary>The built-in values, which must give every field; a fault there is the build's and stops the game with the faults listed.</summary>
    internal static RaidValues ReadBuiltIn(string text) =>
        ContentFile.ReadBuiltIn(FileName, text, new RaidValues(1f, 0, 1, 0f, 0, 0), Read);

    static RaidValues Read(ContentFile file, JsonElement root, RaidValues d)
    {
        var (hours, reward) = (d.RaidHours, d.RewardGems);
        if (file.Entry(root, "raid") is { } raid)
        {
            hours = raid.Number("hours", d.RaidHours, below: MaxRaidHours);
            reward = raid.Whole("rewardGems", d.RewardGems, 0, MaxGems);
        }
        var (checkHours, chance, lossMin, lossMax) = (d.CheckHours, d.Chance, d.LossMin, d.LossMax);
        if (file.Entry(root, "raidedNotice") is { } notice)
        {
            checkHours = notice.Whole("checkHours", d.CheckHours, 1, MaxCheckHours);
            chance = notice.Number("chance", d.Chance, orEqual: true);
            if (chance > 1f)
            {
                notice.Bad("chance", "must be a number from 0 to 1", d.Chance.ToString(CultureInfo.InvariantCulture));
                chance = d.Chance;
            }
            lossMin = notice.Whole("lossMin", d.LossMin, 0, MaxGems);
            lossMax = notice.Whole("lossMax", d.LossMax, 0, MaxGems);
            if (lossMax < lossMin)
            {
                notice.Bad("lossMax", $"must not be below lossMin ({lossMin})", $"{d.LossMin} to {d.LossMax}");
                (lossMin, lossMax) = (d.LossMin, d.LossMax);
            }
        }
        return new RaidValues(hours, reward, checkHours, chance, lossMin, lossMax);
    }
}

/// <summary>
/// The player handles raids name, one a line in content/player-handles.txt: exactly
/// <see cref="Count"/> lines, each a handle of 1 to <see cref="MaxLength"/> characters without
/// spaces at either end or control characters, no two alike. The file built into the game must
/// pass (a fault stops the game); a copy beside the binaries that does not is reported, naming its
/// first faults by line, and the built-in handles are used instead.
/// </summary>
public static class PlayerHandlesFile
{
    public const string FileName = "player-handles.txt";
    public const int Count = 1003;
    public const int MaxLength = 24;

    static readonly Lazy<IReadOnlyList<string>> _builtIn = new(() =>
        Read(ContentFile.BuiltInText(FileName), out var problem) ?? throw new InvalidDataException($"The game was built with a damaged {FileName}: {problem}"));

    public static IReadOnlyList<string> Defaults => _builtIn.Value;

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The handles of the file at <paramref name="path"/>, or the built-in ones (with a warning to <paramref name="log"/>) when it cannot be read or does not pass.</summary>
    public static IReadOnlyList<string> Load(string path, Log log)
    {
        string text;
        try { text = ShippedFiles.ReadAllText(path); }
        catch (Exception e)
        {
            log.Warning($"content/{FileName} cannot be read ({e.Message}); the built-in player handles are used.");
            return Defaults;
        }
        if (Read(text, out var problem) is { } handles) return handles;
        log.Warning($"content/{FileName} {problem}; the built-in player handles are used.");
        return Defaults;
    }

    /// <summary>The handles in <paramref name="text"/>, or null with <paramref name="problem"/> saying why (its first three faults).</summary>
    internal static IReadOnlyList<string>? Read(string text, out string problem)
    {
        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).ToList();
        if (lines.Count > 0 && lines[^1].Length == 0) lines.RemoveAt(lines.Count - 1); // the last line's own end
        var faults = new List<string>();
        if (lines.Count != Count) faults.Add($"has {lines.Count} lines, not {Count}");
        var seen = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Count && faults.Count < 3; i++)
        {
            string line = lines[i];
            int number = i + 1;
            if (line.Length == 0) faults.Add($"line {number} is empty");
            else if (line.Trim().Length != line.Length) faults.Add($"line {number} has spaces at an end");
            else if (line.Any(char.IsControl)) faults.Add($"line {number} holds a control character");
            else if (line.Length > MaxLength) faults.Add($"line {number} is longer than {MaxLength} characters");
            else if (!seen.TryAdd(line, number)) faults.Add($"line {number} repeats line {seen[line]} (\"{line}\")");
        }
        problem = string.Join(", ", faults);
        return faults.Count == 0 ? lines : null;
    }
}
