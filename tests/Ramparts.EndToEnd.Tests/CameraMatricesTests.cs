/*
 * Checks the drawing backend's camera matrices against the engine camera, both by exact pixel
 * position and by direction on the screen. Each test sets up a camera, derives view and projection
 * from it and projects points into a 540 by 960 picture. The headless host exists before a test
 * creates its camera and is disposed after it.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Raylib;

namespace Ramparts.EndToEnd.Tests;

/// <summary>The backend's view and projection put world points where the engine's camera says they are.</summary>
public sealed class CameraMatricesTests : IDisposable
{
    /// <summary>
    /// The same 540 by 960 goes into Projection and Project in the tests, so change the size in all
    /// these places together.
    /// </summary>
    readonly HeadlessHost _host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });
    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The third camera looks almost straight down; its 0.01 offset keeps the view direction from
    /// being exactly vertical.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, -8f, 0f, 0f, 0f, 50f)]
    [InlineData(3f, 4f, 5f, -1f, 0f, 2f, 35f)]
    [InlineData(0f, 20f, 0.01f, 0f, 0f, 0f, 70f)]
    public void Projected_pixels_match_world_to_screen(float cx, float cy, float cz, float tx, float ty, float tz, float fov)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.Transform.Position = new Vector3(cx, cy, cz);
        cam.Transform.LookAt(new Vector3(tx, ty, tz));
        var view = CameraMatrices.View(cam);
        var projection = CameraMatrices.Projection(cam, 540f / 960f);
        // The fixed seed gives the same fifty points on each run, so a failure can be repeated.
        var rng = new Random(7);
        for (int i = 0; i < 50; i++)
        {
            var p = new Vector3(tx, ty, tz) + new Vector3(rng.NextSingle() * 8 - 4, rng.NextSingle() * 3, rng.NextSingle() * 8 - 4);
            var expected = cam.WorldToScreenPoint(p);
            var actual = CameraMatrices.Project(p, view, projection, 540, 960);
            Assert.True(Vector2.Distance(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y)) < 0.05f, $"{p}: engine {expected}, drawn at {actual}");
            // Depth is compared too, because a point can land on the right pixel with a wrong
            // distance.
            Assert.Equal(expected.Z, actual.Z, 3);
        }
    }

    [Fact]
    public void East_is_right_and_north_is_up_for_a_camera_south_of_the_origin()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, -8);
        cam.Transform.LookAt(Vector3.Zero);
        var view = CameraMatrices.View(cam);
        var projection = CameraMatrices.Projection(cam, 540f / 960f);
        var centre = CameraMatrices.Project(Vector3.Zero, view, projection, 540, 960);
        Assert.True(CameraMatrices.Project(Vector3.UnitX, view, projection, 540, 960).X > centre.X);
        Assert.True(CameraMatrices.Project(Vector3.UnitZ, view, projection, 540, 960).Y > centre.Y);
        // The raylib copy is the transpose: translation moves to the last column.
        var t = CameraMatrices.ToRaylib(Matrix4x4.CreateTranslation(1, 2, 3));
        Assert.Equal((1f, 2f, 3f), (t.M14, t.M24, t.M34));
    }
}
