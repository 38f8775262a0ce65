using Raylib_cs;
using Ramparts.Engine;

namespace Ramparts.Engine.Raylib;

using Rl = Raylib_cs.Raylib;

/// <summary>
/// Plays the engine's sounds on the sound card through Raylib. Each clip is uploaded once as a
/// Sound; each voice is an alias of it (sharing its samples), so one clip plays on many sources
/// at once. Raylib sounds do not loop, so looping voices are restarted when they run out.
/// Released aliases are kept per clip and handed out again, so replaying costs no native work.
/// Main thread only, but for the opening begun by <see cref="OpenAhead"/>. The host owns the
/// device: open it through <c>engine.Audio.UseDevice</c> and dispose it after the engine has shut down.
/// </summary>
public sealed unsafe class RaylibAudioDevice : IAudioDevice, IDisposable
{
    enum State : byte { Free, Stopped, Playing, Paused }

    struct Voice
    {
        public Sound Alias;
        public AudioClip? Clip;
        public State State;
        public bool Loop;
    }

    readonly Dictionary<AudioClip, Sound> _sounds = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<AudioClip, Stack<Sound>> _spare = new(ReferenceEqualityComparer.Instance);
    readonly VoiceTable<Voice> _voices = new();

    public string Name => "Raylib";
    public bool IsOpen { get; private set; }

    Task<bool>? _opening;

    /// <summary>
    /// Starts opening the sound card on a worker thread, which can take a while, for a host with other
    /// work to do meanwhile (opening its window); the next <see cref="Open"/> takes its outcome.
    /// </summary>
    public void OpenAhead()
    {
        if (IsOpen || _opening != null) return;
        // Quiet below warnings, as the window keeps raylib: the card may open before the window does.
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        _opening = Task.Run(OpenCard);
    }

    public bool Open()
    {
        if (IsOpen) return true;
        if (_opening is { } opening)
        {
            _opening = null;
            return IsOpen = opening.GetAwaiter().GetResult();
        }
        return IsOpen = OpenCard();
    }

    static bool OpenCard()
    {
        Rl.InitAudioDevice();
        return Rl.IsAudioDeviceReady();
    }

    public int CreateVoice(AudioClip clip)
    {
        if (!IsOpen || clip == null || clip.SampleCount == 0) return 0;
        if (!_sounds.TryGetValue(clip, out var sound))
        {
            sound = Upload(clip);
            if (!Rl.IsSoundValid(sound)) return 0;
            _sounds[clip] = sound;
        }
        var alias = _spare.TryGetValue(clip, out var spare) && spare.TryPop(out var reused) ? reused : Rl.LoadSoundAlias(sound);
        return _voices.Add(new Voice { Alias = alias, Clip = clip, State = State.Stopped });
    }

    static Sound Upload(AudioClip clip)
    {
        fixed (short* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleCount,   // frames: the clip is mono
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = samples,
            };
            return Rl.LoadSoundFromWave(wave);          // copies the samples into the device's format
        }
    }

    public void ReleaseVoice(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref At(voice);
        Rl.StopSound(v.Alias);
        if (!_spare.TryGetValue(v.Clip!, out var spare)) _spare[v.Clip!] = spare = new Stack<Sound>();
        spare.Push(v.Alias);
        _voices.Remove(voice);
    }

    public void Play(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref At(voice);
        Rl.PlaySound(v.Alias);
        v.State = State.Playing;
    }

    public void Stop(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref At(voice);
        if (v.State != State.Stopped) Rl.StopSound(v.Alias);
        v.State = State.Stopped;
    }

    public void Pause(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref At(voice);
        if (v.State != State.Playing) return;
        Rl.PauseSound(v.Alias);
        v.State = State.Paused;
    }

    public void Resume(int voice)
    {
        if (!Valid(voice)) return;
        ref var v = ref At(voice);
        if (v.State != State.Paused) return;
        Rl.ResumeSound(v.Alias);
        v.State = State.Playing;
    }

    public void SetVolume(int voice, float volume)
    {
        if (Valid(voice)) Rl.SetSoundVolume(At(voice).Alias, Math.Clamp(volume, 0f, 1f));
    }

    public void SetPitch(int voice, float pitch)
    {
        if (Valid(voice)) Rl.SetSoundPitch(At(voice).Alias, Math.Clamp(pitch, 0.1f, 3f));
    }

    public void SetLoop(int voice, bool loop)
    {
        if (Valid(voice)) At(voice).Loop = loop;
    }

    public bool IsPlaying(int voice)
    {
        if (!Valid(voice)) return false;
        ref var v = ref At(voice);
        if (v.State == State.Playing && !v.Loop && !Rl.IsSoundPlaying(v.Alias)) v.State = State.Stopped;
        return v.State is State.Playing or State.Paused;
    }

    public void Update(float deltaTime)
    {
        var voices = _voices.Slots;
        for (int i = 0; i < voices.Length; i++)
        {
            ref var v = ref voices[i];
            if (v.State != State.Playing || Rl.IsSoundPlaying(v.Alias)) continue;
            if (v.Loop) Rl.PlaySound(v.Alias);
            else v.State = State.Stopped;
        }
    }

    /// <summary>Unloads every sound and closes the sound card; the device can be opened again.</summary>
    public void Close()
    {
        // A card opened ahead and never taken is closed all the same.
        if (_opening is { } opening)
        {
            _opening = null;
            try { IsOpen = opening.GetAwaiter().GetResult(); }
            catch (Exception) { IsOpen = false; }
        }
        if (!IsOpen) return;
        // Aliases share their sound's samples: they go first.
        foreach (var v in _voices.Slots)
            if (v.State != State.Free) Rl.UnloadSoundAlias(v.Alias);
        foreach (var stack in _spare.Values)
            foreach (var alias in stack) Rl.UnloadSoundAlias(alias);
        foreach (var sound in _sounds.Values) Rl.UnloadSound(sound);
        _voices.Clear();
        _spare.Clear();
        _sounds.Clear();
        Rl.CloseAudioDevice();
        IsOpen = false;
    }

    public void Dispose() => Close();

    bool Valid(int voice) => IsOpen && _voices.Contains(voice);

    ref Voice At(int voice) => ref _voices[voice];
}
