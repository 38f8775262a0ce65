using Ramparts.Engine;

namespace Ramparts.Game.Content;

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
/// Designer values of a projectile: its flight time in seconds whatever the distance, the peak height of its
/// arc and the seconds it stays after the hit.
/// </summary>
public sealed record ProjectileValues(string Id, float FlightTime, float TrajectoryHeight, float DisposeDelay);

/// <summary>
/// Reads the characters' and projectiles' designer values from content/characters.json, the one place they
/// are written, as <see cref="BuildingValuesFile"/> reads the buildings': the file the game was built with
/// gives the built-in values, and the copy beside the binaries is read over them field by field, a bad
/// field reported with the file and the field and keeping its built-in value.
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
    // What raiders and bowmen shoot.
    public const string Arrow = "Arrow";

    /// <summary>The kinds the game has code for: their templates.</summary>
    static readonly string[] Kinds = { Grunt, Runner, Raider, Brute, Swordsman, Spearman, Bowman, Knight };
    static readonly string[] ProjectileKinds = { Arrow };

    static readonly Lazy<(IReadOnlyList<CharacterValues>, IReadOnlyList<ProjectileValues>)> builtIn =
        new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>
    /// The characters' values the game was built with. As shipped, troops draw an enemy that comes within 2
    /// units of them whatever building it was after; enemies are all alike to troops, which take the nearest.
    /// </summary>
    public static IReadOnlyList<CharacterValues> Defaults => builtIn.Value.Item1;

    /// <summary>The projectiles' values the game was built with.</summary>
    public static IReadOnlyList<ProjectileValues> DefaultProjectiles => builtIn.Value.Item2;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id, for every built-in kind; problems go to <paramref name="log"/> as warnings.</summary>
    public static (Dictionary<string, CharacterValues> Characters, Dictionary<string, ProjectileValues> Projectiles) Load(string path, Log log)
    {
        var file = ContentFile.Outside(path, "character and projectile", log);
        return (file.Over("characters", "character", Defaults, v => v.Id, Read),
                file.Over("projectiles", "projectile", DefaultProjectiles, v => v.Id, Read));
    }

    /// <summary>The built-in values from the text of the built-in file, which must give every field of every kind; a fault stops the game.</summary>
    internal static (IReadOnlyList<CharacterValues>, IReadOnlyList<ProjectileValues>) ReadBuiltIn(string text)
    {
        var problems = new List<string>();
        var file = ContentFile.BuiltIn(text, FileName, problems);
        var characters = file.Whole("characters", "character", Kinds, v => v.Id, id => new CharacterValues(id, 0f, 0f, 0f, 0f, 0f, 0, 0, 0f), Read);
        var projectiles = file.Whole("projectiles", "projectile", ProjectileKinds, v => v.Id, id => new ProjectileValues(id, 0f, 0f, 0f), Read);
        ContentFile.ThrowIfDamaged(FileName, problems);
        return (characters, projectiles);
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

    // A shot must be seen to fly: one of no flight time lands before it is drawn, one of no height skims the ground.
    static ProjectileValues Read(ContentFile.Fields f, ProjectileValues d) => d with
    {
        FlightTime = f.Number("flightTime", d.FlightTime),
        TrajectoryHeight = f.Number("trajectoryHeight", d.TrajectoryHeight),
        DisposeDelay = f.Number("disposeDelay", d.DisposeDelay, orEqual: true),
    };
}
