/*
 * Feeds argument arrays straight to DesktopOptions.Parse and checks the options or the error that
 * come back. No process or window is started, so these cases cover the parsing rules alone:
 * defaults, spellings, value ranges and options that need or exclude one another.
 */
using Ramparts.Desktop;

namespace Ramparts.EndToEnd.Tests;

public sealed class DesktopOptionsTests
{
    [Fact]
    public void Defaults_open_a_portrait_window_that_runs_until_closed()
    {
        var o = DesktopOptions.Parse([]);
        // Zero frames means no limit, which is why a user may not ask for 0 explicitly: the bad
        // command lines below include "--frames 0".
        Assert.Equal((540, 960, 0, false, false), (o.Width, o.Height, o.Frames, o.Headless, o.Development));
        Assert.Null(o.DataDir);
        Assert.Null(o.Screenshot);
        Assert.Null(o.StateOut);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // Spaced and "=" spellings are mixed in one line, so a value taken from the wrong argument
        // would shift the options after it.
        var o = DesktopOptions.Parse(["--data-dir", "/tmp/d", "--windowed=720x1280", "--frames", "90", "--screenshot=s.png", "--state-out", "st.json", "--state-every=30", "--dev"]);
        Assert.Equal(("/tmp/d", 720, 1280, 90, "s.png", "st.json", 30, true), (o.DataDir, o.Width, o.Height, o.Frames, o.Screenshot, o.StateOut, o.StateEvery, o.Development));
        Assert.False(o.Uncapped);
        // Parsing goes on after --help: the scene, --uncapped and --fixed-step that follow it must
        // still be read.
        var h = DesktopOptions.Parse(["--headless", "--frames=5", "--help", "--scene", "90", "--uncapped", "--fixed-step"]);
        Assert.True(h.Headless && h.Help && h.Uncapped && h.FixedStep);
        Assert.False(o.FixedStep);
        Assert.Equal((5, 90), (h.Frames, h.Scene));
        Assert.Null(o.Scene);
    }

    /// <summary>
    /// Without --bare-mesh the mesh is Sized, and mesh names are read whatever their case, as
    /// "Split" and "coarse" show.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bare-figures", "2000" }, 2000, BareMesh.Sized)]
    [InlineData(new[] { "--bare-figures=500", "--bare-mesh", "Split" }, 500, BareMesh.Split)]
    [InlineData(new[] { "--bare-mesh=coarse", "--bare-figures", "5" }, 5, BareMesh.Coarse)]
    public void The_bare_figures_tool_is_asked_for_by_count_and_mesh(string[] args, int figures, BareMesh mesh)
    {
        var o = DesktopOptions.Parse(args);
        // The cast gives the null a type, which the tuple needs; the scene must stay unset.
        Assert.Equal((figures, mesh, (int?)null), (o.BareFigures, o.BareMesh, o.Scene));
    }

    /// <summary>
    /// The expected message stands first because the params array must come last. A following
    /// option is not taken as a value, so "--data-dir --dev" lacks one. A mesh given by number,
    /// such as 2, is refused, and "50x960" is refused although it is well formed. The later cases
    /// are options that are valid alone but not together.
    /// </summary>
    [Theory]
    [InlineData("Unknown option: --fullscreen", "--fullscreen")]
    [InlineData("Unknown option: map.json", "map.json")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--dev")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-3")]
    [InlineData("--frames needs a whole number", "--frames=ten")]
    [InlineData("--state-every needs a whole number", "--state-every", "0", "--state-out", "s.json")]
    [InlineData("--state-every needs --state-out", "--state-every", "10")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "540")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "50x960")]
    [InlineData("--windowed needs WIDTHxHEIGHT", "--windowed", "540x960x2")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--uncapped takes no value", "--uncapped=1")]
    [InlineData("--fixed-step takes no value", "--fixed-step=1")]
    [InlineData("--scene needs a scene's build index", "--scene", "home")]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("--screenshot needs a window", "--screenshot", "a.png", "--frames", "3", "--headless")]
    [InlineData("--bare-figures needs a whole number", "--bare-figures", "0")]
    [InlineData("--bare-mesh needs sized, full, coarse, split or none", "--bare-figures", "9", "--bare-mesh", "fine")]
    [InlineData("--bare-mesh needs sized, full, coarse, split or none", "--bare-figures", "9", "--bare-mesh", "2")]
    [InlineData("--bare-figures draws its own figures", "--bare-figures", "9", "--scene", "93")]
    [InlineData("--bare-figures draws its own figures", "--bare-figures", "9", "--headless")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        var e = Assert.Throws<DesktopOptionsException>(() => DesktopOptions.Parse(args));
        // Only part of the message is compared, so it may carry further text.
        Assert.Contains(message, e.Message);
    }
}
