using System.Text.Json;
using Ramparts.Engine;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Content;

/// <summary>Designer values of one kind of building, as content/buildings.json holds them.</summary>
public sealed record BuildingValues(string Id, string Name, string Description, float HitPoints, Vector2Int Footprint, Vector2Int CardCount)
{
    /// <summary>What the building does beyond standing in the way; null for a wall.</summary>
    public BehaviourValues? Behaviour { get; init; }
}

/// <summary>The values of what one kind of building does; each kind of behaviour has its own section in the file.</summary>
public abstract record BehaviourValues;

/// <summary>The castle's troops: how many come out at every wave start, and the seconds between two during a wave.</summary>
public sealed record CastleValues(int TroopsAtWaveStart, float TroopCooldown) : BehaviourValues;

/// <summary>A tower: damage of a shot, seconds between shots, search range, the projectile it fires, how fast its head turns.</summary>
public sealed record TowerValues(float Damage, float Cooldown, float Range, string Projectile, float AimSmoothing) : BehaviourValues;

/// <summary>A gatherer hut: currency paid every cooldown while a wave runs.</summary>
public sealed record GathererValues(int Income, ResourceType Currency, float Cooldown) : BehaviourValues;

/// <summary>A mead hall: seconds between handouts, the damage factor of each buff and how long it lasts.</summary>
public sealed record MeadValues(float Cooldown, float Buff, float BuffDuration) : BehaviourValues;

/// <summary>A villager house: hit points given back to each hurt building every cooldown.</summary>
public sealed record VillagerValues(float Heal, float Cooldown) : BehaviourValues;

/// <summary>A fruit tree: the fraction by which the castle's troop cooldown shrinks.</summary>
public sealed record FruitTreeValues(float TroopCooldownReduction) : BehaviourValues;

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
    static readonly (string Id, string? Section)[] Kinds =
    {
        (MainCastle, "castle"), (Wall, null), (ArcherTower, "tower"), (CannonTower, "tower"), (MageTower, "tower"),
        (GathererHut, "gatherer"), (MeadHall, "mead"), (VillagerHouse, "villager"), (FruitTree, "fruitTree"),
    };

    /// <summary>The projectiles the game has templates for; a shell has a blast radius.</summary>
    static readonly (string Id, bool Blast)[] ProjectileKinds = { (Arrow, false), (CannonShell, true), (MageOrb, false) };

    static readonly Lazy<BuildingFileValues> builtIn = new(() => ReadBuiltIn(ContentFields.BuiltInText(ResourceName)));

    /// <summary>The values the game was built with, in the file's order (the castle first, then the card kinds).</summary>
    public static IReadOnlyList<BuildingValues> Defaults => builtIn.Value.Buildings;

    /// <summary>The built-in values of the towers' projectiles.</summary>
    public static IReadOnlyList<ProjectileValues> DefaultProjectiles => builtIn.Value.Projectiles;

    /// <summary>Where the game reads the file: the content folder next to the game's binaries.</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "content", FileName);

    /// <summary>The values of the file at <paramref name="path"/> over the built-in ones; problems go to <paramref name="log"/> as warnings.</summary>
    public static BuildingFileValues Load(string path, Log log)
    {
        var defaults = builtIn.Value;
        string shown = "content/" + Path.GetFileName(path);
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e)
        {
            log.Warning($"{shown} cannot be read ({e.Message}); every building keeps its built-in values.");
            return defaults;
        }
        if (ContentFields.Root(text, shown, log.Warning, "; every building keeps its built-in values") is not { } root) return defaults;
        var reader = new FileReader(shown, log.Warning, complete: false, defaults.Projectiles.Select(p => p.Id).ToHashSet());
        reader.CheckDatabase(root);
        var projectiles = reader.ReadList(root, "projectiles", "projectile", defaults.Projectiles, p => p.Id, reader.Projectile);
        var buildings = reader.ReadList(root, "buildings", "building", defaults.Buildings, b => b.Id, reader.Building);
        return new BuildingFileValues(buildings, projectiles);
    }

    /// <summary>
    /// The built-in values from the text of the built-in file, which must give every field of every
    /// kind and projectile the game has code for, and the shipped database order. A fault there is
    /// the build's, so it stops the game with the faults listed; the tests read the shipped file
    /// through here.
    /// </summary>
    internal static BuildingFileValues ReadBuiltIn(string text)
    {
        const string shown = "built-in " + ResourceName;
        var problems = new List<string>();
        var buildings = new List<BuildingValues>();
        var projectiles = new List<ProjectileValues>();
        if (ContentFields.Root(text, shown, problems.Add, "") is { } root)
        {
            var reader = new FileReader(shown, problems.Add, complete: true, ProjectileKinds.Select(p => p.Id).ToHashSet());
            reader.CheckDatabase(root);
            projectiles.AddRange(reader.ReadBuiltInList(root, "projectiles", ProjectileKinds.Select(p => p.Id), id => new ProjectileValues(id, 0f, 0f, 0f, 0f), reader.Projectile));
            buildings.AddRange(reader.ReadBuiltInList(root, "buildings", Kinds.Select(k => k.Id), id => new BuildingValues(id, "", "", 0f, default, default), reader.Building));
        }
        if (problems.Count > 0)
            throw new InvalidDataException($"The game was built with a damaged {FileName}: {string.Join(" ", problems)}");
        return new BuildingFileValues(buildings, projectiles);
    }

    /// <summary>
    /// Reads the lists of one file, built-in or outside. In the outside file (not
    /// <paramref name="complete"/>) each fault is reported with what is used instead; in the
    /// built-in file every fault is collected and nothing is used instead.
    /// </summary>
    sealed class FileReader(string shown, Action<string> report, bool complete, HashSet<string> projectileIds)
    {
        /// <summary>The database must be the shipped order: it is the saved building index.</summary>
        public void CheckDatabase(JsonElement root)
        {
            string field = $"{shown}: database";
            string shipped = string.Join(", ", Database);
            string consequence = complete ? "." : "; the shipped order is used.";
            if (!root.TryGetProperty("database", out var list) || list.ValueKind == JsonValueKind.Null)
            {
                report($"{field} is missing{consequence}");
                return;
            }
            if (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.String))
            {
                report($"{field} must be a list of building ids{consequence}");
                return;
            }
            var ids = list.EnumerateArray().Select(e => e.GetString()!).ToList();
            for (int i = 0; i < ids.Count; i++)
                if (Kinds.All(k => k.Id != ids[i]) || ids[i] == MainCastle)
                {
                    report($"{field}[{i}] \"{ids[i]}\" is no building kind that cards are drawn from{consequence}");
                    return;
                }
            if (!ids.SequenceEqual(Database))
                report($"{field} must keep the shipped order ({shipped}), the index saved with every run{consequence}");
        }

        /// <summary>The outside file's entries over the built-in ones, each field checked; unknown, doubled and id-less entries are skipped.</summary>
        public IReadOnlyList<T> ReadList<T>(JsonElement root, string list, string what, IReadOnlyList<T> defaults, Func<T, string> idOf, Func<Fields, T, T> read)
        {
            var result = defaults.ToList();
            if (!root.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                report($"{shown}: field \"{list}\" must be a list of {what}s; every {what} keeps its built-in values.");
                return result;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                string where = $"{shown}: {list}[{index++}]";
                if (Id(entry, where, "; the entry is skipped") is not { } id) continue;
                int at = result.FindIndex(v => idOf(v) == id);
                if (at < 0)
                {
                    report($"{where}.id \"{id}\" is no {what} the game knows; the entry is skipped.");
                    continue;
                }
                if (!seen.Add(id))
                {
                    report($"{where}.id \"{id}\" is listed twice; the later entry is skipped.");
                    continue;
                }
                result[at] = read(new Fields(entry, $"{where} ({id})", report, complete), result[at]);
            }
            foreach (var d in defaults)
                if (!seen.Contains(idOf(d))) report($"{shown} has no entry for {idOf(d)} in \"{list}\"; it keeps its built-in values.");
            return result;
        }

        /// <summary>The built-in file's entries in its order; every id the game knows must be there, once, with every field.</summary>
        public List<T> ReadBuiltInList<T>(JsonElement root, string list, IEnumerable<string> known, Func<string, T> blank, Func<Fields, T, T> read)
        {
            var result = new List<T>();
            if (!root.TryGetProperty(list, out var entries) || entries.ValueKind != JsonValueKind.Array)
            {
                report($"{shown}: field \"{list}\" must be a list.");
                return result;
            }
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int index = 0;
            foreach (var entry in entries.EnumerateArray())
            {
                string where = $"{shown}: {list}[{index++}]";
                if (Id(entry, where, "") is not { } id) continue;
                if (!known.Contains(id)) report($"{where}.id \"{id}\" is nothing the game has code for.");
                else if (!seen.Add(id)) report($"{where}.id \"{id}\" is listed twice.");
                else result.Add(read(new Fields(entry, $"{where} ({id})", report, complete), blank(id)));
            }
            foreach (var id in known)
                if (!seen.Contains(id)) report($"{shown} has no entry for {id} in \"{list}\".");
            return result;
        }

        string? Id(JsonElement entry, string where, string consequence)
        {
            if (entry.ValueKind == JsonValueKind.Object && entry.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String)
                return id.GetString()!;
            report($"{where}.id is missing{consequence}.");
            return null;
        }

        public BuildingValues Building(Fields f, BuildingValues d)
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
            };
            string? section = Kinds.First(k => k.Id == d.Id).Section;
            if (section == null || f.Section(section) is not { } s) return values;
            return values with
            {
                Behaviour = section switch
                {
                    "castle" => Castle(s, d.Behaviour as CastleValues ?? new CastleValues(0, 0f)),
                    "tower" => Tower(s, d.Behaviour as TowerValues ?? new TowerValues(0f, 0f, 0f, "", 0f)),
                    "gatherer" => Gatherer(s, d.Behaviour as GathererValues ?? new GathererValues(0, ResourceType.Gold, 0f)),
                    "mead" => Mead(s, d.Behaviour as MeadValues ?? new MeadValues(0f, 0f, 0f)),
                    "villager" => Villager(s, d.Behaviour as VillagerValues ?? new VillagerValues(0f, 0f)),
                    _ => new FruitTreeValues(s.Number("troopCooldownReduction", (d.Behaviour as FruitTreeValues)?.TroopCooldownReduction ?? 0f, below: 1f)),
                },
            };
        }

        static CastleValues Castle(Fields f, CastleValues d) =>
            new(f.Whole("troopsAtWaveStart", d.TroopsAtWaveStart, 0, 100), f.Number("troopCooldown", d.TroopCooldown));

        TowerValues Tower(Fields f, TowerValues d) => new(
            f.Number("damage", d.Damage),
            f.Number("cooldown", d.Cooldown),
            f.Number("range", d.Range),
            f.OneOf("projectile", d.Projectile, projectileIds),
            f.Number("aimSmoothing", d.AimSmoothing));

        static GathererValues Gatherer(Fields f, GathererValues d) => new(
            f.Whole("income", d.Income, 1, 100_000),
            f.OneOf("currency", d.Currency == ResourceType.Gold ? "Gold" : "Gem", Currencies) == "Gold" ? ResourceType.Gold : ResourceType.Diamond,
            f.Number("cooldown", d.Cooldown));

        static readonly HashSet<string> Currencies = new(StringComparer.Ordinal) { "Gold", "Gem" };

        static MeadValues Mead(Fields f, MeadValues d) =>
            new(f.Number("cooldown", d.Cooldown), f.Number("buff", d.Buff), f.Number("buffDuration", d.BuffDuration));

        static VillagerValues Villager(Fields f, VillagerValues d) =>
            new(f.Number("heal", d.Heal), f.Number("cooldown", d.Cooldown));

        public ProjectileValues Projectile(Fields f, ProjectileValues d)
        {
            bool blast = ProjectileKinds.First(k => k.Id == d.Id).Blast;
            return d with
            {
                FlightTime = f.Number("flightTime", d.FlightTime),
                ArcHeight = f.Number("arcHeight", d.ArcHeight),
                DisposeDelay = f.Number("disposeDelay", d.DisposeDelay, orEqual: true),
                BlastRadius = blast ? f.Number("blastRadius", d.BlastRadius) : 0f,
            };
        }
    }

    /// <summary>
    /// Reads the fields of one entry (or of one section of it), checking each on its own. A missing
    /// or bad field is reported as "where.field problem; the built-in X is used." and keeps its
    /// built-in value; in the built-in file (<paramref name="complete"/>) the report has no fallback.
    /// </summary>
    readonly struct Fields(JsonElement entry, string where, Action<string> report, bool complete)
    {
        bool Field(string field, string fallback, out JsonElement value)
        {
            if (entry.TryGetProperty(field, out value) && value.ValueKind != JsonValueKind.Null) return true;
            report(complete ? $"{where}.{field} is missing." : $"{where}.{field} is missing; the built-in {fallback} is used.");
            return false;
        }

        public void Bad(string field, string problem, string fallback) =>
            report(complete ? $"{where}.{field} {problem}." : $"{where}.{field} {problem}; the built-in {fallback} is used.");

        /// <summary>The object under <paramref name="field"/>, read the same way; null (reported) when it is missing or no object.</summary>
        public Fields? Section(string field)
        {
            string consequence = complete ? "." : "; its built-in values are used.";
            if (!entry.TryGetProperty(field, out var v) || v.ValueKind == JsonValueKind.Null) report($"{where}.{field} is missing{consequence}");
            else if (v.ValueKind != JsonValueKind.Object) report($"{where}.{field} must be an object of values{consequence}");
            else return new Fields(v, $"{where}.{field}", report, complete);
            return null;
        }

        public string Text(string field, string fallback)
        {
            if (!Field(field, $"\"{fallback}\"", out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(v.GetString())) return v.GetString()!;
            Bad(field, "must be a text", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>One of <paramref name="options"/>, written as a text.</summary>
        public string OneOf(string field, string fallback, IReadOnlySet<string> options)
        {
            if (!Field(field, $"\"{fallback}\"", out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String && options.Contains(v.GetString()!)) return v.GetString()!;
            Bad(field, $"must be one of {string.Join(", ", options.Order(StringComparer.Ordinal).Select(o => $"\"{o}\""))}", $"\"{fallback}\"");
            return fallback;
        }

        /// <summary>A finite number above 0 (or from 0, when <paramref name="orEqual"/>), and below <paramref name="below"/> when one is given.</summary>
        public float Number(string field, float fallback, bool orEqual = false, float below = float.PositiveInfinity)
        {
            if (!Field(field, Shown(fallback), out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out var x) && float.IsFinite(x) && (x > 0f || (orEqual && x == 0f)) && x < below)
                return x;
            string range = orEqual ? "of at least 0" : "above 0";
            if (float.IsFinite(below)) range += $" and below {Shown(below)}";
            Bad(field, $"must be a number {range}", Shown(fallback));
            return fallback;
        }

        public int Whole(string field, int fallback, int min, int max)
        {
            if (!Field(field, $"{fallback}", out var v)) return fallback;
            if (IsWhole(v, out int x) && x >= min && x <= max) return x;
            Bad(field, $"must be a whole number from {min} to {max}", $"{fallback}");
            return fallback;
        }

        public Vector2Int Pair(string field, Vector2Int fallback, int min)
        {
            string shownFallback = $"[{fallback.X}, {fallback.Y}]";
            if (!Field(field, shownFallback, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 2
                && IsWhole(v[0], out int x) && IsWhole(v[1], out int y) && x >= min && y >= min && x <= 64 && y <= 64)
                return new Vector2Int(x, y);
            Bad(field, $"must be two whole numbers from {min} to 64, as [x, y]", shownFallback);
            return fallback;
        }

        static string Shown(float value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

        static bool IsWhole(JsonElement e, out int value)
        {
            value = 0;
            return e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out value);
        }
    }
}
