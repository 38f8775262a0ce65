/*
 * Builds sprites by filling signed-distance shapes in code, one picture per building kind and two
 * for the crystal. A lookup by id reaches a Lazy whose first read runs Paint, which hands a Canvas
 * over a fresh painter to that kind's drawing method and turns the result into a sprite. The
 * drawing methods work in fractions of the picture, with y growing downwards, and Canvas scales
 * them to pixels. The order of the fills is the layering, so a shape moved up or down in a method
 * may be hidden or hide another.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Values;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// The building cards' pictures, painted in code from the buildings' own colours: each kind's outline as
/// the player sees it on the field, on a clear background for the card to frame. Made once per process, on
/// first use, by the kind's id.
/// </summary>
public static class BuildingIcons
{
    /// <summary>
    /// Side of the square picture in pixels. The shapes are given as fractions of it, so another
    /// value changes the resolution and not the composition.
    /// </summary>
    const int Size = 128;

    /// <summary>
    /// Creating the table paints nothing, since each entry holds only a delegate. Lazy in its
    /// default mode lets one thread paint while others asking for the same picture wait, and it
    /// keeps an exception from a failed paint and rethrows it on later reads. Ids match
    /// case-sensitively.
    /// </summary>
    static readonly Dictionary<string, Lazy<Sprite>> _icons = new(StringComparer.Ordinal)
    {
        [BuildingValuesFile.MainCastle] = new(() => Paint("Castle Icon", Castle)),
        [BuildingValuesFile.Wall] = new(() => Paint("Wall Icon", Wall)),
        [BuildingValuesFile.ArcherTower] = new(() => Paint("Archer Tower Icon", ArcherTower)),
        [BuildingValuesFile.CannonTower] = new(() => Paint("Cannon Tower Icon", CannonTower)),
        [BuildingValuesFile.MageTower] = new(() => Paint("Mage Tower Icon", MageTower)),
        [BuildingValuesFile.GathererHut] = new(() => Paint("Gatherer Hut Icon", GathererHut)),
        [BuildingValuesFile.MeadHall] = new(() => Paint("Mead Hall Icon", MeadHall)),
        [BuildingValuesFile.VillagerHouse] = new(() => Paint("Villager House Icon", VillagerHouse)),
        [BuildingValuesFile.FruitTree] = new(() => Paint("Fruit Tree Icon", FruitTree)),
    };

    /// <summary>The kinds that have a picture.</summary>
    public static IReadOnlyCollection<string> Kinds => _icons.Keys;

    /// <summary>Starts painting every picture on worker threads, a task each; <see cref="Of"/> then waits for the one it asks for, if unfinished.</summary>
    public static Task[] PaintAhead() => _icons.Values.Select(icon => Task.Run(() => _ = icon.Value)).ToArray();

    /// <summary>The card picture of the kind <paramref name="id"/>, or null for a kind without one.</summary>
    public static Sprite? Of(string id) => _icons.TryGetValue(id, out var icon) ? icon.Value : null;

    /// <summary>Shapes in fractions of the picture, y down: what each icon is painted with.</summary>
    sealed class Canvas(SpritePainter painter)
    {
        const float S = Size;

        /// <summary>
        /// Takes the centre and the full width and height, which are halved for the distance
        /// function. A box at 0.5 with width 0.5 is centred on pixel 64 with a half-width of 32, so
        /// it spans 32 to 96.
        /// </summary>
        public void Box(float cx, float cy, float w, float h, Color c, float round = 0.01f) =>
            painter.Fill((x, y) => SignedDistance.RoundedBox(x, y, cx * S, cy * S, w * S / 2f, h * S / 2f, round * S), c);

        /// <summary>
        /// Unlike the sizes of Box, r is measured from the centre: 0.1 gives a disc 25.6 pixels
        /// across.
        /// </summary>
        public void Disc(float cx, float cy, float r, Color c) =>
            painter.Fill((x, y) => SignedDistance.Circle(x, y, cx * S, cy * S, r * S), c);

        public void Poly(Color c, params (float X, float Y)[] points)
        {
            // Scaled once here, outside the lambda, so that the corners aren't converted again
            // each time the distance is evaluated.
            var pts = points.Select(p => new Vector2(p.X * S, p.Y * S)).ToArray();
            painter.Fill((x, y) => SignedDistance.Polygon(x, y, pts), c);
        }

        /// <summary>
        /// The width is the full thickness: 0.02 is 2.56 pixels, or 1.28 to either side of the
        /// segment.
        /// </summary>
        public void Line(float ax, float ay, float bx, float by, float width, Color c) =>
            painter.Fill((x, y) => SignedDistance.Segment(x, y, ax * S, ay * S, bx * S, by * S, width * S / 2f), c);

        /// <summary>The soft ground shadow every building stands on.</summary>
        public void Ground(float width) => painter.Fill((x, y) =>
            SignedDistance.RoundedBox(x, y, 0.5f * S, 0.9f * S, width * S / 2f, 0.035f * S, 0.035f * S), Palette.IconShadow);
    }

    /// <summary>
    /// Each call has its own painter, so pictures painted at the same time on several threads don't
    /// draw into one another.
    /// </summary>
    static Sprite Paint(string name, Action<Canvas> draw)
    {
        var painter = new SpritePainter(Size, Size);
        draw(new Canvas(painter));
        return painter.ToSprite(name);
    }

    static void Castle(Canvas c)
    {
        c.Ground(0.86f);
        c.Box(0.5f, 0.62f, 0.5f, 0.5f, Palette.Stone);
        c.Poly(Palette.Roof, (0.22f, 0.4f), (0.5f, 0.16f), (0.78f, 0.4f));
        // The side towers come after the main roof and cover its corners: the left one spans 0.09
        // to 0.27, while the roof starts at 0.22.
        foreach (float x in new[] { 0.18f, 0.82f })
        {
            c.Box(x, 0.6f, 0.18f, 0.56f, Palette.Stone);
            c.Poly(Palette.Roof, (x - 0.12f, 0.34f), (x, 0.16f), (x + 0.12f, 0.34f));
        }
        c.Box(0.5f, 0.76f, 0.16f, 0.22f, Palette.Opening, round: 0.06f);
        c.Line(0.5f, 0.17f, 0.5f, 0.04f, 0.02f, Palette.DarkStone);
        c.Poly(Palette.Gold, (0.5f, 0.04f), (0.64f, 0.075f), (0.5f, 0.11f));
    }

    static void Wall(Canvas c)
    {
        c.Ground(0.8f);
        c.Box(0.5f, 0.65f, 0.72f, 0.44f, Palette.Stone);
        // The ledge hides the top edge of the wall at 0.43 and ends at 0.39, exactly where the
        // battlements' lower edges lie.
        c.Box(0.5f, 0.42f, 0.76f, 0.06f, Palette.DarkStone);
        foreach (float x in new[] { 0.2f, 0.4f, 0.6f, 0.8f })
            c.Box(x, 0.33f, 0.12f, 0.12f, Palette.Stone);
        foreach (var (x, y) in new[] { (0.32f, 0.58f), (0.62f, 0.58f), (0.47f, 0.72f), (0.77f, 0.72f) })
            c.Box(x, y, 0.2f, 0.02f, Palette.DarkStone);
    }

    static void ArcherTower(Canvas c)
    {
        c.Ground(0.5f);
        c.Poly(Palette.Stone, (0.32f, 0.9f), (0.36f, 0.42f), (0.64f, 0.42f), (0.68f, 0.9f));
        c.Box(0.5f, 0.42f, 0.4f, 0.06f, Palette.DarkStone);
        c.Box(0.5f, 0.62f, 0.07f, 0.14f, Palette.Opening, round: 0.03f);
        // Fills the gap between the platform's top at 0.39 and the roof's base at 0.27, so the
        // roof doesn't float.
        c.Box(0.5f, 0.33f, 0.1f, 0.12f, Palette.Roof);
        c.Line(0.36f, 0.32f, 0.64f, 0.32f, 0.025f, Palette.Wood);
        c.Poly(Palette.Roof, (0.24f, 0.27f), (0.5f, 0.06f), (0.76f, 0.27f));
    }

    static void CannonTower(Canvas c)
    {
        c.Ground(0.66f);
        c.Box(0.5f, 0.72f, 0.6f, 0.36f, Palette.Stone);
        c.Box(0.5f, 0.54f, 0.64f, 0.05f, Palette.DarkStone);
        c.Line(0.46f, 0.46f, 0.78f, 0.24f, 0.13f, Palette.Iron);
        // Slightly wider than the barrel (radius 0.075 against a half-thickness of 0.065), so the
        // muzzle bulges.
        c.Disc(0.8f, 0.23f, 0.075f, Palette.Iron);
        c.Disc(0.4f, 0.47f, 0.09f, Palette.Wood);
        c.Disc(0.4f, 0.47f, 0.03f, Palette.DarkWood);
    }

    static void MageTower(Canvas c)
    {
        c.Ground(0.44f);
        c.Poly(Palette.Stone, (0.36f, 0.9f), (0.39f, 0.5f), (0.61f, 0.5f), (0.64f, 0.9f));
        c.Box(0.5f, 0.8f, 0.09f, 0.16f, Palette.Opening, round: 0.04f);
        foreach (float x in new[] { 0.38f, 0.62f }) c.Box(x, 0.44f, 0.04f, 0.14f, Palette.Stone);
        // The crystal spans 0.45 to 0.55, leaving 0.05 free to each post. The roof painted next
        // covers its tip above 0.37.
        c.Poly(Palette.MagicGlow, (0.5f, 0.36f), (0.55f, 0.44f), (0.5f, 0.52f), (0.45f, 0.44f));
        c.Poly(Palette.Magic, (0.3f, 0.37f), (0.5f, 0.08f), (0.7f, 0.37f));
        c.Disc(0.5f, 0.07f, 0.03f, Palette.Gold);
    }

    static void GathererHut(Canvas c)
    {
        c.Ground(0.76f);
        c.Box(0.45f, 0.7f, 0.54f, 0.38f, Palette.Wood);
        c.Poly(Palette.Thatch, (0.12f, 0.52f), (0.45f, 0.2f), (0.78f, 0.52f));
        c.Box(0.38f, 0.77f, 0.14f, 0.24f, Palette.Opening, round: 0.03f);
        c.Disc(0.76f, 0.8f, 0.11f, Palette.GoldRim);
        // Smaller than the rim and 0.01 higher, which leaves 0.015 of rim showing above and 0.035
        // below, like a coin's thickness.
        c.Disc(0.76f, 0.79f, 0.085f, Palette.Gold);
        c.Disc(0.62f, 0.85f, 0.07f, Palette.Gold);
    }

    static void MeadHall(Canvas c)
    {
        c.Ground(0.6f);
        // A brimming mug: the hall's mead is what buffs the troops.
        c.Box(0.45f, 0.6f, 0.46f, 0.52f, Palette.Wood, round: 0.05f);
        c.Box(0.45f, 0.62f, 0.36f, 0.42f, Palette.Mead, round: 0.03f);
        foreach (float y in new[] { 0.45f, 0.78f }) c.Box(0.45f, y, 0.48f, 0.04f, Palette.Iron);
        // The handle's three strokes share their end points, so a moved corner must be changed in
        // both strokes that meet there.
        c.Line(0.7f, 0.45f, 0.82f, 0.52f, 0.06f, Palette.Wood);
        c.Line(0.82f, 0.52f, 0.82f, 0.7f, 0.06f, Palette.Wood);
        c.Line(0.82f, 0.7f, 0.7f, 0.76f, 0.06f, Palette.Wood);
        foreach (var (x, r) in new[] { (0.28f, 0.08f), (0.42f, 0.1f), (0.58f, 0.09f) }) c.Disc(x, 0.33f, r, Color.White);
    }

    static void VillagerHouse(Canvas c)
    {
        c.Ground(0.72f);
        c.Box(0.5f, 0.7f, 0.56f, 0.38f, Palette.Stone);
        // Painted before the thatch, which hides the chimney's foot: at x 0.68 the roof's slope
        // lies at 0.36, so only the part above it shows.
        c.Box(0.68f, 0.34f, 0.08f, 0.2f, Palette.DarkStone);
        c.Poly(Palette.Thatch, (0.14f, 0.52f), (0.5f, 0.2f), (0.86f, 0.52f));
        c.Box(0.5f, 0.78f, 0.14f, 0.22f, Palette.DarkWood, round: 0.03f);
        // Two bars with swapped sizes and one centre form a cross. It ends at 0.65, just above the
        // door's top at 0.67.
        c.Box(0.5f, 0.58f, 0.14f, 0.045f, Palette.Heal);
        c.Box(0.5f, 0.58f, 0.045f, 0.14f, Palette.Heal);
    }

    static void FruitTree(Canvas c)
    {
        c.Ground(0.5f);
        c.Poly(Palette.Wood, (0.45f, 0.9f), (0.47f, 0.55f), (0.53f, 0.55f), (0.55f, 0.9f));
        // Covers the trunk's upper end, which reaches 0.55 while the crown goes down to 0.72.
        c.Disc(0.5f, 0.42f, 0.3f, Palette.Leaf);
        c.Disc(0.58f, 0.3f, 0.16f, Palette.DarkLeaf);
        foreach (var (x, y) in new[] { (0.34f, 0.42f), (0.6f, 0.5f), (0.46f, 0.26f), (0.68f, 0.36f), (0.42f, 0.56f) })
            c.Disc(x, y, 0.045f, Palette.Fruit);
    }
}

/// <summary>Pictures shown on the buildings themselves: the mage tower's floating crystal, calm and flaring.</summary>
public static class BuildingPictures
{
    const int Size = 64;

    /// <summary>
    /// These two stand outside the icon table, so PaintAhead doesn't prepare them and the first
    /// read of each paints it on the calling thread.
    /// </summary>
    static readonly Lazy<Sprite> _crystal = new(() => PaintCrystal(flaring: false));
    static readonly Lazy<Sprite> _flaring = new(() => PaintCrystal(flaring: true));

    public static Sprite Crystal => _crystal.Value;
    /// <summary>The crystal as the tower casts: brighter, with a halo.</summary>
    public static Sprite FlaringCrystal => _flaring.Value;

    /// <summary>
    /// Both states use the same outline, so swapping one sprite for the other doesn't shift the
    /// gem.
    /// </summary>
    static Sprite PaintCrystal(bool flaring)
    {
        var p = new SpritePainter(Size, Size);
        float s = Size;
        // Filled first so that the gem lies over the halo.
        if (flaring) p.Fill((x, y) => SignedDistance.Circle(x, y, 0.5f * s, 0.5f * s, 0.46f * s), Palette.MagicGlow.WithAlpha(0.45f));
        var gem = new[] { new Vector2(0.5f * s, 0.08f * s), new Vector2(0.74f * s, 0.48f * s), new Vector2(0.5f * s, 0.92f * s), new Vector2(0.26f * s, 0.48f * s) };
        // Shares the gem's top and right corners and ends on its vertical axis, so the upper right
        // side catches the light.
        var facet = new[] { new Vector2(0.5f * s, 0.08f * s), new Vector2(0.74f * s, 0.48f * s), new Vector2(0.5f * s, 0.56f * s) };
        p.Fill((x, y) => SignedDistance.Polygon(x, y, gem), flaring ? Palette.MagicGlow : Palette.Magic);
        p.Fill((x, y) => SignedDistance.Polygon(x, y, facet), flaring ? Color.White : Palette.MagicGlow);
        return p.ToSprite(flaring ? "Crystal Flaring" : "Crystal");
    }
}
