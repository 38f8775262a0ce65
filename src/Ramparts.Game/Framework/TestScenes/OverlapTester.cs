using Ramparts.Engine;
using Ramparts.Game.Framework.Physics;

namespace Ramparts.Game.Framework.TestScenes;

/// <summary>
/// Shows the sphere overlap query: every mesh whose collider the sphere round this object touches
/// takes <see cref="material"/>; in development builds each touched collider gets a ray upwards
/// and the sphere is drawn as a green wire.
/// </summary>
public sealed class OverlapTester : Component
{
    public Material? material;
    public OrvixPhysicsUtilities.SphereOverlapper sphereOverlapper = new() { radius = 1.5f };
    public OrvixPhysicsUtilities.BoxOverlapper boxOverlapper = new();

    protected override void Update()
    {
        sphereOverlapper.center = Transform.Position;
        if (!Gizmos.Enabled) return;
        foreach (var collider in sphereOverlapper.GetOverlappingColliders())
            Debug.DrawRay(collider.Position, System.Numerics.Vector3.UnitY, Color.White);
    }

    protected override void LateUpdate()
    {
        if (material == null) return;
        foreach (var renderer in sphereOverlapper.GetOverlappingComponents<MeshRenderer>(false))
            renderer.SharedMaterial = material;
    }

    protected override void OnDrawGizmos()
    {
        Gizmos.Color = new Color(0f, 1f, 0f, 1f);
        Gizmos.DrawWireSphere(Transform.Position, sphereOverlapper.radius);
    }
}
