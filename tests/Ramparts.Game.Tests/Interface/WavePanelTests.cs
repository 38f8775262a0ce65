using System.Numerics;
using Ramparts.Game.Battle.DataAssets;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Interface.Hud;
using Ramparts.Game.Tests.Battle.Managers;
using static Ramparts.Game.Tests.Battle.Managers.WaveFixture;

namespace Ramparts.Game.Tests.Interface;

/// <summary>The level's wave panel and its timer, on frames of 1/64 s.</summary>
public sealed class WavePanelTests : IDisposable
{
    WaveFixture _level = null!;

    public void Dispose() => _level.Dispose();

    /// <summary>A level with the battle display on a window of its own size, with the waves <paramref name="waves"/> makes, or none (ended by hand).</summary>
    void Open(Func<WaveSchedule>? waves = null, int width = 540, int height = 960)
    {
        _level = new WaveFixture(screenWidth: width, screenHeight: height);
        BattleHud.Register(_level.Game.Engine);
        _level.Open(waves?.Invoke(), scenery: () => BattleHud.Build(InterfaceParts.ScreenCanvas("Canvas").Transform));
    }

    WaveInfoPanel Panel => _level.Game.Engine.Scenes.FindAll<WaveInfoPanel>().Single();
    WaveTimerController Timer => _level.Game.Engine.Scenes.FindAll<WaveTimerController>().Single();
    Vector3 Position => Panel.Transform.Position;

    /// <summary>The panel's left and right edges on screen.</summary>
    (float Left, float Right) Edges()
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        Panel.GameObject.RectTransform!.GetWorldCorners(corners);
        return (corners[0].X, corners[2].X);
    }

    /// <summary>Two waves of one enemy each, ended by hand.</summary>
    WaveSchedule TwoWaves()
    {
        var enemy = _level.Enemy(bare: true);
        return Level(Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f))), Wave(Spawner(enemy, 10f, 1f, new SpawnInfo(0f, 1.5f, 1, 1f))));
    }

    /// <summary>One wave of an enemy that stands until it is killed, scheduled over 2 s.</summary>
    WaveSchedule TwoSecondWave() => Level(Wave(Spawner(_level.Enemy(), 10f, 1f, new SpawnInfo(0f, 2f, 1, 1f))));

    static float Between(float from, float to, float t) => from + (to - from) * t;

    [Fact]
    public void The_panel_waits_on_the_right_slides_in_from_the_left_as_a_wave_starts_and_out_to_the_right_as_it_ends_but_stays_after_the_last()
    {
        Open(TwoWaves);
        var (left, centre, right) = (Panel.LeftPos, Panel.CenterPos, Panel.RightPos);
        Assert.Equal(new Vector2(270f, 960f - 262f / 2f), new Vector2(centre.X, centre.Y)); // where it was laid out: half the reference pixels
        Assert.Equal(right, Position);

        _level.StartWave();
        Assert.Equal(left, Position); // at once
        _level.Run(0.25f);
        Assert.Equal(Between(left.X, centre.X, 0.875f), Position.X, 2); // out-cubic, halfway through
        _level.Run(0.25f);
        Assert.Equal(centre, Position);
        Assert.Equal("Wave 1/2", Panel.GetComponent<WaveNumberLabel>()!.Label!.Text);

        _level.Waves.FinishWave();
        _level.Run(0.25f);
        Assert.Equal(Between(centre.X, right.X, 0.125f), Position.X, 2); // in-cubic
        Assert.Equal("Wave 1/2", Panel.GetComponent<WaveNumberLabel>()!.Label!.Text); // the wave that ended, while it leaves
        _level.Run(0.25f);
        Assert.Equal(right, Position);

        _level.StartWave();
        _level.Run(0.5f);
        Assert.Equal(centre, Position);
        Assert.Equal("Wave 2/2", Panel.GetComponent<WaveNumberLabel>()!.Label!.Text);
        _level.Waves.FinishWave();
        Assert.Equal("stage finished", _level.Events[^1]);
        _level.Run(1f);
        Assert.Equal(centre, Position); // the level's end follows with the panel in view
    }

    [Fact]
    public void A_wave_running_when_the_panel_starts_brings_it_in_from_the_left_at_once()
    {
        Open();
        _level.StartWave();
        var late = _level.Game.Engine.Templates.Instantiate(BattleHud.WavePanelName, Panel.Transform.Parent)!.GetComponent<WaveInfoPanel>()!;
        _level.Host.Step();
        Assert.Equal(late.LeftPos, late.Transform.Position);
        _level.Run(0.5f);
        Assert.Equal(late.CenterPos, late.Transform.Position);
    }

    // Landscape too: the canvas matches the width, so a panel's own width in its units is far from its width on screen there.
    [Theory]
    [InlineData(540, 960)]
    [InlineData(720, 1280)]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void At_every_window_size_the_waiting_panel_is_off_screen_and_the_running_one_where_it_was_laid_out(int width, int height)
    {
        Open(width: width, height: height);
        var (left, right) = Edges();
        Assert.True(left >= width, $"the waiting panel reaches {left} of {width} pixels");

        _level.StartWave();
        (_, right) = Edges();
        Assert.True(right <= 0f, $"the incoming panel starts at {right}");
        _level.Run(0.5f);
        float scale = width / 1080f;
        Assert.Equal(width / 2f, Position.X, 2);
        Assert.Equal(height - 262f * scale, Position.Y, 2);
        Assert.Equal(520f * scale, Edges().Right - Edges().Left, 2);

        _level.Waves.FinishWave();
        _level.Run(0.5f);
        Assert.True(Edges().Left >= width, "the panel leaves the screen");
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(0.5f, 0.5f, false)]
    [InlineData(0.99f, 0.99f, false)]
    [InlineData(0.991f, 0.991f, true)]
    [InlineData(1.5f, 1f, true)] // enemies outlive the schedule: the slider stays full
    public void The_timer_shows_the_progress_and_checks_it_off_above_99_percent(float rate, float shown, bool checkedOff)
    {
        Open();
        var timer = Timer;
        timer.Show(rate);
        Assert.Equal(shown, timer.WaveSlider!.Value);
        Assert.Equal(shown, timer.WaveSlider.Fill!.FillAmount);
        Assert.Equal(checkedOff, timer.Checkmark!.ActiveSelf);
        Assert.Equal(checkedOff ? 0.5f : 1f, timer.Icon!.Color.A);

        timer.Show(0.2f);
        Assert.False(timer.Checkmark.ActiveSelf);
        Assert.Equal(WaveTimerController.IconShown, timer.Icon.Color);
    }

    [Fact]
    public void In_a_wave_the_timer_follows_the_wave_progress_and_keeps_its_check_while_enemies_outlive_the_schedule()
    {
        Open(TwoSecondWave);
        _level.StartWave();
        _level.Run(0.5f);
        // Read before the manager's own update this frame: a frame behind at most.
        Assert.InRange(_level.Waves.GetWaveProgressRate() - Timer.WaveSlider!.Value, 0f, Frame / 2f + 1e-6f);
        Assert.Equal(0.25f, Timer.WaveSlider.Value, 1);
        Assert.False(Timer.Checkmark!.ActiveSelf);

        _level.Run(2f);
        Assert.True(_level.Waves.IsWaveActive()); // its enemies still stand
        Assert.True(_level.Waves.GetWaveProgressRate() > 1.2f);
        Assert.Equal(1f, Timer.WaveSlider.Value);
        Assert.True(Timer.Checkmark.ActiveSelf);
    }
}
