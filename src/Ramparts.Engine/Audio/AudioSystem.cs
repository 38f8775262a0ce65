namespace Ramparts.Engine;

/// <summary>
/// The engine's sound: the device, the listener (master volume and global pause, both kept
/// across scene loads) and the sources that have played. Starts on a <see cref="SilentAudioDevice"/>;
/// the windowed host hands over the sound card with <see cref="UseDevice"/>.
/// </summary>
public sealed class AudioSystem
{
    readonly GameEngine _engine;
    readonly List<AudioSource> _sources = new();
    IAudioDevice _device;
    float _volume = 1f;
    bool _paused;

    internal AudioSystem(GameEngine engine)
    {
        _engine = engine;
        _device = new SilentAudioDevice();
        _device.Open();
    }

    public IAudioDevice Device => _device;
    /// <summary>The device when it is the silent one (headless runs, no sound card), for checks.</summary>
    public SilentAudioDevice? SilentDevice => _device as SilentAudioDevice;

    /// <summary>
    /// Plays through <paramref name="device"/> from now on, opening it if needed. A device that
    /// cannot open (or throws) leaves the engine silent, with one log line. Sources that held
    /// voices on the previous device get new ones on their next play. The caller keeps ownership
    /// of the device and closes it.
    /// </summary>
    public bool UseDevice(IAudioDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        DropAllVoices();
        string? failure = null;
        try
        {
            if (!device.IsOpen && !device.Open()) failure = $"no {device.Name} audio device could be opened";
        }
        catch (Exception e)
        {
            failure = $"the {device.Name} audio device failed to start ({e.GetType().Name}: {e.Message})";
        }
        if (failure == null)
        {
            _device = device;
            return true;
        }
        _engine.Log.Warning($"Sound is off: {failure}.");
        _device = new SilentAudioDevice();
        _device.Open();
        return false;
    }

    /// <summary>Master volume 0..1 applied to every source.</summary>
    public float ListenerVolume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            foreach (var s in _sources) s.PushVolume();
        }
    }

    /// <summary>Pauses every source except those with <see cref="AudioSource.IgnoreListenerPause"/>; they resume when it is lifted.</summary>
    public bool ListenerPaused
    {
        get => _paused;
        set
        {
            if (_paused == value) return;
            _paused = value;
            foreach (var s in _sources) s.ApplyListenerPause();
        }
    }

    /// <summary>Sources currently sounding (paused ones included).</summary>
    public int PlayingCount
    {
        get
        {
            int n = 0;
            foreach (var s in _sources) if (s.IsPlaying) n++;
            return n;
        }
    }

    internal void Register(AudioSource source)
    {
        if (source.SystemIndex >= 0) return;
        source.SystemIndex = _sources.Count;
        _sources.Add(source);
    }

    internal void Unregister(AudioSource source)
    {
        int i = source.SystemIndex;
        if (i < 0 || i >= _sources.Count || _sources[i] != source) return;
        var last = _sources[^1];
        _sources[i] = last;
        last.SystemIndex = i;
        _sources.RemoveAt(_sources.Count - 1);
        source.SystemIndex = -1;
    }

    /// <summary>Frame step 12, after the draw: the device services its voices (looping restarts, finished sounds).</summary>
    internal void Update(float deltaTime)
    {
        // A source destroyed without its hooks (never created, say) must not keep a voice.
        for (int i = _sources.Count - 1; i >= 0; i--)
            if (!_sources[i].IsAlive) _sources[i].ReleaseVoice();
        try { _device.Update(deltaTime); }
        catch (Exception e)
        {
            _engine.Log.Warning($"Sound is off: the {_device.Name} audio device failed ({e.GetType().Name}: {e.Message}).");
            DropAllVoices();
            _device = new SilentAudioDevice();
            _device.Open();
        }
    }

    /// <summary>Stops and lets go of every voice (the engine is retiring).</summary>
    internal void Shutdown() => DropAllVoices();

    void DropAllVoices()
    {
        for (int i = _sources.Count - 1; i >= 0; i--) _sources[i].ReleaseVoice();
        _sources.Clear();
    }
}

/// <summary>Static front of the running engine's listener: master volume and the global sound pause.</summary>
public static class AudioListener
{
    static AudioSystem Audio => GameEngine.Current.Audio;

    public static float Volume { get => Audio.ListenerVolume; set => Audio.ListenerVolume = value; }
    public static bool Pause { get => Audio.ListenerPaused; set => Audio.ListenerPaused = value; }
}
