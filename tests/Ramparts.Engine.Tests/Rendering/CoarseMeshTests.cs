using System.Numerics;

namespace Ramparts.Engine.Tests.Rendering;

/// <summary>A renderer with a coarse mesh draws it only while it stands small on screen, and does not flicker at the edge.</summary>
public sealed class CoarseMeshTests : IDisposable
{
    readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => _host.Dispose();

    static readonly Mesh _full = Tall("full", 2f), _coarse = Tall("coarse", 2f);

    /// <summary>A mesh standing from y = 0 to <paramref name="height"/>.</summary>
    static Mesh Tall(string name, float height) => new(name,
        [Vector3.Zero, new Vector3(1, 0, 0), new Vector3(0, height, 0)], [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ], [0, 1, 2]);

    MeshRenderer Renderer(float scale = 1f)
    {
        var go = new GameObject("figure");
        go.Transform.LocalScale = new Vector3(scale);
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = _full;
        mr.CoarseMesh = _coarse;
        mr.CoarseBelowPixels = 20f;
        return mr;
    }

    [Fact]
    public void The_coarse_mesh_shows_below_its_height_on_screen_and_the_full_one_only_comes_back_well_above_it()
    {
        var mr = Renderer();
        // The mesh is 2 units tall: 10 pixels a unit makes it 20 pixels tall.
        Assert.Same(_full, mr.MeshSeenAt(10.5f));
        Assert.Same(_coarse, mr.MeshSeenAt(9.5f));
        // Just above the edge again: still coarse, so a figure walking about the edge does not flicker.
        Assert.Same(_coarse, mr.MeshSeenAt(10.5f));
        Assert.Same(_coarse, mr.MeshSeenAt(12f));
        Assert.Same(_full, mr.MeshSeenAt(13f));
        Assert.Same(_full, mr.MeshSeenAt(11f));
    }

    [Theory]
    [InlineData(1f, 9f, "coarse")]
    [InlineData(2f, 9f, "full")]      // scaled up, it stands taller on screen
    [InlineData(0.5f, 15f, "coarse")]
    public void The_height_on_screen_counts_the_renderers_scale(float scale, float pixelsPerUnit, string shown) =>
        Assert.Equal(shown, Renderer(scale).MeshSeenAt(pixelsPerUnit)!.Name);

    [Fact]
    public void Without_a_coarse_mesh_or_a_height_the_renderer_always_draws_its_mesh()
    {
        var mr = Renderer();
        mr.CoarseMesh = null;
        Assert.Same(_full, mr.MeshSeenAt(0.01f));
        mr.CoarseMesh = _coarse;
        mr.CoarseBelowPixels = 0f;
        Assert.Same(_full, mr.MeshSeenAt(0.01f));
    }

    [Theory]
    // A flat shadow judged by the 2-unit figure that casts it, hidden below 20 pixels.
    [InlineData(2f, 9.5f, false)]
    [InlineData(2f, 10.5f, true)]
    // Judged by its own mesh, 2 units tall, when no height is given.
    [InlineData(0f, 9.5f, false)]
    [InlineData(0f, 10.5f, true)]
    public void A_renderer_hidden_below_a_height_on_screen_is_not_drawn_there(float seenHeight, float pixelsPerUnit, bool drawn)
    {
        var mr = new GameObject("shadow").AddComponent<MeshRenderer>();
        mr.Mesh = seenHeight > 0f ? Tall("flat", 0f) : _full;
        mr.SeenHeight = seenHeight;
        mr.HiddenBelowPixels = 20f;
        Assert.Equal(drawn, mr.MeshSeenAt(pixelsPerUnit) != null);
    }

    [Fact]
    public void A_hidden_renderer_comes_back_only_well_above_its_height_and_goes_with_the_coarse_look()
    {
        var mr = Renderer();
        mr.HiddenBelowPixels = 20f;
        Assert.Same(_full, mr.MeshSeenAt(10.5f));
        Assert.Null(mr.MeshSeenAt(9.5f));
        Assert.Null(mr.MeshSeenAt(12f));
        Assert.Same(_full, mr.MeshSeenAt(13f));
    }

    [Theory]
    [InlineData(50f, 10f)]
    [InlineData(50f, 40f)]
    [InlineData(30f, 25f)]
    public void Pixels_per_unit_agree_with_where_the_camera_puts_points_on_screen(float fieldOfView, float depth)
    {
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.FieldOfView = fieldOfView;
        var low = camera.WorldToScreenPoint(new Vector3(0, 0, depth));
        var high = camera.WorldToScreenPoint(new Vector3(0, 1, depth));
        Assert.Equal(high.Y - low.Y, camera.PixelsPerUnit(depth), 3);
        Assert.Equal(float.PositiveInfinity, camera.PixelsPerUnit(-1f));
    }
}
