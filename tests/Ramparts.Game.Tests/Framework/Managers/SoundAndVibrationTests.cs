/*
 * Exercises the audio manager, the sound library and the haptic switches on a running test game.
 * OpenAudio builds a scene holding one GlobalAudioManager; tests then play tags and inspect its
 * sources, which fall into three groups: a ring for effects, separate sources for loops and one
 * for the start-up music. Mute and haptic settings go through the preferences in the game's data
 * folder, so the restart test replaces the whole game on the same folder to see what was stored.
 * Warnings and errors are read from the game's log.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Tests.Framework.Managers;

public sealed class SoundAndVibrationTests : IDisposable
{
    /// <summary>
    /// Not readonly, because the restart test puts a new game here; Dispose then ends whichever one
    /// is current.
    /// </summary>
    TestGame _game = new();
    public void Dispose() => _game.Dispose();

    /// <summary>
    /// 22050 samples at 22050 per second give a clip of one second, long enough to be still playing
    /// when a test checks it a few frames later.
    /// </summary>
    static AudioTag Tag(string name, bool loop = false) => new()
    {
        Name = name,
        Clip = new AudioClip(name, new short[22050], 22050),
        Loop = loop,
    };

    GlobalAudioManager OpenAudio(int poolSize = 32, AudioTag? autoplay = null)
    {
        GlobalAudioManager? manager = null;
        _game.LoadScene(() =>
        {
            // The pool size and the start-up tag are set while the scene is still being built, and
            // a frame runs before the manager is returned, so its sources already reflect them.
            manager = new GameObject("Audio").AddComponent<GlobalAudioManager>();
            manager.PoolSize = poolSize;
            manager.AutoplayAtStart = autoplay;
        });
        _game.Host.Step();
        return manager!;
    }

    [Fact]
    public void Effects_take_the_ring_of_sources_in_turn_from_source_1_and_the_33rd_cuts_off_the_first()
    {
        var audio = OpenAudio();
        var tags = Enumerable.Range(1, 33).Select(i => Tag($"fx{i}")).ToArray();
        // The sound numbered n lands on source n mod 32: fx1 on 1, fx31 on 31, fx32 wraps to 0 and
        // fx33 returns to 1, where it replaces fx1.
        foreach (var t in tags) audio.Play(t);

        var ring = audio.EffectSources;
        Assert.Equal(32, ring.Count);
        Assert.Equal("fx32", ring[0].Clip!.Name);
        Assert.Equal("fx33", ring[1].Clip!.Name);
        Assert.Equal("fx2", ring[2].Clip!.Name);
        Assert.Equal("fx31", ring[31].Clip!.Name);
        Assert.DoesNotContain(ring, s => s.Clip!.Name == "fx1");
        Assert.All(ring, s => Assert.True(s.IsPlaying));
    }

    [Fact]
    public void The_start_up_music_and_looping_sounds_keep_playing_through_any_burst_of_effects()
    {
        var music = Tag("music", loop: true);
        var audio = OpenAudio(autoplay: music);
        var engine = Tag("engine hum", loop: true);
        audio.Play(engine);
        audio.Play(engine);                     // the same loop again restarts on its own source
        var shot = Tag("shot");
        // A hundred shots go round the ring of 32 more than three times, so a loop or the music
        // placed on it would be cut off.
        for (int i = 0; i < 100; i++) audio.Play(shot);
        _game.Host.Step();

        Assert.True(audio.StartupSource!.IsPlaying);
        Assert.Same(music.Clip, audio.StartupSource.Clip);
        Assert.Single(audio.LoopSources, s => s.IsPlaying && ReferenceEquals(s.Clip, engine.Clip));
        Assert.DoesNotContain(audio.EffectSources, s => ReferenceEquals(s.Clip, engine.Clip) || ReferenceEquals(s.Clip, music.Clip));

        // Stop takes the tag, not a source, and finds the start-up source as well.
        audio.Stop(music);
        Assert.False(audio.StartupSource.IsPlaying);
    }

    [Fact]
    public void A_ring_of_size_0_gets_one_source_and_a_warning_instead_of_failing()
    {
        var audio = OpenAudio(poolSize: 0);
        audio.Play(Tag("a"));
        audio.Play(Tag("b"));
        // Both sounds share the single source, so the later one replaces the first.
        Assert.Equal("b", Assert.Single(audio.EffectSources).Clip!.Name);
        Assert.Contains(_game.Warnings, w => w.Contains("PoolSize"));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_tag_without_a_clip_is_logged_and_leaves_the_sound_playing_on_the_next_source_alone()
    {
        // With one source, the next source is the one already playing. The missing clip must
        // therefore be noticed before that source is stopped or given a new clip.
        var audio = OpenAudio(poolSize: 1);
        audio.Play(Tag("shot"));
        audio.Play(new AudioTag { Name = "silent" });
        var source = Assert.Single(audio.EffectSources);
        Assert.True(source.IsPlaying);
        Assert.Equal("shot", source.Clip!.Name);
        Assert.Contains(_game.Warnings, w => w.Contains("silent") && w.Contains("no clip"));
    }

    [Fact]
    public void Pitches_vary_at_random_within_the_range_or_sweep_up_and_down_and_stay_within_0_1_to_3()
    {
        // A fixed seed makes the draws repeatable, so the check on their spread gives the same
        // result on each run.
        Rng.Seed(7);
        var random = new AudioTag { Pitch = 1f, PitchRandomization = 0.2f };
        var pitches = Enumerable.Range(0, 500).Select(_ => random.CalculatePitch()).ToList();
        Assert.All(pitches, p => Assert.InRange(p, 0.8f, 1.2f));
        Assert.True(pitches.Max() - pitches.Min() > 0.3f);

        var high = new AudioTag { Pitch = 2.9f, PitchRandomization = 0.5f };
        // 2.9 plus 0.5 would reach 3.4; the cap holds the upper end at MaxPitch while the lower
        // end stays at 2.4.
        Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(high.CalculatePitch(), 2.4f, AudioTag.MaxPitch));

        // The bounds are 1 - 0.5 and 1 + 0.5, and each call moves by 0.25. The first value is one
        // step above the lower bound; the sweep turns at 1.5 and comes back down to 0.5. These
        // numbers are exact in binary, so the floats can be compared directly.
        var sweep = new AudioTag { Pitch = 1f, PitchRandomization = 0.5f, LinearPitch = true, PitchTravel = 0.25f };
        var values = Enumerable.Range(0, 8).Select(_ => sweep.CalculatePitch()).ToArray();
        Assert.Equal(new[] { 0.75f, 1f, 1.25f, 1.5f, 1.25f, 1f, 0.75f, 0.5f }, values);
    }

    [Fact]
    public void The_pause_holds_every_sound_but_those_that_ignore_it()
    {
        var audio = OpenAudio();
        var game = Tag("game");
        var menu = Tag("menu");
        menu.IgnorePause = true;
        audio.Play(game);
        audio.Play(menu);
        audio.SetPause(true);
        var device = _game.Engine.Audio.SilentDevice!;
        _game.Host.Step(10);
        // Asks the device about each voice it was told to play, so the check covers what reaches
        // the output and not just the flags on the manager.
        var paused = device.Plays.Select(p => device.Voice(p.Voice)!.Value).ToList();
        Assert.Contains(paused, v => v.Clip == game.Clip && v.Paused);
        Assert.Contains(paused, v => v.Clip == menu.Clip && !v.Paused);
        audio.SetPause(false);
        // No frame is stepped after the resume, so it has to reach the voices within the call.
        Assert.DoesNotContain(device.Plays, p => device.Voice(p.Voice)!.Value.Paused);
    }

    [Fact]
    public void An_unknown_sound_name_is_logged_and_plays_nothing_while_every_library_sound_has_a_clip()
    {
        var audio = OpenAudio();
        Assert.Null(Sounds.Get("kazoo"));
        Assert.Contains(_game.Warnings, w => w.Contains("kazoo"));
        // Play accepts the null of a failed lookup, so callers can pass the result of Get straight
        // on.
        audio.Play(Sounds.Get("kazoo"));
        Assert.DoesNotContain(audio.EffectSources, s => s.IsPlaying);

        foreach (var name in Sounds.Names)
        {
            var tag = Sounds.Get(name)!;
            // Get hands out one shared tag per name, so a change made to it is seen by later
            // callers.
            Assert.Same(tag, Sounds.Get(name));
            // Effects are short; the looping tunes run for a phrase or two.
            Assert.InRange(tag.Clip!.Length, 0.02f, tag.Loop ? 60f : 8f);
            Assert.True(tag.Clip.Peak > 0.05f, $"{name} is silent");
            // Looping and the "music" prefix go together in both directions; a new library sound
            // has to keep to that.
            Assert.Equal(name.StartsWith("music"), tag.Loop);
        }
    }

    [Fact]
    public void Mute_and_vibration_switches_start_on_are_stored_and_hold_across_a_restart()
    {
        var audio = OpenAudio();
        var prefs = _game.Engine.Preferences;
        Assert.False(audio.IsMute());
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, prefs.GetInt(GlobalAudioManager.MuteKey, -1));   // written at the first scene
        Assert.True(HapticManager.GetHapticState());

        audio.SetMute(true);
        HapticManager.SetHapticState(false);
        Assert.True(audio.IsMute());
        // Muting works through the listener's global volume, not source by source.
        Assert.Equal(0f, AudioListener.Volume);

        // A new run on the same data folder.
        var folder = _game.DataFolder!;
        // The first run is closed before the second opens the same folder, so its settings are
        // read back from storage.
        _game.Host.Dispose();
        _game = new TestGame(folder: folder);
        Assert.False(HapticManager.GetHapticState());
        var again = OpenAudio();
        Assert.True(again.IsMute());
        HapticManager.Trigger(HapticManager.Haptic.High);
        Assert.Equal(0, _game.Engine.Haptics.TotalImpacts);

        // Switching both back on and restarting again shows that the "on" state is stored too, and
        // that the "off" values do not linger.
        again.SetMute(false);
        HapticManager.SetHapticState(true);
        _game.Host.Dispose();
        _game = new TestGame(folder: folder);
        Assert.False(OpenAudio().IsMute());
        Assert.True(HapticManager.GetHapticState());
        _game.Engine.Saves.Flush(); // nothing written behind the deletion
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void Each_strength_vibrates_at_most_once_a_frame()
    {
        var haptics = _game.Engine.Haptics;
        HapticManager.Trigger(HapticManager.Haptic.Medium);   // before the first frame: not lost
        HapticManager.Trigger(HapticManager.Haptic.Medium);
        Assert.Equal(1, haptics.ImpactCount(HapticStrength.Medium));

        _game.Host.Step();
        HapticManager.Trigger(HapticManager.Haptic.Medium);
        HapticManager.Trigger(HapticManager.Haptic.High);
        HapticManager.Trigger(HapticManager.Haptic.Low);
        HapticManager.Trigger(HapticManager.Haptic.High);
        // The counts run over the whole test: Medium has one impact from before the step and one
        // after it, while the two High triggers share a frame and count once. High maps to Heavy
        // and Low to Light.
        Assert.Equal((2, 1, 1), (haptics.ImpactCount(HapticStrength.Medium), haptics.ImpactCount(HapticStrength.Heavy), haptics.ImpactCount(HapticStrength.Light)));
        Assert.Equal(0, haptics.VibrationCount);
    }
}
