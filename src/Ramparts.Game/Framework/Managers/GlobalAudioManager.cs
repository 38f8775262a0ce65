using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// The scene's sound player and the global mute. Effects play on a fixed ring of sources made when
/// the manager is created, so playing allocates nothing; when every source is busy the oldest sound
/// is cut off. Looping sounds and the scene's start-up sound (its music) have sources of their own,
/// so a burst of effects never cuts them off. The mute lives in the preference store.
/// </summary>
public sealed class GlobalAudioManager : MonoSingleton<GlobalAudioManager>
{
    public const string MUTE_KEY = StoredNames.Preferences.AudioMuted;

    /// <summary>Sources in the effects ring; at least 1.</summary>
    public int poolSize = 32;
    /// <summary>Sources for looping sounds (other than the start-up sound); at least 1.</summary>
    public int loopPoolSize = 4;
    /// <summary>Played once at the manager's first frame, on its own source (the scene's music).</summary>
    public AudioTag? autoplayAtStart;

    int sourceCursor;
    AudioSource[] sourcePool = Array.Empty<AudioSource>();
    int loopCursor;
    AudioSource[] loopPool = Array.Empty<AudioSource>();
    AudioSource? startupSource;

    protected override void Awake()
    {
        base.Awake();
        sourceCursor = 0;
        sourcePool = CreateSources(ref poolSize, nameof(poolSize));
        loopCursor = 0;
        loopPool = CreateSources(ref loopPoolSize, nameof(loopPoolSize));
        startupSource = GameObject.AddComponent<AudioSource>();
        var prefs = Engine.Preferences;
        SetMute(prefs.GetInt(MUTE_KEY, 0) == 1);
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
        if (autoplayAtStart != null && startupSource != null) PlayOn(startupSource, autoplayAtStart);
    }

    /// <summary>Plays the tag: effects on the next source of the ring, looping sounds on a looping source.</summary>
    public void Play(AudioTag? tag)
    {
        if (tag == null || sourcePool.Length == 0) return;
        if (tag.clip == null)
        {
            Debug.LogWarning($"GlobalAudioManager: sound {tag.Name} has no clip; nothing is played.");
            return;
        }
        PlayOn(tag.loop ? NextLoopSource(tag) : NextEffectSource(), tag);
    }

    AudioSource NextEffectSource()
    {
        sourceCursor = (sourceCursor + 1) % sourcePool.Length;
        return sourcePool[sourceCursor];
    }

    /// <summary>The source already looping this clip, else an idle one, else the next in turn.</summary>
    AudioSource NextLoopSource(AudioTag tag)
    {
        foreach (var s in loopPool)
            if (s.IsPlaying && ReferenceEquals(s.Clip, tag.clip)) return s;
        foreach (var s in loopPool)
            if (!s.IsPlaying) return s;
        loopCursor = (loopCursor + 1) % loopPool.Length;
        return loopPool[loopCursor];
    }

    static void PlayOn(AudioSource source, AudioTag tag)
    {
        source.Clip = tag.clip;
        source.Volume = tag.volume;
        source.Pitch = tag.CalculatePitch();
        source.Loop = tag.loop;
        source.IgnoreListenerPause = tag.ignorePause;
        source.Play();
    }

    /// <summary>Stops every source that holds the tag's clip.</summary>
    public void Stop(AudioTag? tag)
    {
        if (tag == null) return;
        foreach (var s in sourcePool) StopIfHolding(s, tag);
        foreach (var s in loopPool) StopIfHolding(s, tag);
        if (startupSource != null) StopIfHolding(startupSource, tag);
    }

    static void StopIfHolding(AudioSource source, AudioTag tag)
    {
        if (ReferenceEquals(source.Clip, tag.clip)) source.Stop();
    }

    /// <summary>The global sound pause: every source stops where it is, except those whose tag ignores the pause.</summary>
    public void SetPause(bool state) => Engine.Audio.ListenerPaused = state;

    public void SetMute(bool state)
    {
        Engine.Audio.ListenerVolume = state ? 0f : 1f;
        Engine.Preferences.SetInt(MUTE_KEY, state ? 1 : 0);
    }

    public bool IsMute() => Engine.Audio.ListenerVolume < 0.01f;

    /// <summary>Sources of the effects ring, in ring order (for checks and debug views).</summary>
    public IReadOnlyList<AudioSource> EffectSources => sourcePool;
    public IReadOnlyList<AudioSource> LoopSources => loopPool;
    public AudioSource? StartupSource => startupSource;
}
