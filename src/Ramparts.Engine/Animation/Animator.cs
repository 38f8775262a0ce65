namespace Ramparts.Engine;

/// <summary>
/// A stand-in for an animation state machine: named float parameters, set and read by their hash. Objects
/// that are animated by such a machine carry one; the game feeds it values (how fast the object moves) and
/// the backend, or whatever draws the object, reads them.
/// </summary>
public sealed class Animator : Component
{
    readonly Dictionary<int, float> _floats = new();

    /// <summary>The id of a parameter name, fixed for the life of the process (names share the shader value table).</summary>
    public static int StringToHash(string name) => ShaderProperty.ToId(name);

    public void SetFloat(int id, float value) => _floats[id] = value;
    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;
    public float GetFloat(string name) => GetFloat(StringToHash(name));
}
