using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Ramparts.Engine.Raylib;

/// <summary>
/// GPU programs of the registered shaders, made instanced (<see cref="InstancedShader"/>) and
/// compiled the first time a renderer needs one. Per-renderer values travel with each instance;
/// the global inputs and the camera's values are uniforms, set once per program and camera pass
/// and uploaded only when they differ from what the program holds.
/// </summary>
internal sealed unsafe class ShaderPrograms : IShaderResolver, IDisposable
{
    public sealed class Program
    {
        public Program(InstancedShader shader, Shader gpu)
        {
            Shader = shader;
            Gpu = gpu;
            var inputs = shader.Definition.Inputs;
            Locations = new int[inputs.Length];
            for (int i = 0; i < inputs.Length; i++) Locations[i] = inputs[i].IsGlobal ? Rl.GetShaderLocation(gpu, inputs[i].Name) : -1;
            Uploaded = new Vector4[inputs.Length];
            Array.Fill(Uploaded, new Vector4(float.NaN));
            TextureLocation = shader.Definition.TextureInput is { } texture ? Rl.GetShaderLocation(gpu, texture.Name) : -1;
            CameraPosition = Rl.GetShaderLocation(gpu, "cameraPos");
            CameraBackground = Rl.GetShaderLocation(gpu, "cameraBackground");
            ViewProjection = Rl.GetShaderLocation(gpu, InstancedShader.ViewProjection);
        }

        public readonly InstancedShader Shader;
        public readonly Shader Gpu;
        /// <summary>Uniform location of each global input (-1 for the others, and where the GLSL does not use it).</summary>
        public readonly int[] Locations;
        /// <summary>What each input's uniform holds now (NaN before the first upload, so it differs from anything).</summary>
        public readonly Vector4[] Uploaded;
        public readonly int CameraPosition, CameraBackground, ViewProjection;
        /// <summary>Uniform location of the sampler of the shader's texture input; -1 for none.</summary>
        public readonly int TextureLocation;
        /// <summary>The camera pass whose global and camera values the program holds.</summary>
        public int CameraPass = -1;
        /// <summary>The shader compiled without its fog, once asked for; null where it does not compile.</summary>
        public Program? Fogless;
        public bool FoglessTried;
    }

    readonly Log _log;
    readonly Dictionary<ShaderDefinition, Program?> _programs = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<string> _unknown = new(StringComparer.Ordinal);

    public ShaderPrograms(Log log) => _log = log;

    /// <summary>
    /// The shader a material draws with: its own, or the registry's fallback (logged once per
    /// name) for a shader that is not registered or does not compile; null when not even that compiles.
    /// </summary>
    public InstancedShader? Resolve(ShaderRegistry registry, Material material)
    {
        var definition = registry.Find(material.Shader);
        if (definition == null)
        {
            if (_unknown.Add(material.Shader))
                _log.Warning($"Material \"{material.Name}\" names shader \"{material.Shader}\", which is not registered; it draws with \"{registry.Fallback.Name}\".");
            definition = registry.Fallback;
        }
        return (Get(definition) ?? Get(registry.Fallback))?.Shader;
    }

    /// <summary>
    /// The compiled program of a shader <see cref="Resolve"/> gave; while the fog is off, its
    /// variant without the fog's code (compiled the first time, the shader itself where it has none).
    /// </summary>
    public Program Of(InstancedShader shader, bool fogless = false)
    {
        var program = _programs[shader.Definition]!;
        if (!fogless || !shader.HasFoglessVariant) return program;
        if (!program.FoglessTried)
        {
            program.FoglessTried = true;
            var gpu = Rl.LoadShaderFromMemory(shader.FoglessVertexSource, shader.FoglessFragmentSource);
            if (gpu.Id != 0 && gpu.Id != Rlgl.GetShaderIdDefault()) program.Fogless = new Program(shader, gpu);
            else _log.Warning($"Shader \"{shader.Definition.Name}\" did not compile without its fog; it draws with the fog's code.");
        }
        return program.Fogless ?? program;
    }

    static readonly int _fogDensityId = ShaderProperty.ToId(BuiltInShaders.FogDensity);

    /// <summary>Whether the scene has no fog (its density is not above 0, as the shaders read it).</summary>
    public static bool FogIsOff(IReadOnlyShaderValues globals) => !globals.TryGet(_fogDensityId, out var density) || density.X <= 0f;

    Program? Get(ShaderDefinition definition)
    {
        if (_programs.TryGetValue(definition, out var program)) return program;
        program = Compile(definition);
        _programs[definition] = program;
        return program;
    }

    /// <summary>Compiles the shader and each of its passes; a pass that fails fails the whole shader.</summary>
    Program? Compile(ShaderDefinition definition)
    {
        var shader = new InstancedShader(definition);
        var compiled = new List<Program>();
        foreach (var pass in shader.Passes)
        {
            // A pass two shaders share is compiled once.
            var program = pass != shader && _programs.TryGetValue(pass.Definition, out var shared) && shared != null
                ? shared
                : CompilePass(pass, definition.Name);
            if (program == null)
            {
                foreach (var done in compiled)
                    if (!_programs.ContainsKey(done.Shader.Definition)) Rl.UnloadShader(done.Gpu);
                return null;
            }
            compiled.Add(program);
        }
        for (int i = 1; i < compiled.Count; i++) _programs[compiled[i].Shader.Definition] = compiled[i];
        return compiled[0];
    }

    Program? CompilePass(InstancedShader pass, string shaderName)
    {
        var name = pass.Definition.Name == shaderName ? $"\"{shaderName}\"" : $"\"{shaderName}\" (pass \"{pass.Definition.Name}\")";
        if (!pass.Layout.Fits)
        {
            _log.Error($"Shader {name} has more per-renderer values than one instance carries ({InstanceLayout.MaxSlots * 4} numbers); its renderers draw with the fallback shader.");
            return null;
        }
        var gpu = Rl.LoadShaderFromMemory(pass.VertexSource, pass.FragmentSource);
        // raylib hands back no program, or its own default one, when the code does not compile or link.
        if (gpu.Id == 0 || gpu.Id == Rlgl.GetShaderIdDefault())
        {
            _log.Error($"Shader {name} did not compile (raylib's log above says why); its renderers draw with the fallback shader.");
            return null;
        }
        return new Program(pass, gpu);
    }

    /// <summary>Sets the values that are the same for every instance a camera draws, once per program and camera pass.</summary>
    public static void BeginCamera(Program program, int cameraPass, IReadOnlyShaderValues globals, Vector3 cameraPosition, Color background, Matrix4x4 viewProjection)
    {
        if (program.CameraPass == cameraPass) return;
        program.CameraPass = cameraPass;
        var gpu = program.Gpu;
        if (program.ViewProjection >= 0) Rl.SetShaderValueMatrix(gpu, program.ViewProjection, CameraMatrices.ToRaylib(viewProjection));
        if (program.CameraPosition >= 0) Rl.SetShaderValue(gpu, program.CameraPosition, cameraPosition, ShaderUniformDataType.Vec3);
        if (program.CameraBackground >= 0) Rl.SetShaderValue(gpu, program.CameraBackground, background.ToVector4(), ShaderUniformDataType.Vec4);
        var inputs = program.Shader.Definition.Inputs;
        for (int i = 0; i < inputs.Length; i++)
            if (inputs[i].IsGlobal) Upload(program, i, globals.TryGet(inputs[i].Id, out var v) ? v : inputs[i].Default);
    }

    static void Upload(Program program, int input, Vector4 value)
    {
        int location = program.Locations[input];
        if (location < 0 || program.Uploaded[input] == value) return;
        program.Uploaded[input] = value;
        var gpu = program.Gpu;
        switch (program.Shader.Definition.Inputs[input].Type)
        {
            case ShaderValueType.Float: Rl.SetShaderValue(gpu, location, value.X, ShaderUniformDataType.Float); break;
            case ShaderValueType.Vector2: Rl.SetShaderValue(gpu, location, new Vector2(value.X, value.Y), ShaderUniformDataType.Vec2); break;
            case ShaderValueType.Vector3: Rl.SetShaderValue(gpu, location, new Vector3(value.X, value.Y, value.Z), ShaderUniformDataType.Vec3); break;
            default: Rl.SetShaderValue(gpu, location, value, ShaderUniformDataType.Vec4); break;
        }
    }

    public void Dispose()
    {
        foreach (var program in _programs.Values)
        {
            if (program == null) continue;
            if (program.Fogless != null) Rl.UnloadShader(program.Fogless.Gpu);
            Rl.UnloadShader(program.Gpu);
        }
        _programs.Clear();
    }
}
