using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for every camera of the view (lowest depth first): opaque meshes, then
/// see-through meshes, sprites and particles from back to front without depth writes, then
/// world labels as screen text. Each mesh draws with the registered shader its material names.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    readonly GpuCache _cache;
    readonly TextRenderer _text;
    readonly ShaderPrograms _programs;
    readonly Shader _defaultShader;
    RlMaterial _material;
    /// <summary>A soft round spot every particle is drawn with.</summary>
    readonly Sprite _particle = SpriteFactory.SoftCircle(32, "Particle");

    readonly List<(float depth, int order, Component item)> _transparent = new();
    int _cameraPass;

    public ScenePass(GpuCache cache, TextRenderer text, Log log)
    {
        _cache = cache;
        _text = text;
        _programs = new ShaderPrograms(log);
        _material = Rl.LoadMaterialDefault();
        _defaultShader = _material.Shader;
    }

    public void Draw(in DrawView view)
    {
        var display = view.Display;
        float aspect = (float)display.Width / Math.Max(1, display.Height);
        var cameras = view.Cameras;
        foreach (var camera in cameras) DrawCamera(view, camera, aspect);

        var labelCamera = view.MainCamera ?? (cameras.Length > 0 ? cameras[^1] : null);
        if (labelCamera != null) DrawLabels(view, labelCamera, display.Height);
    }

    void DrawCamera(in DrawView view, Camera camera, float aspect)
    {
        var viewMatrix = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, aspect);

        // BeginMode3D saves the screen's matrices and turns on depth testing; our own matrices replace its camera.
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(viewMatrix));
        Rlgl.DisableBackfaceCulling();
        try { DrawCameraContent(view, camera); }
        finally
        {
            FlushBatch();
            Rlgl.EnableDepthMask();
            Rl.EndMode3D();
        }
    }

    void DrawCameraContent(in DrawView view, Camera camera)
    {
        _cameraPass++;
        var toCamera = camera.Transform.WorldToLocalMatrix;
        _transparent.Clear();
        int order = 0;
        foreach (var mr in view.Meshes)
        {
            if (mr.Mesh is not { Indices.Length: >= 3, Vertices.Length: > 0 }) continue;
            if (mr.SharedMaterial.IsTransparent || mr.EffectiveColor.A < 0.999f)
            {
                _transparent.Add((Depth(mr, toCamera), order++, mr));
                continue;
            }
            DrawMesh(view, mr, camera);
        }
        foreach (var sr in view.Sprites) _transparent.Add((Depth(sr, toCamera), order++, sr));
        foreach (var ps in view.Particles)
            if (ps.ParticleCount > 0) _transparent.Add((Depth(ps, toCamera), order++, ps));

        if (_transparent.Count == 0) return;
        // Far to near; equal depths keep the view's order.
        _transparent.Sort(static (a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
        Rlgl.DisableDepthMask();
        foreach (var (_, _, item) in _transparent)
        {
            switch (item)
            {
                case MeshRenderer mr:
                    FlushBatch();
                    DrawMesh(view, mr, camera);
                    break;
                case SpriteRenderer sr: DrawSprite(sr, camera); break;
                case ParticleSystem ps: DrawParticles(ps, camera); break;
            }
        }
        FlushBatch();
        Rlgl.EnableDepthMask();
    }

    static float Depth(Component c, Matrix4x4 toCamera) => Vector3.Transform(c.Transform.Position, toCamera).Z;

    void DrawMesh(in DrawView view, MeshRenderer mr, Camera camera)
    {
        var color = mr.EffectiveColor;
        if (color.A <= 0.002f) return;
        var program = _programs.For(view.Shaders, mr.SharedMaterial);
        if (program == null) return;
        ShaderPrograms.BeginCamera(program, _cameraPass, view.GlobalValues, camera.Transform.Position, camera.BackgroundColor);
        ShaderPrograms.BeginRenderer(program, mr);
        SetCulling(mr);
        _material.Shader = program.Gpu;
        unsafe { _material.Maps[(int)MaterialMapIndex.Diffuse].Color = TextRenderer.ToRaylib(color); }
        Rl.DrawMesh(_cache.Mesh(mr.Mesh!), _material, CameraMatrices.ToRaylib(mr.Transform.LocalToWorldMatrix));
    }

    /// <summary>
    /// Back faces are culled as in the usual engines: front faces wind clockwise seen from the
    /// front. On screen that is OpenGL's back side, so GL's "front" faces are the ones culled;
    /// a mirrored object (negative scale) turns its faces round, and "_Cull" 0 draws both sides.
    /// </summary>
    static void SetCulling(MeshRenderer mr)
    {
        var material = mr.SharedMaterial;
        if (material.HasProperty(Material.CullId) && material.GetFloat(Material.CullId) == 0f)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        bool mirrored = mr.Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? CullGlBack : CullGlFront);
    }

    const int CullGlFront = 0, CullGlBack = 1;

    /// <summary>Draws the batched sprites, which show from both sides.</summary>
    static void FlushBatch()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
    }

    void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        var tint = sr.Tint;
        if (tint.A <= 0.002f) return;

        var t = sr.Transform;
        var scale = t.LossyScale;
        float hw = sr.Width * scale.X / 2f, hh = sr.Height * scale.Y / 2f;
        Vector3 right, up;
        if (sr.Billboard)
        {
            right = camera.Transform.Right * hw;
            up = camera.Transform.Up * hh;
        }
        else
        {
            right = t.TransformDirection(Vector3.UnitX) * hw;
            up = t.TransformDirection(Vector3.UnitY) * hh;
        }
        uint texture = sr.Sprite != null ? _cache.Texture(sr.Sprite).Id : Rlgl.GetTextureIdDefault();
        BeginQuads(texture);
        Quad(t.Position, right, up, TextRenderer.ToRaylib(tint));
        EndQuads();
    }

    /// <summary>Every live particle as a soft spot facing the camera, its size across.</summary>
    void DrawParticles(ParticleSystem ps, Camera camera)
    {
        var right = camera.Transform.Right / 2f;
        var up = camera.Transform.Up / 2f;
        BeginQuads(_cache.Texture(_particle).Id);
        foreach (ref readonly var p in ps.Particles)
            if (p.Color.A > 0.002f) Quad(p.Position, right * p.Size, up * p.Size, TextRenderer.ToRaylib(p.Color));
        EndQuads();
    }

    static void BeginQuads(uint texture)
    {
        // Begin first: starting another primitive kind resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
    }

    static void EndQuads()
    {
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Quad(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre - right + up, 0, 0);
        Corner(centre - right - up, 0, 1);
        Corner(centre + right - up, 1, 1);
        Corner(centre + right + up, 1, 0);

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawLabels(in DrawView view, Camera camera, int screenHeight)
    {
        foreach (var label in view.Labels)
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            if (p.Z < camera.NearClip) continue;
            _text.DrawCentred(label, new Vector2(p.X, screenHeight - p.Y), label.Tint);
        }
    }

    public void Dispose()
    {
        _programs.Dispose();
        // The programs are gone; hand the material raylib's default shader, which unloading leaves alone.
        _material.Shader = _defaultShader;
        Rl.UnloadMaterial(_material);
    }
}
