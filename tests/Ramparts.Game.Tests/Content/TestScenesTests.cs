/*
 * Opens the framework's demo scenes one by one and checks that each does what it is meant to show.
 * The constructor configures the engine of a development game without a data folder, and the tests
 * then load scenes by index through the Open helpers. These run a few frames and hand back the one
 * component to watch. Input goes through the host's pointer calls, whose positions count from the
 * bottom left of a screen 540 by 960.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Scenes;
using Ramparts.Game.Content.Scenes.Demos;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.TestScenes;

namespace Ramparts.Game.Tests.Content;

/// <summary>The framework's test scenes open and do what they show.</summary>
public sealed class TestScenesTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false, development: true);

    public TestScenesTests() => RampartsGame.Configure(_game.Engine);

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs three frames so that the scene has started before anyone looks, then fails on any
    /// logged error or when the scene does not hold exactly one such component.
    /// </summary>
    T Open<T>(int scene) where T : Component
    {
        _game.Engine.Scenes.LoadScene(scene);
        _game.Host.Step(3);
        Assert.Empty(_game.Errors);
        return _game.Engine.Scenes.FindAll<T>().Single();
    }

    [Fact]
    public void The_walker_takes_a_drag_as_input_and_coasts_to_a_stop()
    {
        var walker = Open<SimpleController>(SceneIndex.WalkerTest);
        var start = walker.Transform.Position;
        var centre = new Vector2(270f, 480f);
        _game.Host.PointerDown(centre);
        _game.Host.Step();
        _game.Host.PointerMove(centre + new Vector2(0.05f * 540f, 0f)); // a twentieth of the width to the right
        _game.Host.Step(30);
        // The drag is 27 pixels, a twentieth of the width, and gives half input, so a tenth of the
        // width stands for a full 1.
        Assert.Equal(0.5f, walker.TargetInput.X, 3);
        Assert.Equal(0f, walker.TargetInput.Z, 3);
        _game.Host.PointerUp();
        _game.Host.Step(120);
        // The target drops to exactly zero on release, while the smoothed input only decays
        // towards it and is therefore checked against a small limit.
        Assert.Equal(Vector3.Zero, walker.TargetInput);
        Assert.True(walker.SmoothInput.Length() < 0.001f);
        Assert.True(walker.Transform.Position.X > start.X + 0.1f, "the walker should have turned right and walked");
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 1f)]
    [InlineData(0f, -1f)]
    [InlineData(1f, -1f)]
    [InlineData(-1f, 1f)]
    public void The_walker_steered_the_same_way_for_long_stays_in_view(float x, float y)
    {
        var walker = Open<SimpleController>(SceneIndex.WalkerTest);
        var camera = Camera.Main!;
        var centre = new Vector2(270f, 480f);
        _game.Host.PointerDown(centre);
        _game.Host.Step();
        // Normalising gives all directions the same drag of 54 pixels; the diagonal (1, -1)
        // becomes about 38 pixels on each axis.
        _game.Host.PointerMove(centre + Vector2.Normalize(new Vector2(x, y)) * 0.1f * 540f);
        for (int second = 0; second < 8; second++)
        {
            // Sixty steps count as one second, and the pointer is never lifted, so the walker is
            // steered for eight seconds on end.
            _game.Host.Step(60);
            // Its whole body: a capsule half a unit wide standing on the ground.
            foreach (var part in new[] { new Vector3(-0.5f, 0f, 0f), new Vector3(0.5f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, -0.5f, 0f) })
            {
                // Projects the body's outer points and not just its centre, so a walker half cut
                // off by the screen edge fails too.
                var p = camera.WorldToScreenPoint(walker.Transform.Position + part);
                Assert.True(p.X >= 0f && p.X <= 540f && p.Y >= 0f && p.Y <= 960f, $"at {walker.Transform.Position} after {second + 1} s it is drawn at {p}");
            }
        }
    }

    [Fact]
    public void The_gizmo_scene_opens_and_the_read_out_shows_the_touch()
    {
        // The result is not needed: opening already checks that the scene logs no error and holds
        // its one tester.
        Open<GizmoTester>(SceneIndex.GizmoTest);

        var readout = Open<InputTestInfoCanvas>(SceneIndex.InputTest);
        _game.Host.PointerDown(new Vector2(100f, 200f));
        // The second step takes the touch past its first frame, so it reads as Continue, and an
        // unmoved finger leaves the delta at zero.
        _game.Host.Step(2);
        var text = readout.InfoText!.Text;
        Assert.StartsWith("isLevelActive: False\n\ntouchState:\n    Continue\nfingerScreenPos:\n    (100, 200, 0)\n", text);
        Assert.Contains("absoluteDelta:\n    (0.000, 0.000, 0.000)\n", text);
    }

    [Fact]
    public void The_overlap_sphere_recolours_the_posts_it_touches()
    {
        var tester = Open<OverlapTester>(SceneIndex.OverlapTest);
        _game.Host.Run(3f);
        // A post counts as recoloured when it carries the tester's own material, so the sphere
        // must have swapped it in.
        var recoloured = _game.Engine.Scenes.FindAll<MeshRenderer>().Count(r => r.SharedMaterial == tester.Material);
        Assert.InRange(recoloured, 2, 34);
    }

    [Fact]
    public void The_material_scene_fades_and_its_buttons_pause_time()
    {
        var show = Open<MaterialOverrider>(SceneIndex.MaterialTest, name: "Fading");
        _game.Host.Run(0.8f);
        // A wide band is enough: it shows that the fade is under way, neither fully opaque nor
        // gone.
        Assert.InRange(show.GetAlpha(), 0.2f, 0.9f);
        Assert.Equal(RenderQueue.Transparent, show.OverriddenMaterial!.RenderQueue);

        Button Named(string name) => _game.Engine.Scenes.FindAll<Button>().Single(b => b.Name == name);
        // Invokes the click directly, so this covers what the button does and not where it sits on
        // the screen.
        Named(TestScenes.PauseButtonName).OnClick.Invoke();
        Assert.Equal(0f, _game.Engine.Clock.TimeScale);
        // Read after pausing. The host then runs another second, and exact equality shows that the
        // fade follows scaled time and stood still.
        float alpha = show.GetAlpha();
        _game.Host.Run(1f);
        Assert.Equal(alpha, show.GetAlpha());
        Named(TestScenes.ResumeButtonName).OnClick.Invoke();
        Assert.Equal(1f, _game.Engine.Clock.TimeScale);
    }

    /// <summary>
    /// Picks the component by its object's name, for a scene where the type alone may not single
    /// one out.
    /// </summary>
    T Open<T>(int scene, string name) where T : Component
    {
        _game.Engine.Scenes.LoadScene(scene);
        _game.Host.Step(3);
        return _game.Engine.Scenes.FindAll<T>().Single(c => c.Name == name);
    }
}
