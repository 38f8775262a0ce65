namespace Ramparts.Engine;

/// <summary>
/// For audio devices: their voices by id, with the device's own state for each. Ids are slot numbers
/// from 1 (0 means none); a released id is handed out again, the latest released first, before the
/// table grows, and the table grows without limit. Main thread only, like the devices.
/// </summary>
public sealed class VoiceTable<T> where T : struct
{
    T[] _voices = new T[8];
    bool[] _live = new bool[8];
    int _count;
    readonly Stack<int> _free = new();

    /// <summary>Every slot handed out so far, by id - 1; released slots hold the default state.</summary>
    public Span<T> Slots => _voices.AsSpan(0, _count);

    /// <summary>Takes an id for a new voice with the given state.</summary>
    public int Add(in T voice)
    {
        if (!_free.TryPop(out int id))
        {
            if (_count == _voices.Length)
            {
                Array.Resize(ref _voices, _count * 2);
                Array.Resize(ref _live, _count * 2);
            }
            id = ++_count;
        }
        _voices[id - 1] = voice;
        _live[id - 1] = true;
        return id;
    }

    public bool Contains(int id) => id > 0 && id <= _count && _live[id - 1];

    /// <summary>The state of a voice the table <see cref="Contains"/>.</summary>
    public ref T this[int id] => ref _voices[id - 1];

    /// <summary>Gives the id back for reuse; an id the table does not hold is ignored.</summary>
    public void Remove(int id)
    {
        if (!Contains(id)) return;
        _voices[id - 1] = default;
        _live[id - 1] = false;
        _free.Push(id);
    }

    public void Clear()
    {
        Array.Clear(_voices, 0, _count);
        Array.Clear(_live, 0, _count);
        _count = 0;
        _free.Clear();
    }
}
