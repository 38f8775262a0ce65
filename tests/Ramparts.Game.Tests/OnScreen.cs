using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Tests;

/// <summary>Where interface elements stand on screen, for tests that press them as a player does.</summary>
internal static class OnScreen
{
    /// <summary>The centre of the element's rectangle in screen pixels.</summary>
    public static Vector2 Centre(Component element)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        element.GameObject.RectTransform!.GetWorldCorners(corners);
        var c = (corners[0] + corners[2]) / 2f;
        return new Vector2(c.X, c.Y);
    }
}
