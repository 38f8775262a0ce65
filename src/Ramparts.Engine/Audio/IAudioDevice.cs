namespace Ramparts.Engine;

/// <summary>
/// What plays sound: the windowed backend's sound card, or <see cref="SilentAudioDevice"/>.
/// A voice is one playable copy of a clip (several voices of one clip play at once); ids are
/// positive, 0 means none. A paused voice still counts as playing. Volumes are final (the
/// listener's volume already applied); pitch is a speed factor. Main thread only.
/// </summary>
public interface IAudioDevice
{
    string Name { get; }
    bool IsOpen { get; }

    /// <summary>Opens the device; false when there is none (the engine then stays silent).</summary>
    bool Open();
    /// <summary>A new voice for <paramref name="clip"/>, or 0 when it cannot be played.</summary>
    int CreateVoice(AudioClip clip);
    void ReleaseVoice(int voice);

    /// <summary>Plays the voice from the start (restarting it if it plays).</summary>
    void Play(int voice);
    void Stop(int voice);
    void Pause(int voice);
    void Resume(int voice);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    void SetLoop(int voice, bool loop);
    bool IsPlaying(int voice);

    /// <summary>Called once a frame with the real frame time: ends finished voices and restarts looping ones.</summary>
    void Update(float deltaTime);
    void Close();
}
