using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;
using Xunit.Abstractions;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// Tests that listen to the game run alone, once the others are done: a recording is read against the
/// time its sounds are played, and a machine busy with other windowed tests plays them late.
/// </summary>
[CollectionDefinition(nameof(Listening), DisableParallelization = true)]
public sealed class Listening;

/// <summary>The game's sound as heard: recorded from a PulseAudio null sink while the tutorial level is played with the mouse.</summary>
[Collection(nameof(Listening))]
public sealed class SoundTests(ITestOutputHelper output)
{
    /// <summary>The level's music alone peaks near 0.05; a building landing or a wave's shots and hits are several times louder.</summary>
    const float MusicPeak = 0.08f;

    [SoundFact]
    public void The_recording_is_silent_before_the_game_and_carries_a_placement_and_a_wave()
    {
        using var x = new XvfbServer();
        List<JsonElement> walls;
        // A run left with a fortress built, two walls in its front row.
        Action<string> fortress = data => GameProcess.SaveBuildings(data, GameProcess.Fortress);
        using (var look = GameProcess.StartGame(null, frames: 2, extra: ["--headless", "--scene", "2"], prepareData: fortress))
        {
            Assert.Equal(0, look.WaitForExit(60000));
            walls = DragMergeTests.Walls(look.ReadState());
        }
        var (from, to) = (DragMergeTests.ScreenOf(walls[0]), DragMergeTests.ScreenOf(walls[1]));

        using var sound = new SoundRecorder();
        Thread.Sleep(1500);                       // nothing plays yet
        using var game = GameProcess.StartGame(x.Display, frames: 100_000, extra: ["--scene", "2", "--state-every", "6"], screenshot: false, prepareData: fortress, environment: sound.Environment);
        game.FindWindow();
        Thread.Sleep(3000);                       // the level's music alone
        game.DragFromTo(from.x, from.y, to.x, to.y); // a wall dropped on the other: it lands and they merge
        Thread.Sleep(3500);                       // the music alone again
        // The first tap, on a free cell (a building tapped would land again, loudly), starts the level.
        var free = game.WaitForState("the grid", s => s.TryGetProperty("gridCells", out _)).GetProperty("gridCells").EnumerateArray()
            .First(c => c.GetProperty("cell")[0].GetInt32() == 0 && c.GetProperty("cell")[1].GetInt32() == -3).GetProperty("screen");
        game.ClickAt(free[0].GetInt32(), free[1].GetInt32());
        var state = game.WaitForState("the start button in", s => s.TryGetProperty("startButton", out var b) && b.ValueKind == JsonValueKind.Object
            && b.GetProperty("shown").GetBoolean() && b.GetProperty("settled").GetBoolean());
        var start = state.GetProperty("startButton").GetProperty("screen");
        game.ClickAt(start[0].GetInt32(), start[1].GetInt32());   // the wave's start button
        // The wave is read from 1.5 s after the click for at least 6 s; the click is heard a little after it is sent, later still on a
        // busy machine, so the recording runs on well past that.
        Thread.Sleep(12000);
        game.Stop();
        Assert.Equal(0, game.WaitForExit());
        var recording = sound.Stop();

        // Read as a listener would, each sound found in turn: the recorder's own delay moves them all alike.
        var music = recording.FirstSoundAt(0.003f);
        var drop = recording.FirstSoundAt(MusicPeak);
        var click = drop == null ? null : recording.FirstSoundAt(MusicPeak, drop.Value + 1.5);
        var heard = $"music from {music:F2} s, the drop at {drop:F2} s, the button at {click:F2} s of {recording.Seconds:F1} s";
        Assert.True(music != null && drop != null && click != null, heard);
        float musicAlone = recording.Peak(music!.Value + 0.3, drop!.Value - 0.3);
        float dropped = recording.Peak(drop.Value, drop.Value + 1);
        float wave = recording.Peak(click!.Value + 1.5, recording.Seconds);
        heard += $"; peaks: music {musicAlone:F3}, drop {dropped:F3}, wave {wave:F3}";
        output.WriteLine(heard);
        Assert.True(music > 1.2, heard);               // silent from the recording's start until the game played
        Assert.True(drop - music > 1.5, heard);        // the music alone, nothing loud, before the drop
        Assert.True(musicAlone is > 0.005f and < MusicPeak, heard);
        Assert.True(click - drop > 3, heard);          // the drop's sound ends, the music plays alone again
        Assert.True(recording.Seconds > click + 6, heard);
        Assert.True(wave > MusicPeak, heard);          // shots, hits and deaths, well after the button's click
    }
}
