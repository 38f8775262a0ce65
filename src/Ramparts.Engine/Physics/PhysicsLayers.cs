namespace Ramparts.Engine.Physics;

/// <summary>
/// The 32 physics layers of one world: a name table and which layer pairs collide in the step.
/// Layer n is bit n of a 32-bit mask. Each <see cref="PhysicsWorld"/> has its own table, so worlds
/// (and the engines that own them) never see each other's names. Names are registered at start-up,
/// before any query or step runs; lookups are then read-only and safe from any thread.
/// </summary>
public sealed class LayerTable
{
    private readonly string[] _names = new string[PhysicsLayers.Count];
    private readonly int[] _collisionMasks = new int[PhysicsLayers.Count];
    private readonly object _gate = new();

    public LayerTable() => Reset();

    /// <summary>Back to the built-in names only, and every layer pair colliding.</summary>
    public void Reset()
    {
        lock (_gate)
        {
            Array.Fill(_names, string.Empty);
            _names[PhysicsLayers.Default] = "Default";
            _names[PhysicsLayers.TransparentFX] = "TransparentFX";
            _names[PhysicsLayers.IgnoreRaycast] = "Ignore Raycast";
            _names[PhysicsLayers.Water] = "Water";
            _names[PhysicsLayers.UI] = "UI";
            Array.Fill(_collisionMasks, PhysicsLayers.AllLayers);
        }
    }

    /// <summary>Names a layer (the game's own layers are registered this way). An empty name clears it.</summary>
    public void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= PhysicsLayers.Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        name ??= string.Empty;
        lock (_gate)
        {
            if (name.Length > 0)
            {
                int existing = Array.IndexOf(_names, name);
                if (existing >= 0 && existing != layer)
                    throw new ArgumentException($"Layer name \"{name}\" is already used by layer {existing}.", nameof(name));
            }
            _names[layer] = name;
        }
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < _names.Length; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or out-of-range layer.</summary>
    public string LayerToName(int layer) => (uint)layer < PhysicsLayers.Count ? _names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public int GetMask(params ReadOnlySpan<string> layerNames)
    {
        int mask = 0;
        foreach (string name in layerNames)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    /// <summary>Whether bodies on these two layers push each other in the step (queries are not affected).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layerA));
        if ((uint)layerB >= PhysicsLayers.Count) throw new ArgumentOutOfRangeException(nameof(layerB));
        lock (_gate)
        {
            if (ignore)
            {
                _collisionMasks[layerA] &= ~(1 << layerB);
                _collisionMasks[layerB] &= ~(1 << layerA);
            }
            else
            {
                _collisionMasks[layerA] |= 1 << layerB;
                _collisionMasks[layerB] |= 1 << layerA;
            }
        }
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (CollisionMask(layerA) & (1 << (layerB & 31))) == 0;

    /// <summary>The layers that collide with the given layer in the step.</summary>
    public int CollisionMask(int layer) => _collisionMasks[layer & 31];
}

/// <summary>
/// The layer constants, and a front of the calling thread's engine's <see cref="LayerTable"/>
/// (<c>engine.Physics.Layers</c>). On a thread without an engine, lookups read the built-in names
/// and changes are refused.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>Every layer except "Ignore Raycast". An explicit mask may still include that layer.</summary>
    public const int DefaultRaycastLayers = ~(1 << IgnoreRaycast);

    // Never changed: the changing calls below go to an engine's table.
    private static readonly LayerTable _builtIn = new();

    private static LayerTable Reading => GameEngine.CurrentOrNull?.Physics.Layers ?? _builtIn;
    private static LayerTable Changing => GameEngine.Current.Physics.Layers;

    public static void SetLayerName(int layer, string? name) => Changing.SetLayerName(layer, name);
    public static int NameToLayer(string? name) => Reading.NameToLayer(name);
    public static string LayerToName(int layer) => Reading.LayerToName(layer);
    public static int GetMask(params ReadOnlySpan<string> layerNames) => Reading.GetMask(layerNames);
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => Changing.IgnoreLayerCollision(layerA, layerB, ignore);
    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => Reading.GetIgnoreLayerCollision(layerA, layerB);
    public static int CollisionMask(int layer) => Reading.CollisionMask(layer);
}
