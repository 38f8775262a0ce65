using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// What the fighters look like besides their figures (<see cref="Figures"/>): the health bars of the two
/// sides. One set per engine (<see cref="Of"/>), so that a tween of one engine's materials never recolours
/// another engine's fighters.
/// </summary>
public sealed class CharacterLooks
{
    public readonly Material TroopBar = HealthBarShader.CreateMaterial();
    public readonly Material EnemyBar = HealthBarShader.CreateMaterial(Palette.EnemyHealthFull);

    /// <summary>The looks of the calling code's engine.</summary>
    public static CharacterLooks Of(GameEngine engine) => engine.State.Get<CharacterLooks>();

    /// <summary>A fighter's health bar quad, <paramref name="width"/> long and thinner than a building's, in its side's colour.</summary>
    public MeshRenderer HealthBarQuad(GameObject bar, float width, bool enemy) => BuildingLooks.BarQuad(bar, width, 0.09f, enemy ? EnemyBar : TroopBar);
}
