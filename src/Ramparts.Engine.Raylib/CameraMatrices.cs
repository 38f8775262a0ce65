using System.Numerics;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// View and projection for one engine camera, built so that OpenGL puts every world point on
/// exactly the pixel <see cref="Camera.WorldToScreenPoint"/> gives. The engine looks along +Z
/// (x right, y up); OpenGL's eye space looks along -Z, so the view mirrors z and the projection
/// is the usual OpenGL one. Mirroring flips the apparent winding: the engine's front faces
/// (clockwise seen from the front) are OpenGL's back faces, which the scene pass allows for.
/// Matrices here are System.Numerics row-vector matrices (v' = v · M); <see cref="ToRaylib"/>
/// turns one into raylib's column-vector layout.
/// </summary>
public static class CameraMatrices
{
    static readonly Matrix4x4 _mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Matrix4x4 View(Camera camera) => camera.Transform.WorldToLocalMatrix * _mirrorZ;

    public static Matrix4x4 Projection(Camera camera, float aspect)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float far = MathF.Max(camera.FarClip, near + 1e-3f);
        float f = 1f / MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Where OpenGL draws a world point with these matrices, in pixels from the bottom-left.</summary>
    public static Vector3 Project(Vector3 world, Matrix4x4 view, Matrix4x4 projection, int width, int height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        float w = MathF.Abs(clip.W) < 1e-9f ? 1e-9f : clip.W;
        return new Vector3((clip.X / w + 1f) * 0.5f * width, (clip.Y / w + 1f) * 0.5f * height, clip.W);
    }

    /// <summary>raylib reads the struct's memory as a column-vector matrix: the transpose of ours.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 m) => Matrix4x4.Transpose(m);
}
