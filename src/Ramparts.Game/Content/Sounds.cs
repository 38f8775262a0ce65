/*
 * Sounds are held in three layers: a fixed table of recipes, clips synthesised from them on first
 * use, and the tags that callers receive. Get looks in the current engine's tags first and on a
 * miss builds a tag from the recipe's settings and the shared clip, then keeps it. The Make
 * methods run only through the lazy clips, so a sound nobody asks for costs no synthesis. A new
 * sound needs a name constant, a Make method and a recipe entry; clips and Names follow from the
 * table.
 */
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content;

/// <summary>
/// The game's sound library: every clip is synthesised once per run from short envelopes over
/// sine, square and noise; each engine gets its own <see cref="AudioTag"/>s (their pitch sweeps
/// start afresh). Ask for a sound by its tag name; an unknown name is logged and plays nothing.
/// </summary>
public static class Sounds
{
    /// <summary>
    /// These strings are the keys of the recipe table and also the names given to the clips. A
    /// constant without a recipe compiles, but Get then logs a warning and returns null.
    /// </summary>
    public const string Place = "place";
    public const string Merge = "merge";
    public const string CardClick = "card";
    public const string ButtonClick = "button";
    public const string Arrow = "arrow";
    public const string Cannon = "cannon";
    public const string Death = "death";
    public const string Coin = "coin";
    public const string Win = "win";
    public const string Loss = "loss";
    public const string Refusal = "refusal";
    public const string Upgrade = "upgrade";
    public const string LevelMusic = "music_level";
    public const string HomeMusic = "music_home";

    /// <summary>
    /// Make is a delegate rather than a finished clip, so filling the table synthesises nothing.
    /// The other values are copied into each tag that Get creates.
    /// </summary>
    sealed record Recipe(Func<AudioClip> Make, float Volume, bool Loop = false, float Randomization = 0f, bool IgnorePause = false);

    /// <summary>
    /// Must stay above clips: static initialisers run in textual order, and clips is built by
    /// reading this table. Clicks, the refusal, the upgrade and the win and loss phrases set
    /// IgnorePause; battle sounds and music leave it false.
    /// </summary>
    static readonly Dictionary<string, Recipe> recipes = new(StringComparer.Ordinal)
    {
        [Place] = new(MakeThud, 0.6f, Randomization: 0.06f),
        [Merge] = new(MakeChime, 0.55f),
        [CardClick] = new(MakeCardClick, 0.45f, Randomization: 0.05f, IgnorePause: true),
        [ButtonClick] = new(MakeButtonClick, 0.45f, IgnorePause: true),
        [Arrow] = new(MakeWhoosh, 0.3f, Randomization: 0.1f),
        [Cannon] = new(MakeBoom, 0.6f, Randomization: 0.08f),
        [Death] = new(MakePop, 0.4f, Randomization: 0.15f),
        [Coin] = new(MakeDing, 0.4f, Randomization: 0.04f),
        [Win] = new(MakeFanfare, 0.6f, IgnorePause: true),
        [Loss] = new(MakeFallingPhrase, 0.6f, IgnorePause: true),
        [Refusal] = new(MakeBuzz, 0.45f, IgnorePause: true),
        [Upgrade] = new(MakeSparkle, 0.5f, IgnorePause: true),
        [LevelMusic] = new(MakeLevelTune, 0.22f, Loop: true),
        [HomeMusic] = new(MakeHomeTune, 0.22f, Loop: true),
    };

    // Clips never change once made, so every engine of the run shares them.
    static readonly Dictionary<string, Lazy<AudioClip>> clips = recipes.ToDictionary(
        p => p.Key, p => new Lazy<AudioClip>(p.Value.Make), StringComparer.Ordinal);

    /// <summary>
    /// Filled on demand by Get, so an engine's dictionary holds just the sounds requested under it.
    /// </summary>
    static readonly PerEngine<Dictionary<string, AudioTag>> tags = new(() => new Dictionary<string, AudioTag>(StringComparer.Ordinal));

    /// <summary>
    /// A view of the table's keys; listing them creates neither clips nor tags.
    /// </summary>
    public static IReadOnlyCollection<string> Names => recipes.Keys;

    /// <summary>The tag called <paramref name="name"/>, or null (logged) for a name the library does not have.</summary>
    public static AudioTag? Get(string name)
    {
        var byName = tags.Value;
        // A dictionary lookup throws on a null key, so null is replaced here and turned away by
        // the check below.
        if (byName.TryGetValue(name ?? "", out var tag)) return tag;
        if (name == null || !recipes.TryGetValue(name, out var recipe))
        {
            // Nothing is stored for a failed name, so every further request for it logs again.
            Debug.LogWarning($"Sounds: there is no sound called \"{name}\"; nothing will play for it.");
            return null;
        }
        // The clips dictionary has a key for each recipe, so this lookup cannot miss once the
        // recipe is found. Reading Value synthesises the clip the first time and reuses it for
        // later engines.
        tag = new AudioTag
        {
            Name = name,
            clip = clips[name].Value,
            volume = recipe.Volume,
            loop = recipe.Loop,
            ignorePause = recipe.IgnorePause,
            pitchRandomization = recipe.Randomization,
        };
        // Later calls under this engine return this same object, so a change made to it reaches
        // all its users.
        byName[name] = tag;
        return tag;
    }

    // ---- the clips ------------------------------------------------------------------------

    static AudioClip MakeThud() => new SoundBuilder()
        .Tone(0f, Waveform.Sine, 120f, 0.2f, 0.9f, Envelope.Hit, glideTo: 50f)
        .Noise(0f, 0.07f, 0.35f, Envelope.Hit, cutoff: 500f, cutoffEnd: 150f)
        .Build(Place);

    /// <summary>
    /// Notes are 0.07 apart, so the fourth, C6, begins at 3 × 0.07 = 0.21, exactly where the added
    /// G6 enters. Changing the step means moving that start too.
    /// </summary>
    static AudioClip MakeChime() => new SoundBuilder()
        .Notes(0f, Waveform.Triangle, 0.07f, "C5 E5 G5 C6*4", 0.6f, Envelope.Pluck, gate: 1.6f)
        .Tone(0.21f, Waveform.Sine, AudioSynth.Note("G6"), 0.35f, 0.2f, Envelope.Pluck)
        .Build(Merge);

    static AudioClip MakeCardClick() => new SoundBuilder()
        .Tone(0f, Waveform.Square, 1400f, 0.03f, 0.5f, Envelope.Hit, cutoff: 3500f)
        .Noise(0f, 0.02f, 0.2f, Envelope.Hit, cutoff: 6000f)
        .Build(CardClick);

    static AudioClip MakeButtonClick() => new SoundBuilder()
        .Tone(0f, Waveform.Sine, 900f, 0.05f, 0.8f, Envelope.Hit, glideTo: 700f)
        .Build(ButtonClick);

    static AudioClip MakeWhoosh() => new SoundBuilder()
        .Noise(0f, 0.28f, 0.7f, new Envelope(0.08f, 0.2f, 0.3f, 0.12f), cutoff: 700f, cutoffEnd: 3000f)
        .Build(Arrow);

    static AudioClip MakeBoom() => new SoundBuilder()
        .Tone(0f, Waveform.Sine, 90f, 0.55f, 1f, new Envelope(0.002f, 0.18f, 0f, 0.1f), glideTo: 35f)
        .Noise(0f, 0.45f, 0.6f, new Envelope(0.002f, 0.12f, 0f, 0.1f), cutoff: 900f, cutoffEnd: 80f)
        .Build(Cannon);

    static AudioClip MakePop() => new SoundBuilder()
        .Tone(0f, Waveform.Sine, 700f, 0.09f, 0.8f, Envelope.Hit, glideTo: 180f)
        .Noise(0f, 0.03f, 0.2f, Envelope.Hit, cutoff: 2500f)
        .Build(Death);

    /// <summary>
    /// The second note starts at 0.05, just before the first ends at 0.06, so no gap is heard
    /// between them.
    /// </summary>
    static AudioClip MakeDing() => new SoundBuilder()
        .Tone(0f, Waveform.Sine, AudioSynth.Note("B5"), 0.06f, 0.5f, Envelope.Pluck)
        .Tone(0.05f, Waveform.Sine, AudioSynth.Note("E6"), 0.4f, 0.6f, new Envelope(0.003f, 0.15f, 0f, 0.1f))
        .Build(Coin);

    /// <summary>
    /// Both voices last six steps (three single notes and one of three), 6 × 0.12 = 0.72, and so
    /// end together.
    /// </summary>
    static AudioClip MakeFanfare() => new SoundBuilder()
        .Notes(0f, Waveform.Square, 0.12f, "C5 E5 G5 C6*3", 0.45f, Envelope.Soft, cutoff: 2800f)
        .Notes(0f, Waveform.Triangle, 0.12f, "C4 C4 E4 G4+C5*3", 0.35f, Envelope.Soft)
        .Build(Win);

    static AudioClip MakeFallingPhrase() => new SoundBuilder()
        .Notes(0f, Waveform.Triangle, 0.22f, "G4 F4 Eb4 C4*3", 0.6f, Envelope.Soft)
        .Notes(0f, Waveform.Sine, 0.22f, "Eb3 D3 C3 G2*3", 0.35f, Envelope.Soft)
        .Build(Loss);

    /// <summary>
    /// Two square waves 6.5 Hz apart beat against each other, which gives the buzz its roughness.
    /// </summary>
    static AudioClip MakeBuzz() => new SoundBuilder()
        .Tone(0f, Waveform.Square, 110f, 0.26f, 0.5f, new Envelope(0.005f, 0.3f, 0.8f, 0.05f), cutoff: 900f)
        .Tone(0f, Waveform.Square, 116.5f, 0.26f, 0.4f, new Envelope(0.005f, 0.3f, 0.8f, 0.05f), cutoff: 900f)
        .Build(Refusal);

    /// <summary>
    /// The notes span 3 + 4 = 7 steps of 0.05, or 0.35, the same length as the noise under them.
    /// </summary>
    static AudioClip MakeSparkle() => new SoundBuilder()
        .Notes(0f, Waveform.Sine, 0.05f, "E6 G6 B6 E7*4", 0.5f, Envelope.Pluck, gate: 2f)
        .Noise(0f, 0.35f, 0.12f, Envelope.Pad, cutoff: 8000f)
        .Build(Upgrade);

    /// <summary>Four bars of soft chords with a quiet melody, cut to its exact length so the loop is seamless.</summary>
    static AudioClip MakeLevelTune()
    {
        // Four chords of 4 beats and a melody of 16 steps both fill the loop: 16 × 0.3 = 4.8. An
        // edit must keep both voices at 16 or change the length with them.
        const float beat = 0.3f;
        return new SoundBuilder()
            .Notes(0f, Waveform.Sine, beat, "C3+G3+E4*4 A2+E3+C4*4 F2+C3+A3*4 G2+D3+B3*4", 0.5f, Envelope.Pad, gate: 0.95f)
            .Notes(0f, Waveform.Triangle, beat, "E5 - G5 E5 C5*2 - A4 C5 E5 - F5*2 E5 D5 -", 0.22f, Envelope.Soft)
            .Build(LevelMusic, length: 16 * beat);
    }

    static AudioClip MakeHomeTune()
    {
        // Chords and melody again count 16 beats each, here 16 × 0.35 = 5.6.
        const float beat = 0.35f;
        return new SoundBuilder()
            .Notes(0f, Waveform.Sine, beat, "F2+C3+A3*4 D3+A3+F4*4 Bb2+F3+D4*4 C3+G3+E4*4", 0.5f, Envelope.Pad, gate: 0.95f)
            .Notes(0f, Waveform.Triangle, beat, "A4 C5 - F5 E5*2 D5 - F4 A4 D5 - C5*2 - -", 0.2f, Envelope.Soft)
            .Build(HomeMusic, length: 16 * beat);
    }
}
