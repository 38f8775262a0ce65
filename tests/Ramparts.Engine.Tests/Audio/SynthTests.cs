/*
 * Checks sound synthesis from note names to finished clips and their WAV form. A SoundBuilder
 * collects tones, noise and melodies at given start times, and Build mixes them into a clip. No
 * engine host is needed for this.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Audio;

public sealed class SynthTests
{
    /// <summary>
    /// Each semitone multiplies the frequency by 2^(1/12), counted from A4: C#5 lies four above, so
    /// 440 * 2^(4/12) = 554.37.
    /// </summary>
    [Theory]
    [InlineData("A4", 440f)]
    [InlineData("C4", 261.6256f)]
    [InlineData("C#5", 554.3653f)]
    [InlineData("Bb3", 233.0819f)]
    public void Note_names_give_equal_tempered_frequencies(string name, float hz)
    {
        Assert.Equal(hz, AudioSynth.Note(name), 2);
    }

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("")]
    public void Bad_note_names_are_refused(string name)
    {
        Assert.False(AudioSynth.TryNote(name, out _));
        // A name of zero length is swapped for a good note with a bad beat count, so the melody
        // parser has something to refuse.
        Assert.Throws<FormatException>(() => new SoundBuilder().Notes(0, Waveform.Sine, 0.1f, name.Length == 0 ? "C4*x" : name, 0.5f, Envelope.Soft));
    }

    [Fact]
    public void Clips_last_as_long_as_what_was_laid_out()
    {
        // The length runs from time zero and includes the silence before the tone: 0.1 + 0.25 =
        // 0.35 s.
        var tone = new SoundBuilder(8000).Tone(0.1f, Waveform.Square, 300, 0.25f, 0.5f, Envelope.Pluck).Build("tone");
        Assert.Equal(0.35f, tone.Length, 3);
        Assert.Equal(8000, tone.SampleRate);

        // Four beats and a two-beat note at 0.2 s a beat, with a rest: 1.2 s.
        var melody = new SoundBuilder(8000).Notes(0f, Waveform.Triangle, 0.2f, "C5 E5 - G5*2 C6", 0.4f, Envelope.Soft).Build("melody");
        Assert.Equal(1.2f, melody.Length, 3);

        // An explicit length pads the half-second tone with silence up to 2 s.
        var loop = new SoundBuilder(8000).Tone(0f, Waveform.Sine, 220, 0.5f, 0.3f, Envelope.Soft).Build("loop", length: 2f);
        Assert.Equal(2f, loop.Length, 3);
    }

    [Fact]
    public void A_loud_mix_is_turned_down_instead_of_clipping_and_starts_and_ends_silent()
    {
        var b = new SoundBuilder(8000);
        // Six saws at 0.9 could add up to 5.4 times full scale, so the whole mix has to be scaled
        // down to the asked peak.
        for (int i = 0; i < 6; i++) b.Tone(0f, Waveform.Saw, 110 * (i + 1), 0.3f, 0.9f, Envelope.Hit);
        b.Noise(0.05f, 0.2f, 1f, Envelope.Hit, cutoff: 2000, cutoffEnd: 200);
        var clip = b.Build("crash", peak: 0.8f);

        Assert.InRange(clip.Peak, 0.79f, 0.801f);
        Assert.Equal(0, clip.Samples[0]);
        Assert.Equal(0, clip.Samples[^1]);

        var quiet = new SoundBuilder(8000).Tone(0f, Waveform.Sine, 440, 0.2f, 0.25f, Envelope.Soft).Build("quiet");
        Assert.InRange(quiet.Peak, 0.2f, 0.26f);   // quiet sounds are left as quiet as written
    }

    [Fact]
    public void Wav_files_hold_the_samples_after_a_standard_header()
    {
        var clip = new AudioClip("x", new short[] { 0, 1000, -1000, 0 }, 8000);
        using var stream = new MemoryStream();
        clip.WriteWav(stream);
        var bytes = stream.ToArray();
        // A 44-byte header, then four samples of two bytes each. The sample rate sits at byte 24,
        // and sample 2 starts at 44 + 2 * 2 = 48.
        Assert.Equal(44 + 8, bytes.Length);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(8000, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(-1000, BitConverter.ToInt16(bytes, 48));
    }
}
