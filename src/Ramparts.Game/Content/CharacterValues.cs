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
/// Reads the characters' and projectiles' designer values. Every field is checked on its own: a missing or
/// bad one is reported with the file and the field and replaced by the built-in value; a file that cannot be
/// read at all leaves everything at its built-in values.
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

    /// <summary>
    /// The values the game ships with. Troops draw an enemy that comes within 2 units of them whatever
    /// building it was after; enemies are all alike to troops, which take the nearest.
    /// </summary>
    public static readonly IReadOnlyList<CharacterValues> Defaults = new[]
    {
        new CharacterValues(Grunt, HitPoints: 40f, Speed: 1.6f, Damage: 8f, AttackCooldown: 1f, Range: 1.3f, Gold: 2, TargetPriority: 0, TargetReach: 0f),
        new CharacterValues(Runner, 24f, 2.6f, 5f, 0.7f, 1.3f, 1, 0, 0f),
        new CharacterValues(Raider, 30f, 1.5f, 6f, 1.4f, 4f, 3, 0, 0f),
        new CharacterValues(Brute, 150f, 1.1f, 25f, 1.6f, 1.5f, 6, 0, 0f),
        new CharacterValues(Swordsman, 200f, 2f, 10f, 1f, 0.8f, 0, 2, 2f),
        new CharacterValues(Spearman, 180f, 2f, 12f, 1.2f, 1.4f, 0, 2, 2f),
        new CharacterValues(Bowman, 120f, 1.8f, 8f, 1.5f, 4f, 0, 2, 2f),
        new CharacterValues(Knight, 320f, 1.7f, 16f, 1.4f, 1f, 0, 2, 2f),
    };

    public static readonly IReadOnlyList<ProjectileValues> DefaultProjectiles = new[]
    {
        new ProjectileValues(Arrow, FlightTime: 0.45f, TrajectoryHeight: 0.5f, DisposeDelay: 0f),
    };

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values by id, for every built-in kind; problems go to <paramref name="log"/> as warnings.</summary>
    public static (Dictionary<string, CharacterValues> Characters, Dictionary<string, ProjectileValues> Projectiles) Load(string path, Log log)
    {
        var file = ContentFile.Open(path, "character and projectile", log);
        return (file.List("characters", "character", Defaults, v => v.Id, Read),
                file.List("projectiles", "projectile", DefaultProjectiles, v => v.Id, Read));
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
