using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The game's interface symbols, painted in white so that each image tints them: a heart (health),
/// a star (level rating), a check and a cross (confirm, close), a triangle (arrows, "more"), a
/// sword (damage), a shield (troops), a clock (timers) and the arrow between two values, which rich
/// text shows as "&lt;sprite name=Arrow&gt;" once <see cref="Register"/> has made it known.
/// </summary>
public static class Icons
{
    public const string ArrowName = "Arrow";

    // Painted once for every engine: sprites are never changed once made.
    static readonly Lazy<Sprite> _arrow = new(() => Arrow(64, ArrowName));
    static readonly Lazy<Sprite> _close = new(() => Cross(64, "Close")), _tick = new(() => Check(64, "Tick"));
    static readonly Lazy<Sprite> _damage = new(() => Sword(96, "Damage")), _health = new(() => Heart(96, "Health")), _troops = new(() => Shield(96, "Troops"));
    static readonly Lazy<Sprite> _spark = new(() => Star(48, "Spark"));

    /// <summary>The cross on a popup's close button.</summary>
    public static Sprite CloseMark => _close.Value;
    /// <summary>The check mark of a switched-on toggle.</summary>
    public static Sprite TickMark => _tick.Value;
    /// <summary>The upgrade tracks' icons.</summary>
    public static Sprite DamageIcon => _damage.Value;
    public static Sprite HealthIcon => _health.Value;
    public static Sprite TroopIcon => _troops.Value;
    /// <summary>One spark of an interface burst.</summary>
    public static Sprite SparkIcon => _spark.Value;

    /// <summary>Makes the inline arrow known to the engine's sprite-tag lookup.</summary>
    public static void Register(GameEngine engine) => engine.SpriteAtlas.Register(_arrow.Value);

    /// <summary>A fat arrow pointing right: a shaft and a head.</summary>
    public static Sprite Arrow(int size = 64, string name = ArrowName)
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var head = new[] { new Vector2(0.5f * s, 0.2f * s), new Vector2(0.9f * s, 0.5f * s), new Vector2(0.5f * s, 0.8f * s) };
        p.Fill((x, y) => MathF.Min(SignedDistance.Polygon(x, y, head),
            SignedDistance.RoundedBox(x, y, 0.33f * s, 0.5f * s, 0.22f * s, 0.1f * s, 0.04f * s)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A broad sword point up: blade, cross-guard, grip and pommel.</summary>
    public static Sprite Sword(int size = 64, string name = "Sword")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var blade = new[] { new Vector2(0.5f * s, 0.04f * s), new Vector2(0.62f * s, 0.17f * s), new Vector2(0.62f * s, 0.62f * s), new Vector2(0.38f * s, 0.62f * s), new Vector2(0.38f * s, 0.17f * s) };
        p.Fill((x, y) => MathF.Min(MathF.Min(SignedDistance.Polygon(x, y, blade),
                SignedDistance.RoundedBox(x, y, 0.5f * s, 0.67f * s, 0.3f * s, 0.06f * s, 0.04f * s)),
            MathF.Min(SignedDistance.Segment(x, y, 0.5f * s, 0.72f * s, 0.5f * s, 0.86f * s, 0.07f * s),
                SignedDistance.Circle(x, y, 0.5f * s, 0.9f * s, 0.08f * s))), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A heater shield: straight top, sides curving in to a point at the bottom.</summary>
    public static Sprite Shield(int size = 64, string name = "Shield")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var outline = new[]
        {
            new Vector2(0.16f * s, 0.12f * s), new Vector2(0.84f * s, 0.12f * s), new Vector2(0.84f * s, 0.42f * s),
            new Vector2(0.76f * s, 0.64f * s), new Vector2(0.5f * s, 0.9f * s), new Vector2(0.24f * s, 0.64f * s), new Vector2(0.16f * s, 0.42f * s),
        };
        p.Fill((x, y) => SignedDistance.Polygon(x, y, outline) - 0.03f * s, Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Heart(int size = 64, string name = "Heart")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var tip = new[] { new Vector2(0.08f * s, 0.42f * s), new Vector2(0.92f * s, 0.42f * s), new Vector2(0.5f * s, 0.9f * s) };
        p.Fill((x, y) => MathF.Min(MathF.Min(SignedDistance.Circle(x, y, 0.3f * s, 0.34f * s, 0.23f * s), SignedDistance.Circle(x, y, 0.7f * s, 0.34f * s, 0.23f * s)),
            SignedDistance.Polygon(x, y, tip)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A five-pointed star, point up.</summary>
    public static Sprite Star(int size = 64, string name = "Star")
    {
        var p = new SpritePainter(size, size);
        float c = size / 2f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2f + i * MathF.PI / 5f;
            float r = (i % 2 == 0 ? 0.48f : 0.2f) * size;
            pts[i] = new Vector2(c + MathF.Cos(a) * r, c * 1.04f + MathF.Sin(a) * r);
        }
        p.Fill((x, y) => SignedDistance.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }

    public static Sprite Check(int size = 64, string name = "Check") =>
        TwoStrokes(size, name, (0.18f, 0.52f, 0.42f, 0.76f), (0.42f, 0.76f, 0.84f, 0.26f));

    public static Sprite Cross(int size = 64, string name = "Cross") =>
        TwoStrokes(size, name, (0.22f, 0.22f, 0.78f, 0.78f), (0.78f, 0.22f, 0.22f, 0.78f));

    /// <summary>Two round-ended strokes, from and to in fractions of the size.</summary>
    static Sprite TwoStrokes(int size, string name, (float X0, float Y0, float X1, float Y1) a, (float X0, float Y0, float X1, float Y1) b)
    {
        var p = new SpritePainter(size, size);
        float s = size, w = 0.07f * s;
        p.Fill((x, y) => MathF.Min(SignedDistance.Segment(x, y, a.X0 * s, a.Y0 * s, a.X1 * s, a.Y1 * s, w),
            SignedDistance.Segment(x, y, b.X0 * s, b.Y0 * s, b.X1 * s, b.Y1 * s, w)), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A clock face: a ring with its hands at twelve and three.</summary>
    public static Sprite Clock(int size = 64, string name = "Clock")
    {
        var p = new SpritePainter(size, size);
        float s = size, c = s / 2f, w = 0.06f * s;
        p.Fill((x, y) => MathF.Min(MathF.Abs(SignedDistance.Circle(x, y, c, c, 0.4f * s)) - w,
            MathF.Min(SignedDistance.Segment(x, y, c, c, c, c - 0.28f * s, w), SignedDistance.Segment(x, y, c, c, c + 0.2f * s, c, w))), Color.White);
        return p.ToSprite(name);
    }

    /// <summary>A solid triangle pointing up: arrows, carets, "more" markers.</summary>
    public static Sprite Triangle(int size = 64, string name = "Triangle")
    {
        var p = new SpritePainter(size, size);
        float s = size;
        var pts = new[] { new Vector2(0.5f * s, 0.12f * s), new Vector2(0.9f * s, 0.85f * s), new Vector2(0.1f * s, 0.85f * s) };
        p.Fill((x, y) => SignedDistance.Polygon(x, y, pts), Color.White);
        return p.ToSprite(name);
    }
}
