using System.Text.Json;
using Ramparts.EndToEnd.Tests.Harness;

namespace Ramparts.EndToEnd.Tests;

/// <summary>
/// The Raylib backend draws a fixed sample scene where the engine says things are: markers at
/// the camera's projections of their world points, interface elements at their rectangles,
/// and presses come back through the same conversions. It also draws with a shader only the
/// sample registers, and stacks canvases as presses find them.
/// </summary>
public sealed class RenderingTests
{
    static string SampleDll => Tools.BuiltProgram(Path.Combine("tests", "Ramparts.RenderSample"), "Ramparts.RenderSample");

    static (int x, int y) At(JsonElement pair) => ((int)MathF.Round(pair[0].GetSingle()), (int)MathF.Round(pair[1].GetSingle()));

    static bool Near((byte r, byte g, byte b, byte a) px, int r, int g, int b, int tolerance = 12) =>
        Math.Abs(px.r - r) <= tolerance && Math.Abs(px.g - g) <= tolerance && Math.Abs(px.b - b) <= tolerance;

    /// <summary>The pixel at a spot's "at" has the spot's "rgb".</summary>
    static void AssertColour(PngImage shot, JsonElement spot, string what)
    {
        var (x, y) = At(spot.GetProperty("at"));
        var rgb = spot.GetProperty("rgb");
        var px = shot[x, y];
        Assert.True(Near(px, rgb[0].GetInt32(), rgb[1].GetInt32(), rgb[2].GetInt32()), $"{what} at {x},{y} should be {rgb.GetRawText()}, is {px}");
    }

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
            AssertColour(shot, marker, $"marker {marker.GetProperty("name").GetString()}");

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

    /// <summary>Runs the sample for a few frames and returns what it reported and its last frame.</summary>
    static (JsonElement state, PngImage shot) DrawSample()
    {
        using var x = new XvfbServer();
        using var sample = GameProcess.StartGame(x.Display, frames: 20, dll: SampleDll);
        Assert.Equal(0, sample.WaitForExit());
        return (sample.ReadState(), sample.ReadScreenshot());
    }

    [WindowedFact]
    public void A_shader_the_scene_registers_draws_with_its_material_renderer_global_and_default_values()
    {
        var (state, shot) = DrawSample();
        // Cyan left of the split and yellow right of it: the material's blue or the renderer's red,
        // plus the global green, times a default of one; the split itself comes from a second block.
        foreach (var sample in state.GetProperty("split").EnumerateArray())
            AssertColour(shot, sample, $"the split quad at u {sample.GetProperty("u").GetSingle()}");
    }

    [WindowedFact]
    public void Many_instances_of_one_mesh_each_draw_their_own_colour_and_values_in_a_couple_of_calls()
    {
        var (state, shot) = DrawSample();
        // 32 swatches, a third of them mirrored and a quarter turned round, each showing its own
        // colour or its own second colour as its own value picks.
        var swatches = state.GetProperty("swatches").EnumerateArray().ToArray();
        Assert.Equal(32, swatches.Length);
        foreach (var (swatch, i) in swatches.Select((s, i) => (s, i)))
            AssertColour(shot, swatch, $"swatch {i}");
        // The ground, the four markers, the split quad, and the swatches: those drawn as they are
        // and the mirrored ones, whose faces turn the other way.
        Assert.Equal(38, state.GetProperty("meshRenderers").GetInt32());
        Assert.Equal(5, state.GetProperty("meshDraws").GetInt32());
    }

    [WindowedFact]
    public void Each_particle_shape_is_drawn_from_its_own_part_of_the_shapes_texture()
    {
        var (state, shot) = DrawSample();
        foreach (var particle in state.GetProperty("particles").EnumerateArray())
        {
            string shape = particle.GetProperty("shape").GetString()!;
            var (cx, cy) = At(particle.GetProperty("at"));
            var (bx, by) = At(particle.GetProperty("band"));
            var rgb = particle.GetProperty("rgb");
            bool centreShows = Near(shot[cx, cy], rgb[0].GetInt32(), rgb[1].GetInt32(), rgb[2].GetInt32(), 20);
            bool bandShows = Near(shot[bx, by], rgb[0].GetInt32(), rgb[1].GetInt32(), rgb[2].GetInt32(), 40);
            // A ring is empty in its middle and solid on its band; a square solid out to there; spots and sparks fade out before it.
            Assert.True(centreShows == (shape != "Ring"), $"{shape}: its middle is {shot[cx, cy]}");
            Assert.True(bandShows == (shape is "Ring" or "Square"), $"{shape}: three quarters out it is {shot[bx, by]}");
        }
    }

    [WindowedFact]
    public void A_shine_lights_its_band_across_an_element_and_one_resting_off_it_leaves_the_next_text_whole()
    {
        var (state, shot) = DrawSample();
        var (mx, my) = At(state.GetProperty("shineMiddle"));
        var (ex, ey) = At(state.GetProperty("shineEdge"));
        Assert.True(Near(shot[mx, my], 255, 255, 255, 20), $"the band's middle at {mx},{my} is {shot[mx, my]}");
        Assert.True(Near(shot[ex, ey], 26, 33, 64, 16), $"beside the band at {ex},{ey} the panel shows {shot[ex, ey]}");
        // The hole of the "O" drawn after a shine that draws nothing: an empty batch left behind handed
        // the glyph the plain texture, a solid white block.
        var (gx, gy) = At(state.GetProperty("glyph"));
        Assert.True(Near(shot[gx, gy], 26, 33, 64, 16), $"the middle of the O at {gx},{gy} is {shot[gx, gy]}");
        int white = 0;
        for (int y = gy - 30; y <= gy + 30; y++)
            for (int x = gx - 30; x <= gx + 30; x++)
                if (Near(shot[x, y], 255, 255, 255, 30)) white++;
        Assert.True(white > 200, $"the O shows {white} white pixels");
    }

    [WindowedFact]
    public void Letters_the_font_has_are_drawn_as_themselves_and_combining_marks_sit_on_their_letter()
    {
        var (state, shot) = DrawSample();
        int[] Box(string name) => state.GetProperty(name).EnumerateArray().Select(v => (int)MathF.Round(v.GetSingle())).ToArray();
        bool Light(int x, int y) => shot[x, y].r > 160;

        // The same box twice: "Ωμέγα Жук" above "????? ???". Letters drawn as question marks would make the two the same.
        var (letters, marks) = (Box("letters"), Box("questionMarks"));
        int lit = 0, differ = 0;
        for (int y = 0; y < letters[3] - letters[1]; y++)
            for (int x = 0; x < letters[2] - letters[0]; x++)
            {
                bool a = Light(letters[0] + x, letters[1] + y), b = Light(marks[0] + x, marks[1] + y);
                if (a) lit++;
                if (a != b) differ++;
            }
        Assert.True(lit > 300, $"the letters show only {lit} light pixels");
        Assert.True(differ > lit / 3, $"the letters differ from the question marks in only {differ} of their {lit} light pixels");

        // "Jördis Čech" centred in a box, with its accents as letters of their own and as combining
        // marks: a mark takes no room of its own, so both lines span the same columns.
        (int left, int right) Span(int[] box)
        {
            int left = int.MaxValue, right = -1;
            for (int y = box[1]; y < box[3]; y++)
                for (int x = box[0]; x < box[2]; x++)
                    if (Light(x, y)) (left, right) = (Math.Min(left, x), Math.Max(right, x));
            return (left - box[0], right - box[0]);
        }
        var (whole, combined) = (Span(Box("precomposed")), Span(Box("decomposed")));
        Assert.True(whole.right > whole.left, "the precomposed line shows nothing");
        Assert.True(Math.Abs(whole.left - combined.left) <= 2 && Math.Abs(whole.right - combined.right) <= 2,
            $"the line spans columns {whole} with its accents as letters and {combined} with them as combining marks");
    }

    [WindowedFact]
    public void Where_canvases_overlap_the_element_drawn_on_top_is_the_one_that_takes_the_press()
    {
        var (state, shot) = DrawSample();
        // The badge's canvas is nested in the lowest canvas but sorts itself above the overlay.
        Assert.Equal("Badge", state.GetProperty("stackHit").GetString());
        var (sx, sy) = At(state.GetProperty("stackPoint"));
        Assert.True(Near(shot[sx, sy], 255, 0, 255), $"the badge should be drawn on top at {sx},{sy}, found {shot[sx, sy]}");
    }

    [WindowedFact]
    public void Figures_draw_with_the_game_s_figure_shader_and_move_as_time_goes_on()
    {
        using var x = new XvfbServer();
        PngImage Shot(int frames)
        {
            using var gallery = GameProcess.StartGame(x.Display, frames, extra: ["--scene", "95"]);
            Assert.Equal(0, gallery.WaitForExit());
            Assert.DoesNotContain("did not compile", gallery.StandardError);
            var host = gallery.ReadState().GetProperty("host");
            // 24 figures of 8 kinds, their shadows and the ground, in a handful of calls.
            Assert.InRange(host.GetProperty("meshDraws").GetInt32(), 3, 12);
            return gallery.ReadScreenshot();
        }
        var early = Shot(10);
        var later = Shot(45);
        Assert.True(early.DistinctColours() > 40, "the figures should be drawn in their many colours");
        int changed = 0;
        for (int y = 0; y < early.Height; y += 2)
            for (int xx = 0; xx < early.Width; xx += 2)
                if (early[xx, y] != later[xx, y]) changed++;
        // Breathing, walking and attacking figures have moved their limbs in between.
        Assert.True(changed > 200, $"only {changed} sampled pixels changed between the frames");
    }
}
