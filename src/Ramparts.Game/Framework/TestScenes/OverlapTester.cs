using Ramparts.Engine;
using Ramparts.Game.Framework.Physics;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>
/// Shows the sphere overlap query: every mesh whose collider the sphere round this object touches
/// takes <see cref="Material"/>; in development builds each touched collider gets a ray upwards
/// and the sphere is drawn as a green wire.
/// </summary>
public sealed class OverlapTester : Component
{
    public Material? Material;
    public PhysicsUtilities.SphereOverlapper SphereOverlapper = new() { Radius = 1.5f };
    public PhysicsUtilities.BoxOverlapper BoxOverlapper = new();

    protected override void Update()
    {
        SphereOverlapper.Center = Transform.Position;
        if (!Gizmos.Enabled) return;
        foreach (var collider in SphereOverlapper.GetOverlappingColliders())
            Debug.DrawRay(collider.Position, System.Numerics.Vector3.UnitY, Color.White);
    }

    protected override void LateUpdate()
    {
        if (Material == null) return;
        foreach (var renderer in SphereOverlapper.GetOverlappingComponents<MeshRenderer>(false))
            renderer.SharedMaterial = Material;
    }

    protected override void OnDrawGizmos()
    {
        Gizmos.Color = new Color(0f, 1f, 0f, 1f);
        Gizmos.DrawWireSphere(Transform.Position, SphereOverlapper.Radius);
    }
}
