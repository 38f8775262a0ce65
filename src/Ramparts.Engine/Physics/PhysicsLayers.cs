namespace Ramparts.Engine.Physics;

/// <summary>
/// The 32 physics layers: a name table and 32-bit masks (bit n = layer n), plus which layer pairs collide
/// in the step. Names are registered at start-up, before any query or step runs; lookups are then
/// read-only and safe from any thread.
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

    private static readonly string[] names = new string[Count];
    private static readonly int[] collisionMasks = new int[Count];
    private static readonly object gate = new();

    static PhysicsLayers() => Reset();

    /// <summary>Back to the built-in names only, and every layer pair colliding.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            Array.Fill(names, string.Empty);
            names[Default] = "Default";
            names[TransparentFX] = "TransparentFX";
            names[IgnoreRaycast] = "Ignore Raycast";
            names[Water] = "Water";
            names[UI] = "UI";
            Array.Fill(collisionMasks, AllLayers);
        }
    }

    /// <summary>Names a layer (the game's own layers are registered this way). An empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if ((uint)layer >= Count)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "A layer is a number from 0 to 31.");
        name ??= string.Empty;
        lock (gate)
        {
            if (name.Length > 0)
            {
                int existing = Array.IndexOf(names, name);
                if (existing >= 0 && existing != layer)
                    throw new ArgumentException($"Layer name \"{name}\" is already used by layer {existing}.", nameof(name));
            }
            names[layer] = name;
        }
    }

    /// <summary>The layer number of a name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string? name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        string[] n = names;
        for (int i = 0; i < Count; i++)
            if (string.Equals(n[i], name, StringComparison.Ordinal))
                return i;
        return -1;
    }

    /// <summary>The name of a layer, or an empty string for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => (uint)layer < Count ? names[layer] : string.Empty;

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params ReadOnlySpan<string> layerNames)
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
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if ((uint)layerA >= Count) throw new ArgumentOutOfRangeException(nameof(layerA));
        if ((uint)layerB >= Count) throw new ArgumentOutOfRangeException(nameof(layerB));
        lock (gate)
        {
            if (ignore)
            {
                collisionMasks[layerA] &= ~(1 << layerB);
                collisionMasks[layerB] &= ~(1 << layerA);
            }
            else
            {
                collisionMasks[layerA] |= 1 << layerB;
                collisionMasks[layerB] |= 1 << layerA;
            }
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        (CollisionMask(layerA) & (1 << (layerB & 31))) == 0;

    /// <summary>The layers that collide with the given layer in the step.</summary>
    public static int CollisionMask(int layer) => collisionMasks[layer & 31];
}
