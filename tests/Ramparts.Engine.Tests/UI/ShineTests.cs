/*
 * Measures the polygons and opacities that Shine.HalfBand yields for a band sweeping across a
 * rectangle. Half fetches one side of the band, 0 for the left and 1 for the right, and Area turns
 * its corners into a number, so the tests can compare sizes without relying on corner order. Only
 * the last test needs a host, because it asks the engine what a press would hit.
 */
using System.Numerics;

namespace Ramparts.Engine.Tests.UI;

/// <summary>The band of light of a <see cref="Shine"/>, cut to its element's rectangle (200 × 100, y down).</summary>
public sealed class ShineTests
{
    const float W = 200f, H = 100f;

    /// <summary>
    /// HalfBand fills the caller's buffers and returns how many corners it used; slicing to that
    /// count keeps unused zero entries out of the area and the checks.
    /// </summary>
    static (Vector2[] corners, float[] opacity) Half(Shine shine, int half)
    {
        var corners = new Vector2[Shine.MaxCorners];
        var opacity = new float[Shine.MaxCorners];
        int n = shine.HalfBand(half, W, H, corners, opacity);
        return (corners[..n], opacity[..n]);
    }

    /// <summary>
    /// Shoelace formula: the modulo joins the last corner to the first, and the absolute value
    /// makes the winding direction irrelevant. A 20 by 100 strip sums to 4000, giving 2000; no
    /// corners give 0.
    /// </summary>
    static float Area(Vector2[] p)
    {
        float a = 0f;
        for (int i = 0; i < p.Length; i++) a += p[i].X * p[(i + 1) % p.Length].Y - p[(i + 1) % p.Length].X * p[i].Y;
        return MathF.Abs(a) / 2f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(20f)]
    [InlineData(-35f)]
    public void At_its_ends_the_band_lies_wholly_off_the_rectangle_and_a_little_way_in_it_shows(float slant)
    {
        var shine = new Shine { Slant = slant, BandWidth = 40f };
        float Shown(float progress)
        {
            shine.Progress = progress;
            return Area(Half(shine, 0).corners) + Area(Half(shine, 1).corners);
        }
        Assert.True(Shown(0f) < 1e-2f);
        Assert.True(Shown(1f) < 1e-2f);
        Assert.True(Shown(0.05f) > 1f);
        Assert.True(Shown(0.95f) > 1f);
    }

    [Fact]
    public void Upright_and_in_the_middle_each_half_is_a_strip_of_half_the_band_fading_from_the_middle_out()
    {
        var shine = new Shine { Slant = 0f, BandWidth = 40f, Progress = 0.5f };
        var (left, leftOpacity) = Half(shine, 0);
        var (right, _) = Half(shine, 1);
        // Half of a 40 wide band is 20 across and 100 high, an area of 2000. The left half runs
        // from x 80 to the band's middle at 100, where opacity is 1, and drops to 0 at its outer
        // edge.
        Assert.Equal(20f * H, Area(left), 2);
        Assert.Equal(20f * H, Area(right), 2);
        Assert.All(left, p => Assert.InRange(p.X, 79.99f, 100.01f));
        for (int i = 0; i < left.Length; i++)
            Assert.Equal(left[i].X > 99.9f ? 1f : 0f, leftOpacity[i], 3);
    }

    [Fact]
    public void A_slanted_band_is_cut_to_the_rectangle_and_keeps_its_area_while_wholly_inside_its_width()
    {
        var shine = new Shine { Slant = 20f, BandWidth = 30f, Progress = 0.5f };
        // Slanting widens the horizontal cut: 30 / cos 20° is about 31.93, the same at every
        // height, so the area is about 3193 as long as neither side edge clips the band.
        float across = 30f / MathF.Cos(20f * MathF.PI / 180f); // the band's width measured along x
        float total = Area(Half(shine, 0).corners) + Area(Half(shine, 1).corners);
        Assert.Equal(across * H, total, 1);
        foreach (var half in new[] { 0, 1 })
            Assert.All(Half(shine, half).corners, p =>
            {
                Assert.InRange(p.X, -1e-3f, W + 1e-3f);
                Assert.InRange(p.Y, -1e-3f, H + 1e-3f);
            });
        // Its top leans right: the band's highest corners lie right of its lowest.
        var all = Half(shine, 0).corners.Concat(Half(shine, 1).corners).ToList();
        // With y pointing down, corners near y 0 are the top ones and those near H the bottom
        // ones.
        Assert.True(all.Where(p => p.Y < 1e-3f).Average(p => p.X) > all.Where(p => p.Y > H - 1e-3f).Average(p => p.X));
    }

    /// <summary>
    /// NaN compares false with every number, so a check for a band of zero or less would not catch
    /// it.
    /// </summary>
    [Theory]
    [InlineData(0f, 40f)]
    [InlineData(100f, 0f)]
    [InlineData(100f, float.NaN)]
    public void An_empty_rectangle_or_band_draws_nothing(float width, float band)
    {
        var shine = new Shine { BandWidth = band, Progress = 0.5f };
        Assert.Equal(0, shine.HalfBand(0, width, H, new Vector2[Shine.MaxCorners], new float[Shine.MaxCorners]));
    }

    [Fact]
    public void It_takes_no_presses()
    {
        using var host = new HeadlessHost();
        var canvas = GameObject.CreateUI("Canvas").AddComponent<Canvas>();
        var go = GameObject.CreateUI("Shine", canvas.Transform);
        go.RectTransform!.Stretch();
        go.AddComponent<Shine>();
        // The shine is stretched over the canvas and is the only element on it, so a null hit here
        // means it was passed over.
        Assert.Null(host.Engine.InterfaceHitTest(new Vector2(270, 480)));
    }
}
