using System.Diagnostics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The game's sound clips, synthesised once (on first use, or at start-up through <see cref="Load"/>)
/// and shared by everything that plays them; <see cref="Sounds"/> names them and sets how they play. Effects are short and peak near full level (their
/// play volume sets how loud they are); the two looping tunes are soft major-pentatonic phrases
/// that end in silence, so that restarting them does not click.
/// </summary>
public static class SoundClips
{
    const int Rate = AudioSynth.DefaultSampleRate;

    static readonly Lazy<Library> _built = new(() => new Library(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Builds every sound now (idempotent); returns the milliseconds it took the first time.</summary>
    public static double Load() => _built.Value.BuildMilliseconds;

    /// <summary>A building set down on the grid: a stone thud, the wall's own.</summary>
    public static AudioClip Place => _built.Value.Place;
    /// <summary>The castle set down: a deep thud under a bright chord.</summary>
    public static AudioClip PlaceCastle => _built.Value.PlaceCastle;
    /// <summary>An archer tower: a thud and the twang of a bowstring.</summary>
    public static AudioClip PlaceArcherTower => _built.Value.PlaceArcherTower;
    /// <summary>A cannon tower: a heavy thud and an iron clank.</summary>
    public static AudioClip PlaceCannonTower => _built.Value.PlaceCannonTower;
    /// <summary>A mage tower: a thud and a rising shimmer.</summary>
    public static AudioClip PlaceMageTower => _built.Value.PlaceMageTower;
    /// <summary>A gatherer hut: two wooden knocks and a clink of coin.</summary>
    public static AudioClip PlaceHut => _built.Value.PlaceHut;
    /// <summary>A mead hall: a wooden knock and a slosh.</summary>
    public static AudioClip PlaceMeadHall => _built.Value.PlaceMeadHall;
    /// <summary>A villager house: a soft thud and a kind two-note chime.</summary>
    public static AudioClip PlaceVillagerHouse => _built.Value.PlaceVillagerHouse;
    /// <summary>A fruit tree: a rustle of leaves on a soft thud.</summary>
    public static AudioClip PlaceFruitTree => _built.Value.PlaceFruitTree;
    /// <summary>A mage's orb cast.</summary>
    public static AudioClip Zap => _built.Value.Zap;
    /// <summary>Two buildings merged into a better one.</summary>
    public static AudioClip Merge => _built.Value.Merge;
    /// <summary>An interface button.</summary>
    public static AudioClip Click => _built.Value.Click;
    /// <summary>A building card picked.</summary>
    public static AudioClip CardClick => _built.Value.CardClick;
    /// <summary>An arrow shot.</summary>
    public static AudioClip Whoosh => _built.Value.Whoosh;
    /// <summary>A cannon shot.</summary>
    public static AudioClip Boom => _built.Value.Boom;
    /// <summary>A character dying.</summary>
    public static AudioClip Pop => _built.Value.Pop;
    /// <summary>Currency arriving.</summary>
    public static AudioClip Coin => _built.Value.Coin;
    /// <summary>A level won.</summary>
    public static AudioClip Win => _built.Value.Win;
    /// <summary>A level lost.</summary>
    public static AudioClip Lose => _built.Value.Lose;
    /// <summary>The castle collapsing: a long low rumble with stones tumbling.</summary>
    public static AudioClip CastleFall => _built.Value.CastleFall;
    /// <summary>Something refused (not enough currency, no room).</summary>
    public static AudioClip Refuse => _built.Value.Refuse;
    /// <summary>An upgrade bought.</summary>
    public static AudioClip Upgrade => _built.Value.Upgrade;
    /// <summary>The home screen's loop.</summary>
    public static AudioClip HomeMusic => _built.Value.HomeMusic;
    /// <summary>The battle's loop.</summary>
    public static AudioClip BattleMusic => _built.Value.BattleMusic;

    public static IReadOnlyList<AudioClip> All => _built.Value.All;

    /// <summary>The sound with this name ("Place", "HomeMusic", ...), or null.</summary>
    public static AudioClip? Find(string name) => _built.Value.All.FirstOrDefault(c => c.Name == name);

    sealed class Library
    {
        public readonly AudioClip Place, PlaceCastle, PlaceArcherTower, PlaceCannonTower, PlaceMageTower, PlaceHut, PlaceMeadHall,
            PlaceVillagerHouse, PlaceFruitTree, Zap, Merge, Click, CardClick, Whoosh, Boom, Pop, Coin, Win, Lose, CastleFall, Refuse, Upgrade, HomeMusic, BattleMusic;
        public readonly AudioClip[] All;
        public readonly double BuildMilliseconds;

        public Library()
        {
            var clock = Stopwatch.StartNew();
            // The tunes are the long ones: they are made on worker threads while the effects are made here.
            var home = Task.Run(MakeHomeMusic);
            var battle = Task.Run(MakeBattleMusic);
            Place = MakePlace();
            PlaceCastle = MakePlaceCastle();
            PlaceArcherTower = MakePlaceArcherTower();
            PlaceCannonTower = MakePlaceCannonTower();
            PlaceMageTower = MakePlaceMageTower();
            PlaceHut = MakePlaceHut();
            PlaceMeadHall = MakePlaceMeadHall();
            PlaceVillagerHouse = MakePlaceVillagerHouse();
            PlaceFruitTree = MakePlaceFruitTree();
            Zap = MakeZap();
            Merge = MakeMerge();
            Click = MakeClick();
            CardClick = MakeCardClick();
            Whoosh = MakeWhoosh();
            Boom = MakeBoom();
            Pop = MakePop();
            Coin = MakeCoin();
            Win = MakeWin();
            Lose = MakeLose();
            CastleFall = MakeCastleFall();
            Refuse = MakeRefuse();
            Upgrade = MakeUpgrade();
            HomeMusic = home.GetAwaiter().GetResult();
            BattleMusic = battle.GetAwaiter().GetResult();
            All = new[] { Place, PlaceCastle, PlaceArcherTower, PlaceCannonTower, PlaceMageTower, PlaceHut, PlaceMeadHall,
                PlaceVillagerHouse, PlaceFruitTree, Zap, Merge, Click, CardClick, Whoosh, Boom, Pop, Coin, Win, Lose, CastleFall, Refuse, Upgrade, HomeMusic, BattleMusic };
            BuildMilliseconds = clock.Elapsed.TotalMilliseconds;
        }
    }

    static float N(string note) => AudioSynth.Note(note);

    // ---- effects -------------------------------------------------------------------------------

    static AudioClip MakePlace() => Thud(seed: 11).Build("Place", peak: 0.85f);

    /// <summary>The thud every building makes as it lands, lower and longer for heavier ones; each kind adds its own sound on top.</summary>
    static SoundBuilder Thud(uint seed, float pitch = 150f, float length = 0.22f, float volume = 0.8f) => new SoundBuilder(Rate, seed)
        .Tone(0f, Waveform.Sine, pitch, length, volume, new Envelope(0.002f, length * 0.4f, 0f, 0.05f), glideTo: pitch / 3f)
        .Tone(0f, Waveform.Triangle, pitch * 0.63f, 0.12f, 0.3f, Envelope.Hit)
        .Noise(0f, 0.06f, 0.35f, Envelope.Hit, cutoff: 900f, cutoffEnd: 200f);

    static AudioClip MakePlaceCastle()
    {
        var b = Thud(seed: 40, pitch: 110f, length: 0.35f, volume: 0.9f);
        b.Chord(0.08f, Waveform.Triangle, 0.45f, 0.16f, new Envelope(0.01f, 0.3f, 0.3f, 0.12f), N("C5"), N("E5"), N("G5"));
        return b.Build("PlaceCastle", peak: 0.85f);
    }

    static AudioClip MakePlaceArcherTower() => Thud(seed: 41, pitch: 160f)
        .Tone(0.05f, Waveform.Triangle, 420f, 0.18f, 0.3f, new Envelope(0.001f, 0.12f, 0f, 0.05f), glideTo: 400f)
        .Tone(0.05f, Waveform.Saw, 840f, 0.08f, 0.08f, Envelope.Hit, cutoff: 2500f)
        .Build("PlaceArcherTower", peak: 0.85f);

    static AudioClip MakePlaceCannonTower() => Thud(seed: 42, pitch: 115f, length: 0.3f, volume: 0.9f)
        .Tone(0.07f, Waveform.Square, 680f, 0.06f, 0.18f, Envelope.Hit, cutoff: 3000f)
        .Tone(0.07f, Waveform.Sine, 1130f, 0.2f, 0.14f, new Envelope(0.001f, 0.15f, 0f, 0.05f))
        .Build("PlaceCannonTower", peak: 0.85f);

    static AudioClip MakePlaceMageTower()
    {
        var b = Thud(seed: 43, pitch: 150f);
        var sparkle = new Envelope(0.002f, 0.1f, 0f, 0.1f);
        string[] run = { "E6", "G#6", "B6", "E7" };
        for (int i = 0; i < run.Length; i++) b.Tone(0.06f + i * 0.04f, Waveform.Sine, N(run[i]), 0.18f, 0.16f, sparkle);
        return b.Build("PlaceMageTower", peak: 0.85f);
    }

    static AudioClip MakePlaceHut()
    {
        var b = new SoundBuilder(Rate, seed: 44);
        var knock = new Envelope(0.001f, 0.05f, 0f, 0.02f);
        foreach (float at in new[] { 0f, 0.09f })
        {
            b.Tone(at, Waveform.Triangle, 260f, 0.07f, 0.6f, knock, glideTo: 180f);
            b.Noise(at, 0.03f, 0.25f, Envelope.Hit, cutoff: 1800f);
        }
        b.Tone(0.18f, Waveform.Sine, N("A6"), 0.16f, 0.2f, new Envelope(0.001f, 0.12f, 0f, 0.04f));
        return b.Build("PlaceHut", peak: 0.8f);
    }

    static AudioClip MakePlaceMeadHall() => new SoundBuilder(Rate, seed: 45)
        .Tone(0f, Waveform.Triangle, 220f, 0.1f, 0.6f, new Envelope(0.001f, 0.07f, 0f, 0.03f), glideTo: 150f)
        .Noise(0.06f, 0.25f, 0.3f, new Envelope(0.03f, 0.15f, 0.3f, 0.08f), cutoff: 500f, cutoffEnd: 1400f)
        .Tone(0.08f, Waveform.Sine, 330f, 0.2f, 0.15f, new Envelope(0.02f, 0.15f, 0f, 0.05f), glideTo: 260f)
        .Build("PlaceMeadHall", peak: 0.8f);

    static AudioClip MakePlaceVillagerHouse()
    {
        var b = Thud(seed: 46, pitch: 140f, volume: 0.7f);
        var bell = new Envelope(0.003f, 0.2f, 0f, 0.12f);
        b.Tone(0.08f, Waveform.Sine, N("G5"), 0.25f, 0.22f, bell);
        b.Tone(0.18f, Waveform.Sine, N("C6"), 0.3f, 0.22f, bell);
        return b.Build("PlaceVillagerHouse", peak: 0.8f);
    }

    static AudioClip MakePlaceFruitTree() => new SoundBuilder(Rate, seed: 47)
        .Tone(0f, Waveform.Sine, 120f, 0.15f, 0.5f, new Envelope(0.002f, 0.08f, 0f, 0.04f), glideTo: 60f)
        .Noise(0.02f, 0.35f, 0.45f, new Envelope(0.04f, 0.2f, 0.3f, 0.1f), cutoff: 3500f, cutoffEnd: 6000f)
        .Build("PlaceFruitTree", peak: 0.75f);

    static AudioClip MakeZap() => new SoundBuilder(Rate, seed: 48)
        .Tone(0f, Waveform.Saw, 900f, 0.18f, 0.35f, new Envelope(0.005f, 0.12f, 0f, 0.05f), glideTo: 300f, cutoff: 2600f)
        .Tone(0f, Waveform.Sine, 1800f, 0.14f, 0.2f, new Envelope(0.002f, 0.1f, 0f, 0.04f), glideTo: 2400f)
        .Noise(0f, 0.1f, 0.15f, Envelope.Hit, cutoff: 5000f, cutoffEnd: 2000f)
        .Build("Zap", peak: 0.65f);

    static AudioClip MakeMerge()
    {
        var b = new SoundBuilder(Rate, seed: 12);
        var bell = new Envelope(0.003f, 0.3f, 0f, 0.25f);
        string[] rise = { "C5", "E5", "G5", "C6" };
        for (int i = 0; i < rise.Length; i++)
        {
            b.Tone(i * 0.07f, Waveform.Sine, N(rise[i]), 0.6f, 0.5f, bell);
            b.Tone(i * 0.07f, Waveform.Sine, N(rise[i]) * 2f, 0.35f, 0.12f, bell);   // a bell-like overtone
        }
        return b.Build("Merge", peak: 0.75f);
    }

    static AudioClip MakeClick() => new SoundBuilder(Rate, seed: 13)
        .Tone(0f, Waveform.Sine, 1600f, 0.035f, 0.6f, new Envelope(0.001f, 0.012f, 0f, 0.012f))
        .Noise(0f, 0.012f, 0.15f, Envelope.Hit, cutoff: 5000f)
        .Build("Click", peak: 0.7f);

    static AudioClip MakeCardClick() => new SoundBuilder(Rate, seed: 14)
        .Tone(0f, Waveform.Triangle, 720f, 0.06f, 0.6f, new Envelope(0.001f, 0.02f, 0f, 0.02f), glideTo: 520f)
        .Tone(0.004f, Waveform.Sine, 1250f, 0.025f, 0.25f, Envelope.Hit)
        .Build("CardClick", peak: 0.7f);

    static AudioClip MakeWhoosh() => new SoundBuilder(Rate, seed: 15)
        .Noise(0f, 0.28f, 0.7f, new Envelope(0.07f, 0.2f, 0.6f, 0.15f), cutoff: 400f, cutoffEnd: 2600f)
        .Noise(0.02f, 0.22f, 0.3f, new Envelope(0.05f, 0.2f, 0.5f, 0.12f), cutoff: 250f, cutoffEnd: 900f)
        .Build("Whoosh", peak: 0.6f);

    static AudioClip MakeBoom() => new SoundBuilder(Rate, seed: 16)
        .Tone(0f, Waveform.Sine, 110f, 0.6f, 0.9f, new Envelope(0.002f, 0.25f, 0f, 0.2f), glideTo: 32f)
        .Noise(0f, 0.5f, 0.6f, new Envelope(0.002f, 0.15f, 0f, 0.2f), cutoff: 1200f, cutoffEnd: 120f)
        .Build("Boom", peak: 0.9f);

    static AudioClip MakePop() => new SoundBuilder(Rate, seed: 17)
        .Tone(0f, Waveform.Sine, 700f, 0.09f, 0.7f, new Envelope(0.001f, 0.04f, 0f, 0.03f), glideTo: 180f)
        .Noise(0f, 0.03f, 0.2f, Envelope.Hit, cutoff: 3000f)
        .Build("Pop", peak: 0.7f);

    static AudioClip MakeCoin()
    {
        var ring = new Envelope(0.002f, 0.18f, 0f, 0.2f);
        return new SoundBuilder(Rate, seed: 18)
            .Tone(0f, Waveform.Sine, N("B5"), 0.07f, 0.45f, new Envelope(0.002f, 0.05f, 0.6f, 0.01f))
            .Tone(0.06f, Waveform.Sine, N("E6"), 0.45f, 0.6f, ring)
            .Tone(0.06f, Waveform.Sine, N("E6") * 3f, 0.2f, 0.08f, ring)
            .Build("Coin", peak: 0.65f);
    }

    static AudioClip MakeWin()
    {
        const float beat = 0.14f;
        var brass = new Envelope(0.012f, 0.2f, 0.6f, 0.08f);
        var b = new SoundBuilder(Rate, seed: 19)
            .Notes(0f, Waveform.Square, beat, "C5 E5 G5 C6*3 G5 C6*6", 0.35f, brass, gate: 0.92f, cutoff: 2200f)
            .Notes(0f, Waveform.Triangle, beat, "C4 C4 E4 G4*3 E4 G4*6", 0.25f, brass, gate: 0.92f)
            .Notes(0f, Waveform.Sine, beat, "C3*3 G2*3 C3*7", 0.45f, Envelope.Soft, gate: 0.95f);
        b.Chord(7 * beat, Waveform.Sine, 6 * beat, 0.22f, Envelope.Pad, N("C5"), N("E5"), N("G5"));
        return b.Build("Win", peak: 0.75f);
    }

    static AudioClip MakeLose()
    {
        const float beat = 0.22f;
        return new SoundBuilder(Rate, seed: 20)
            .Notes(0f, Waveform.Triangle, beat, "G4 E4 D4 C4*2 A3*4", 0.5f, new Envelope(0.015f, 0.3f, 0.5f, 0.15f), gate: 0.9f)
            .Notes(0f, Waveform.Sine, beat, "C3*5 A2*4", 0.4f, Envelope.Soft, gate: 0.95f)
            .Build("Lose", peak: 0.65f);
    }

    static AudioClip MakeCastleFall() => new SoundBuilder(Rate, seed: 23)
        .Tone(0f, Waveform.Sine, 85f, 1.3f, 0.9f, new Envelope(0.004f, 0.5f, 0.35f, 0.6f), glideTo: 26f)
        .Noise(0f, 1.4f, 0.75f, new Envelope(0.003f, 0.45f, 0.35f, 0.7f), cutoff: 1500f, cutoffEnd: 80f)
        .Noise(0.3f, 0.9f, 0.3f, new Envelope(0.05f, 0.3f, 0.3f, 0.4f), cutoff: 2600f, cutoffEnd: 400f)
        .Build("CastleFall", peak: 0.9f);

    static AudioClip MakeRefuse()
    {
        var b = new SoundBuilder(Rate, seed: 21);
        var buzz = new Envelope(0.005f, 0.05f, 0.7f, 0.03f);
        foreach (float at in new[] { 0f, 0.13f })
        {
            // Two close low notes beat against each other: a gentle "uh-uh".
            b.Tone(at, Waveform.Saw, 98f, 0.09f, 0.45f, buzz, cutoff: 900f);
            b.Tone(at, Waveform.Saw, 104f, 0.09f, 0.45f, buzz, cutoff: 900f);
        }
        return b.Build("Refuse", peak: 0.6f);
    }

    static AudioClip MakeUpgrade()
    {
        var b = new SoundBuilder(Rate, seed: 22);
        var twinkle = new Envelope(0.002f, 0.12f, 0f, 0.12f);
        string[] run = { "C6", "D6", "E6", "G6", "A6", "C7" };
        for (int i = 0; i < run.Length; i++) b.Tone(i * 0.045f, Waveform.Sine, N(run[i]), 0.3f, 0.35f, twinkle);
        b.Tone(0f, Waveform.Triangle, 800f, 0.3f, 0.2f, new Envelope(0.03f, 0.2f, 0.5f, 0.1f), glideTo: 1600f);
        b.Noise(0.05f, 0.3f, 0.06f, new Envelope(0.05f, 0.2f, 0.3f, 0.15f), cutoff: 8000f);
        return b.Build("Upgrade", peak: 0.7f);
    }

    // ---- music -----------------------------------------------------------------------------------

    /// <summary>Eight gentle bars in C (C, Am, F, G), triangle melody over a sine bass and a soft pad; about 21 s.</summary>
    static AudioClip MakeHomeMusic()
    {
        const float eighth = 60f / 92f / 2f;
        const string melody =
            "E5 G5 A5 G5*2 E5 D5 C5  A4*2 C5 D5 E5*3 -  C5*2 D5 C5 A4*2 G4 A4  G4*2 A4 C5 D5*3 - " +
            "E5 G5 A5 C6*2 A5 G5 E5  A5*2 G5 E5 D5 C5 A4*2  C5*2 A4 C5 D5*2 G4 D5  C5*6 - -";
        const string bass =
            "C3*4 G2*4  A2*4 E2*4  F2*4 C3*4  G2*4 D3*4  C3*4 G2*4  A2*4 E2*4  F2*4 G2*4  C3*6 - -";
        const string pad =
            "C4+E4+G4*8 A3+C4+E4*8 F3+A3+C4*8 G3+B3+D4*8 C4+E4+G4*8 A3+C4+E4*8 F3+A3+C4*4 G3+B3+D4*4 C4+E4+G4*6 - -";
        var b = new SoundBuilder(Rate, seed: 31, expectedLength: 64 * eighth)
            .Notes(0f, Waveform.Triangle, eighth, melody, 0.35f, new Envelope(0.02f, 0.35f, 0.5f, 0.14f), gate: 0.85f)
            .Notes(0f, Waveform.Sine, eighth, bass, 0.35f, new Envelope(0.02f, 0.5f, 0.6f, 0.15f), gate: 0.9f)
            .Notes(0f, Waveform.Sine, eighth, pad, 0.2f, new Envelope(0.35f, 1.2f, 0.7f, 0.45f), gate: 0.95f);
        return b.Build("HomeMusic", peak: 0.35f, length: 64 * eighth);
    }

    /// <summary>Eight livelier bars in G (G, Em, C, D) with a soft beat; about 17 s.</summary>
    static AudioClip MakeBattleMusic()
    {
        const float eighth = 60f / 116f / 2f;
        const string melody =
            "D5 B4 D5 E5 D5*2 B4 A4  G4*2 B4 A4 G4 E4*3  E5*2 D5 E5 G5*2 E5 D5  D5*3 A4 B4 A4 D5*2 " +
            "D5 B4 D5 E5 G5*2 E5 D5  E5*2 D5 B4 A4 G4 E4*2  E4 G4 A4 B4 A4*2 D5*2  G4*5 - - -";
        string bass = string.Join(' ',
            Bar("G2", "D3"), Bar("E2", "B2"), Bar("C3", "G2"), Bar("D3", "A2"),
            Bar("G2", "D3"), Bar("E2", "B2"), "C3 C3 G2 C3 D3 D3 A2 D3", "G2*4 - - - -");
        const string pad =
            "G3+B3+D4*8 E3+G3+B3*8 C4+E4+G4*8 D4+F#4+A4*8 G3+B3+D4*8 E3+G3+B3*8 C4+E4+G4*4 D4+F#4+A4*4 G3+B3+D4*4 - - - -";
        var b = new SoundBuilder(Rate, seed: 32, expectedLength: 64 * eighth)
            .Notes(0f, Waveform.Square, eighth, melody, 0.22f, new Envelope(0.01f, 0.25f, 0.45f, 0.08f), gate: 0.8f, cutoff: 1800f)
            .Notes(0f, Waveform.Triangle, eighth, bass, 0.4f, new Envelope(0.005f, 0.12f, 0.3f, 0.05f), gate: 0.7f)
            .Notes(0f, Waveform.Sine, eighth, pad, 0.14f, new Envelope(0.3f, 1f, 0.7f, 0.35f), gate: 0.95f);
        var kick = new Envelope(0.002f, 0.06f, 0f, 0.04f);
        for (int bar = 0; bar < 8; bar++)
        {
            float start = bar * 8 * eighth;
            int beats = bar == 7 ? 1 : 4;   // the last bar breathes before the loop comes round
            for (int q = 0; q < beats; q++)
            {
                float at = start + q * 2 * eighth;
                if (q % 2 == 0) b.Tone(at, Waveform.Sine, 95f, 0.14f, 0.3f, kick, glideTo: 45f);
                else b.Noise(at, 0.1f, 0.1f, Envelope.Hit, cutoff: 3500f, cutoffEnd: 1500f);
            }
        }
        return b.Build("BattleMusic", peak: 0.4f, length: 64 * eighth);
    }

    /// <summary>One bar of eighths on a root, with the fifth on beats 2 and 4.</summary>
    static string Bar(string root, string fifth) => $"{root} {root} {fifth} {root} {root} {root} {fifth} {root}";
}
