using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Physics;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Physics;

/// <summary>Collider and layer conveniences of the framework that need the physics layer.</summary>
public static class PhysicsExtensions
{
    /// <summary>
    /// The component of type <typeparamref name="T"/> on the object that carries the collider's rigid body.
    /// False (and null) when the collider has no body or that object has no such component; the collider's
    /// own object is not searched.
    /// </summary>
    public static bool TryGetRigidbodyComponent<T>(this Collider collider, out T? component) where T : class
    {
        component = null;
        RigidbodyComponent? body = collider?.GetRigidbodyComponent();
        if (body == null || !body.IsAlive) return false;
        component = body.GetComponent<T>();
        return component != null;
    }

    /// <summary>Whether the mask holds the named layer; an unknown name is simply not held.</summary>
    public static bool HasLayer(this int layerMask, string layerName)
    {
        int layer = PhysicsLayers.NameToLayer(layerName);
        if (layer < 0)
        {
            Debug.LogWarning("Layer does not exist: " + layerName);
            return false;
        }
        return layerMask.HasLayer(layer);
    }

    /// <summary>Sorts <paramref name="length"/> colliders from <paramref name="start"/>, nearest first by the squared distance of their objects.</summary>
    public static void SortByDistance(this Collider[] array, Vector3 position, int start, int length) =>
        Array.Sort(array, start, length, new ColliderDistanceComparer(position));

    /// <summary>Orders colliders by the squared distance of their objects (or, for shapes made by hand, of the shapes) to a point.</summary>
    public struct ColliderDistanceComparer : IComparer<Collider>
    {
        public Vector3 OriginPosition;

        public ColliderDistanceComparer(Vector3 originPosition) => this.OriginPosition = originPosition;

        public int Compare(Collider? x, Collider? y) =>
            Vector3.DistanceSquared(PositionOf(x!), OriginPosition).CompareTo(Vector3.DistanceSquared(PositionOf(y!), OriginPosition));

        static Vector3 PositionOf(Collider c) => c.GetGameObject() is { } go ? go.Transform.Position : c.Position;
    }
}
