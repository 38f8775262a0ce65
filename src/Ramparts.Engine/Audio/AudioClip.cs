namespace Ramparts.Engine;

/// <summary>A sound: mono 16-bit samples at a sample rate. Clips are immutable once made.</summary>
public sealed class AudioClip
{
    readonly short[] _samples;

    public AudioClip(string name, short[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        Name = name ?? "";
        _samples = samples ?? Array.Empty<short>();
        SampleRate = sampleRate;
    }

    /// <summary>Samples in -1..1 are stored as 16-bit; anything beyond is clipped (make them quieter first).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++)
        {
            float s = samples[i];
            pcm[i] = float.IsFinite(s) ? (short)MathF.Round(Math.Clamp(s, -1f, 1f) * short.MaxValue) : (short)0;
        }
        return new AudioClip(name, pcm, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => _samples.Length;
    public ReadOnlySpan<short> Samples => _samples;
    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => _samples.Length / (float)SampleRate;

    /// <summary>Largest sample magnitude, 0..1.</summary>
    public float Peak
    {
        get
        {
            int peak = 0;
            foreach (var s in _samples) peak = Math.Max(peak, Math.Abs((int)s));
            return peak / (float)short.MaxValue;
        }
    }

    /// <summary>Writes the clip as a PCM WAV file (for checking a sound by ear or with audio tools).</summary>
    public void WriteWav(Stream stream)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        int dataBytes = _samples.Length * 2;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(SampleRate);
        w.Write(SampleRate * 2);    // bytes per second
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var s in _samples) w.Write(s);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
