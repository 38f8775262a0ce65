namespace Ramparts.Engine;

/// <summary>
/// Plays one clip at a time on its object. Any number of sources may play the same clip at once.
/// Its sound stops when the source is disabled, its object deactivated or destroyed. Playing
/// reuses the source's voice while the clip stays the same, so replaying allocates nothing.
/// </summary>
public sealed class AudioSource : Component
{
    public const float MinPitch = 0.1f;
    public const float MaxPitch = 3f;

    AudioClip? _clip;
    AudioClip? _voiceClip;
    AudioSystem? _system;
    float _volume = 1f, _pitch = 1f;
    bool _loop, _ignorePause, _pausedByListener;
    int _voice;
    internal int SystemIndex = -1;

    /// <summary>The clip to play; changing it stops the current sound.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            Stop();
            _clip = value;
        }
    }

    /// <summary>0..1, multiplied by the listener's volume.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            PushVolume();
        }
    }

    /// <summary>Playback speed, kept within <see cref="MinPitch"/>..<see cref="MaxPitch"/>.</summary>
    public float Pitch
    {
        get => _pitch;
        set
        {
            _pitch = float.IsFinite(value) ? Math.Clamp(value, MinPitch, MaxPitch) : 1f;
            if (_voice != 0) Device!.SetPitch(_voice, _pitch);
        }
    }

    public bool Loop
    {
        get => _loop;
        set
        {
            _loop = value;
            if (_voice != 0) Device!.SetLoop(_voice, value);
        }
    }

    /// <summary>Keeps playing while the listener is paused (interface sounds during a pause).</summary>
    public bool IgnoreListenerPause
    {
        get => _ignorePause;
        set
        {
            _ignorePause = value;
            ApplyListenerPause();
        }
    }

    /// <summary>Playing or held by the listener's pause; false once a non-looping clip has ended.</summary>
    public bool IsPlaying => _voice != 0 && Device!.IsPlaying(_voice);

    IAudioDevice? Device => _system?.Device;

    /// <summary>Plays <see cref="Clip"/> from the start (cutting off what this source was playing).</summary>
    public void Play()
    {
        if (!IsAlive || _clip == null || !IsActiveAndEnabled) return;
        _system ??= Engine.Audio;
        _system.Register(this);
        var device = _system.Device;
        if (_voice == 0 || !ReferenceEquals(_voiceClip, _clip))
        {
            ReleaseVoiceOnly();
            _voice = device.CreateVoice(_clip);
            _voiceClip = _voice != 0 ? _clip : null;
            if (_voice == 0) return;
        }
        device.SetLoop(_voice, _loop);
        device.SetPitch(_voice, _pitch);
        device.SetVolume(_voice, _volume * _system.ListenerVolume);
        device.Play(_voice);
        _pausedByListener = false;
        ApplyListenerPause();
    }

    public void Stop()
    {
        if (_voice != 0) Device!.Stop(_voice);
        _pausedByListener = false;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => ReleaseVoice();

    internal void PushVolume()
    {
        if (_voice != 0) Device!.SetVolume(_voice, _volume * _system!.ListenerVolume);
    }

    internal void ApplyListenerPause()
    {
        if (_voice == 0 || _system == null) return;
        bool hold = _system.ListenerPaused && !_ignorePause;
        if (hold && !_pausedByListener && Device!.IsPlaying(_voice))
        {
            Device.Pause(_voice);
            _pausedByListener = true;
        }
        else if (!hold && _pausedByListener)
        {
            Device!.Resume(_voice);
            _pausedByListener = false;
        }
    }

    /// <summary>Stops the sound, gives the voice back and leaves the engine's list.</summary>
    internal void ReleaseVoice()
    {
        ReleaseVoiceOnly();
        _system?.Unregister(this);
    }

    void ReleaseVoiceOnly()
    {
        if (_voice != 0)
        {
            var device = Device!;
            device.Stop(_voice);
            device.ReleaseVoice(_voice);
        }
        _voice = 0;
        _voiceClip = null;
        _pausedByListener = false;
    }
}
