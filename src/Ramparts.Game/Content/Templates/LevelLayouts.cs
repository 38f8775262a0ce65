using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Content.Templates;

/// <summary>
/// How a level's battlefield looks: the grass and the tiles of its grid, the scenery standing
/// around the grid (obstacles the enemies walk round, and that the spawn ray stops at) and the
/// scenery further out that only dresses the view. Pieces stand where a generator seeded with the
/// layout's <see cref="Seed"/> puts them, so a level looks the same every time.
/// </summary>
public sealed record LevelLayout(string Name, Color Grass, Color Tiles, SceneryKind[] Near, SceneryKind[] Far, int NearCount, int FarCount, int Seed);

public static class LevelLayouts
{
    /// <summary>Scenery near the grid stands this far from its centre: clear of the cells at the edge where troops wait, inside the spawn circle.</summary>
    public const float NearFrom = 5.3f, NearTo = 8.5f;
    /// <summary>Further out, past the spawn circle, where no fighter goes.</summary>
    public const float FarFrom = 15f, FarTo = 24f;
    /// <summary>Nearest two pieces' middles may be.</summary>
    const float Spacing = 1.6f;

    /// <summary>The tutorial level's and the five levels' layouts, entry by entry; the list cycles with the levels.</summary>
    public static readonly LevelLayout[] All =
    {
        new("Green", Palette.Grass, Palette.DarkGrass, [SceneryKind.RoundTree, SceneryKind.Rock], [SceneryKind.RoundTree], 4, 10, 11),
        new("Meadow", Palette.MeadowGrass, Palette.MeadowTiles, [SceneryKind.RoundTree, SceneryKind.RoundTree, SceneryKind.Shrub], [SceneryKind.RoundTree, SceneryKind.Shrub], 6, 14, 23),
        new("Hills", Palette.HillGrass, Palette.HillTiles, [SceneryKind.Rock, SceneryKind.Rock, SceneryKind.RoundTree], [SceneryKind.Rock, SceneryKind.RoundTree], 7, 14, 37),
        new("Steppe", Palette.SteppeGrass, Palette.SteppeTiles, [SceneryKind.Rock, SceneryKind.Shrub], [SceneryKind.Shrub, SceneryKind.Rock], 6, 16, 41),
        new("Pinewood", Palette.PineGrass, Palette.PineTiles, [SceneryKind.Pine], [SceneryKind.Pine], 8, 20, 53),
        new("Ashlands", Palette.AshGrass, Palette.AshTiles, [SceneryKind.Rock, SceneryKind.DeadTree], [SceneryKind.DeadTree, SceneryKind.Rock], 8, 14, 67),
    };

    /// <summary>The layout of a level entry; after the last the list starts again.</summary>
    public static LevelLayout For(int levelEntry) => All[(levelEntry % All.Length + All.Length) % All.Length];

    /// <summary>A piece of scenery: what it is, where it stands on the ground, how big and how turned.</summary>
    public readonly record struct Piece(SceneryKind Kind, Vector3 Position, float Size, float Turn, bool Near);

    /// <summary>Where the layout's pieces stand, the near ones first.</summary>
    public static IReadOnlyList<Piece> Pieces(LevelLayout layout)
    {
        var random = new RandomStream(layout.Seed);
        var pieces = new List<Piece>();
        Scatter(layout.Near, layout.NearCount, NearFrom, NearTo, near: true);
        Scatter(layout.Far, layout.FarCount, FarFrom, FarTo, near: false);
        return pieces;

        void Scatter(SceneryKind[] kinds, int count, float from, float to, bool near)
        {
            if (kinds.Length == 0) return;
            for (int placed = 0, tries = 0; placed < count && tries < count * 40; tries++)
            {
                float angle = (float)(random.NextDouble() * Math.Tau);
                float distance = from + (float)random.NextDouble() * (to - from);
                var at = new Vector3(MathF.Sin(angle) * distance, 0f, MathF.Cos(angle) * distance);
                if (pieces.Any(p => Vector3.DistanceSquared(p.Position, at) < Spacing * Spacing)) continue;
                var kind = kinds[placed % kinds.Length];
                float size = 0.8f + (float)random.NextDouble() * 0.5f;
                pieces.Add(new Piece(kind, at, size, (float)random.NextDouble() * 360f, near));
                placed++;
            }
        }
    }

    /// <summary>
    /// Puts the layout's scenery under <paramref name="parent"/>. The near pieces are obstacles: a
    /// box on <see cref="GameLayers.Obstacle"/> as tall as the piece, about as wide as it looks.
    /// </summary>
    public static void BuildScenery(Transform parent, LevelLayout layout)
    {
        int index = 0;
        foreach (var piece in Pieces(layout))
        {
            var go = new GameObject($"{piece.Kind} {++index}") { Layer = piece.Near ? GameLayers.Obstacle : 0 };
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.LocalPosition = piece.Position;
            float height = SceneryLooks.Build(go, piece.Kind, piece.Size, piece.Turn);
            if (!piece.Near) continue;
            var box = go.AddComponent<BoxColliderComponent>();
            box.Size = new Vector3(0.8f * piece.Size, height, 0.8f * piece.Size);
            box.Center = new Vector3(0f, height / 2f, 0f);
        }
    }
}
