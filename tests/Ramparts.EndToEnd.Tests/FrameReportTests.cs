/*
 * Checks the frame summary twice: as text that FrameReport.Summarise returns for hand-made times,
 * and as the last line a real windowed game prints. The game has to exit before its output is
 * taken apart, since the summary comes last. LineFormat repeats the wording and the number of
 * decimals, so a change of format touches both tests.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Ramparts.Desktop;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The frame-time summary a run with --frames prints as its last line.</summary>
public sealed partial class FrameReportTests
{
    [GeneratedRegex(@"^frames n=(\d+) fps=(\d+\.\d) frame_ms_p50=(\d+\.\d\d) frame_ms_p95=(\d+\.\d\d)$")]
    private static partial Regex LineFormat();

    [Fact]
    public void The_warm_up_is_left_out_and_the_percentiles_are_nearest_rank()
    {
        // Ten slow warm-up frames, then 1 ms to 20 ms: p50 is the 10th of 20, p95 the 19th.
        var times = Enumerable.Repeat(500.0, 10).Concat(Enumerable.Range(1, 20).Select(i => (double)i)).ToArray();
        // The rate is frames over total time, not the inverse of the median: 20 frames in 210 ms
        // give 95.2.
        Assert.Equal("frames n=20 fps=95.2 frame_ms_p50=10.00 frame_ms_p95=19.00", FrameReport.Summarise(times));
        // A short run leaves out its first half only.
        Assert.Equal("frames n=2 fps=250.0 frame_ms_p50=4.00 frame_ms_p95=4.00", FrameReport.Summarise([100, 100, 4, 4]));
        // Half of one frame rounds down to none, so the only frame is kept: 1000 / 8 = 125.
        Assert.Equal("frames n=1 fps=125.0 frame_ms_p50=8.00 frame_ms_p95=8.00", FrameReport.Summarise([8]));
        Assert.Null(FrameReport.Summarise([]));
    }

    [WindowedFact]
    public void An_uncapped_windowed_run_ends_with_the_frame_summary()
    {
        using var x = new XvfbServer();
        using var game = GameProcess.StartGame(x.Display, frames: 40, extra: ["--scene", "2", "--uncapped"]);
        Assert.Equal(0, game.WaitForExit());
        var last = game.StandardOutput.TrimEnd().Split('\n')[^1].Trim();
        var match = LineFormat().Match(last);
        Assert.True(match.Success, $"the last line should be the frame summary, is \"{last}\"");
        // The run is more than twice as long as the warm-up, so the whole warm-up is dropped, not
        // half the run.
        Assert.Equal(40 - FrameReport.WarmUpFrames, int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture));
        double fps = double.Parse(match.Groups[2].Value, CultureInfo.InvariantCulture);
        double p50 = double.Parse(match.Groups[3].Value, CultureInfo.InvariantCulture);
        double p95 = double.Parse(match.Groups[4].Value, CultureInfo.InvariantCulture);
        Assert.True(fps > 0 && p50 > 0 && p95 >= p50, last);
    }
}
