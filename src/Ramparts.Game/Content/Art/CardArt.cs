using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The card panel's pictures, painted in code once per process: the reroll symbol (two arrows
/// chasing each other round a circle) in gold while a reroll can be paid and in grey while it cannot.
/// </summary>
public static class CardArt
{
    const int Size = 96;

    static readonly Lazy<Sprite> _rerollAvailable = new(() => Reroll("Reroll", Palette.Gold));
    static readonly Lazy<Sprite> _rerollDisabled = new(() => Reroll("Reroll Disabled", Palette.Disabled));

    public static Sprite RerollAvailable => _rerollAvailable.Value;
    public static Sprite RerollDisabled => _rerollDisabled.Value;

    /// <summary>Two arcs of a ring, each ending in an arrowhead that points round the circle clockwise.</summary>
    static Sprite Reroll(string name, Color color)
    {
        var p = new SpritePainter(Size, Size);
        const float c = Size / 2f, radius = Size * 0.31f, half = Size * 0.075f, head = Size * 0.15f;
        // Angles in degrees on screen (y down), so that growing angles turn clockwise.
        (float From, float To)[] arcs = { (200f, 320f), (20f, 140f) };
        var heads = arcs.Select(a => Head(c, radius, head, a.To)).ToArray();
        p.Fill((x, y) =>
        {
            float best = float.MaxValue;
            foreach (var (from, to) in arcs) best = MathF.Min(best, Arc(x, y, c, radius, half, from, to));
            foreach (var triangle in heads) best = MathF.Min(best, SignedDistance.Polygon(x, y, triangle));
            return best;
        }, color);
        return p.ToSprite(name);
    }

    /// <summary>A thick arc with round ends between two angles.</summary>
    static float Arc(float x, float y, float c, float radius, float half, float from, float to)
    {
        float angle = MathF.Atan2(y - c, x - c) * 180f / MathF.PI;
        if (angle < 0f) angle += 360f;
        if (angle >= from && angle <= to) return MathF.Abs(MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) - radius) - half;
        return MathF.Min(End(from), End(to));

        float End(float a) => SignedDistance.Circle(x, y, c + radius * Cos(a), c + radius * Sin(a), half);
    }

    /// <summary>The arrowhead at the end of an arc, pointing on round the circle.</summary>
    static System.Numerics.Vector2[] Head(float c, float radius, float size, float at)
    {
        float tipAngle = at + 24f;
        return new[]
        {
            new System.Numerics.Vector2(c + radius * Cos(tipAngle), c + radius * Sin(tipAngle)),
            new System.Numerics.Vector2(c + (radius + size) * Cos(at), c + (radius + size) * Sin(at)),
            new System.Numerics.Vector2(c + (radius - size) * Cos(at), c + (radius - size) * Sin(at)),
        };
    }

    static float Cos(float degrees) => MathF.Cos(degrees * MathF.PI / 180f);
    static float Sin(float degrees) => MathF.Sin(degrees * MathF.PI / 180f);
}
