using System.Buffers;

namespace Ramparts.Engine.Jobs;

/// <summary>
/// A per-frame buffer rented from the shared array pool: rent it when a frame's jobs are scheduled,
/// dispose it after they completed. Contents are not cleared unless asked (like freshly allocated
/// "uninitialised" job memory). Persistent buffers are plain arrays allocated once.
/// </summary>
public struct TempBuffer<T> : IDisposable
{
    private T[]? _array;

    public TempBuffer(int length, bool clear = false)
    {
        if (length < 0) throw new ArgumentOutOfRangeException(nameof(length));
        _array = length == 0 ? [] : ArrayPool<T>.Shared.Rent(length);
        Length = length;
        if (clear) System.Array.Clear(_array, 0, length);
    }

    public readonly int Length { get; }

    public readonly bool IsCreated => _array != null;

    /// <summary>The rented array; it may be longer than <see cref="Length"/>.</summary>
    public readonly T[] Array => _array ?? throw new ObjectDisposedException(nameof(TempBuffer<T>));

    public readonly Span<T> Span => Array.AsSpan(0, Length);

    public readonly Memory<T> Memory => Array.AsMemory(0, Length);

    public readonly ref T this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Length) throw new IndexOutOfRangeException();
            return ref Array[index];
        }
    }

    public void Dispose() => Dispose(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>());

    /// <summary>
    /// Returns the array to the pool; <paramref name="clearReferences"/> false skips clearing it, for users that
    /// already dropped every reference they wrote into it (or whose elements hold none).
    /// </summary>
    public void Dispose(bool clearReferences)
    {
        if (_array == null) return;
        if (_array.Length > 0)
            ArrayPool<T>.Shared.Return(_array, clearArray: clearReferences && System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences<T>());
        _array = null;
    }
}
