using System.Numerics;
using System.Runtime.InteropServices;

namespace Ramparts.Engine;

public enum GizmoShape { Line, WireSphere, Sphere, Mesh }

/// <summary>
/// One marker of the development overlay: a line from <see cref="From"/> to <see cref="To"/>, a
/// sphere (wire or solid) of <see cref="Radius"/> round <see cref="From"/>, or a mesh placed by
/// <see cref="Placement"/>; all in <see cref="Color"/>.
/// </summary>
public readonly record struct GizmoCommand(GizmoShape Shape, Color Color, Vector3 From, Vector3 To, float Radius, Mesh? Mesh, Matrix4x4 Placement);

/// <summary>The markers of one engine's frame, drawn over the scene and forgotten at the frame's end.</summary>
internal sealed class GizmoList
{
    readonly List<GizmoCommand> _commands = new();
    public Color Color = Color.White;

    public static GizmoList Of(GameEngine engine) => engine.State.Get<GizmoList>();
    public ReadOnlySpan<GizmoCommand> Commands => CollectionsMarshal.AsSpan(_commands);
    public void Add(in GizmoCommand command) => _commands.Add(command);
    public void Clear() => _commands.Clear();
}

/// <summary>
/// Markers drawn over the scene in development builds, in the current <see cref="Color"/>, for the
/// frame they are drawn in: from <see cref="Component.OnDrawGizmos"/>, or from any hook that wants
/// to show something (<see cref="Debug.DrawRay"/>). In player builds every call does nothing.
/// </summary>
public static class Gizmos
{
    static GizmoList? List => GameEngine.CurrentOrNull is { App.IsDevelopmentBuild: true } engine ? GizmoList.Of(engine) : null;

    /// <summary>Whether markers are drawn: in development builds only.</summary>
    public static bool Enabled => List != null;

    public static Color Color
    {
        get => List?.Color ?? Color.White;
        set { if (List is { } list) list.Color = value; }
    }

    public static void DrawLine(Vector3 from, Vector3 to) => Add(GizmoShape.Line, from, to, 0f, null, Matrix4x4.Identity);
    public static void DrawRay(Vector3 from, Vector3 direction) => DrawLine(from, from + direction);
    public static void DrawWireSphere(Vector3 centre, float radius) => Add(GizmoShape.WireSphere, centre, centre, radius, null, Matrix4x4.Identity);
    public static void DrawSphere(Vector3 centre, float radius) => Add(GizmoShape.Sphere, centre, centre, radius, null, Matrix4x4.Identity);

    /// <summary>A mesh in one flat colour; nothing for no mesh.</summary>
    public static void DrawMesh(Mesh? mesh, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (mesh == null) return;
        var placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        Add(GizmoShape.Mesh, position, position, 0f, mesh, placement);
    }

    static void Add(GizmoShape shape, Vector3 from, Vector3 to, float radius, Mesh? mesh, Matrix4x4 placement)
    {
        if (List is not { } list) return;
        list.Add(new GizmoCommand(shape, list.Color, from, to, radius, mesh, placement));
    }
}
