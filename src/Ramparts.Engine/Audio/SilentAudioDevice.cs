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

    readonly List<Slot> _slots = new();
    readonly Stack<int> _free = new();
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
            foreach (var s in _slots) if (s.Clip != null && s.Playing) n++;
            return n;
        }
    }

    public VoiceState? Voice(int voice) =>
        Valid(voice) && _slots[voice - 1] is { Clip: { } clip } s ? new VoiceState(clip, s.Playing, s.Paused, s.Volume, s.Pitch, s.Loop, s.Position) : null;

    public bool Open() => IsOpen = true;

    public void Close()
    {
        _slots.Clear();
        _free.Clear();
        IsOpen = false;
    }

    public int CreateVoice(AudioClip clip)
    {
        if (clip == null) return 0;
        var slot = new Slot { Clip = clip, Volume = 1f, Pitch = 1f };
        if (_free.TryPop(out int id)) _slots[id - 1] = slot;
        else
        {
            _slots.Add(slot);
            id = _slots.Count;
        }
        return id;
    }

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice)) return;
        _slots[voice - 1] = default;
        _free.Push(voice);
    }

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

    public bool IsPlaying(int voice) => Valid(voice) && _slots[voice - 1].Playing;

    public void Update(float deltaTime)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots);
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

    bool Valid(int voice) => voice > 0 && voice <= _slots.Count && _slots[voice - 1].Clip != null;

    ref Slot At(int voice) => ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_slots)[voice - 1];
}
