namespace Ramparts.Engine;

/// <summary>
/// What a backend draws, as one engine holds it: read-only, and made of the engine's own lists,
/// so reading it copies and allocates nothing. Call <see cref="Prepare"/> once at the start of
/// each draw; the spans stay valid until game code runs again.
/// </summary>
public readonly struct DrawView
{
    readonly GameEngine _engine;
    readonly DrawState _state;

    internal DrawView(GameEngine engine)
    {
        _engine = engine;
        _state = DrawState.Of(engine);
    }

    /// <summary>
    /// Orders the cameras by depth, lays out and orders the interface as it stands now, and sets
    /// the global <see cref="GlobalShaderValues.TimeName"/> to the scaled game time.
    /// </summary>
    public void Prepare()
    {
        _state.Globals.SetFloat(GlobalShaderValues.TimeId, _engine.Clock.Time);
        _state.Cameras.SortStable(static (a, b) => a.Depth.CompareTo(b.Depth));
        _engine.Pointer.Order.Refresh();
    }

    public Display Display => _engine.Display;

    /// <summary>Enabled cameras on active objects, lowest depth first (equal depths in the order they were switched on).</summary>
    public ReadOnlySpan<Camera> Cameras => _state.Cameras.Items;

    /// <summary>The camera tagged main, or null.</summary>
    public Camera? MainCamera => Camera.Main;

    /// <summary>Enabled mesh renderers on active objects, in the order they were switched on. Their mesh may still be empty.</summary>
    public ReadOnlySpan<MeshRenderer> Meshes => _state.Meshes.Items;

    public ReadOnlySpan<SpriteRenderer> Sprites => _state.Sprites.Items;

    public ReadOnlySpan<WorldLabel> Labels => _state.Labels.Items;

    /// <summary>Enabled particle systems on active objects; those with no live particle are listed too.</summary>
    public ReadOnlySpan<ParticleSystem> Particles => _state.Particles.Items;

    /// <summary>Every interface graphic to draw, bottom first: the order presses are tested in, reversed.</summary>
    public ReadOnlySpan<CanvasItem> CanvasItems => _engine.Pointer.Order.Items;

    public ShaderRegistry Shaders => _state.Shaders;

    /// <summary>The engine's job workers, as its late passes use them, for drawing work that shares out; null: none.</summary>
    public Jobs.JobSystem? Jobs => _engine.Physics.Jobs;

    /// <summary>Values of the shader inputs marked global.</summary>
    public IReadOnlyShaderValues GlobalValues => _state.Globals;

    /// <summary>The development overlay's markers of this frame (none in player builds), drawn over the scene.</summary>
    public ReadOnlySpan<GizmoCommand> Gizmos => _engine.State.Has<GizmoList>() ? GizmoList.Of(_engine).Commands : default;

    /// <summary>Sprites by name, for rich-text sprite tags.</summary>
    public SpriteLibrary Atlas => _state.Atlas;

    /// <summary>Changes when the game asks for unused assets to be released (<see cref="GameEngine.ReleaseUnreferencedAssets"/>).</summary>
    public int AssetReleaseRequests => _engine.AssetReleaseRequests;
}

/// <summary>Drawing state of one engine, held in its <see cref="GameEngine.State"/>.</summary>
internal sealed class DrawState
{
    public readonly DrawList<Camera> Cameras = new();
    public readonly DrawList<MeshRenderer> Meshes = new();
    public readonly DrawList<SpriteRenderer> Sprites = new();
    public readonly DrawList<WorldLabel> Labels = new();
    public readonly DrawList<ParticleSystem> Particles = new();
    public readonly ShaderRegistry Shaders = new();
    public readonly ShaderValues Globals = new();
    public readonly SpriteLibrary Atlas = new();

    public static DrawState Of(GameEngine engine) => engine.State.Get<DrawState>();
}

/// <summary>A component a <see cref="DrawList{T}"/> can hold: it keeps its own place in the list.</summary>
internal interface IDrawListed
{
    int DrawSlot { get; set; }
}

/// <summary>
/// The components of one kind that are drawn, in the order they were switched on. Taking one
/// out leaves a hole that is closed before the list is next read, so order stays stable and
/// adding and removing cost nothing to speak of.
/// </summary>
internal sealed class DrawList<T> where T : class, IDrawListed
{
    T[] _items = new T[16];
    int _count;
    int _holes;

    public void Add(T item)
    {
        if (Holds(item)) return;
        // Nothing may read the list for a long while (headless runs): keep holes from piling up.
        if (_holes > 16 && _holes * 2 > _count) Compact();
        if (_count == _items.Length) Array.Resize(ref _items, _count * 2);
        item.DrawSlot = _count;
        _items[_count++] = item;
    }

    public void Remove(T item)
    {
        // A slot from another list (an engine that has retired) is not ours to clear.
        if (!Holds(item)) return;
        _items[item.DrawSlot] = null!;
        item.DrawSlot = -1;
        _holes++;
    }

    public ReadOnlySpan<T> Items
    {
        get
        {
            if (_holes > 0) Compact();
            return new ReadOnlySpan<T>(_items, 0, _count);
        }
    }

    /// <summary>Stable insertion sort in place: lists that are drawn sorted are short and nearly sorted already.</summary>
    public void SortStable(Comparison<T> compare)
    {
        if (_holes > 0) Compact();
        for (int i = 1; i < _count; i++)
        {
            var item = _items[i];
            int j = i - 1;
            while (j >= 0 && compare(_items[j], item) > 0)
            {
                _items[j + 1] = _items[j];
                _items[j + 1].DrawSlot = j + 1;
                j--;
            }
            _items[j + 1] = item;
            item.DrawSlot = j + 1;
        }
    }

    bool Holds(T item) => item.DrawSlot >= 0 && item.DrawSlot < _count && ReferenceEquals(_items[item.DrawSlot], item);

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            var item = _items[r];
            if (item == null) continue;
            item.DrawSlot = w;
            _items[w++] = item;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}

/// <summary>
/// The drawing state of an engine, reached from the engine. It lives in the engine's
/// <see cref="GameEngine.State"/> rather than in the engine itself, so the engine's core knows
/// nothing of drawing, and it starts fresh with each engine.
/// </summary>
public static class EngineDrawing
{
    extension(GameEngine engine)
    {
        /// <summary>The shaders materials of this engine can name.</summary>
        public ShaderRegistry Shaders => DrawState.Of(engine).Shaders;

        /// <summary>Values of the shader inputs marked global (light, fog, ambiance colours).</summary>
        public ShaderValues GlobalShaderValues => DrawState.Of(engine).Globals;

        /// <summary>Sprites by name, for rich-text sprite tags and content that names pictures.</summary>
        public SpriteLibrary SpriteAtlas => DrawState.Of(engine).Atlas;

        /// <summary>What the backend draws this frame.</summary>
        public DrawView DrawView => new(engine);
    }
}
