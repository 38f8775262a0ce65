namespace Ramparts.Engine;

/// <summary>
/// A device that plays nothing but keeps track of what would be heard: voices run for their clip's
/// length (scaled by pitch) on the frame clock, loop if asked, and every start is recorded. The
/// headless host uses it, and the engine falls back to it when there is no sound card.
/// </summary>
public sealed class SilentAudioDevice : IAudioDevice
{
    const int RecordLimit = 512;

    /// <summary>One start of a voice, with the settings it started with.</summary>
    public readonly record struct PlayRecord(int Voice, AudioClip Clip, float Volume, float Pitch, bool Loop);

    /// <summary>The state of one voice, for checks.</summary>
    public readonly record struct VoiceState(AudioClip Clip, bool Playing, bool Paused, float Volume, float Pitch, bool Loop, double Position);

    struct Slot
    {
        public AudioClip? Clip;
        public bool Playing, Paused, Loop;
        public float Volume, Pitch;
        public double Position;
    }

    readonly VoiceTable<Slot> _voices = new();
    readonly List<PlayRecord> _plays = new();

    public string Name => "silent";
    public bool IsOpen { get; private set; }

    /// <summary>Recent starts, oldest first (the oldest are dropped beyond a few hundred).</summary>
    public IReadOnlyList<PlayRecord> Plays => _plays;
    /// <summary>Every start since the device was made.</summary>
    public int PlayCount { get; private set; }

    public int PlayingVoiceCount
    {
        get
        {
            int n = 0;
            foreach (var s in _voices.Slots) if (s.Clip != null && s.Playing) n++;
            return n;
        }
    }

    public VoiceState? Voice(int voice) =>
        Valid(voice) && _voices[voice] is { Clip: { } clip } s ? new VoiceState(clip, s.Playing, s.Paused, s.Volume, s.Pitch, s.Loop, s.Position) : null;

    public bool Open() => IsOpen = true;

    public void Close()
    {
        _voices.Clear();
        IsOpen = false;
    }

    public int CreateVoice(AudioClip clip)
    {
        if (clip == null) return 0;
        return _voices.Add(new Slot { Clip = clip, Volume = 1f, Pitch = 1f });
    }

    public void ReleaseVoice(int voice) => _voices.Remove(voice);

    public void Play(int voice)
    {
        if (!Valid(voice)) return;
        ref var s = ref At(voice);
        s.Playing = true;
        s.Paused = false;
        s.Position = 0;
        if (_plays.Count >= RecordLimit) _plays.RemoveRange(0, RecordLimit / 2);
        _plays.Add(new PlayRecord(voice, s.Clip!, s.Volume, s.Pitch, s.Loop));
        PlayCount++;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var s = ref At(voice);
        s.Playing = false;
        s.Paused = false;
    }

    public void Pause(int voice)
    {
        if (Valid(voice) && At(voice).Playing) At(voice).Paused = true;
    }

    public void Resume(int voice)
    {
        if (Valid(voice)) At(voice).Paused = false;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Valid(voice)) At(voice).Volume = volume;
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Valid(voice)) At(voice).Pitch = pitch;
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Valid(voice)) At(voice).Loop = loop;
    }

    public bool IsPlaying(int voice) => Valid(voice) && _voices[voice].Playing;

    public void Update(float deltaTime)
    {
        var span = _voices.Slots;
        for (int i = 0; i < span.Length; i++)
        {
            ref var s = ref span[i];
            if (s.Clip == null || !s.Playing || s.Paused) continue;
            s.Position += deltaTime * s.Pitch;
            double length = s.Clip.Length;
            if (s.Position < length) continue;
            if (s.Loop && length > 0) s.Position %= length;
            else s.Playing = false;
        }
    }

    bool Valid(int voice) => _voices.Contains(voice);

    ref Slot At(int voice) => ref _voices[voice];
}
