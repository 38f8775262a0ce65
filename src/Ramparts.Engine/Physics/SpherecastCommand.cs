using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>Filtering of one batched cast.</summary>
public struct QueryParameters
{
    public int LayerMask;
    public QueryTriggerInteraction HitTriggers;
    /// <summary>Back faces are never hit by our casts (a cast starting inside a collider ignores it); kept for clarity of intent.</summary>
    public bool HitBackfaces;
    /// <summary>At most one hit per command is reported; kept for clarity of intent.</summary>
    public bool HitMultipleFaces;

    public QueryParameters(int layerMask, bool hitMultipleFaces = false,
        QueryTriggerInteraction hitTriggers = QueryTriggerInteraction.UseGlobal, bool hitBackfaces = false)
    {
        LayerMask = layerMask;
        HitMultipleFaces = hitMultipleFaces;
        HitTriggers = hitTriggers;
        HitBackfaces = hitBackfaces;
    }

    /// <summary>The default raycast layers, triggers as the world's global setting says.</summary>
    public static QueryParameters Default => new(PhysicsLayers.DefaultRaycastLayers);
}

/// <summary>One sphere cast of a batch (<see cref="SpherecastBatch"/>).</summary>
public struct SpherecastCommand
{
    public Vector3 Origin;
    public float Radius;
    /// <summary>Need not be unit length; a zero (or NaN) direction gives no hit.</summary>
    public Vector3 Direction;
    public float Distance;
    public QueryParameters QueryParameters;

    public SpherecastCommand(Vector3 origin, float radius, Vector3 direction, float distance, QueryParameters queryParameters)
    {
        Origin = origin;
        Radius = radius;
        Direction = direction;
        Distance = distance;
        QueryParameters = queryParameters;
    }
}
