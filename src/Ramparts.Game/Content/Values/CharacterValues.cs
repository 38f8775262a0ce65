using Ramparts.Engine;

namespace Ramparts.Game.Content.Values;

/// <summary>
/// Designer values of one kind of character, as content/characters.json holds them. For enemies the waves'
/// spawners set health and speed anew, for troops the castle sets health and damage from the upgrades: the
/// values here are what a character has until then. <see cref="Range"/> is the distance between its centre
/// and its target's at which it stops and strikes, so a melee enemy's must reach past half the castle's
/// width. Troops are picked by enemies with <see cref="TargetPriority"/> within <see cref="TargetReach"/>
/// (0: from anywhere). <see cref="Gold"/> is what an enemy pays when it dies.
/// </summary>
public sealed record CharacterValues(string Id, float HitPoints, float Speed, float Damage, float AttackCooldown, float Range, int Gold,
    int TargetPriority, float TargetReach);

/// <summary>
/// Reads the characters' designer values from content/characters.json, the one place they are written,
/// as <see cref="BuildingValuesFile"/> reads the buildings' (their shared reader is <see cref="ContentFile"/>):
/// the file the game was built with gives the built-in values, which must name every field of every kind;
/// the copy beside the binaries is read over them field by field, a missing or bad field reported with
/// the file and the field and keeping its built-in value. The arrows the archers shoot are the towers'
/// (content/buildings.json).
/// </summary>
public static class CharacterValuesFile
{
    public const string FileName = "characters.json";

    // Enemies.
    public const string Grunt = "Grunt";
    public const string Runner = "Runner";
    public const string Raider = "Raider";
    public const string Brute = "Brute";
    // The castle's troops, in the order the upgrades unlock them.
    public const string Swordsman = "Swordsman";
    public const string Spearman = "Spearman";
    public const string Bowman = "Bowman";
    public const string Knight = "Knight";

    /// <summary>The enemies, weakest first: the kinds the waves may name.</summary>
    public static readonly IReadOnlyList<string> Enemies = new[] { Grunt, Runner, Raider, Brute };

    /// <summary>The castle's troops in the order the upgrades unlock them: the kinds the castle may send.</summary>
    public static readonly IReadOnlyList<string> Troops = new[] { Swordsman, Spearman, Bowman, Knight };

    /// <summary>The kinds the game has code for: their templates.</summary>
    static readonly string[] _kinds = { Grunt, Runner, Raider, Brute, Swordsman, Spearman, Bowman, Knight };

    static readonly Lazy<IReadOnlyList<CharacterValues>> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>
    /// The values the game was built with, in the file's order. As shipped, troops draw an enemy that comes
    /// within 2 units of them whatever building it was after; enemies are all alike to troops, which take the nearest.
    /// </summary>
    public static IReadOnlyList<CharacterValues> Defaults => _builtIn.Value;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static Dictionary<string, CharacterValues> Load(string path, Log log)
    {
        var values = Defaults;
        if (ContentFile.ReadOutside(path, "character", log.Warning) is { } text)
        {
            var file = new ContentFile("content/" + Path.GetFileName(path), log.Warning, complete: false);
            if (file.Root(text, "; every character keeps its built-in values") is { } root)
                values = file.ReadList(root, "characters", "character", Defaults, v => v.Id, Read);
        }
        return values.ToDictionary(v => v.Id, StringComparer.Ordinal);
    }

    /// <summary>The built-in values from the text of the built-in file, which must give every field of every kind; a fault stops the game.</summary>
    internal static IReadOnlyList<CharacterValues> ReadBuiltIn(string text)
    {
        var problems = new List<string>();
        var file = new ContentFile("built-in content/" + FileName, problems.Add, complete: true);
        var values = file.Root(text, "") is { } root
            ? file.ReadBuiltInList(root, "characters", _kinds, id => new CharacterValues(id, 0f, 0f, 0f, 0f, 0f, 0, 0, 0f), Read)
            : new List<CharacterValues>();
        ContentFile.ThrowIfDamaged(FileName, problems);
        return values;
    }

    static CharacterValues Read(ContentFile.Fields f, CharacterValues d) => d with
    {
        HitPoints = f.Number("hitPoints", d.HitPoints),
        Speed = f.Number("speed", d.Speed),
        Damage = f.Number("damage", d.Damage, orEqual: true),
        AttackCooldown = f.Number("attackCooldown", d.AttackCooldown),
        Range = f.Number("range", d.Range),
        Gold = f.Whole("gold", d.Gold, 0, 1_000_000),
        TargetPriority = f.Whole("targetPriority", d.TargetPriority, -1, 100),
        TargetReach = f.Number("targetReach", d.TargetReach, orEqual: true),
    };
}
