/*
 * Drives audio sources on a headless engine whose silent device lists each play and keeps the
 * state of each voice, so a check can read both what a source reports and what reached the device.
 * xUnit makes a new instance of the class for each test case, which gives each case its own
 * engine. The host has to exist before Source is called, because game objects join the engine that
 * is current on the thread. Sound time passes as the host is stepped, not by the wall clock, so
 * lengths and positions can be worked out in frames.
 */
using Ramparts.Engine;

namespace Ramparts.Engine.Tests.Audio;

public sealed class AudioSourceTests : IDisposable
{
    /// <summary>
    /// A frame of 1/64 s is exact in binary, so summed frame times do not drift: half a second is
    /// 32 frames.
    /// </summary>
    readonly HeadlessHost _host = new(frameTime: 1f / 64f);
    public void Dispose() => _host.Dispose();

    SilentAudioDevice Device => _host.Engine.Audio.SilentDevice!;

    // Half a second of quiet at 1 kHz is enough for timing checks.
    static readonly AudioClip _blip = new("blip", new short[500], 1000);
    /// <summary>
    /// Two seconds long, so in the pause test even the source that is never held is still inside
    /// the clip after 1 s.
    /// </summary>
    static readonly AudioClip _tune = new("tune", new short[2000], 1000);

    static AudioSource Source(string name = "speaker", AudioClip? clip = null)
    {
        var s = new GameObject(name).AddComponent<AudioSource>();
        s.Clip = clip ?? _blip;
        return s;
    }

    /// <summary>
    /// The kept range is 0.1 to 3: 0 and -2 rise to 0.1 and 3.4 falls to 3. NaN has no nearest end
    /// and becomes 1, the normal speed.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1.5f)]
    [InlineData(0f, 0.1f)]
    [InlineData(-2f, 0.1f)]
    [InlineData(3.4f, 3f)]
    [InlineData(float.NaN, 1f)]
    public void Pitch_is_kept_in_range_and_reaches_the_device(float asked, float expected)
    {
        var s = Source();
        s.Pitch = asked;
        s.Play();
        Assert.Equal(expected, s.Pitch);
        var play = Device.Plays[^1];
        Assert.Same(_blip, play.Clip);
        Assert.Equal(expected, play.Pitch);
    }

    [Fact]
    public void A_clip_ends_after_its_length_over_pitch_and_a_looping_one_goes_on()
    {
        var once = Source("once");
        once.Pitch = 2f;
        var looped = Source("looped");
        looped.Loop = true;
        once.Play();
        looped.Play();
        _host.Step(15);                            // 0.234 s: the 0.25 s at double speed is not over yet
        Assert.True(once.IsPlaying);
        // Seventeen frames make 0.266 s, so the check does not hang on how frame 16, which lands
        // exactly on the 0.25 s end, is counted.
        _host.Step(2);
        Assert.False(once.IsPlaying);
        _host.Run(2f);
        Assert.True(looped.IsPlaying);
    }

    [Fact]
    public void Several_sources_play_one_clip_at_once_and_each_stops_with_its_object()
    {
        var a = Source("a");
        var b = Source("b");
        var c = Source("c");
        a.Play(); b.Play(); c.Play();
        Assert.Equal(3, Device.PlayingVoiceCount);
        // Sharing a clip must not mean sharing a voice, or stopping one source would silence the
        // others.
        Assert.Equal(3, Device.Plays.Select(p => p.Voice).Distinct().Count());

        // Three ways to lose a source: its object destroyed, its object switched off, the
        // component disabled. The count is read after a frame, so stops carried out during the
        // frame are included.
        EngineObject.Destroy(a.GameObject);
        b.GameObject.SetActive(false);
        c.Enabled = false;
        _host.Step();
        Assert.Equal(0, Device.PlayingVoiceCount);
        Assert.False(b.IsPlaying);
        b.GameObject.SetActive(true);
        Assert.False(b.IsPlaying);                // coming back does not resume a stopped sound
    }

    [Fact]
    public void The_listener_pause_holds_all_but_ignore_pause_sources_and_resumes_them()
    {
        var music = Source("music", _tune);
        music.Loop = true;
        var button = Source("button", _tune);
        button.IgnoreListenerPause = true;
        music.Play();
        button.Play();

        AudioListener.Pause = true;
        var late = Source("late", _tune);
        late.Play();                               // started during the pause: held at its start
        _host.Run(0.5f);
        // Plays are listed in starting order: 0 is the music, 1 the button, 2 the late source.
        Assert.True(Device.Voice(Device.Plays[0].Voice)!.Value.Paused);
        Assert.False(Device.Voice(Device.Plays[1].Voice)!.Value.Paused);
        Assert.True(Device.Voice(Device.Plays[2].Voice)!.Value.Paused);
        // The pause came before any frame ran, so the music has not moved from its start.
        Assert.Equal(0, Device.Voice(Device.Plays[0].Voice)!.Value.Position);
        Assert.True(music.IsPlaying);

        AudioListener.Pause = false;
        _host.Run(0.5f);
        Assert.All(Device.Plays, p => Assert.False(Device.Voice(p.Voice)!.Value.Paused));
        // The music has only the half second since the pause ended, while the button played
        // through both halves.
        Assert.Equal(0.5, Device.Voice(Device.Plays[0].Voice)!.Value.Position, 3);
        Assert.Equal(1.0, Device.Voice(Device.Plays[1].Voice)!.Value.Position, 3);
    }

    [Fact]
    public void The_listener_volume_scales_every_source_and_outlives_a_scene_load()
    {
        _host.Engine.Scenes.Register(0, "A", () => { });
        _host.Engine.Scenes.Register(1, "B", () => { });
        var s = Source();
        s.Volume = 0.5f;
        s.Play();
        // Set after Play, so the new volume has to reach a voice that is already sounding: 0.5 *
        // 0.4 = 0.2.
        AudioListener.Volume = 0.4f;
        Assert.Equal(0.2f, Device.Voice(Device.Plays[^1].Voice)!.Value.Volume, 5);

        _host.Engine.Scenes.LoadScene(1);
        Assert.False(s.IsAlive);
        Assert.Equal(0, Device.PlayingVoiceCount);
        Assert.Equal(0.4f, AudioListener.Volume);
        var next = Source("next");
        // This source keeps its own default volume, so the play carries the listener's 0.4 alone.
        next.Play();
        Assert.Equal(0.4f, Device.Plays[^1].Volume, 5);
    }

    /// <summary>
    /// Open throws instead of returning false, so UseDevice has to turn an exception into a plain
    /// refusal.
    /// </summary>
    sealed class BrokenDevice : IAudioDevice
    {
        public string Name => "broken";
        public bool IsOpen => false;
        public bool Open() => throw new DllNotFoundException("no sound library");
        public int CreateVoice(AudioClip clip) => throw new InvalidOperationException();
        public void ReleaseVoice(int voice) { }
        public void Play(int voice) { }
        public void Stop(int voice) { }
        public void Pause(int voice) { }
        public void Resume(int voice) { }
        public void SetVolume(int voice, float volume) { }
        public void SetPitch(int voice, float pitch) { }
        public void SetLoop(int voice, bool loop) { }
        public bool IsPlaying(int voice) => false;
        public void Update(float deltaTime) { }
        public void Close() { }
    }

    [Fact]
    public void A_device_that_fails_to_open_leaves_the_game_silent_with_one_warning()
    {
        var lines = new List<string>();
        // Attached before the device is handed over, so a warning given at the open is caught
        // along with any from later plays.
        _host.Engine.Log.MessageReceived += (text, _, type) => { if (type == LogType.Warning) lines.Add(text); };
        Assert.False(_host.Engine.Audio.UseDevice(new BrokenDevice()));
        var s = Source();
        // Played five times, so a warning for each play would show up as extra lines.
        for (int i = 0; i < 5; i++) s.Play();
        _host.Step();
        Assert.Single(lines);
        Assert.True(s.IsPlaying);                  // the silent stand-in still keeps track
    }
}
