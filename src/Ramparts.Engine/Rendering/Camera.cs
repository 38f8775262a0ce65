using System.Numerics;

namespace Ramparts.Engine;

/// <summary>A half-line: origin and unit direction.</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>
/// A perspective camera looking along its object's +Z. Screen points are pixels from the
/// bottom-left corner, y up; the z of a screen point is the depth along the view direction.
/// </summary>
public sealed class Camera : Component, IDrawListed
{
    int _drawSlot = -1;
    int IDrawListed.DrawSlot { get => _drawSlot; set => _drawSlot = value; }

    public const string MainCameraTag = "MainCamera";

    public float FieldOfView { get; set; } = 50f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color BackgroundColor { get; set; } = new(0.36f, 0.62f, 0.33f);
    /// <summary>Higher priorities draw later (on top).</summary>
    public int Depth { get; set; }

    /// <summary>The enabled camera tagged main in the open scenes, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = GameEngine.Current;
            var cached = engine.MainCameraCache;
            if (cached != null && cached.IsActiveAndEnabled && cached.GameObject.Tag == MainCameraTag) return cached;
            foreach (var cam in engine.Scenes.FindAll<Camera>())
                if (cam.IsActiveAndEnabled && cam.GameObject.Tag == MainCameraTag)
                    return engine.MainCameraCache = cam;
            return null;
        }
    }

    float Aspect => (float)Engine.Display.Width / Math.Max(1, Engine.Display.Height);
    float TanHalfFov => MathF.Tan(FieldOfView * MathF.PI / 360f);

    /// <summary>How many pixels tall on screen one unit stands <paramref name="depth"/> in front of the camera; infinite behind it.</summary>
    public float PixelsPerUnit(float depth) => depth > 0f ? Engine.Display.Height / (2f * TanHalfFov * depth) : float.PositiveInfinity;

    /// <summary>World point to screen pixels; z is the depth in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        float z = local.Z;
        if (MathF.Abs(z) < 1e-6f) z = 1e-6f;
        float ndcX = local.X / (z * TanHalfFov * Aspect);
        float ndcY = local.Y / (z * TanHalfFov);
        var display = Engine.Display;
        return new Vector3((ndcX + 1f) * 0.5f * display.Width, (ndcY + 1f) * 0.5f * display.Height, local.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var display = Engine.Display;
        float ndcX = screen.X / display.Width * 2f - 1f;
        float ndcY = screen.Y / display.Height * 2f - 1f;
        var localDir = new Vector3(ndcX * TanHalfFov * Aspect, ndcY * TanHalfFov, 1f);
        var dir = Vector3.Normalize(Transform.TransformDirection(localDir));
        return new Ray(Transform.Position, dir);
    }

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    protected internal override void OnEnable() => DrawState.Of(Engine).Cameras.Add(this);

    protected internal override void OnDisable()
    {
        DrawState.Of(Engine).Cameras.Remove(this);
        if (Engine.MainCameraCache == this) Engine.MainCameraCache = null;
    }
}
