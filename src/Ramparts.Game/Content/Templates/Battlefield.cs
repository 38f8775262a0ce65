using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Systems;

namespace Ramparts.Game.Content.Templates;

/// <summary>The managers every scene where enemies and troops fight needs, with the battlefield's steering and targeting values.</summary>
public static class Battlefield
{
    /// <summary>Target requests answered per frame: the searches of a large wave are spread over a few frames.</summary>
    public const int MaxRequestsPerFrame = 25;
    public const float CastDistance = 2.5f;
    public const int CastsPerCharacter = 5;
    public const float AngleSpan = 120f;
    public const float CastRadius = 0.3f;

    /// <summary>
    /// The movement system (first, so that it is there before any character joins it), the target registry,
    /// the wave manager standing at the grid's centre, which troops guard, and the battle's tally. Returns the
    /// wave manager, for a level to hand its waves.
    /// </summary>
    public static WaveManager AddManagers(Vector3 gridCentre)
    {
        var system = new GameObject("CharacterMovementSystem").AddComponent<CharacterMovementSystem>();
        system.CastDistance = CastDistance;
        system.CastsPerCharacter = CastsPerCharacter;
        system.AngleSpan = AngleSpan;
        system.CastRadius = CastRadius;
        system.ObstacleMask = GameLayers.SteeringMask;
        new GameObject("TargetDetectionManager").AddComponent<TargetDetectionManager>().MaxRequestPerFrame = MaxRequestsPerFrame;
        var waves = new GameObject("WaveManager");
        waves.Transform.Position = gridCentre;
        var manager = waves.AddComponent<WaveManager>();
        new GameObject("BattleStats").AddComponent<BattleStats>();
        return manager;
    }
}
