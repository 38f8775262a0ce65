using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>Holds the scene's camera for screen-to-world conversions and answers where fly-in currency icons start.</summary>
public sealed class CameraManager : SceneSingleton<CameraManager>
{
    public Camera? MainCam;
    /// <summary>The camera rig's virtual camera; kept for the rig, not read by the game.</summary>
    public GameObject? GameCam;

    /// <summary>One unit in front of the engine's main camera along the world's forward axis.</summary>
    public static Vector3 GetPositionForResourceScatter()
    {
        var cam = Camera.Main;
        return (cam != null ? cam.Transform.Position : Vector3.Zero) + Vector3.UnitZ;
    }

    /// <summary>The registered manager's camera, or the engine's main camera when there is no manager.</summary>
    public static Camera? GetMainCamera() => Instance != null ? Instance.MainCam : Camera.Main;

    /// <summary>
    /// The camera to cast and project with: the registered manager's, or the engine's main camera when there
    /// is no manager (demo and test scenes go without one) or it holds none.
    /// </summary>
    public static Camera? SceneCamera() => Instance?.MainCam ?? Camera.Main;

    /// <summary>A stick or swipe direction turned into a ground direction as seen from the camera.</summary>
    public Vector3 ConvertToCameraRelativeInput(Vector2 input)
    {
        if (MainCam == null) return new Vector3(input.X, 0f, input.Y);
        var t = MainCam.Transform;
        var forward = Flatten(t.Forward);
        var right = Flatten(t.Right);
        return forward * input.Y + right * input.X;
    }

    static Vector3 Flatten(Vector3 v)
    {
        v.Y = 0f;
        float length = v.Length();
        return length < 0.00001f ? Vector3.Zero : v / length;
    }
}
