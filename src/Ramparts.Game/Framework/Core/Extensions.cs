using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

public static class DistanceOrdering
{
    /// <summary>Orders components nearest first by the squared distance of their objects to <see cref="OriginPosition"/>.</summary>
    public struct DistanceComparer<T> : IComparer<T> where T : Component
    {
        public Vector3 OriginPosition;

        public DistanceComparer(Vector3 originPosition) => this.OriginPosition = originPosition;

        public int Compare(T? x, T? y)
        {
            float dx = Vector3.DistanceSquared(x!.Transform.Position, OriginPosition);
            float dy = Vector3.DistanceSquared(y!.Transform.Position, OriginPosition);
            return dx.CompareTo(dy);
        }
    }
}

/// <summary>Random picks and distance sorts on lists; draws come from the shared random source.</summary>
public static class ListExtensions
{
    /// <summary>Forward Fisher-Yates: exactly count - 1 draws, every order equally likely.</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        for (int i = 0; i < n - 1; i++)
        {
            int j = Rng.Range(i, n);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    public static bool TryGetRandom<T>(this IList<T> list, out T element)
    {
        element = default!;
        if (list.Count == 0) return false;
        element = list[Rng.Range(0, list.Count)];
        return true;
    }

    /// <summary>A random element, removed; the others keep their order.</summary>
    public static bool TryPopRandom<T>(this IList<T> list, out T element)
    {
        element = default!;
        if (list.Count == 0) return false;
        int k = Rng.Range(0, list.Count);
        element = list[k];
        list.RemoveAt(k);
        return true;
    }

    public static void SortByDistance<T>(this List<T> list, Vector3 position) where T : Component =>
        list.Sort(new DistanceOrdering.DistanceComparer<T>(position));

    public static void SortByDistance<T>(this List<T> list, Vector3 position, int start, int length) where T : Component =>
        list.Sort(start, length, new DistanceOrdering.DistanceComparer<T>(position));
}

public static class ArrayExtensions
{
    /// <summary>Sorts the whole array, nearest to <paramref name="position"/> first (unstable).</summary>
    public static void SortByDistance<T>(this T[] array, Vector3 position) where T : Component =>
        Array.Sort(array, new DistanceOrdering.DistanceComparer<T>(position));

    /// <summary>Sorts <paramref name="length"/> elements from <paramref name="start"/>, nearest first; the rest stay put.</summary>
    public static void SortByDistance<T>(this T[] array, Vector3 position, int start, int length) where T : Component =>
        Array.Sort(array, start, length, new DistanceOrdering.DistanceComparer<T>(position));
}

public static class AgentExtensions
{
    /// <summary>Strictly closer to its destination than the square root of <paramref name="sqrMinimumDistance"/>.</summary>
    public static bool IsAtDestination(this NavAgent agent, float sqrMinimumDistance) =>
        Vector3.DistanceSquared(agent.Destination, agent.Transform.Position) < sqrMinimumDistance;

    /// <summary>A routine wait that ends on the first frame the agent is at its destination.</summary>
    public static WaitUntil WaitUntilDestination(this NavAgent agent, float sqrMinimumDistance) =>
        new(() => agent.IsAtDestination(sqrMinimumDistance));
}

public static class QuaternionExtensions
{
    /// <summary>Every component times <paramref name="scalar"/>, not normalised.</summary>
    public static Quaternion ScalarMultiply(this Quaternion input, float scalar) =>
        new(input.X * scalar, input.Y * scalar, input.Z * scalar, input.W * scalar);
}

/// <summary>Tests on 32-bit layer masks: bit n stands for layer n (numbers are taken modulo 32).</summary>
public static class LayerMaskExtensions
{
    static int Bit(int layer) => 1 << (layer & 31);

    public static bool HasLayer(this int layerMask, int layerIndex) => (layerMask & Bit(layerIndex)) != 0;

    public static bool HasAllLayers(this int layerMask, int[] layers)
    {
        int bits = 0;
        foreach (var layer in layers ?? Array.Empty<int>()) bits |= Bit(layer);
        return (layerMask & bits) == bits;
    }

    public static bool HasAnyLayer(this int layerMask, int[] layers)
    {
        foreach (var layer in layers ?? Array.Empty<int>())
            if ((layerMask & Bit(layer)) != 0) return true;
        return false;
    }

    public static bool HasAllLayers(this int layerMask, int otherMask) => (layerMask & otherMask) == otherMask;

    public static bool HasAnyLayer(this int layerMask, int otherMask) => (layerMask & otherMask) != 0;
}
