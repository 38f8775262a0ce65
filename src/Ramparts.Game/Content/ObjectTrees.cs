using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content;

/// <summary>The pieces the content builders put their object trees together from.</summary>
public static class ObjectTrees
{
    /// <summary>An empty child on the parent's layer.</summary>
    public static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }
}
