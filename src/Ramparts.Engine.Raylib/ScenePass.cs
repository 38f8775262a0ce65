using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// Draws the 3D scene for every camera of the view (lowest depth first): opaque meshes, then
/// see-through meshes, sprites and particles by render queue and from back to front, then world
/// labels as screen text. Meshes draw in instanced batches (<see cref="MeshBatches"/>), each with
/// the registered shader its material names, pass by pass, with the material's blending and depth
/// writes (see-through ones write no depth unless their material says so); sprites and particles
/// blend by their alpha and write no depth.
/// </summary>
internal sealed class ScenePass : IDisposable
{
    readonly GpuCache _cache;
    readonly TextRenderer _text;
    readonly ShaderPrograms _programs;
    readonly MeshBatches _batches = new();
    readonly InstanceBuffer _instances = new();
    /// <summary>The particle shapes side by side in one texture, so that all particle systems draw in one batch.</summary>
    readonly Sprite _particles = ParticleShapes();
    int _cameraPass;

    public ScenePass(GpuCache cache, TextRenderer text, Log log)
    {
        _cache = cache;
        _text = text;
        _programs = new ShaderPrograms(log);
    }

    /// <summary>Instanced draws and the instances in them, over the cameras of the last frame.</summary>
    public int MeshDraws { get; private set; }
    public int MeshInstances { get; private set; }

    public void Draw(in DrawView view)
    {
        MeshDraws = MeshInstances = 0;
        var display = view.Display;
        float aspect = (float)display.Width / Math.Max(1, display.Height);
        var cameras = view.Cameras;
        foreach (var camera in cameras) DrawCamera(view, camera, aspect);

        var labelCamera = view.MainCamera ?? (cameras.Length > 0 ? cameras[^1] : null);
        if (labelCamera != null && view.Gizmos.Length > 0) DrawGizmos(view.Gizmos, labelCamera, aspect);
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
        try { DrawCameraContent(view, camera, viewMatrix * projection); }
        finally
        {
            FlushBatch();
            ApplyState(_opaqueState);
            Rl.EndMode3D();
        }
    }

    /// <summary>
    /// The development overlay's markers, over everything the camera drew: lines and wire
    /// spheres as lines, solid spheres and meshes as flat triangles, none hidden by the scene.
    /// </summary>
    static void DrawGizmos(ReadOnlySpan<GizmoCommand> gizmos, Camera camera, float aspect)
    {
        Rl.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, camera.FieldOfView, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(CameraMatrices.ToRaylib(CameraMatrices.Projection(camera, aspect)));
        Rlgl.SetMatrixModelView(CameraMatrices.ToRaylib(CameraMatrices.View(camera)));
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var g in gizmos)
        {
            var c = TextRenderer.ToRaylib(g.Color);
            switch (g.Shape)
            {
                case GizmoShape.Line: Rl.DrawLine3D(g.From, g.To, c); break;
                case GizmoShape.WireSphere: Rl.DrawSphereWires(g.From, g.Radius, 8, 12, c); break;
                case GizmoShape.Sphere: Rl.DrawSphereEx(g.From, g.Radius, 8, 12, c); break;
                case GizmoShape.Mesh when g.Mesh != null:
                    var v = g.Mesh.Vertices;
                    var idx = g.Mesh.Indices;
                    for (int t = 0; t + 2 < idx.Length; t += 3)
                        Rl.DrawTriangle3D(Vector3.Transform(v[idx[t]], g.Placement), Vector3.Transform(v[idx[t + 1]], g.Placement), Vector3.Transform(v[idx[t + 2]], g.Placement), c);
                    break;
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rl.EndMode3D();
    }

    /// <summary>Whether this frame has no fog, so shaders draw in their variant without it.</summary>
    bool _fogless;

    void DrawCameraContent(in DrawView view, Camera camera, Matrix4x4 viewProjection)
    {
        _cameraPass++;
        _fogless = ShaderPrograms.FogIsOff(view.GlobalValues);
        _batches.Plan(view, camera.Transform.WorldToLocalMatrix, _programs, camera);
        MeshInstances += _batches.InstanceCount;
        _instances.Upload(_batches.Instances);

        var batches = _batches.Batches;
        FlushBatch();
        for (int b = 0; b < _batches.OpaqueBatches; b++) DrawBatch(view, batches[b], camera, viewProjection);

        var seeThrough = _batches.SeeThroughOrder;
        if (seeThrough.Length == 0) return;
        foreach (var (batch, item) in seeThrough)
        {
            switch (item)
            {
                case null:
                    FlushBatch();
                    DrawBatch(view, batches[batch], camera, viewProjection);
                    break;
                case SpriteRenderer sr:
                    ApplyState(_seeThroughState);
                    DrawSprite(sr, camera);
                    break;
                case ParticleSystem ps:
                    ApplyState(_seeThroughState);
                    DrawParticles(ps, camera);
                    break;
            }
        }
        FlushBatch();
    }

    static readonly RenderState _opaqueState = new(BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha, true, null);
    static readonly RenderState _seeThroughState = _opaqueState with { DepthWrite = false };
    RenderState _applied = _opaqueState;

    /// <summary>
    /// Sets depth writes and blending as the state says (its texture is bound by the batch). Call
    /// with the batched sprites flushed: they draw in whatever state is set when they go out.
    /// </summary>
    void ApplyState(in RenderState state)
    {
        if (state.DepthWrite != _applied.DepthWrite)
        {
            FlushBatch();
            if (state.DepthWrite) Rlgl.EnableDepthMask();
            else Rlgl.DisableDepthMask();
        }
        if (state.Source != _applied.Source || state.Destination != _applied.Destination)
        {
            FlushBatch();
            if (state.BlendsByAlpha) Rlgl.SetBlendMode(BlendMode.Alpha);
            else
            {
                Rlgl.SetBlendFactors(GlFactor(state.Source), GlFactor(state.Destination), GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.Custom);
            }
        }
        _applied = state with { Texture = null };
    }

    const int GlFuncAdd = 0x8006;

    static int GlFactor(BlendFactor factor) => factor switch
    {
        BlendFactor.Zero => 0,
        BlendFactor.One => 1,
        BlendFactor.SrcColor => 0x0300,
        BlendFactor.OneMinusSrcColor => 0x0301,
        BlendFactor.SrcAlpha => 0x0302,
        BlendFactor.OneMinusSrcAlpha => 0x0303,
        BlendFactor.DstAlpha => 0x0304,
        BlendFactor.OneMinusDstAlpha => 0x0305,
        BlendFactor.DstColor => 0x0306,
        BlendFactor.OneMinusDstColor => 0x0307,
        _ => 0x0308, // source alpha saturate
    };

    /// <summary>One instanced call: the batch's mesh, its instances' matrices, colours and values.</summary>
    void DrawBatch(in DrawView view, in MeshBatches.Batch batch, Camera camera, Matrix4x4 viewProjection)
    {
        var program = _programs.Of(batch.Shader, _fogless);
        ApplyState(batch.State);
        ShaderPrograms.BeginCamera(program, _cameraPass, view.GlobalValues, camera.Transform.Position, camera.BackgroundColor, viewProjection);
        SetCulling(batch.Faces);
        var mesh = _cache.Mesh(batch.Mesh);
        Rlgl.EnableShader(program.Gpu.Id);
        if (program.TextureLocation >= 0) BindTexture(program.TextureLocation, batch.State.Texture);
        Rlgl.EnableVertexArray(mesh.VaoId);
        _instances.Bind(batch.Shader.Layout, batch.FloatOffset);
        unsafe { Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, batch.Count); }
        _instances.Unbind(batch.Shader.Layout);
        Rlgl.DisableVertexArray();
        if (program.TextureLocation >= 0) Rlgl.DisableTexture();
        MeshDraws++;
    }

    /// <summary>The batch's texture (plain white for none) on texture unit 0, for the shader's sampler.</summary>
    unsafe void BindTexture(int location, Sprite? texture)
    {
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture != null ? _cache.Texture(texture).Id : Rlgl.GetTextureIdDefault());
        int unit = 0;
        Rlgl.SetUniform(location, &unit, (int)ShaderUniformDataType.Int, 1);
    }

    /// <summary>
    /// The engine's front faces wind clockwise seen from the front. On screen that is OpenGL's
    /// back side, so culling the engine's back faces culls GL's "front" ones; mirrored batches,
    /// and those culling the engine's front faces, cull the other side.
    /// </summary>
    static void SetCulling(FaceCulling faces)
    {
        if (faces == FaceCulling.None)
        {
            Rlgl.DisableBackfaceCulling();
            return;
        }
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(faces is FaceCulling.BackMirrored or FaceCulling.Front ? CullGlBack : CullGlFront);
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

    /// <summary>
    /// Every live particle facing the camera, its size across, in its system's shape; a spark is
    /// drawn along its flight as seen on screen, as long as <see cref="ParticleSystem.SparkStretch"/> says.
    /// </summary>
    void DrawParticles(ParticleSystem ps, Camera camera)
    {
        var view = camera.Transform;
        Vector3 right = view.Right, up = view.Up, forward = view.Forward;
        var (u0, u1) = ShapeCell(ps.Shape);
        bool spark = ps.Shape == ParticleShape.Spark;
        BeginQuads(_cache.Texture(_particles).Id);
        foreach (ref readonly var p in ps.Particles)
        {
            if (p.Color.A <= 0.002f) continue;
            float half = p.Size / 2f;
            Vector3 across = right * half, along = up * half;
            if (spark)
            {
                var flight = p.Velocity - forward * Vector3.Dot(p.Velocity, forward);
                float speed = flight.Length();
                if (speed > 1e-4f)
                {
                    var direction = flight / speed;
                    along = direction * (half + speed * ps.SparkStretch / 2f);
                    across = Vector3.Cross(forward, direction) * (half * 0.35f);
                }
            }
            Quad(p.Position, across, along, TextRenderer.ToRaylib(p.Color), u0, u1);
        }
        EndQuads();
    }

    const int ShapeCellPixels = 32;

    /// <summary>Where a shape's cell lies across the shapes texture, a texel in from its edges so its neighbours never bleed in.</summary>
    static (float u0, float u1) ShapeCell(ParticleShape shape)
    {
        const float width = ShapeCellPixels * 4f;
        int cell = Math.Clamp((int)shape, 0, 3);
        return ((cell * ShapeCellPixels + 1) / width, ((cell + 1) * ShapeCellPixels - 1) / width);
    }

    /// <summary>Four white cells, their shape in the alpha: a soft spot, a streak, a ring, a square.</summary>
    static Sprite ParticleShapes()
    {
        const int n = ShapeCellPixels;
        var painter = new SpritePainter(n * 4, n);
        painter.Shade((x, y) =>
        {
            int cell = Math.Min((int)(x / n), 3);
            // Across the cell from its centre: -1 to 1 each way.
            float u = (x - cell * n) / (n / 2f) - 1f, v = y / (n / 2f) - 1f;
            float r = MathF.Sqrt(u * u + v * v);
            float a = (ParticleShape)cell switch
            {
                ParticleShape.Spot => 1f - Smooth(Math.Clamp(r / 0.95f, 0f, 1f)),
                // Bright along its middle, fading towards its ends (v runs along the flight).
                ParticleShape.Spark => (1f - Smooth(Math.Clamp(MathF.Abs(u) / 0.9f, 0f, 1f))) * (1f - Smooth(Math.Clamp(MathF.Abs(v) / 0.95f, 0f, 1f))),
                ParticleShape.Ring => 1f - Smooth(Math.Clamp(MathF.Abs(r - 0.75f) / 0.16f, 0f, 1f)),
                _ => MathF.Max(MathF.Abs(u), MathF.Abs(v)) < 0.85f ? 1f : 0f,
            };
            return Color.White.WithAlpha(a);
        });
        return painter.ToSprite("Particle Shapes");

        static float Smooth(float t) => t * t * (3f - 2f * t);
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

    static void Quad(Vector3 centre, Vector3 right, Vector3 up, Raylib_cs.Color c, float u0 = 0f, float u1 = 1f)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Corner(centre - right + up, u0, 0);
        Corner(centre - right - up, u0, 1);
        Corner(centre + right - up, u1, 1);
        Corner(centre + right + up, u1, 0);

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
        _instances.Dispose();
        _programs.Dispose();
    }
}
