using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// The Raylib backend draws a fixed sample scene where the engine says things are: markers at
/// the camera's projections of their world points, interface elements at their rectangles,
/// and presses come back through the same conversions.
/// </summary>
public sealed class RenderingTests
{
    static string SampleDll => Tools.BuiltProgram(Path.Combine("tests", "Ramparts.RenderSample"), "Ramparts.RenderSample");

    static (int x, int y) At(JsonElement pair) => ((int)MathF.Round(pair[0].GetSingle()), (int)MathF.Round(pair[1].GetSingle()));

    static bool Near((byte r, byte g, byte b, byte a) px, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(px.r - r) <= tolerance && Math.Abs(px.g - g) <= tolerance && Math.Abs(px.b - b) <= tolerance;

    [WindowedFact]
    public void The_scene_and_the_interface_are_drawn_where_the_engine_puts_them_and_presses_land_there()
    {
        using var x = new XvfbServer();
        using var sample = GameProcess.StartGame(x.Display, frames: 300, dll: SampleDll);
        sample.FindWindow();
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!File.Exists(sample.StatePath) && DateTime.UtcNow < deadline) Thread.Sleep(50);
        var layout = sample.ReadState();

        var (bx, by) = At(layout.GetProperty("button"));
        sample.ClickAt(bx, by);
        Thread.Sleep(150);
        var (gx, gy) = At(layout.GetProperty("groundTarget"));
        sample.ClickAt(gx, gy);
        Assert.Equal(0, sample.WaitForExit());

        var state = sample.ReadState();
        Assert.Equal(1, state.GetProperty("clicks").GetInt32());
        var hit = state.GetProperty("groundHit");
        Assert.Equal(JsonValueKind.Array, hit.ValueKind);
        // One pixel on the ground here is about 0.03 units.
        Assert.InRange(hit[0].GetSingle(), 1.92f, 2.08f);
        Assert.InRange(hit[2].GetSingle(), -1.08f, -0.92f);

        var shot = sample.ReadScreenshot();
        Assert.Equal((540, 960), (shot.Width, shot.Height));
        Assert.True(shot.DistinctColours() > 20, "the frame should not be flat");
        foreach (var marker in state.GetProperty("markers").EnumerateArray())
        {
            var (mx, my) = At(marker.GetProperty("at"));
            var rgb = marker.GetProperty("rgb");
            var px = shot[mx, my];
            Assert.True(Near(px, rgb[0].GetInt32(), rgb[1].GetInt32(), rgb[2].GetInt32()),
                $"marker {marker.GetProperty("name").GetString()} at {mx},{my} should be {rgb.GetRawText()}, is {px}");
        }

        var (px0, py0) = At(state.GetProperty("panel"));
        Assert.True(Near(shot[px0, py0], 0, 255, 0), $"panel centre is {shot[px0, py0]}");

        // Half a radial fill clockwise from the top covers the right half only.
        var (rx, ry) = At(state.GetProperty("radial"));
        int quarter = (int)(state.GetProperty("radialSize").GetSingle() / 4);
        Assert.True(Near(shot[rx + quarter, ry], 0, 255, 255), $"right of the radial centre is {shot[rx + quarter, ry]}");
        Assert.False(Near(shot[rx - quarter, ry], 0, 255, 255), "left of the radial centre should be empty");

        // The title's text draws white glyphs inside its rectangle.
        var (tx, ty) = At(state.GetProperty("title"));
        int white = 0;
        for (int yy = ty - 20; yy <= ty + 20; yy++)
            for (int xx = tx - 200; xx <= tx + 200; xx++)
                if (Near(shot[xx, yy], 255, 255, 255, 30)) white++;
        Assert.True(white > 200, $"only {white} white pixels in the title");
    }
}
