using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;

namespace Ramparts.Game.Framework.Physics;

/// <summary>
/// Sphere and box overlap queries that allocate nothing: every query fills one collider buffer and
/// hands back a view of the filled part; component lookups fill one buffer per component type. The
/// buffers belong to the engine of the calling thread and are shared by its overlappers: a view stays
/// valid until the next query (of any overlapper), or for components until the next component query
/// of the same type. The engine's thread only.
/// </summary>
public static class PhysicsUtilities
{
    const int BufferSize = 1024;

    /// <summary>One engine's query buffers.</summary>
    sealed class Buffers
    {
        public readonly Collider[] Colliders = new Collider[BufferSize];
        public readonly Dictionary<Type, Array> Components = new();
    }

    static Buffers Shared => GameEngine.Current.State.Get<Buffers>();

    public delegate void ProcessDelegate<T>(T component);

    /// <summary>A query shape set up by a designer: centre, layers, trigger handling and result order.</summary>
    public abstract class BaseOverlapper
    {
        /// <summary>Order the results nearest to <see cref="Center"/> first.</summary>
        public bool SortByDistance;
        /// <summary>World-space centre; may be moved before each query.</summary>
        public Vector3 Center;
        public QueryTriggerInteraction TriggerInteraction;
        public int Mask = PhysicsLayers.AllLayers;

        /// <summary>Runs the shape's query into the shared collider buffer; returns how many colliders it stored.</summary>
        protected abstract int PerformCachedOverlap(Collider[] buffer);

        public ReadOnlySpan<Collider> GetOverlappingColliders()
        {
            Collider[] buffer = Shared.Colliders;
            int n = Math.Clamp(PerformCachedOverlap(buffer), 0, BufferSize);
            if (n == 0) return ReadOnlySpan<Collider>.Empty;
            if (SortByDistance) buffer.SortByDistance(Center, 0, n);
            return new ReadOnlySpan<Collider>(buffer, 0, n);
        }

        /// <summary>
        /// The components of type <typeparamref name="T"/> of the overlapping colliders, in collider order, without gaps:
        /// on the object of each collider's rigid body with <paramref name="checkRigidbody"/>, else on the collider's own object.
        /// </summary>
        public ReadOnlySpan<T> GetOverlappingComponents<T>(bool checkRigidbody) where T : Component
        {
            ReadOnlySpan<Collider> colliders = GetOverlappingColliders();
            T[] buffer = GetCachedComponentArray<T>();
            int k = 0;
            foreach (Collider c in colliders)
                if (TryFind(c, checkRigidbody, out T? found)) buffer[k++] = found!;
            return k == 0 ? ReadOnlySpan<T>.Empty : new ReadOnlySpan<T>(buffer, 0, k);
        }

        /// <summary>Calls <paramref name="callback"/> for each overlapping collider; it must not start another query.</summary>
        public void FindAndProcessOverlappedColliders(ProcessDelegate<Collider> callback)
        {
            foreach (Collider c in GetOverlappingColliders()) callback(c);
        }

        /// <summary>Calls <paramref name="callback"/> with each component found as in <see cref="GetOverlappingComponents{T}"/>; no buffer is used.</summary>
        public void FindAndProcessOverlappedComponents<T>(ProcessDelegate<T> callback, bool checkRigidbody) where T : Component
        {
            foreach (Collider c in GetOverlappingColliders())
                if (TryFind(c, checkRigidbody, out T? found)) callback(found!);
        }

        static bool TryFind<T>(Collider c, bool checkRigidbody, out T? found) where T : Component
        {
            if (checkRigidbody) return c.TryGetRigidbodyComponent(out found);
            found = c.GetGameObject()?.GetComponent<T>();
            return found != null;
        }
    }

    public sealed class SphereOverlapper : BaseOverlapper
    {
        public float Radius;

        protected override int PerformCachedOverlap(Collider[] buffer) =>
            Physics3D.OverlapSphere(Center, Radius, buffer, Mask, TriggerInteraction);
    }

    public sealed class BoxOverlapper : BaseOverlapper
    {
        public Vector3 HalfExtents;
        public Quaternion Orientation = Quaternion.Identity;

        protected override int PerformCachedOverlap(Collider[] buffer) =>
            Physics3D.OverlapBox(Center, HalfExtents, Orientation, buffer, Mask, TriggerInteraction);
    }

    static T[] GetCachedComponentArray<T>() where T : Component
    {
        var byType = Shared.Components;
        if (byType.TryGetValue(typeof(T), out Array? array)) return (T[])array;
        var created = new T[BufferSize];
        byType[typeof(T)] = created;
        return created;
    }
}
