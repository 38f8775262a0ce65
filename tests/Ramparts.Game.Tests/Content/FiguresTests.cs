/*
 * Checks the figure meshes against what their shader reads from them, then how figures, shadows
 * and health bars change with size on screen, and last the whole crowd scene. The mesh tests need
 * no game and run once for each FigureKind, some for the coarse look too. The size tests build one
 * object and ask MeshSeenAt which mesh is used at a given number of pixels per unit, where null
 * means not drawn. The crowd tests load a full scene and sort its renderers by shader name.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Scenes.Demos;

namespace Ramparts.Game.Tests.Content;

/// <summary>The figure meshes the figure shader animates, and the crowd scene that shows them in numbers.</summary>
public sealed class FiguresTests
{
    public static TheoryData<FigureKind> Kinds() => new(Enum.GetValues<FigureKind>());

    /// <summary>Every kind, as built and in its coarse look.</summary>
    public static TheoryData<FigureKind, bool> Looks()
    {
        var looks = new TheoryData<FigureKind, bool>();
        foreach (var kind in Enum.GetValues<FigureKind>())
        {
            looks.Add(kind, false);
            looks.Add(kind, true);
        }
        return looks;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_face_winds_clockwise_from_outside_and_ends_on_a_corner_that_carries_its_normal(FigureKind kind, bool coarse)
    {
        var mesh = coarse ? Figures.CoarseMesh(kind) : Figures.Mesh(kind);
        var v = mesh.Vertices;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            // Clockwise seen from outside, as the engine's cube: (b - a) × (c - a) points out, along the
            // normal the shader lights the triangle with (its last corner's).
            var facing = Vector3.Normalize(Vector3.Cross(v[b] - v[a], v[c] - v[a]));
            // 0.999 allows about 2.6 degrees between the two directions. A triangle without area
            // also fails, because normalizing its zero cross product gives no number.
            Assert.True(Vector3.Dot(facing, mesh.Normals[c]) > 0.999f, $"{kind}: triangle {t / 3} faces {facing}, is lit as {mesh.Normals[c]}");
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Each_vertex_is_tagged_with_a_part_and_a_joint_and_the_figure_stands_on_the_ground_as_tall_as_its_kind(FigureKind kind)
    {
        var mesh = Figures.Mesh(kind);
        var parts = new HashSet<FigurePart>();
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            // The texture coordinate carries no picture position here: X is the number of the body
            // part and Y the height of the joint it turns about.
            var tag = mesh.TexCoords![i];
            var part = (FigurePart)(int)tag.X;
            // The cast drops any fraction, so 2.5 would pass as part 2 without the second check.
            Assert.True(Enum.IsDefined(part) && tag.X == (int)tag.X, $"{kind}: vertex {i} has part {tag.X}");
            // Joints: the hips for legs and the body, the shoulders for arms.
            Assert.InRange(tag.Y, 0.3f * Figures.HeightOf(kind), 0.75f * Figures.HeightOf(kind));
            // Alpha works as a switch here, so a value in between is an error.
            Assert.Contains(mesh.Colors![i].A, new[] { 0f, 1f });
            parts.Add(part);
        }
        Assert.Contains(FigurePart.Body, parts);
        Assert.Contains(FigurePart.Head, parts);
        Assert.Contains(FigurePart.LeftLeg, parts);
        Assert.Contains(FigurePart.RightLeg, parts);
        // The set holds distinct parts, so the two arms must carry different tags; two arms tagged
        // alike would count as one.
        Assert.Equal(2, parts.Count(p => p is FigurePart.LeftArm or FigurePart.RightArm or FigurePart.BowArm or FigurePart.DrawArm or FigurePart.ThrustArm));
        Assert.Equal(0f, mesh.Vertices.Min(p => p.Y), 3);
        // For a knight 1.05 tall, the top of the head must lie between 0.945 and about 1.21.
        Assert.InRange(mesh.Vertices.Where((_, i) => (FigurePart)(int)mesh.TexCoords![i].X == FigurePart.Head).Max(p => p.Y),
            Figures.HeightOf(kind) * 0.9f, Figures.HeightOf(kind) * 1.15f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_coarse_look_is_the_same_outline_in_the_same_colours_with_about_a_third_of_the_triangles(FigureKind kind)
    {
        var full = Figures.Mesh(kind);
        var coarse = Figures.CoarseMesh(kind);
        // The lower bounds reject a mesh that is empty or nearly so, which would pass the upper
        // ones.
        Assert.InRange(coarse.Indices.Length, 3, full.Indices.Length * 0.4f);
        Assert.InRange(coarse.Vertices.Length, 8, full.Vertices.Length * 0.5f);

        float h = Figures.HeightOf(kind);
        var (fullLow, fullHigh) = Bounds(full);
        var (low, high) = Bounds(coarse);
        // Compares the opposite corners of the two bounding boxes. For a knight 1.05 tall each
        // corner may be off by less than 0.126.
        foreach (var (a, b) in new[] { (fullLow, low), (fullHigh, high) })
            Assert.True(Vector3.Distance(a, b) < 0.12f * h, $"{kind}: the coarse look reaches {low}..{high}, the full one {fullLow}..{fullHigh}");

        // The colours (and whether the variant tints them) and the parts that move: none the full figure does not have.
        Assert.Subset(full.Colors!.ToHashSet(), coarse.Colors!.ToHashSet());
        Assert.Subset(full.TexCoords!.Select(t => t.X).ToHashSet(), coarse.TexCoords!.Select(t => t.X).ToHashSet());

        static (Vector3 Low, Vector3 High) Bounds(Mesh mesh) =>
            (mesh.Vertices.Aggregate(Vector3.Min), mesh.Vertices.Aggregate(Vector3.Max));
    }

    [Fact]
    public void A_figure_carries_its_coarse_look_for_when_it_stands_small_on_screen()
    {
        using var game = new TestGame(dataFolder: false);
        var figure = Figures.Add(new GameObject("Knight"), FigureKind.Knight);
        Assert.Same(Figures.Mesh(FigureKind.Knight), figure.Mesh);
        Assert.Same(Figures.CoarseMesh(FigureKind.Knight), figure.CoarseMesh);
        Assert.Equal(Figures.CoarseBelowPixels, figure.CoarseBelowPixels);
    }

    [Theory]
    // A knight is 1.05 tall: 18 pixels at 17.1 pixels a unit; a grunt, 0.78 tall, at 23.1.
    [InlineData(FigureKind.Knight, 16f, true)]
    [InlineData(FigureKind.Knight, 18f, false)]
    [InlineData(FigureKind.Grunt, 22f, true)]
    [InlineData(FigureKind.Grunt, 24f, false)]
    public void A_figure_s_shadow_is_left_out_just_where_the_figure_turns_coarse(FigureKind kind, float pixelsPerUnit, bool coarse)
    {
        using var game = new TestGame(dataFolder: false);
        var root = new GameObject("Fighter");
        var figure = Figures.Add(root, kind);
        var shadow = Assert.Single(root.GetComponentsInChildren<MeshRenderer>(), r => r.SharedMaterial == ShadowShader.Material);
        // A knight at 16 pixels a unit is 16 × 1.05 = 16.8 pixels tall and so coarse; at 18 it is
        // 18.9 and in full. The shadow has to switch at the same point, or a figure would lose it
        // too early or keep it too long.
        Assert.Equal(coarse, figure.MeshSeenAt(pixelsPerUnit) == figure.CoarseMesh);
        Assert.Equal(coarse, shadow.MeshSeenAt(pixelsPerUnit) == null);
    }

    [Theory]
    // The bar is 0.09 thick: 1.5 pixels at 16.7 pixels a unit.
    [InlineData(16f, false)]
    [InlineData(17.5f, true)]
    public void A_fighter_s_health_bar_is_drawn_only_while_it_stands_at_least_a_pixel_and_a_half_thick(float pixelsPerUnit, bool drawn)
    {
        using var game = new TestGame(dataFolder: false);
        // At 16 pixels a unit the bar is 16 × 0.09 = 1.44 pixels thick and left out; at 17.5 it is
        // 1.575 and drawn.
        var bar = CharacterLooks.Of(game.Engine).HealthBarQuad(new GameObject("Health Bar"), 0.8f, enemy: true);
        Assert.Equal(drawn, bar.MeshSeenAt(pixelsPerUnit) != null);
    }

    [Fact]
    public void A_kind_in_given_colours_is_made_once_and_other_colours_make_another_mesh()
    {
        var red = Figures.DefaultColors(FigureKind.Grunt);
        var purple = red with { Cloth = new Color(0.5f, 0.2f, 0.7f) };
        // Asking with the default colours has to give the very mesh that asking without colours
        // gives, so figures of one look share it.
        Assert.Same(Figures.Mesh(FigureKind.Grunt), Figures.Mesh(FigureKind.Grunt, red));
        var other = Figures.Mesh(FigureKind.Grunt, purple);
        Assert.NotSame(Figures.Mesh(FigureKind.Grunt), other);
        // The mesh stores the cloth with alpha 1 whatever the given colour holds, so the expected
        // colour is set to match.
        Assert.Contains(other.Colors!, c => c == purple.Cloth with { A = 1f });
        // Troops wear blue; enemies red to purple.
        foreach (var kind in new[] { FigureKind.Swordsman, FigureKind.Spearman, FigureKind.Bowman, FigureKind.Knight })
            Assert.True(Figures.DefaultColors(kind).Cloth.B > 0.7f, $"{kind} should be blue");
        foreach (var kind in new[] { FigureKind.Grunt, FigureKind.Runner, FigureKind.Raider, FigureKind.Brute })
            Assert.True(Figures.DefaultColors(kind).Cloth.R > Figures.DefaultColors(kind).Cloth.G, $"{kind} should be red to purple");
    }

    [Fact]
    public void The_crowd_scene_draws_its_figures_shadows_and_health_bars_with_the_game_s_shaders()
    {
        using var game = new TestGame(dataFolder: false);
        RampartsGame.Configure(game.Engine);
        Assert.True(game.Engine.Scenes.LoadScene(SceneIndex.Crowd500));
        game.Host.Step(30);

        var meshes = game.Engine.DrawView.Meshes.ToArray();
        Assert.Equal(500, meshes.Count(m => m.SharedMaterial.Shader == FigureShader.Name));
        Assert.Equal(500, meshes.Count(m => m.SharedMaterial.Shader == ShadowShader.Name));
        // Every figure's health bar shows: the crowd starts hurt.
        Assert.Equal(500, meshes.Count(m => m.SharedMaterial.Shader == HealthBarShader.Name));
        foreach (var figure in meshes.Where(m => m.SharedMaterial.Shader == FigureShader.Name))
        {
            Assert.Contains(figure.ValueOf(FigureShader.AnimationIndex).X, new[] { 0f, 1f, 2f });
            Assert.True(figure.ValueOf(FigureShader.AnimationDuration).X > 0f);
            // An offset may lie up to 4 before time zero, so an animation can be under way from
            // the first frame, but not later than the clock, which would mean one that has yet to
            // start.
            Assert.InRange(figure.ValueOf(FigureShader.AnimationStartOffset).X, -4f, game.Engine.Clock.Time);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void The_bare_crowd_lays_out_the_same_figures_shadows_and_bars_with_nothing_running()
    {
        // As built, before the crowd's own behaviours move anyone or hide a bar.
        (string Shader, Matrix4x4 Placement, string Mesh)[] Drawn(bool bare, out int behaviours)
        {
            // Each call has its own game, which is gone when the function returns, so only plain
            // values leave it: shader names, matrices and mesh names.
            using var game = new TestGame(dataFolder: false);
            RampartsGame.Configure(game.Engine);
            game.Engine.Scenes.Register(9000, "Crowd", () => CrowdScene.Build(60, bare: bare));
            Assert.True(game.Engine.Scenes.LoadScene(9000));
            var parts = game.Engine.Scenes.ActiveScene.RootObjects.SelectMany(r => r.GameObject.GetComponentsInChildren<Component>(includeInactive: true)).ToArray();
            // What remains after transforms, renderers and cameras are taken out is whatever can
            // run code of its own.
            behaviours = parts.Count(c => c is not (Transform or Renderer or Camera));
            // Read before the step below, which lets the behaviours move figures and hide bars.
            var drawn = parts.OfType<MeshRenderer>().Select(m => (m.SharedMaterial.Shader, m.Transform.LocalToWorldMatrix, m.Mesh!.Name)).ToArray();
            game.Host.Step();
            Assert.Empty(game.Errors);
            return drawn;
        }

        var crowd = Drawn(bare: false, out int running);
        var bare = Drawn(bare: true, out int none);
        // Compares item by item and in order with exact matrices, so the layout has to come out
        // the same on each build.
        Assert.Equal(crowd, bare);
        // Shows that the full crowd really has behaviours; without this the two could be equal
        // just because neither runs anything.
        Assert.True(running > 60);
        Assert.Equal(0, none);
    }
}
