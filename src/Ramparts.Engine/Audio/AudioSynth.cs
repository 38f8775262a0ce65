using System.Globalization;

namespace Ramparts.Engine;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Loudness over a note: rises over <see cref="Attack"/> seconds, falls towards the
/// <see cref="Sustain"/> level (0..1) with time constant <see cref="Decay"/> seconds, and fades to
/// silence over the last <see cref="Release"/> seconds of the note. Very short attacks and releases
/// are lengthened to a few milliseconds so that no note clicks.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>Struck and dying away: clicks, plucks, chimes.</summary>
    public static readonly Envelope Pluck = new(0.004f, 0.12f, 0f, 0.04f);
    /// <summary>A hard hit with a quick end: thuds, pops, booms.</summary>
    public static readonly Envelope Hit = new(0.002f, 0.08f, 0f, 0.03f);
    /// <summary>A gentle held note: melodies.</summary>
    public static readonly Envelope Soft = new(0.02f, 0.25f, 0.55f, 0.12f);
    /// <summary>Slow in, slow out: background chords, whooshes.</summary>
    public static readonly Envelope Pad = new(0.2f, 0.6f, 0.75f, 0.3f);

    internal const float MinAttack = 0.002f, MinRelease = 0.004f;
}

/// <summary>Musical helpers for making clips with <see cref="SoundBuilder"/>.</summary>
public static class AudioSynth
{
    public const int DefaultSampleRate = 22050;

    static readonly int[] SemitoneOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>Frequency in Hz of a note name such as "A4" (440), "C#5", "Bb3"; false for anything else.</summary>
    public static bool TryNote(string name, out float frequency)
    {
        frequency = 0f;
        if (string.IsNullOrEmpty(name)) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = SemitoneOfLetter[letter - 'A'], i = 1;
        if (i < name.Length && name[i] == '#') { semitone++; i++; }
        else if (i < name.Length && name[i] == 'b') { semitone--; i++; }
        if (!int.TryParse(name.AsSpan(i), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return false;
        frequency = MidiToFrequency(12 * (octave + 1) + semitone);
        return true;
    }

    /// <summary>Frequency of a note name; throws for a bad name (sounds are written in code, so a typo should fail loudly).</summary>
    public static float Note(string name) =>
        TryNote(name, out var f) ? f : throw new FormatException($"'{name}' is not a note name (like C4, F#5 or Bb3).");

    public static float MidiToFrequency(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary><paramref name="frequency"/> moved by <paramref name="semitones"/> (negative goes down).</summary>
    public static float Transpose(float frequency, float semitones) => frequency * MathF.Pow(2f, semitones / 12f);
}

/// <summary>
/// Mixes tones, noise, chords and melodies into one clip. Times are in seconds from the clip's
/// start; later calls may overlap earlier ones. <see cref="Build"/> turns the mix into a clip,
/// turning it down if it would clip.
/// </summary>
public sealed class SoundBuilder
{
    readonly int _rate;
    float[] _mix = new float[1024];
    int _length;
    uint _noise;

    public SoundBuilder(int sampleRate = AudioSynth.DefaultSampleRate, uint seed = 0x9E3779B9u)
    {
        _rate = Math.Clamp(sampleRate, 8000, 96000);
        _noise = seed == 0 ? 1u : seed;
    }

    public int SampleRate => _rate;
    /// <summary>Seconds from the start to the end of the last sound added.</summary>
    public float End => _length / (float)_rate;

    /// <summary>
    /// One note. <paramref name="glideTo"/> slides the pitch (evenly in musical steps) to that
    /// frequency by the end; <paramref name="cutoff"/> (Hz) softens bright waves with a low-pass;
    /// <paramref name="vibrato"/> wobbles the pitch by that many semitones, five times a second.
    /// </summary>
    public SoundBuilder Tone(float at, Waveform wave, float frequency, float duration, float volume, Envelope envelope,
        float glideTo = 0f, float cutoff = 0f, float vibrato = 0f)
    {
        Render(at, wave, frequency, glideTo > 0f ? glideTo : frequency, duration, volume, envelope, cutoff, cutoff, vibrato);
        return this;
    }

    /// <summary>Noise through a low-pass whose cutoff moves from <paramref name="cutoff"/> to <paramref name="cutoffEnd"/> Hz (0: unfiltered).</summary>
    public SoundBuilder Noise(float at, float duration, float volume, Envelope envelope, float cutoff = 0f, float cutoffEnd = 0f)
    {
        Render(at, Waveform.Noise, 0f, 0f, duration, volume, envelope, cutoff, cutoffEnd > 0f ? cutoffEnd : cutoff, 0f);
        return this;
    }

    /// <summary>Several notes at once, each at <paramref name="volume"/> divided by the square root of their number.</summary>
    public SoundBuilder Chord(float at, Waveform wave, float duration, float volume, Envelope envelope, params float[] frequencies)
    {
        if (frequencies.Length == 0) return this;
        float each = volume / MathF.Sqrt(frequencies.Length);
        foreach (var f in frequencies) Render(at, wave, f, f, duration, each, envelope, 0f, 0f, 0f);
        return this;
    }

    /// <summary>
    /// A melody written as note names separated by spaces, one beat each: "C5 E5 G5*2 - A4". A
    /// "*n" after a note holds it n beats (n may be a fraction: "*0.5"), "-" is a rest, and "C4+E4+G4"
    /// plays a chord. Each note sounds for <paramref name="gate"/> of its slot. Returns the builder;
    /// the melody ends at <paramref name="at"/> + total beats × <paramref name="beat"/>.
    /// </summary>
    public SoundBuilder Notes(float at, Waveform wave, float beat, string melody, float volume, Envelope envelope,
        float gate = 0.9f, float cutoff = 0f)
    {
        float t = at;
        foreach (var token in melody.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var (notes, beats) = ParseToken(token);
            if (notes != "-")
            {
                var parts = notes.Split('+');
                float each = volume / MathF.Sqrt(parts.Length);
                foreach (var n in parts)
                {
                    float f = AudioSynth.Note(n);
                    Render(t, wave, f, f, beat * beats * gate, each, envelope, cutoff, cutoff, 0f);
                }
            }
            t += beat * beats;
        }
        EnsureLength(ToSamples(t));
        return this;
    }

    static (string notes, float beats) ParseToken(string token)
    {
        int star = token.IndexOf('*');
        if (star < 0) return (token, 1f);
        if (!float.TryParse(token.AsSpan(star + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out var beats) || !(beats > 0f))
            throw new FormatException($"'{token}' has a bad length (write C5*2 or C5*0.5).");
        return (token[..star], beats);
    }

    /// <summary>Makes the clip. The mix is turned down to <paramref name="peak"/> if louder; the first and last milliseconds fade so the clip starts and ends in silence.</summary>
    public AudioClip Build(string name, float peak = 0.9f, float length = 0f)
    {
        int n = length > 0f ? ToSamples(length) : _length;
        EnsureLength(n);
        var span = _mix.AsSpan(0, n);
        float max = 0f;
        foreach (var s in span) max = MathF.Max(max, MathF.Abs(s));
        peak = Math.Clamp(peak, 0.01f, 0.99f);
        float gain = max > peak ? peak / max : 1f;
        int edge = Math.Min(n / 2, (int)(0.002f * _rate));
        for (int i = 0; i < n; i++)
        {
            float g = gain;
            if (i < edge) g *= i / (float)edge;
            else if (i >= n - edge) g *= (n - 1 - i) / (float)edge;
            span[i] *= g;
        }
        return AudioClip.FromFloats(name, span, _rate);
    }

    // ---- rendering ---------------------------------------------------------------------------

    int ToSamples(float seconds) => float.IsFinite(seconds) && seconds > 0f ? (int)MathF.Round(seconds * _rate) : 0;

    void EnsureLength(int samples)
    {
        if (samples > _mix.Length) Array.Resize(ref _mix, Math.Max(samples, _mix.Length * 2));
        _length = Math.Max(_length, samples);
    }

    void Render(float at, Waveform wave, float f0, float f1, float duration, float volume, Envelope env,
        float cutoff0, float cutoff1, float vibrato)
    {
        int start = ToSamples(at), count = ToSamples(duration);
        if (count <= 0 || !(volume > 0f)) return;
        EnsureLength(start + count);

        float rate = _rate, dur = count / rate;
        float attack = MathF.Max(env.Attack, Envelope.MinAttack);
        float release = MathF.Min(MathF.Max(env.Release, Envelope.MinRelease), dur);
        float sustain = Math.Clamp(env.Sustain, 0f, 1f);
        float decayStep = MathF.Exp(-1f / (MathF.Max(env.Decay, 1e-4f) * rate));
        float decaying = 1f - sustain;   // the part of the level still falling towards sustain
        float ratio = f0 > 0f && f1 > 0f ? f1 / f0 : 1f;
        bool glide = MathF.Abs(ratio - 1f) > 1e-6f;
        bool filter = cutoff0 > 0f;
        float phase = 0f, low = 0f;

        for (int i = 0; i < count; i++)
        {
            float t = i / rate;
            float level;
            if (t < attack) level = t / attack;
            else
            {
                level = sustain + decaying;
                decaying *= decayStep;
            }
            float left = dur - t;
            if (left < release) level *= left / release;

            float freq = glide ? f0 * MathF.Pow(ratio, t / dur) : f0;
            if (vibrato > 0f) freq *= MathF.Pow(2f, vibrato / 12f * MathF.Sin(2f * MathF.PI * 5f * t));
            float dt = freq / rate;
            float s = wave switch
            {
                Waveform.Sine => MathF.Sin(2f * MathF.PI * phase),
                Waveform.Triangle => 1f - 4f * MathF.Abs(phase - 0.5f),
                Waveform.Saw => 2f * phase - 1f - PolyBlep(phase, dt),
                Waveform.Square => (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, dt) - PolyBlep(Frac(phase + 0.5f), dt),
                _ => NextNoise(),
            };
            phase = Frac(phase + dt);

            if (filter)
            {
                float c = cutoff1 != cutoff0 ? cutoff0 + (cutoff1 - cutoff0) * (t / dur) : cutoff0;
                float k = 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(c, rate * 0.45f) / rate);
                low += (s - low) * k;
                s = low;
            }
            _mix[start + i] += s * level * volume;
        }
    }

    static float Frac(float x) => x - MathF.Floor(x);

    // Softens the jumps of square and saw waves so high notes do not alias into harsh tones.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }

    float NextNoise()
    {
        // xorshift32: the same noise every run, so sounds are the same on every machine.
        uint x = _noise;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _noise = x;
        return x / (float)uint.MaxValue * 2f - 1f;
    }
}
