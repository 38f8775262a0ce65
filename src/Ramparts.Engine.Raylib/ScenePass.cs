using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using RlMaterial = Raylib_cs.Material;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for every active camera (lowest depth first): opaque meshes, then
/// see-through meshes and sprites from back to front without depth writes, then world labels
/// as screen text.
/// </summary>
internal sealed unsafe class ScenePass : IDisposable
{
    /// <summary>Towards the sun: up, a little east and a little south.</summary>
    public static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.4f, 1f, -0.5f));
    const float Ambient = 0.45f;
    const float Diffuse = 0.65f;

    static readonly int FogColorId = ShaderProperty.ToId("_FogColor");

    readonly GpuCache _cache;
    readonly TextRenderer _text;
    readonly Shader _shader;
    RlMaterial _material;
    readonly int _locLightDir, _locAmbient, _locDiffuse, _locLit, _locBarRatio, _locBarAlpha, _locCameraPos, _locFogColor, _locFogDensity;

    readonly List<Camera> _cameras = new();
    readonly List<MeshRenderer> _meshes = new();
    readonly List<SpriteRenderer> _sprites = new();
    readonly List<WorldLabel> _labels = new();
    readonly List<(float depth, int order, Renderer renderer)> _transparent = new();
    float _lastLit = -1f;

    public ScenePass(GpuCache cache, TextRenderer text)
    {
        _cache = cache;
        _text = text;
        _shader = Rl.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        // Not every raylib build looks the normal matrix up by itself.
        _shader.Locs[(int)ShaderLocationIndex.MatrixNormal] = Rl.GetShaderLocation(_shader, "matNormal");
        _shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Rl.GetShaderLocation(_shader, "matModel");
        _locLightDir = Rl.GetShaderLocation(_shader, "lightDir");
        _locAmbient = Rl.GetShaderLocation(_shader, "ambient");
        _locDiffuse = Rl.GetShaderLocation(_shader, "diffuse");
        _locLit = Rl.GetShaderLocation(_shader, "lit");
        _locBarRatio = Rl.GetShaderLocation(_shader, "barRatio");
        _locBarAlpha = Rl.GetShaderLocation(_shader, "barAlpha");
        _locCameraPos = Rl.GetShaderLocation(_shader, "cameraPos");
        _locFogColor = Rl.GetShaderLocation(_shader, "fogColor");
        _locFogDensity = Rl.GetShaderLocation(_shader, "fogDensity");
        _material = Rl.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    public void Draw(GameEngine engine)
    {
        Collect(engine);
        _cameras.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        var display = engine.Display;
        float aspect = (float)display.Width / Math.Max(1, display.Height);
        foreach (var camera in _cameras) DrawCamera(camera, aspect);

        var labelCamera = Camera.Main ?? (_cameras.Count > 0 ? _cameras[^1] : null);
        if (labelCamera != null) DrawLabels(labelCamera, display.Height);
    }

    void Collect(GameEngine engine)
    {
        _cameras.Clear();
        _meshes.Clear();
        _sprites.Clear();
        _labels.Clear();
        foreach (var root in engine.Scenes.PersistentScene.RootObjects) Visit(root);
        foreach (var root in engine.Scenes.ActiveScene.RootObjects) Visit(root);
    }

    void Visit(Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf || !go.IsAlive) return;
        foreach (var c in go.ComponentList)
        {
            if (!c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer { Mesh: { Indices.Length: >= 3, Vertices.Length: > 0 } } mr: _meshes.Add(mr); break;
                case SpriteRenderer sr: _sprites.Add(sr); break;
                case WorldLabel wl: _labels.Add(wl); break;
                case Camera cam: _cameras.Add(cam); break;
            }
        }
        foreach (var child in t.ChildList) Visit(child);
    }

    void DrawCamera(Camera camera, float aspect)
    {
        var view = CameraMatrices.View(camera);
        var projection = CameraMatrices.Projection(camera, aspect);

        // BeginMode3D saves the screen's matrices and turns on depth testing; our own matrices replace its camera.
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(projection));
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(view));
        Rlgl.DisableBackfaceCulling();
        try { DrawCameraContent(camera); }
        finally
        {
            FlushBatch();
            Rlgl.EnableDepthMask();
            Rl.EndMode3D();
        }
    }

    void DrawCameraContent(Camera camera)
    {
        var camPos = camera.Transform.Position;
        var fogColor = GlobalShaderValues.GetColor("_FogColor", camera.BackgroundColor);
        float fogDensity = GlobalShaderValues.GetFloat("_FogDensity");
        Rl.SetShaderValue(_shader, _locLightDir, LightDirection, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locAmbient, Ambient, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _locDiffuse, Diffuse, ShaderUniformDataType.Float);
        Rl.SetShaderValue(_shader, _locCameraPos, camPos, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(_shader, _locFogColor, fogColor.ToVector4(), ShaderUniformDataType.Vec4);
        Rl.SetShaderValue(_shader, _locFogDensity, fogDensity, ShaderUniformDataType.Float);
        _lastLit = -1f;
        _lastBarRatio = _lastBarAlpha = float.NaN;

        var toCamera = camera.Transform.WorldToLocalMatrix;
        _transparent.Clear();
        int order = 0;
        foreach (var mr in _meshes)
        {
            var color = mr.EffectiveColor;
            if (mr.SharedMaterial.IsTransparent || color.A < 0.999f)
            {
                _transparent.Add((Vector3.Transform(mr.Transform.Position, toCamera).Z, order++, mr));
                continue;
            }
            DrawMesh(mr, color);
        }
        foreach (var sr in _sprites)
            _transparent.Add((Vector3.Transform(sr.Transform.Position, toCamera).Z, order++, sr));

        if (_transparent.Count > 0)
        {
            // Far to near; equal depths keep their scene order.
            _transparent.Sort((a, b) => a.depth != b.depth ? b.depth.CompareTo(a.depth) : a.order.CompareTo(b.order));
            Rlgl.DisableDepthMask();
            foreach (var (_, _, r) in _transparent)
            {
                if (r is MeshRenderer mr)
                {
                    FlushBatch();
                    DrawMesh(mr, mr.EffectiveColor);
                }
                else DrawSprite((SpriteRenderer)r, camera);
            }
            FlushBatch();
            Rlgl.EnableDepthMask();
        }
    }

    void DrawMesh(MeshRenderer mr, Color color)
    {
        if (color.A <= 0.002f) return;
        float lit = mr.SharedMaterial.Shader == "Unlit" ? 0f : 1f;
        if (lit != _lastLit)
        {
            Rl.SetShaderValue(_shader, _locLit, lit, ShaderUniformDataType.Float);
            _lastLit = lit;
        }
        SetBar(mr);
        SetCulling(mr);
        var gpu = _cache.Mesh(mr.Mesh!);
        _material.Maps[(int)MaterialMapIndex.Diffuse].Color = TextRenderer.ToRaylib(color);
        Rl.DrawMesh(gpu, _material, CameraMatrices.ToRaylib(mr.Transform.LocalToWorldMatrix));
    }

    /// <summary>
    /// Back faces are culled as in the usual engines: front faces wind clockwise seen from the
    /// front. On screen that is OpenGL's back side, so GL's "front" faces are the ones culled;
    /// a mirrored object (negative scale) turns its faces round, and "_Cull" 0 draws both sides.
    /// </summary>
    static void SetCulling(MeshRenderer mr)
    {
        var material = mr.SharedMaterial;
        if (material.HasProperty(CullId) && material.GetFloat(CullId) == 0f)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        bool mirrored = mr.Transform.LocalToWorldMatrix.GetDeterminant() < 0f;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(mirrored ? CullGlBack : CullGlFront);
    }

    static readonly int RatioId = ShaderProperty.ToId("_Ratio");
    static readonly int AlphaId = ShaderProperty.ToId("_Alpha");
    float _lastBarRatio = float.NaN, _lastBarAlpha = float.NaN;

    /// <summary>Bars read their fill and opacity from the renderer's "_Ratio" and "_Alpha"; everything else switches the bar off.</summary>
    void SetBar(MeshRenderer mr)
    {
        float ratio = -1f, alpha = 1f;
        if (mr.SharedMaterial.Shader == "HealthBar")
        {
            var block = mr.PropertyBlock;
            ratio = Math.Clamp(block?.GetFloat(RatioId, 1f) ?? 1f, 0f, 1f);
            alpha = Math.Clamp(block?.GetFloat(AlphaId, 1f) ?? 1f, 0f, 1f);
        }
        if (ratio != _lastBarRatio)
        {
            Rl.SetShaderValue(_shader, _locBarRatio, ratio, ShaderUniformDataType.Float);
            _lastBarRatio = ratio;
        }
        if (alpha != _lastBarAlpha)
        {
            Rl.SetShaderValue(_shader, _locBarAlpha, alpha, ShaderUniformDataType.Float);
            _lastBarAlpha = alpha;
        }
    }

    const int CullGlFront = 0, CullGlBack = 1;
    static readonly int CullId = ShaderProperty.ToId("_Cull");

    /// <summary>Draws the batched sprites, which show from both sides.</summary>
    static void FlushBatch()
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DrawRenderBatchActive();
    }

    void DrawSprite(SpriteRenderer sr, Camera camera)
    {
        var tint = sr.Color;
        if (sr.PropertyBlock is { } block && block.HasColor(Material.ColorId)) tint *= block.GetColor(Material.ColorId, Color.White);
        if (tint.A <= 0.002f) return;

        var t = sr.Transform;
        var scale = t.LossyScale;
        float hw = sr.Width * scale.X / 2f, hh = sr.Height * scale.Y / 2f;
        Vector3 centre = t.Position, right, up;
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
        var c = TextRenderer.ToRaylib(tint);
        // Begin first: starting another primitive kind resets the batch's texture.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre - right + up, 0, 0);
        Corner(centre - right - up, 0, 1);
        Corner(centre + right - up, 1, 1);
        Corner(centre + right + up, 1, 0);
        Rlgl.End();
        Rlgl.SetTexture(0);

        static void Corner(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawLabels(Camera camera, int screenHeight)
    {
        foreach (var label in _labels)
        {
            if (string.IsNullOrEmpty(label.Text)) continue;
            var p = camera.WorldToScreenPoint(label.Transform.Position);
            if (p.Z < camera.NearClip) continue;
            var color = label.Color;
            if (label.PropertyBlock is { } block && block.HasColor(Material.ColorId)) color *= block.GetColor(Material.ColorId, Color.White);
            _text.DrawCentred(label, new Vector2(p.X, screenHeight - p.Y), color);
        }
    }

    public void Dispose()
    {
        // The material owns the shader now; unloading it releases both (never the default shader).
        Rl.UnloadMaterial(_material);
    }
}
