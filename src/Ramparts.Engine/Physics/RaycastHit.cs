using System.Numerics;

namespace Ramparts.Engine.Physics;

/// <summary>
/// One query hit. <see cref="ColliderId"/> 0 means no hit (the default value is "no hit").
/// For sphere casts, <see cref="Point"/> is the contact point on the collider's surface,
/// <see cref="Distance"/> is how far the sphere's centre travelled, and <see cref="Normal"/> is the
/// surface normal at the contact, pointing out of the collider.
/// </summary>
public struct RaycastHit
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;
    public int ColliderId;
    public Collider? Collider;

    public readonly bool HasHit => ColliderId != 0;

    public override readonly string ToString() =>
        ColliderId == 0 ? "no hit" : $"hit #{ColliderId} at {Point} n={Normal} d={Distance}";
}
