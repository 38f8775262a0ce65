using System.Numerics;
using Ramparts.Engine.Jobs;

namespace Ramparts.Engine.Raylib;

/// <summary>Which faces a batch culls; mirrored objects turn their faces round, so they batch apart.</summary>
internal enum FaceCulling { Back, BackMirrored, Front, FrontMirrored, None }

/// <summary>How a batch is drawn besides its shader: blending, depth writes and the texture it samples.</summary>
internal readonly record struct RenderState(BlendFactor Source, BlendFactor Destination, bool DepthWrite, Sprite? Texture)
{
    public bool BlendsByAlpha => Source == BlendFactor.SrcAlpha && Destination == BlendFactor.OneMinusSrcAlpha;
}

/// <summary>The shader a material draws with, as the scene pass will draw it.</summary>
internal interface IShaderResolver
{
    /// <summary>Null when nothing can draw the material (not even the fallback compiles).</summary>
    InstancedShader? Resolve(ShaderRegistry registry, Material material);
}

/// <summary>
/// Shaders made instanced straight from the registry, without a GPU to compile them: for planning
/// batches where nothing is drawn (benchmarks, tests). A name that is not registered gets the fallback.
/// </summary>
internal sealed class UncompiledShaders : IShaderResolver
{
    readonly Dictionary<ShaderDefinition, InstancedShader> _made = new(ReferenceEqualityComparer.Instance);

    public InstancedShader Resolve(ShaderRegistry registry, Material material)
    {
        var definition = registry.Find(material.Shader) ?? registry.Fallback;
        if (!_made.TryGetValue(definition, out var shader)) _made[definition] = shader = new InstancedShader(definition);
        return shader;
    }
}

/// <summary>
/// Decides, for one camera, what the scene's meshes draw in: batches of instances that share a
/// shader pass, a mesh, a face culling and a render state (blending, depth writes, texture from
/// the material), each one instanced call. A renderer is drawn once per pass of its shader.
/// Opaque meshes batch freely (each batch in the order its first renderer was switched on).
/// See-through ones — and the sprites and particle systems among them — keep their order: by
/// render queue, then far to near, then the view's order (a renderer's passes one after the
/// other); a run of neighbouring meshes in that order with the same state is one batch.
/// Every instance's values are written into one array, batch after batch, to be uploaded at once.
/// Nothing here touches the GPU, and nothing allocates once the arrays have grown to the scene.
/// For a crowd, the work of each renderer (judging it by its size on screen, writing its instances)
/// is shared out over the engine's job workers: each renderer is read by one worker, transforms are
/// read without caching anything, and only the grouping into batches runs on the calling thread,
/// so the plan is the same, bit for bit, on one thread or many.
/// </summary>
internal sealed class MeshBatches
{
    public readonly record struct Batch(InstancedShader Shader, Mesh Mesh, FaceCulling Faces, RenderState State, int Count, int FloatOffset);

    /// <summary>One see-through thing in drawing order: a batch of meshes, a sprite or a particle system.</summary>
    public readonly record struct SeeThrough(int Batch, Component? Item);

    readonly record struct Key(InstancedShader Shader, Mesh Mesh, FaceCulling Faces, RenderState State);

    struct Entry
    {
        public Component Item;
        /// <summary>The renderer's place in the view (and in <see cref="_judged"/>); -1 for sprites and particle systems.</summary>
        public int Judged;
        /// <summary>Where its instance goes in <see cref="_instances"/>; -1 for sprites and particle systems.</summary>
        public int Destination;
        /// <summary>The mesh a renderer draws in, full or coarse as its size on screen decides.</summary>
        public Mesh? Mesh;
        public InstancedShader? Shader;
        public FaceCulling Faces;
        public RenderState State;
        public Color Color;
    }

    readonly Dictionary<Key, int> _opaqueIndex = new();
    readonly List<Batch> _batches = new();
    readonly List<int> _fill = new();
    readonly List<SeeThrough> _seeThrough = new();
    Entry[] _opaque = new Entry[256];
    int[] _opaqueBatch = new int[256];
    Entry[] _transparent = new Entry[256];
    /// <summary>The see-through entries' drawing order as sortable numbers, and the entry each stands for.</summary>
    ulong[] _orderKeys = new ulong[256];
    int[] _ordered = new int[256];
    /// <summary>How a material draws, worked out once a plan for all its renderers: its place in <see cref="_looks"/>, -1 when nothing draws it.</summary>
    readonly Dictionary<Material, int> _drawnAs = new(ReferenceEqualityComparer.Instance);
    readonly List<MaterialLooks> _looks = new();
    /// <summary>Each material's passes, one after the other (<see cref="MaterialLooks.FirstPass"/>).</summary>
    readonly List<PassLooks> _passLooks = new();

    readonly record struct MaterialLooks(bool IsTransparent, int Queue, int FirstPass, int Passes);

    /// <summary>A material's pass: the faces it culls, straight and mirrored, and its state, opaque and drawn see-through for its colour.</summary>
    readonly record struct PassLooks(InstancedShader Shader, FaceCulling Faces, FaceCulling MirroredFaces, RenderState OpaqueState, RenderState SeeThroughState);
    float[] _instances = new float[4096];
    int _opaqueCount, _transparentCount, _opaqueBatches, _floats;

    /// <summary>
    /// What a renderer of the view turned out to be this plan, judged on its own; its matrix, read
    /// only when its instances are written, is kept beside it in <see cref="_worlds"/>.
    /// </summary>
    struct Judgement
    {
        /// <summary>The mesh it draws in; null when it draws nothing.</summary>
        public Mesh? Mesh;
        /// <summary>Its material, also where it stands too small on screen to draw; null when it has no mesh or no colour.</summary>
        public Material? Material;
        public Color Color;
        /// <summary>The camera's depth of its place.</summary>
        public float Depth;
        public bool Mirrored;
        /// <summary>Its pose is to be worked out on the calling thread (<see cref="Transform.TryReadWorldMatrix"/> could not read it).</summary>
        public bool Pending;
    }

    Judgement[] _judged = new Judgement[256];
    Matrix4x4[] _worlds = new Matrix4x4[256];
    int _judgedCount;

    /// <summary>
    /// Renderers from which a view is judged on the workers, and how many one worker takes at a time.
    /// Below it, waking the workers costs more than they save: a crowd of 500 plans faster on one thread.
    /// </summary>
    internal const int SharedFromRenderers = 4096, RenderersPerJob = 256;
    /// <summary>Instances from which they are written on the workers, and how many one worker writes at a time.</summary>
    internal const int SharedFromInstances = 4096, InstancesPerJob = 512;

    // What the judging jobs read, set for one plan.
    DrawView _view;
    Matrix4x4 _worldToCamera;
    float _pixelsAtUnitDepth;
    bool _judgeSize;

    /// <summary>Opaque batches first (<see cref="OpaqueBatches"/> of them), then the see-through ones.</summary>
    public ReadOnlySpan<Batch> Batches => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_batches);
    public int OpaqueBatches => _opaqueBatches;
    public ReadOnlySpan<SeeThrough> SeeThroughOrder => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_seeThrough);
    /// <summary>Every batch's instances, at each batch's <see cref="Batch.FloatOffset"/>.</summary>
    public ReadOnlySpan<float> Instances => _instances.AsSpan(0, _floats);
    /// <summary>Mesh instances in all batches.</summary>
    public int InstanceCount { get; private set; }

    /// <summary>
    /// Plans the camera's batches; with the <paramref name="camera"/> to judge sizes on screen by,
    /// renderers with a coarse mesh draw it where they stand small, and those hidden while small are
    /// left out there (<see cref="MeshRenderer.MeshSeenAt(float)"/>). A crowd's renderers are judged
    /// and written on the view's job workers.
    /// </summary>
    public void Plan(in DrawView view, Matrix4x4 worldToCamera, IShaderResolver shaders, Camera? camera = null) =>
        Plan(view, worldToCamera, shaders, camera, view.Jobs);

    /// <summary>As the other <c>Plan</c>, with the workers to share a crowd's work among (null: all on this thread).</summary>
    public void Plan(in DrawView view, Matrix4x4 worldToCamera, IShaderResolver shaders, Camera? camera, JobSystem? jobs)
    {
        _batches.Clear();
        _seeThrough.Clear();
        _opaqueIndex.Clear();
        // Materials are looked up again each plan: a material may name another shader or change its state, the registry may change.
        _drawnAs.Clear();
        Array.Clear(_recent);
        _looks.Clear();
        _passLooks.Clear();
        _opaqueCount = _transparentCount = _floats = 0;
        InstanceCount = 0;
        // A unit's height on screen falls off as one over its depth: the camera's figure at depth 1 is worked out once a plan.
        _pixelsAtUnitDepth = camera?.PixelsPerUnit(1f) ?? 0f;
        _judgeSize = camera != null;
        _worldToCamera = worldToCamera;
        _view = view;

        PlanMeshes(view, shaders, jobs);
        _view = default;
    }

    void PlanMeshes(in DrawView view, IShaderResolver shaders, JobSystem? jobs)
    {
        var meshes = view.Meshes;
        JudgeAll(meshes.Length, jobs);
        var judged = _judged.AsSpan(0, meshes.Length);
        for (int i = 0; i < judged.Length; i++)
        {
            ref readonly var j = ref judged[i];
            if (j.Material == null) continue;
            // Looked up even for a renderer too small to draw, so that its shader is ready when it grows.
            int drawn = RecentlyDrawnAs(view.Shaders, j.Material, shaders);
            if (drawn < 0 || j.Mesh == null) continue;
            var looks = _looks[drawn];
            bool seeThrough = looks.IsTransparent || j.Color.A < 0.999f;
            for (int p = looks.FirstPass; p < looks.FirstPass + looks.Passes; p++)
            {
                ref readonly var pass = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_passLooks)[p];
                var entry = new Entry { Item = meshes[i], Judged = i, Mesh = j.Mesh, Shader = pass.Shader, Faces = j.Mirrored ? pass.MirroredFaces : pass.Faces, State = seeThrough ? pass.SeeThroughState : pass.OpaqueState, Color = j.Color };
                if (seeThrough)
                    AddSeeThrough(entry, looks.IsTransparent ? looks.Queue : RenderQueue.Transparent, j.Depth);
                else Add(ref _opaque, ref _opaqueCount, entry);
            }
        }
        foreach (var sr in view.Sprites)
            AddSeeThrough(new Entry { Item = sr, Judged = -1 }, RenderQueue.Transparent, Depth(sr.Transform.Position));
        foreach (var ps in view.Particles)
            if (ps.ParticleCount > 0) AddSeeThrough(new Entry { Item = ps, Judged = -1 }, RenderQueue.Transparent, Depth(ps.Transform.Position));

        PlanOpaque();
        PlanSeeThrough();
        WriteAll(jobs);
        Array.Clear(_opaque, 0, _opaqueCount);
        Array.Clear(_transparent, 0, _transparentCount);
    }

    float Depth(Vector3 position) => Vector3.Transform(position, _worldToCamera).Z;

    /// <summary>Judges every renderer of the view, on the workers for a crowd; those whose pose only this thread can work out, after.</summary>
    void JudgeAll(int count, JobSystem? jobs)
    {
        if (_judged.Length < count)
        {
            _judged = new Judgement[Math.Max(count, _judged.Length * 2)];
            _worlds = new Matrix4x4[_judged.Length];
        }
        // Renderers gone from the view since the last plan: their meshes and materials are let go.
        if (_judgedCount > count) _judged.AsSpan(count, _judgedCount - count).Clear();
        _judgedCount = count;
        if (jobs != null && count >= SharedFromRenderers)
        {
            var job = new JudgeJob { Batches = this };
            jobs.ScheduleBatch(ref job, count, RenderersPerJob).Complete();
        }
        else Judge(0, count);
        var meshes = _view.Meshes;
        for (int i = 0; i < count; i++)
            if (_judged[i].Pending) Judge(meshes[i], ref _judged[i], ref _worlds[i], mayWorkOutPose: true);
    }

    struct JudgeJob : IJobParallelForBatch
    {
        public MeshBatches Batches;
        public readonly void Execute(int startIndex, int count) => Batches.Judge(startIndex, count);
    }

    void Judge(int start, int count)
    {
        var meshes = _view.Meshes;
        for (int i = start; i < start + count; i++) Judge(meshes[i], ref _judged[i], ref _worlds[i], mayWorkOutPose: false);
    }

    /// <summary>
    /// Whether and how one renderer draws: its mesh (by its size on screen), colour, material,
    /// matrix and depth. Reads the renderer and the transforms above it and writes only the
    /// renderer's own state, unless <paramref name="mayWorkOutPose"/> lets its transform cache its pose.
    /// </summary>
    void Judge(MeshRenderer mr, ref Judgement j, ref Matrix4x4 judgedWorld, bool mayWorkOutPose)
    {
        j = default;
        if (mr.Mesh is not { Indices.Length: >= 3, Vertices.Length: > 0 } mesh) return;
        var color = mr.EffectiveColor;
        if (color.A <= 0.002f) return;
        var material = mr.SharedMaterial;
        if (!mr.Transform.TryReadWorldMatrix(out var world))
        {
            if (!mayWorkOutPose)
            {
                j.Pending = true;
                return;
            }
            world = mr.Transform.LocalToWorldMatrix;
        }
        j.Material = material;
        float depth = Depth(world.Translation);
        if (_judgeSize && mr.DrawsBySize)
        {
            mesh = mr.MeshSeenAt(depth > 0f ? _pixelsAtUnitDepth / depth : float.PositiveInfinity, world);
            // Too small on screen to draw at all.
            if (mesh == null) return;
        }
        judgedWorld = world;
        j.Mesh = mesh;
        j.Color = color;
        j.Depth = depth;
        j.Mirrored = world.GetDeterminant() < 0f;
    }

    /// <summary>Writes every mesh instance planned where its batch wants it, on the workers when there are many.</summary>
    void WriteAll(JobSystem? jobs)
    {
        Reserve(_floats);
        int count = _opaqueCount + _transparentCount;
        if (jobs != null && count >= SharedFromInstances)
        {
            var job = new WriteJob { Batches = this };
            jobs.ScheduleBatch(ref job, count, InstancesPerJob).Complete();
        }
        else Write(0, count);
    }

    struct WriteJob : IJobParallelForBatch
    {
        public MeshBatches Batches;
        public readonly void Execute(int startIndex, int count) => Batches.Write(startIndex, count);
    }

    /// <summary>Writes the instances of entries [start, start + count): the opaque ones, then the see-through ones.</summary>
    void Write(int start, int count)
    {
        for (int k = start; k < start + count; k++)
        {
            ref readonly var e = ref k < _opaqueCount ? ref _opaque[k] : ref _transparent[k - _opaqueCount];
            if (e.Destination < 0) continue;
            var layout = e.Shader!.Layout;
            layout.Write(_instances.AsSpan(e.Destination, layout.Floats), (MeshRenderer)e.Item, _worlds[e.Judged], e.Color);
        }
    }

    /// <summary>Groups the opaque meshes by state: count each batch, then place each renderer in its batch's run.</summary>
    void PlanOpaque()
    {
        if (_opaqueBatch.Length < _opaqueCount) Array.Resize(ref _opaqueBatch, _opaque.Length);
        _fill.Clear();
        for (int i = 0; i < _opaqueCount; i++)
        {
            ref var e = ref _opaque[i];
            var key = new Key(e.Shader!, e.Mesh!, e.Faces, e.State);
            if (!_opaqueIndex.TryGetValue(key, out int b))
            {
                b = _batches.Count;
                _opaqueIndex.Add(key, b);
                _batches.Add(new Batch(key.Shader, key.Mesh, key.Faces, key.State, 0, 0));
                _fill.Add(0);
            }
            // Counted here, the count becomes each batch's own below.
            _fill[b]++;
            _opaqueBatch[i] = b;
        }
        for (int b = 0; b < _batches.Count; b++)
        {
            var batch = _batches[b] with { Count = _fill[b], FloatOffset = _floats };
            _batches[b] = batch;
            _floats += batch.Count * batch.Shader.Layout.Floats;
            _fill[b] = 0;
        }
        for (int i = 0; i < _opaqueCount; i++)
        {
            int b = _opaqueBatch[i];
            var batch = _batches[b];
            _opaque[i].Destination = batch.FloatOffset + _fill[b]++ * batch.Shader.Layout.Floats;
        }
        _opaqueBatches = _batches.Count;
        InstanceCount += _opaqueCount;
    }

    void PlanSeeThrough()
    {
        SortByKey(_transparentCount);
        int open = -1, runCount = 0;
        Batch run = default;
        foreach (int index in _ordered.AsSpan(0, _transparentCount))
        {
            ref var e = ref _transparent[index];
            e.Destination = -1;
            if (e.Item is not MeshRenderer)
            {
                Close(open, runCount);
                _seeThrough.Add(new SeeThrough(-1, e.Item));
                open = -1;
                continue;
            }
            var shader = e.Shader!;
            if (open >= 0 && shader == run.Shader && e.Mesh == run.Mesh && e.Faces == run.Faces && e.State == run.State) runCount++;
            else
            {
                Close(open, runCount);
                open = _batches.Count;
                run = new Batch(shader, e.Mesh!, e.Faces, e.State, 1, _floats);
                runCount = 1;
                _batches.Add(run);
                _seeThrough.Add(new SeeThrough(open, null));
            }
            e.Destination = _floats;
            _floats += shader.Layout.Floats;
            InstanceCount++;
        }
        Close(open, runCount);

        // The open run's count is written into its batch as the run ends.
        void Close(int batch, int count)
        {
            if (batch >= 0) _batches[batch] = _batches[batch] with { Count = count };
        }
    }

    /// <summary>
    /// Files a see-through thing with its place in the drawing order packed into one number, so
    /// that sorting thousands of them is a sort of plain numbers: the render queue (0 to 8191) in
    /// the top 13 bits, the depth far to near in the next 32, the view's order in the last 19.
    /// </summary>
    void AddSeeThrough(in Entry entry, int queue, float depth)
    {
        int index = _transparentCount;
        Add(ref _transparent, ref _transparentCount, entry);
        if (_orderKeys.Length < _transparent.Length)
        {
            Array.Resize(ref _orderKeys, _transparent.Length);
            Array.Resize(ref _ordered, _transparent.Length);
        }
        _orderKeys[index] = OrderKey(queue, depth, index);
        _ordered[index] = index;
    }

    /// <summary>
    /// Sorts the first <paramref name="count"/> order keys, and the entries with them, a digit of
    /// eleven bits at a time from the lowest (a digit all keys share is passed over): thousands of
    /// see-through things sort in a few sweeps, and keys that tie keep the order they came in.
    /// </summary>
    void SortByKey(int count)
    {
        if (count < 2) return;
        if (_spareKeys.Length < count)
        {
            _spareKeys = new ulong[_orderKeys.Length];
            _spareOrdered = new int[_orderKeys.Length];
        }
        ulong[] keys = _orderKeys, toKeys = _spareKeys;
        int[] items = _ordered, toItems = _spareOrdered;
        var starts = _digitStarts;
        for (int shift = 0; shift < 64; shift += DigitBits)
        {
            Array.Clear(starts);
            for (int i = 0; i < count; i++) starts[(int)(keys[i] >> shift) & DigitMask]++;
            if (starts[(int)(keys[0] >> shift) & DigitMask] == count) continue;
            int at = 0;
            for (int d = 0; d < starts.Length; d++) (starts[d], at) = (at, at + starts[d]);
            for (int i = 0; i < count; i++)
            {
                int to = starts[(int)(keys[i] >> shift) & DigitMask]++;
                toKeys[to] = keys[i];
                toItems[to] = items[i];
            }
            (keys, toKeys) = (toKeys, keys);
            (items, toItems) = (toItems, items);
        }
        if (keys != _orderKeys)
        {
            keys.AsSpan(0, count).CopyTo(_orderKeys);
            items.AsSpan(0, count).CopyTo(_ordered);
        }
    }

    const int DigitBits = 11, DigitMask = (1 << DigitBits) - 1;
    readonly int[] _digitStarts = new int[1 << DigitBits];
    ulong[] _spareKeys = [];
    int[] _spareOrdered = [];

    /// <summary>Lower sorts first: lower queue, then farther (larger camera z), then earlier in the view.</summary>
    internal static ulong OrderKey(int queue, float depth, int order)
    {
        // A float's bits, made to sort as the numbers do, then turned round so that far comes first.
        uint bits = BitConverter.SingleToUInt32Bits(depth);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ((ulong)Math.Clamp(queue, 0, 8191) << 51) | ((ulong)~ascending << 19) | (uint)Math.Min(order, (1 << 19) - 1);
    }

    /// <summary>
    /// <see cref="DrawnAs"/> through the last few materials asked about: a crowd's renderers come in
    /// runs of a few materials each (a figure's, its shadow's, its bar's), and these are compared by reference.
    /// </summary>
    int RecentlyDrawnAs(ShaderRegistry registry, Material material, IShaderResolver shaders)
    {
        var recent = _recent;
        for (int i = 0; i < recent.Length; i++)
            if (ReferenceEquals(recent[i].Material, material)) return recent[i].Drawn;
        int drawn = DrawnAs(registry, material, shaders);
        _nextRecent = (_nextRecent + 1) % recent.Length;
        recent[_nextRecent] = (material, drawn);
        return drawn;
    }

    readonly (Material? Material, int Drawn)[] _recent = new (Material?, int)[4];
    int _nextRecent;

    /// <summary>The material's place in <see cref="_looks"/>, worked out on its first renderer of the plan; -1 when nothing can draw it.</summary>
    int DrawnAs(ShaderRegistry registry, Material material, IShaderResolver shaders)
    {
        if (_drawnAs.TryGetValue(material, out int known)) return known;
        var shader = shaders.Resolve(registry, material);
        int index = -1;
        if (shader != null)
        {
            index = _looks.Count;
            _looks.Add(new MaterialLooks(material.IsTransparent, material.RenderQueue, _passLooks.Count, shader.Passes.Length));
            foreach (var pass in shader.Passes)
                _passLooks.Add(new PassLooks(pass, FacesOf(pass, material, mirrored: false), FacesOf(pass, material, mirrored: true),
                    StateOf(pass, material, seeThrough: false), StateOf(pass, material, seeThrough: true)));
        }
        _drawnAs[material] = index;
        return index;
    }

    /// <summary>
    /// The faces the pass culls, else the material's "_Cull" (back faces as in the usual engines);
    /// a mirrored object (negative scale) has its faces turned round.
    /// </summary>
    static FaceCulling FacesOf(InstancedShader pass, Material material, bool mirrored) => (pass.Definition.Cull ?? material.Cull) switch
    {
        CullMode.Off => FaceCulling.None,
        CullMode.Front => mirrored ? FaceCulling.FrontMirrored : FaceCulling.Front,
        _ => mirrored ? FaceCulling.BackMirrored : FaceCulling.Back,
    };

    /// <summary>
    /// The material's blending and depth writes; a mesh drawn see-through for its colour alone (on
    /// an opaque queue) writes no depth either, as the things it shows through are drawn before it.
    /// </summary>
    static RenderState StateOf(InstancedShader pass, Material material, bool seeThrough)
    {
        var (source, destination) = material.Blend;
        bool depthWrite = material.DepthWrite && !(seeThrough && !material.IsTransparent);
        var texture = pass.Definition.TextureInput is { } input ? material.GetTexture(input.Id) : null;
        return new RenderState(source, destination, depthWrite, texture);
    }

    static void Add(ref Entry[] list, ref int count, in Entry entry)
    {
        if (count == list.Length) Array.Resize(ref list, count * 2);
        list[count++] = entry;
    }

    void Reserve(int floats)
    {
        if (floats > _instances.Length) Array.Resize(ref _instances, Math.Max(floats, _instances.Length * 2));
    }
}
