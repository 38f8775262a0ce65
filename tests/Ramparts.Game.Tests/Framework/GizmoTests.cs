/*
 * Checks what the gizmo calls add to the engine's draw view, and that a non-development build adds
 * nothing. Drawing tests start a TestGame, pass a GameGizmos call to the Draw helper and compare
 * the GizmoCommand array it hands back. Gizmos and GameGizmos are static and answer for the game
 * created last, so a test has to create its TestGame before it draws. Marker meshes are found by
 * path, so GizmoMeshes.Register has to run first where a mesh is expected.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Tests.Framework;

/// <summary>The development overlay's markers: what the gizmo operations draw, the marker meshes by path, player builds drawing nothing.</summary>
public sealed class GizmoTests
{
    /// <summary>
    /// Runs whatever delegate a test assigns when the engine calls the gizmo hook; with none
    /// assigned it draws nothing.
    /// </summary>
    sealed class Marker : Component
    {
        public Action? Draw;
        protected override void OnDrawGizmos() => Draw?.Invoke();
    }

    static GizmoCommand[] Draw(GameEngine engine, Action draw)
    {
        draw();
        // Copied before the frame runs, because the frame empties the view's list and the commands
        // would be lost.
        var drawn = engine.DrawView.Gizmos.ToArray();
        engine.Frame(1f / 60f); // the frame's end forgets them
        Assert.Equal(0, engine.DrawView.Gizmos.Length);
        return drawn;
    }

    [Fact]
    public void A_parabola_runs_through_its_points_and_ends_exactly_at_its_end()
    {
        using var game = new TestGame(dataFolder: false, development: true);
        var start = new Vector3(0f, 0f, 0f);
        var end = new Vector3(4f, 1f, 0f);
        var lines = Draw(game.Engine, () => GameGizmos.DrawParabola(start, end, 2f, 4));

        // Four segments give five lines: the first four end at t = 0, 0.25, 0.5 and 0.75, and the
        // fifth ends at the end point.
        Assert.Equal(5, lines.Length);
        Assert.All(lines, l => Assert.Equal(GizmoShape.Line, l.Shape));
        float[] ts = { 0f, 0.25f, 0.5f, 0.75f };
        for (int i = 0; i < 4; i++)
            Assert.True(Vector3.Distance(GameMath.ParabolicLerp(start, end, 2f, ts[i]), lines[i].To) < 1e-5f, $"point {i}");
        // Exact equality here, unlike the tolerance above: the last point has to be the end
        // itself, not a computed value near it.
        Assert.Equal(end, lines[4].To);
        for (int i = 1; i < 5; i++) Assert.Equal(lines[i - 1].To, lines[i].From);
    }

    [Fact]
    public void A_wire_circle_closes_in_the_plane_across_its_rotated_up_axis()
    {
        using var game = new TestGame(dataFolder: false, development: true);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f); // up becomes +z
        var lines = Draw(game.Engine, () => GameGizmos.DrawWireCircle(new Vector3(1f, 2f, 3f), rotation, 2f, 8));

        Assert.Equal(8, lines.Length);
        Assert.True(Vector3.Distance(lines[0].From, lines[^1].To) < 1e-4f);
        // With up turned to +z the circle lies in the plane z = 3, so its points keep that z and
        // stay 2 from the centre.
        Assert.All(lines, l =>
        {
            Assert.Equal(3f, l.From.Z, 3);
            Assert.Equal(2f, Vector3.Distance(l.From, new Vector3(1f, 2f, 3f)), 3);
        });
        // Zero segments must draw nothing rather than divide by zero or fail.
        Assert.Empty(Draw(game.Engine, () => GameGizmos.DrawWireCircle(Vector3.Zero, Quaternion.Identity, 1f, 0)));
    }

    [Fact]
    public void Transform_handles_draw_three_arrows_in_blue_green_red_and_keep_the_colour()
    {
        using var game = new TestGame(dataFolder: false, development: true);
        GizmoMeshes.Register(game.Engine);
        var t = new GameObject("Handle").Transform;
        // An unusual colour, so that the last colour check fails if the handles leave one of their
        // own behind.
        Gizmos.Color = new Color(0.2f, 0.3f, 0.4f, 1f);
        var arrows = Draw(game.Engine, () => GameGizmos.DrawTransformHandles(t, Vector3.One));

        Assert.Equal(new[] { new Color(0f, 0f, 1f, 1f), new Color(0f, 1f, 0f, 1f), new Color(1f, 0f, 0f, 1f) }, arrows.Select(a => a.Color));
        Assert.All(arrows, a => Assert.Same(game.Engine.Resources.Load<Mesh>("GizmoMesh/Arrow"), a.Mesh));
        // The arrow's tip (along +z) turned to +z, +y and +x.
        var tips = arrows.Select(a => Vector3.TransformNormal(Vector3.UnitZ, a.Placement)).ToArray();
        Assert.True(Vector3.Distance(Vector3.UnitZ, tips[0]) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, tips[1]) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitX, tips[2]) < 1e-5f);
        Assert.Equal(new Color(0.2f, 0.3f, 0.4f, 1f), Gizmos.Color);
        Assert.Empty(Draw(game.Engine, () => GameGizmos.DrawTransformHandles(null, Vector3.One)));
    }

    [Fact]
    public void Every_marker_mesh_is_a_resource_and_a_missing_one_is_looked_up_once()
    {
        using var game = new TestGame(dataFolder: false, development: true);
        GizmoMeshes.Register(game.Engine);
        // Walks the enum itself, so a new kind without a registered mesh fails here.
        foreach (var kind in Enum.GetValues<GizmoMesh>())
        {
            var mesh = GameGizmos.GetGizmoMesh(kind);
            Assert.NotNull(mesh);
            Assert.NotEmpty(mesh.Indices);
            Assert.Same(mesh, GameGizmos.GetGizmoMesh(kind));
        }

        // A second game without registered meshes: the lookup now misses although the first game
        // found the same kind, so found meshes do not carry over.
        using var bare = new TestGame(dataFolder: false, development: true);
        Assert.Null(GameGizmos.GetGizmoMesh(GizmoMesh.Question));
        int loads = 0;
        // Registered after the miss, with a counter in the factory: loads stays 0 because the
        // remembered miss stops a second lookup.
        bare.Engine.Resources.Register("GizmoMesh/Question", () => { loads++; return Meshes.Cube; });
        Assert.Null(GameGizmos.GetGizmoMesh(GizmoMesh.Question)); // the miss is kept
        Assert.Equal(0, loads);
        Assert.Empty(Draw(bare.Engine, () => GameGizmos.DrawMesh(GizmoMesh.Question, Vector3.Zero, Quaternion.Identity, Vector3.One)));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Gizmo_hooks_and_markers_run_in_development_builds_only(bool development, int expected)
    {
        using var game = new TestGame(dataFolder: false, development: development);
        Marker? marker = null;
        int hooks = 0;
        game.LoadScene(() =>
        {
            marker = new GameObject("Marker").AddComponent<Marker>();
            marker.Draw = () => { hooks++; Gizmos.DrawSphere(Vector3.One, 0.5f); };
        });
        game.Engine.Frame(1f / 60f);
        // Drawn after the frame has forgotten the marker's sphere, so the ray is the one command
        // counted below.
        Debug.DrawRay(Vector3.Zero, Vector3.UnitY, Color.White);

        // Reduced to 0 or 1, since how often the hook runs in a frame is not what is tested.
        Assert.Equal(expected, hooks > 0 ? 1 : 0);
        Assert.Equal(expected, game.Engine.DrawView.Gizmos.Length);
        Assert.Equal(development, Gizmos.Enabled);
    }
}
