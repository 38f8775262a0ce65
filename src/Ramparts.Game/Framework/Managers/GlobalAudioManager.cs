using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The scene's sound player and the global mute. Effects play on a fixed ring of sources made when
/// the manager is created, so playing allocates nothing; when every source is busy the oldest sound
/// is cut off. Looping sounds and the scene's start-up sound (its music) have sources of their own,
/// so a burst of effects never cuts them off. The mute lives in the preference store.
/// </summary>
public sealed class GlobalAudioManager : SceneSingleton<GlobalAudioManager>
{
    public const string MuteKey = StoredNames.Preferences.AudioMuted;

    /// <summary>Sources in the effects ring; at least 1.</summary>
    public int PoolSize = 32;
    /// <summary>Sources for looping sounds (other than the start-up sound); at least 1.</summary>
    public int LoopPoolSize = 4;
    /// <summary>Played once at the manager's first frame, on its own source (the scene's music).</summary>
    public AudioTag? AutoplayAtStart;

    int _sourceCursor;
    AudioSource[] _sourcePool = Array.Empty<AudioSource>();
    int _loopCursor;
    AudioSource[] _loopPool = Array.Empty<AudioSource>();
    AudioSource? _startupSource;

    protected override void Awake()
    {
        base.Awake();
        _sourceCursor = 0;
        _sourcePool = CreateSources(ref PoolSize, nameof(PoolSize));
        _loopCursor = 0;
        _loopPool = CreateSources(ref LoopPoolSize, nameof(LoopPoolSize));
        _startupSource = GameObject.AddComponent<AudioSource>();
        var prefs = Engine.Preferences;
        SetMute(prefs.GetInt(MuteKey, 0) == 1);
    }

    AudioSource[] CreateSources(ref int size, string field)
    {
        if (size < 1)
        {
            // With no source there is nothing to play on, and the ring's step would divide by zero.
            Debug.LogWarning($"GlobalAudioManager: {field} is {size}; it needs at least 1 source, so 1 is made.");
            size = 1;
        }
        var sources = new AudioSource[size];
        for (int i = 0; i < size; i++) sources[i] = GameObject.AddComponent<AudioSource>();
        return sources;
    }

    protected override void Start()
    {
        if (AutoplayAtStart != null && _startupSource != null) PlayOn(_startupSource, AutoplayAtStart);
    }

    /// <summary>Plays the tag: effects on the next source of the ring, looping sounds on a looping source.</summary>
    public void Play(AudioTag? tag)
    {
        if (tag == null || _sourcePool.Length == 0) return;
        if (tag.Clip == null)
        {
            Debug.LogWarning($"GlobalAudioManager: sound {tag.Name} has no clip; nothing is played.");
            return;
        }
        PlayOn(tag.Loop ? NextLoopSource(tag) : NextEffectSource(), tag);
    }

    AudioSource NextEffectSource()
    {
        _sourceCursor = (_sourceCursor + 1) % _sourcePool.Length;
        return _sourcePool[_sourceCursor];
    }

    /// <summary>The source already looping this clip, else an idle one, else the next in turn.</summary>
    AudioSource NextLoopSource(AudioTag tag)
    {
        foreach (var s in _loopPool)
            if (s.IsPlaying && ReferenceEquals(s.Clip, tag.Clip)) return s;
        foreach (var s in _loopPool)
            if (!s.IsPlaying) return s;
        _loopCursor = (_loopCursor + 1) % _loopPool.Length;
        return _loopPool[_loopCursor];
    }

    static void PlayOn(AudioSource source, AudioTag tag)
    {
        source.Clip = tag.Clip;
        source.Volume = tag.Volume;
        source.Pitch = tag.CalculatePitch();
        source.Loop = tag.Loop;
        source.IgnoreListenerPause = tag.IgnorePause;
        source.Play();
    }

    /// <summary>Stops every source that holds the tag's clip.</summary>
    public void Stop(AudioTag? tag)
    {
        if (tag == null) return;
        foreach (var s in _sourcePool) StopIfHolding(s, tag);
        foreach (var s in _loopPool) StopIfHolding(s, tag);
        if (_startupSource != null) StopIfHolding(_startupSource, tag);
    }

    static void StopIfHolding(AudioSource source, AudioTag tag)
    {
        if (ReferenceEquals(source.Clip, tag.Clip)) source.Stop();
    }

    /// <summary>The global sound pause: every source stops where it is, except those whose tag ignores the pause.</summary>
    public void SetPause(bool state) => Engine.Audio.ListenerPaused = state;

    public void SetMute(bool state)
    {
        Engine.Audio.ListenerVolume = state ? 0f : 1f;
        Engine.Preferences.SetInt(MuteKey, state ? 1 : 0);
    }

    public bool IsMute() => Engine.Audio.ListenerVolume < 0.01f;

    /// <summary>Sources of the effects ring, in ring order (for checks and debug views).</summary>
    public IReadOnlyList<AudioSource> EffectSources => _sourcePool;
    public IReadOnlyList<AudioSource> LoopSources => _loopPool;
    public AudioSource? StartupSource => _startupSource;
}
