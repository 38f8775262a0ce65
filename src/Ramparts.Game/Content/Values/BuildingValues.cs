using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content.Values;

/// <summary>A tower's projectile: seconds of flight, height of its arc, seconds it stays after the hit and, for a shell, its blast radius (0 for the others).</summary>
public sealed record ProjectileValues(string Id, float FlightTime, float ArcHeight, float DisposeDelay, float BlastRadius);

/// <summary>Everything content/buildings.json holds: the building kinds and the towers' projectiles, each in the built-in file's order.</summary>
public sealed record BuildingFileValues(IReadOnlyList<BuildingValues> Buildings, IReadOnlyList<ProjectileValues> Projectiles)
{
    public BuildingValues this[string id] => Buildings.First(b => b.Id == id);
    public ProjectileValues Projectile(string id) => Projectiles.First(p => p.Id == id);
}

/// <summary>
/// Reads the buildings' designer values from content/buildings.json, the one place they are
/// written. The game carries the file it was built with inside its assembly: those are the
/// built-in values. The copy beside the binaries is read at start, so values can be tuned without
/// a rebuild; every field of it is checked on its own, and a missing or bad one is reported with
/// the file and the field and keeps its built-in value. A copy that cannot be read at all leaves
/// every building at its built-in values.
/// <para>
/// The file's "database" lists the kinds that building cards are drawn from. A kind's place in
/// that list is the building index saved with a run, so the order never changes once shipped: new
/// kinds are appended at the end, none is reordered or taken out. The order is checked against
/// <see cref="Database"/> at every load.
/// </para>
/// </summary>
public static class BuildingValuesFile
{
    public const string FileName = "buildings.json";
    /// <summary>Name of the built-in copy among the assembly's resources.</summary>
    internal const string ResourceName = "content/" + FileName;

    public const string MainCastle = "MainCastle";
    public const string Wall = "Wall";
    public const string ArcherTower = "ArcherTower";
    public const string CannonTower = "CannonTower";
    public const string MageTower = "MageTower";
    public const string GathererHut = "GathererHut";
    public const string MeadHall = "MeadHall";
    public const string VillagerHouse = "VillagerHouse";
    public const string FruitTree = "FruitTree";

    public const string Arrow = "Arrow";
    public const string CannonShell = "CannonShell";
    public const string MageOrb = "MageOrb";

    /// <summary>
    /// The card kinds in the order shipped: the saved building index. Append only; never reorder
    /// or remove, or saved runs come back with other buildings. The castle is not drawn from cards
    /// and is not listed.
    /// </summary>
    public static readonly IReadOnlyList<string> Database =
        new[] { Wall, ArcherTower, CannonTower, MageTower, GathererHut, MeadHall, VillagerHouse, FruitTree };

    /// <summary>The kinds the game has code for (their looks and places in the catalog), each with the section of its behaviour.</summary>
    static readonly (string Id, string? Section)[] _kinds =
    {
        (MainCastle, "castle"), (Wall, null), (ArcherTower, "tower"), (CannonTower, "tower"), (MageTower, "tower"),
        (GathererHut, "gatherer"), (MeadHall, "mead"), (VillagerHouse, "villager"), (FruitTree, "fruitTree"),
    };

    /// <summary>The projectiles the game has templates for; a shell has a blast radius.</summary>
    static readonly (string Id, bool Blast)[] _projectileKinds = { (Arrow, false), (CannonShell, true), (MageOrb, false) };

    static readonly Lazy<BuildingFileValues> _builtIn = new(() => ReadBuiltIn(ContentFile.BuiltInText(FileName)));

    /// <summary>The values the game was built with, in the file's order (the castle first, then the card kinds).</summary>
    public static IReadOnlyList<BuildingValues> Defaults => _builtIn.Value.Buildings;

    /// <summary>The built-in values of the towers' projectiles.</summary>
    public static IReadOnlyList<ProjectileValues> DefaultProjectiles => _builtIn.Value.Projectiles;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static BuildingFileValues Load(string path, Log log) =>
        ContentFile.LoadOutside(path, "building", "; every building keeps its built-in values", log, _builtIn.Value, (file, root, defaults) =>
        {
            var reader = new FileReader(file, defaults.Projectiles.Select(p => p.Id).ToHashSet());
            reader.CheckDatabase(root);
            var projectiles = file.ReadList(root, "projectiles", "projectile", defaults.Projectiles, p => p.Id, reader.Projectile);
            var buildings = file.ReadList(root, "buildings", "building", defaults.Buildings, b => b.Id, reader.Building);
            return new BuildingFileValues(buildings, projectiles);
        });

    /// <summary>
    /// The built-in values from the text of the built-in file, which must give every field of every
    /// kind and projectile the game has code for, and the shipped database order. A fault there is
    /// the build's, so it stops the game with the faults listed; the tests read the shipped file
    /// through here.
    /// </summary>
    internal static BuildingFileValues ReadBuiltIn(string text)
    {
        var problems = new List<string>();
        var buildings = new List<BuildingValues>();
        var projectiles = new List<ProjectileValues>();
        var file = new ContentFile("built-in " + ResourceName, problems.Add, complete: true);
        if (file.Root(text, "") is { } root)
        {
            var reader = new FileReader(file, _projectileKinds.Select(p => p.Id).ToHashSet());
            reader.CheckDatabase(root);
            projectiles.AddRange(file.ReadBuiltInList(root, "projectiles", _projectileKinds.Select(p => p.Id), id => new ProjectileValues(id, 0f, 0f, 0f, 0f), reader.Projectile));
            buildings.AddRange(file.ReadBuiltInList(root, "buildings", _kinds.Select(k => k.Id), id => new BuildingValues(id, "", "", 0f, default, default), reader.Building));
        }
        ContentFile.ThrowIfDamaged(FileName, problems);
        return new BuildingFileValues(buildings, projectiles);
    }

    /// <summary>What buildings.json holds beyond the shared lists: the card database, the buildings with their behaviours, the projectiles.</summary>
    sealed class FileReader(ContentFile file, HashSet<string> projectileIds)
    {
        /// <summary>The database must be the shipped order: it is the saved building index.</summary>
        public void CheckDatabase(JsonElement root)
        {
            string field = $"{file.Shown}: database";
            string shipped = string.Join(", ", Database);
            string consequence = file.Complete ? "." : "; the shipped order is used.";
            if (!root.TryGetProperty("database", out var list) || list.ValueKind == JsonValueKind.Null)
            {
                file.Report($"{field} is missing{consequence}");
                return;
            }
            if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => ContentFile.TextOf(e) is null))
            {
                file.Report($"{field} must be a list of building ids{consequence}");
                return;
            }
            var ids = list.EnumerateArray().Select(e => e.GetString()!).ToList();
            for (int i = 0; i < ids.Count; i++)
                if (_kinds.All(k => k.Id != ids[i]) || ids[i] == MainCastle)
                {
                    file.Report($"{field}[{i}] \"{ids[i]}\" is no building kind that cards are drawn from{consequence}");
                    return;
                }
            if (!ids.SequenceEqual(Database))
                file.Report($"{field} must keep the shipped order ({shipped}), the index saved with every run{consequence}");
        }

        public BuildingValues Building(ContentFile.Fields f, BuildingValues d)
        {
            var cards = f.Pair("cardCount", d.CardCount, min: 0);
            if (cards.X > cards.Y)
            {
                f.Bad("cardCount", $"runs from {cards.X} down to {cards.Y}", $"{d.CardCount.X} to {d.CardCount.Y}");
                cards = d.CardCount;
            }
            // The castle is placed once per run, from the one card offered before any other.
            if (d.Id == MainCastle && cards != new Vector2Int(1, 1))
            {
                f.Bad("cardCount", $"of the castle must be [1, 1], not [{cards.X}, {cards.Y}]", "[1, 1]");
                cards = d.CardCount;
            }
            var values = d with
            {
                Name = f.Text("name", d.Name),
                Description = f.Text("description", d.Description),
                HitPoints = f.Number("hitPoints", d.HitPoints),
                Footprint = f.Pair("footprint", d.Footprint, min: 1),
                CardCount = cards,
                TargetPriority = f.Whole("targetPriority", d.TargetPriority, -1, 100),
                TargetReach = f.Number("targetReach", d.TargetReach, orEqual: true),
            };
            string? section = _kinds.First(k => k.Id == d.Id).Section;
            if (section == null || f.Section(section) is not { } s) return values;
            return values with
            {
                Behaviour = section switch
                {
                    "castle" => Castle(s, d.Behaviour as CastleValues ?? new CastleValues(0, 0f, CharacterValuesFile.Troops)),
                    "tower" => Tower(s, d.Behaviour as TowerValues ?? new TowerValues(0f, 0f, 0f, "", 0f)),
                    "gatherer" => Gatherer(s, d.Behaviour as GathererValues ?? new GathererValues(0, ResourceType.Gold, 0f)),
                    "mead" => Mead(s, d.Behaviour as MeadValues ?? new MeadValues(0f, 0f, 0f)),
                    "villager" => Villager(s, d.Behaviour as VillagerValues ?? new VillagerValues(0f, 0f)),
                    _ => new FruitTreeValues(s.Number("troopCooldownReduction", (d.Behaviour as FruitTreeValues)?.TroopCooldownReduction ?? 0f, below: 1f)),
                },
            };
        }

        static CastleValues Castle(ContentFile.Fields f, CastleValues d) =>
            new(f.Whole("troopsAtWaveStart", d.TroopsAtWaveStart, 0, 100), f.Number("troopCooldown", d.TroopCooldown),
                f.Names("troops", d.Troops, CharacterValuesFile.Troops));

        TowerValues Tower(ContentFile.Fields f, TowerValues d) => new(
            f.Number("damage", d.Damage),
            f.Number("cooldown", d.Cooldown),
            f.Number("range", d.Range),
            f.OneOf("projectile", d.Projectile, projectileIds),
            f.Number("aimSmoothing", d.AimSmoothing));

        static GathererValues Gatherer(ContentFile.Fields f, GathererValues d) => new(
            f.Whole("income", d.Income, 1, 100_000),
            f.OneOf("currency", d.Currency == ResourceType.Gold ? "Gold" : "Gem", _currencies) == "Gold" ? ResourceType.Gold : ResourceType.Diamond,
            f.Number("cooldown", d.Cooldown));

        static readonly HashSet<string> _currencies = new(StringComparer.Ordinal) { "Gold", "Gem" };

        static MeadValues Mead(ContentFile.Fields f, MeadValues d) =>
            new(f.Number("cooldown", d.Cooldown), f.Number("buff", d.Buff), f.Number("buffDuration", d.BuffDuration));

        static VillagerValues Villager(ContentFile.Fields f, VillagerValues d) =>
            new(f.Number("heal", d.Heal), f.Number("cooldown", d.Cooldown));

        public ProjectileValues Projectile(ContentFile.Fields f, ProjectileValues d)
        {
            bool blast = _projectileKinds.First(k => k.Id == d.Id).Blast;
            return d with
            {
                FlightTime = f.Number("flightTime", d.FlightTime),
                ArcHeight = f.Number("arcHeight", d.ArcHeight),
                DisposeDelay = f.Number("disposeDelay", d.DisposeDelay, orEqual: true),
                BlastRadius = blast ? f.Number("blastRadius", d.BlastRadius) : 0f,
            };
        }
    }
}
