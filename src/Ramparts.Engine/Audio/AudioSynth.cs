using System.Globalization;
using System.Runtime.CompilerServices;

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

    static readonly int[] _semitoneOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>Frequency in Hz of a note name such as "A4" (440), "C#5", "Bb3"; false for anything else.</summary>
    public static bool TryNote(string name, out float frequency)
    {
        frequency = 0f;
        if (string.IsNullOrEmpty(name)) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter < 'A' || letter > 'G') return false;
        int semitone = _semitoneOfLetter[letter - 'A'], i = 1;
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
    float[] _scratch = new float[1024];
    int _length;
    uint _noise;

    /// <param name="expectedLength">Seconds the clip will likely last, to size the mix once (it still grows as needed).</param>
    public SoundBuilder(int sampleRate = AudioSynth.DefaultSampleRate, uint seed = 0x9E3779B9u, float expectedLength = 0f)
    {
        _rate = Math.Clamp(sampleRate, 8000, 96000);
        _noise = seed == 0 ? 1u : seed;
        if (float.IsFinite(expectedLength) && expectedLength > 0f) _mix = new float[(int)MathF.Ceiling(Math.Min(expectedLength, 600f) * _rate)];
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

    // Start-up renders every sound once, so each pass is a tight loop compiled optimised from its first call:
    // the wave into a scratch buffer, then the filter, then the envelope into the mix.
    void Render(float at, Waveform wave, float f0, float f1, float duration, float volume, Envelope env,
        float cutoff0, float cutoff1, float vibrato)
    {
        int start = ToSamples(at), count = ToSamples(duration);
        if (count <= 0 || !(volume > 0f)) return;
        EnsureLength(start + count);
        if (_scratch.Length < count) _scratch = new float[Math.Max(count, _scratch.Length * 2)];
        var raw = _scratch.AsSpan(0, count);

        // Pitch glides evenly in musical steps: the same factor every sample.
        float step = f0 / _rate;
        float glide = f0 > 0f && f1 > 0f && MathF.Abs(f1 / f0 - 1f) > 1e-6f ? MathF.Pow(f1 / f0, 1f / count) : 1f;
        float wobble = vibrato > 0f ? vibrato / 12f : 0f;
        switch (wave)
        {
            case Waveform.Sine when glide == 1f && wobble == 0f: SteadySine(raw, step); break;
            case Waveform.Sine: Oscillate<SineWave>(raw, step, glide, wobble, _rate); break;
            case Waveform.Triangle: Oscillate<TriangleWave>(raw, step, glide, wobble, _rate); break;
            case Waveform.Saw: Oscillate<SawWave>(raw, step, glide, wobble, _rate); break;
            case Waveform.Square: Oscillate<SquareWave>(raw, step, glide, wobble, _rate); break;
            default: FillNoise(raw); break;
        }
        if (cutoff0 > 0f) LowPass(raw, cutoff0, cutoff1 > 0f ? cutoff1 : cutoff0);
        ApplyEnvelope(raw, _mix.AsSpan(start, count), env, volume, _rate);
    }

    interface IWave
    {
        static abstract float At(float phase, float step);
    }

    struct SineWave : IWave
    {
        // sin(2π·phase) for phase in [0, 1) by a polynomial (error below 2e-4, far under hearing).
        public static float At(float phase, float step)
        {
            float y = phase - 0.5f;              // sin(2πx) = -sin(2πy)
            if (y > 0.25f) y = 0.5f - y;
            else if (y < -0.25f) y = -0.5f - y;
            float z = 2f * MathF.PI * y, z2 = z * z;
            return -z * (1f - z2 * (1f / 6f) * (1f - z2 * (1f / 20f) * (1f - z2 * (1f / 42f))));
        }
    }

    struct TriangleWave : IWave
    {
        public static float At(float phase, float step) => 1f - 4f * MathF.Abs(phase - 0.5f);
    }

    struct SawWave : IWave
    {
        public static float At(float phase, float step) => 2f * phase - 1f - PolyBlep(phase, step);
    }

    struct SquareWave : IWave
    {
        public static float At(float phase, float step) =>
            (phase < 0.5f ? 1f : -1f) + PolyBlep(phase, step) - PolyBlep(phase < 0.5f ? phase + 0.5f : phase - 0.5f, step);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Oscillate<TWave>(Span<float> into, float step, float glide, float wobble, float rate) where TWave : struct, IWave
    {
        float phase = 0f;
        for (int i = 0; i < into.Length; i++)
        {
            float dt = step;
            if (wobble != 0f) dt *= MathF.Pow(2f, wobble * MathF.Sin(2f * MathF.PI * 5f * i / rate));
            into[i] = TWave.At(phase, dt);
            phase += dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            step *= glide;
        }
    }

    /// <summary>A sine of fixed pitch by the resonator recurrence sin((n+1)w) = 2cos(w)·sin(nw) − sin((n−1)w): one multiply a sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void SteadySine(Span<float> into, float step)
    {
        double w = 2.0 * Math.PI * step, c = 2.0 * Math.Cos(w), now = 0.0, before = -Math.Sin(w);
        for (int i = 0; i < into.Length; i++)
        {
            into[i] = (float)now;
            double next = c * now - before;
            before = now;
            now = next;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void FillNoise(Span<float> into)
    {
        // xorshift32: the same noise every run, so sounds are the same on every machine.
        uint x = _noise;
        for (int i = 0; i < into.Length; i++)
        {
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            into[i] = x * (2f / uint.MaxValue) - 1f;
        }
        _noise = x;
    }

    /// <summary>One-pole low-pass, its cutoff moving evenly from <paramref name="from"/> to <paramref name="to"/> Hz.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LowPass(Span<float> samples, float from, float to)
    {
        float low = 0f, k = Coefficient(from);
        bool sweep = to != from;
        for (int i = 0; i < samples.Length; i++)
        {
            if (sweep && (i & 63) == 0) k = Coefficient(from + (to - from) * i / samples.Length);
            low += (samples[i] - low) * k;
            samples[i] = low;
        }
    }

    float Coefficient(float cutoff) => 1f - MathF.Exp(-2f * MathF.PI * MathF.Min(cutoff, _rate * 0.45f) / _rate);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void ApplyEnvelope(ReadOnlySpan<float> raw, Span<float> mix, Envelope env, float volume, int sampleRate)
    {
        int n = raw.Length;
        float rate = sampleRate;
        int attack = Math.Max(1, (int)(MathF.Max(env.Attack, Envelope.MinAttack) * rate));
        int release = Math.Clamp((int)(MathF.Max(env.Release, Envelope.MinRelease) * rate), 1, n);
        float sustain = Math.Clamp(env.Sustain, 0f, 1f);
        float decayStep = MathF.Exp(-1f / (MathF.Max(env.Decay, 1e-4f) * rate));
        float decaying = 1f - sustain;   // the part of the level still falling towards sustain
        float invAttack = volume / attack, invRelease = 1f / release;
        int releaseAt = n - release;
        for (int i = 0; i < n; i++)
        {
            float level;
            if (i < attack) level = i * invAttack;
            else
            {
                level = (sustain + decaying) * volume;
                decaying *= decayStep;
            }
            if (i >= releaseAt) level *= (n - i) * invRelease;
            mix[i] += raw[i] * level;
        }
    }

    // Softens the jumps of square and saw waves so high notes do not alias into harsh tones.
    static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt) { t /= dt; return t + t - t * t - 1f; }
        if (t > 1f - dt) { t = (t - 1f) / dt; return t * t + t + t + 1f; }
        return 0f;
    }
}
