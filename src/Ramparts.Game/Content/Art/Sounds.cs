/*
 * Turns a sound's name into a playable tag, building each tag on first request and reusing it
 * afterwards. A fixed table of recipes, shared by the whole process, holds the settings, while the
 * finished tags live in the current engine's state. A lookup tries that engine's tags first, then
 * the recipes, and stores what it builds, so repeated requests within one engine share a single
 * tag object. Lookups go through the current engine, so one must be in place before a sound is
 * asked for.
 */
using Ramparts.Engine;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The game's sounds by tag name: which clip (see <see cref="SoundClips"/>), how loud, whether it loops,
/// how much its pitch varies and whether it plays through a pause. Each engine gets its own
/// <see cref="AudioTag"/>s (their pitch sweeps start afresh). An unknown name is logged and plays nothing.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// These strings are the keys of the recipe table. A new constant also needs a recipe, or Get
    /// logs a warning and returns null for it.
    /// </summary>
    public const string Place = "place";
    public const string PlaceCastle = "place_castle";
    public const string PlaceArcherTower = "place_archer_tower";
    public const string PlaceCannonTower = "place_cannon_tower";
    public const string PlaceMageTower = "place_mage_tower";
    public const string PlaceHut = "place_hut";
    public const string PlaceMeadHall = "place_mead_hall";
    public const string PlaceVillagerHouse = "place_villager_house";
    public const string PlaceFruitTree = "place_fruit_tree";
    /// <summary>
    /// The key need not resemble the clip behind it: this one plays Zap, Arrow plays Whoosh and
    /// Death plays Pop.
    /// </summary>
    public const string Magic = "magic";
    public const string Merge = "merge";
    public const string CardClick = "card";
    public const string ButtonClick = "button";
    public const string Arrow = "arrow";
    public const string Cannon = "cannon";
    public const string Death = "death";
    public const string Coin = "coin";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string CastleFall = "castle_fall";
    public const string Refusal = "refusal";
    public const string Upgrade = "upgrade";
    public const string LevelMusic = "music_level";
    public const string HomeMusic = "music_home";

    /// <summary>
    /// Make is a delegate rather than a clip, so filling the table touches no clip; each is fetched
    /// only when an engine first asks for that sound. An entry that leaves out the optional values
    /// plays once, at constant pitch, and does not ignore the pause.
    /// </summary>
    sealed record Recipe(Func<AudioClip> Make, float Volume, bool Loop = false, float Randomization = 0f, bool IgnorePause = false);

    /// <summary>
    /// Ordinal comparison makes names case-sensitive: "coin" is found, "Coin" is not. The indexer
    /// syntax lets a repeated key silently replace the earlier recipe instead of throwing.
    /// </summary>
    static readonly Dictionary<string, Recipe> _recipes = new(StringComparer.Ordinal)
    {
        [Place] = new(() => SoundClips.Place, 0.6f, Randomization: 0.06f),
        [PlaceCastle] = new(() => SoundClips.PlaceCastle, 0.65f),
        [PlaceArcherTower] = new(() => SoundClips.PlaceArcherTower, 0.6f, Randomization: 0.05f),
        [PlaceCannonTower] = new(() => SoundClips.PlaceCannonTower, 0.6f, Randomization: 0.05f),
        [PlaceMageTower] = new(() => SoundClips.PlaceMageTower, 0.6f, Randomization: 0.05f),
        [PlaceHut] = new(() => SoundClips.PlaceHut, 0.6f, Randomization: 0.05f),
        [PlaceMeadHall] = new(() => SoundClips.PlaceMeadHall, 0.6f, Randomization: 0.05f),
        [PlaceVillagerHouse] = new(() => SoundClips.PlaceVillagerHouse, 0.6f, Randomization: 0.05f),
        [PlaceFruitTree] = new(() => SoundClips.PlaceFruitTree, 0.6f, Randomization: 0.05f),
        [Magic] = new(() => SoundClips.Zap, 0.3f, Randomization: 0.1f),
        [Merge] = new(() => SoundClips.Merge, 0.55f),
        [CardClick] = new(() => SoundClips.CardClick, 0.45f, Randomization: 0.05f, IgnorePause: true),
        [ButtonClick] = new(() => SoundClips.Click, 0.45f, IgnorePause: true),
        [Arrow] = new(() => SoundClips.Whoosh, 0.3f, Randomization: 0.1f),
        [Cannon] = new(() => SoundClips.Boom, 0.6f, Randomization: 0.08f),
        [Death] = new(() => SoundClips.Pop, 0.4f, Randomization: 0.15f),
        [Coin] = new(() => SoundClips.Coin, 0.4f, Randomization: 0.04f),
        [Win] = new(() => SoundClips.Win, 0.6f, IgnorePause: true),
        [Loss] = new(() => SoundClips.Lose, 0.6f, IgnorePause: true),
        [CastleFall] = new(() => SoundClips.CastleFall, 0.7f, IgnorePause: true),
        [Refusal] = new(() => SoundClips.Refuse, 0.45f, IgnorePause: true),
        [Upgrade] = new(() => SoundClips.Upgrade, 0.5f, IgnorePause: true),
        [LevelMusic] = new(() => SoundClips.BattleMusic, 0.22f, Loop: true),
        [HomeMusic] = new(() => SoundClips.HomeMusic, 0.22f, Loop: true),
    };

    /// <summary>The tags one engine has handed out, by name.</summary>
    sealed class Tags { public readonly Dictionary<string, AudioTag> ByName = new(StringComparer.Ordinal); }

    /// <summary>
    /// Comes from the recipes, not from the tags built so far, so it lists the same names whichever
    /// engine is current.
    /// </summary>
    public static IReadOnlyCollection<string> Names => _recipes.Keys;

    /// <summary>The tag called <paramref name="name"/>, or null (logged) for a name the library does not have.</summary>
    public static AudioTag? Get(string name)
    {
        // A dictionary lookup throws on a null key, so null is swapped for an empty string here
        // and then caught by the explicit null test below.
        var byName = GameEngine.Current.State.Get<Tags>().ByName;
        if (byName.TryGetValue(name ?? "", out var tag)) return tag;
        if (name == null || !_recipes.TryGetValue(name, out var recipe))
        {
            // Failures are not remembered, so asking again for the same unknown name logs again.
            Debug.LogWarning($"Sounds: there is no sound called \"{name}\"; nothing will play for it.");
            return null;
        }
        // For "coin" this gives volume 0.4 and pitch randomization 0.04, with Loop and IgnorePause
        // both false.
        tag = new AudioTag
        {
            Name = name,
            Clip = recipe.Make(),
            Volume = recipe.Volume,
            Loop = recipe.Loop,
            IgnorePause = recipe.IgnorePause,
            PitchRandomization = recipe.Randomization,
        };
        // Stored only once fully built, so if fetching the clip throws, no entry is left and the
        // next call tries again. Later callers get this same object, so a change made to it is
        // seen by them too, though the recipe stays as it was.
        byName[name] = tag;
        return tag;
    }
}
