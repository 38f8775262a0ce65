using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Content.Templates;

public enum CityPieceKind { Cottage, Hall, RedHall, Well, WheatField, GreensField, Tree, Pine, Path }

/// <summary>One piece of a city: what it is, where it stands from the city's middle, its turn (degrees about y) and, for fields and paths, its size.</summary>
public readonly record struct CityPiece(CityPieceKind Kind, float X, float Z, float Turn = 0f, float Width = 0f, float Depth = 0f);

/// <summary>A finished city's plan: a round square in the middle (where the villagers walk) and the pieces round it.</summary>
public sealed record CityLayout(string Name, float SquareRadius, IReadOnlyList<CityPiece> Pieces);

/// <summary>
/// The cities a level scene shows around its grid. Each stands on its own patch of ground well
/// beyond the battlefield (past the spawn circle and the scenery), seen by its own camera from
/// the south at the battlefield's angle, so that the plans run north, away from the camera.
/// </summary>
public static class CityLayouts
{
    /// <summary>How far from the grid's centre the cities stand.</summary>
    public const float Distance = 48f;
    /// <summary>The ground patch of a city, and how far north of the city's middle it reaches out.</summary>
    public const float GroundWidth = 22f, GroundDepth = 30f, GroundShift = 4f;
    /// <summary>A city's camera: its distance from the point it looks at (north of the middle) and its downward angle.</summary>
    public const float CameraDistance = 23f, CameraPitch = 55f, CameraLookAhead = 3.5f;

    static CityPiece P(CityPieceKind kind, float x, float z, float turn = 0f, float w = 0f, float d = 0f) => new(kind, x, z, turn, w, d);

    public static readonly CityLayout[] All =
    {
        new("Hamlet", 3.4f, new[]
        {
            P(CityPieceKind.Well, 0f, 4.3f),
            P(CityPieceKind.Cottage, -4.5f, -1.4f, 90f), P(CityPieceKind.Cottage, 4.5f, -1.0f, -90f),
            P(CityPieceKind.Cottage, -4.6f, 2.4f, 90f), P(CityPieceKind.Cottage, 4.5f, 2.8f, -90f),
            P(CityPieceKind.Cottage, -2.6f, 6.4f), P(CityPieceKind.Cottage, 2.7f, 6.6f), P(CityPieceKind.RedHall, 0f, 8.6f),
            P(CityPieceKind.WheatField, -4.6f, 11f, 0f, 4f, 3f), P(CityPieceKind.GreensField, 4.6f, 11f, 0f, 4f, 3f),
            P(CityPieceKind.WheatField, 0f, 13.4f, 0f, 6f, 2.2f),
            P(CityPieceKind.Path, 0f, -5f, 0f, 1f, 4f), P(CityPieceKind.Path, -1.3f, 9.8f, 90f, 1f, 8f),
            P(CityPieceKind.Tree, -6.8f, 5f), P(CityPieceKind.Pine, 6.9f, 4.4f), P(CityPieceKind.Tree, -6.2f, -3.6f),
            P(CityPieceKind.Tree, 6.4f, -4.2f), P(CityPieceKind.Pine, -2.3f, -5.4f), P(CityPieceKind.Tree, 2.8f, -5.8f),
            P(CityPieceKind.Pine, -7.6f, 9.4f), P(CityPieceKind.Tree, 7.6f, 8.8f), P(CityPieceKind.Pine, 8.2f, 13f),
        }),
        new("Farmstead", 3.2f, new[]
        {
            P(CityPieceKind.Well, -3.9f, 2.8f),
            P(CityPieceKind.Hall, 0f, 5.2f), P(CityPieceKind.Cottage, 4.3f, 1.6f, -90f), P(CityPieceKind.Cottage, -4.4f, -1.8f, 90f),
            P(CityPieceKind.Cottage, 4.6f, -2.4f, -90f),
            P(CityPieceKind.WheatField, -4.4f, 8.4f, 0f, 4.4f, 3.4f), P(CityPieceKind.GreensField, 4.4f, 8.4f, 0f, 4.4f, 3.4f),
            P(CityPieceKind.WheatField, -4.4f, 12.4f, 0f, 4.4f, 3.4f), P(CityPieceKind.WheatField, 4.4f, 12.4f, 0f, 4.4f, 3.4f),
            P(CityPieceKind.Path, 0f, 10.4f, 0f, 1f, 7f), P(CityPieceKind.Path, 0f, -5f, 0f, 1f, 4f),
            P(CityPieceKind.Tree, -6.6f, 3f), P(CityPieceKind.Tree, 6.8f, 5f), P(CityPieceKind.Pine, -6.4f, -4.4f),
            P(CityPieceKind.Pine, 6.5f, -4.8f), P(CityPieceKind.Tree, -2.6f, -5.6f), P(CityPieceKind.Tree, 0f, 15.4f),
            P(CityPieceKind.Pine, -8f, 10.5f), P(CityPieceKind.Pine, 8.1f, 10.8f),
        }),
        new("Market Town", 3.6f, new[]
        {
            P(CityPieceKind.Well, 0f, 4.5f),
            P(CityPieceKind.Hall, -4.6f, -1f, 90f), P(CityPieceKind.RedHall, 4.6f, -0.6f, -90f),
            P(CityPieceKind.RedHall, -4.8f, 3.2f, 90f), P(CityPieceKind.Hall, 4.8f, 3.6f, -90f),
            P(CityPieceKind.Hall, -2.2f, 6.8f), P(CityPieceKind.RedHall, 2.3f, 7f),
            P(CityPieceKind.Cottage, -5.2f, 7.6f, 90f), P(CityPieceKind.Cottage, 5.3f, 7.8f, -90f),
            P(CityPieceKind.Cottage, -2.2f, 10.4f), P(CityPieceKind.Cottage, 2.4f, 10.6f),
            P(CityPieceKind.GreensField, 0f, 13.6f, 0f, 7f, 2.4f),
            P(CityPieceKind.Path, 0f, -5.2f, 0f, 1.2f, 4f), P(CityPieceKind.Path, 0f, 8.7f, 0f, 1.2f, 3.4f),
            P(CityPieceKind.Path, -6.6f, 5.4f, 0f, 1f, 9f), P(CityPieceKind.Path, 6.6f, 5.4f, 0f, 1f, 9f),
            P(CityPieceKind.Tree, -2.4f, -5.4f), P(CityPieceKind.Tree, 2.6f, -5.6f), P(CityPieceKind.Pine, -7.8f, 0.6f),
            P(CityPieceKind.Pine, 7.8f, 1f), P(CityPieceKind.Tree, -7.4f, 12.4f), P(CityPieceKind.Tree, 7.6f, 12.2f),
        }),
    };

    /// <summary>Where city <paramref name="index"/> of a level stands: west, north and east of the grid, then round again further out.</summary>
    public static Vector3 Centre(int index)
    {
        float angle = (180f - 90f * (index % 3)) * MathF.PI / 180f;
        float distance = Distance * (1 + index / 3);
        return new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * distance;
    }

    /// <summary>The pose of a city's camera, seen from the south at the battlefield's angle.</summary>
    public static (Vector3 Position, Quaternion Rotation) CameraPose(Vector3 centre)
    {
        float pitch = CameraPitch * MathF.PI / 180f;
        var focus = centre + new Vector3(0f, 0f, CameraLookAhead);
        var position = focus + new Vector3(0f, MathF.Sin(pitch), -MathF.Cos(pitch)) * CameraDistance;
        return (position, Ramparts.Engine.Mathematics.MathX.LookRotation(Vector3.Normalize(focus - position), Vector3.UnitY));
    }

    /// <summary>Builds a layout's ground, square and pieces under <paramref name="root"/> (the city's middle).</summary>
    public static void Build(GameObject root, CityLayout layout, CityLooks looks)
    {
        var ground = BuildingLooks.Pivot(root, "Ground", new Vector3(0f, 0f, GroundShift));
        looks.Ground(ground, GroundWidth, GroundDepth);
        looks.Square(BuildingLooks.Pivot(root, "Square", Vector3.Zero), layout.SquareRadius);
        foreach (var piece in layout.Pieces)
        {
            var go = BuildingLooks.Pivot(root, piece.Kind.ToString(), new Vector3(piece.X, 0f, piece.Z));
            if (piece.Turn != 0f) go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, piece.Turn * MathF.PI / 180f);
            switch (piece.Kind)
            {
                case CityPieceKind.Cottage: looks.Cottage(go); break;
                case CityPieceKind.Hall: looks.Hall(go, red: false); break;
                case CityPieceKind.RedHall: looks.Hall(go, red: true); break;
                case CityPieceKind.Well: looks.Well(go); break;
                case CityPieceKind.WheatField: looks.Field(go, piece.Width, piece.Depth, wheatCrop: true); break;
                case CityPieceKind.GreensField: looks.Field(go, piece.Width, piece.Depth, wheatCrop: false); break;
                case CityPieceKind.Tree: looks.Tree(go, pointed: false); break;
                case CityPieceKind.Pine: looks.Tree(go, pointed: true); break;
                case CityPieceKind.Path: looks.Path(go, piece.Depth, piece.Width); break;
            }
        }
    }
}
