using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>The parts of a tower's projectile that its flight moves: the visible part lifted along the arc, its shadow, a shell's burst.</summary>
public sealed class ProjectileParts
{
    public Transform? Mesh;
    public Transform? Shadow;
    public ParticleSystem? Explosion;
}

public sealed partial class BuildingLooks
{
    public readonly Material Fletching = new(color: Color.White) { Name = "Fletching" };

    static readonly Lazy<Sprite> _orb = new(() => SpriteFactory.SoftCircle(48, "Orb"));

    /// <summary>An arrow: shaft, iron head and white fletching along its forward axis, which its flight turns along the way it goes.</summary>
    public ProjectileParts Arrow(GameObject root)
    {
        var (mesh, shadow) = Arc(root, 0.5f);
        Shape(mesh, "Shaft", Meshes.Cube, Wood, Vector3.Zero, new Vector3(0.03f, 0.03f, 0.42f));
        Shape(mesh, "Head", Meshes.Pyramid, Iron, new Vector3(0f, 0f, 0.24f), new Vector3(0.07f, 0.09f, 0.07f), pitch: 90f);
        Shape(mesh, "Fletching", Meshes.Cube, Fletching, new Vector3(0f, 0f, -0.18f), new Vector3(0.1f, 0.01f, 0.08f));
        return new ProjectileParts { Mesh = mesh.Transform, Shadow = shadow };
    }

    /// <summary>A round iron shell, and the fire and dust it bursts into.</summary>
    public ProjectileParts CannonShell(GameObject root)
    {
        var (mesh, shadow) = Arc(root, 0.8f);
        Shape(mesh, "Ball", Meshes.Sphere, Iron, Vector3.Zero, new Vector3(0.22f));
        return new ProjectileParts { Mesh = mesh.Transform, Shadow = shadow, Explosion = Effects.Explosion(Pivot(root, "Burst", new Vector3(0f, 0.5f, 0f))) };
    }

    /// <summary>A glowing violet orb: a soft disc facing the camera, hidden when it strikes.</summary>
    public ProjectileParts MageOrb(GameObject root)
    {
        var (mesh, shadow) = Arc(root, 0.5f);
        var glow = Pivot(mesh, "Glow", Vector3.Zero).AddComponent<SpriteRenderer>();
        glow.Sprite = _orb.Value;
        glow.Color = Palette.MagicGlow;
        glow.Billboard = true;
        glow.Width = glow.Height = 0.38f;
        return new ProjectileParts { Mesh = mesh.Transform, Shadow = shadow };
    }

    /// <summary>
    /// The arc's frame: a child turned so that its forward axis points up (the flight lifts the mesh along it),
    /// the mesh in it, and a round shadow of <paramref name="size"/> under the projectile.
    /// </summary>
    (GameObject Mesh, Transform Shadow) Arc(GameObject root, float size)
    {
        var up = Pivot(root, "Arc", Vector3.Zero);
        up.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        var mesh = Pivot(up, "Mesh", Vector3.Zero);
        var shadow = Pivot(root, "Shadow", Vector3.Zero);
        Shape(shadow, "Soft Disc", Meshes.Plane, ShadowShader.Material, new Vector3(0f, 0.02f, 0f), new Vector3(size * 0.5f, 1f, size * 0.5f));
        shadow.Transform.LocalScale = Vector3.Zero;
        return (mesh, shadow.Transform);
    }
}
