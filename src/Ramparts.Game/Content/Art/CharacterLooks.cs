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

    /// <summary>How thick a fighter's health bar is.</summary>
    public const float BarThickness = 0.09f;

    /// <summary>
    /// A fighter's bar thinner than this on screen, in pixels, is not drawn: a crowd seen from afar
    /// would show it as a broken line of single pixels.
    /// </summary>
    public const float BarHiddenBelowPixels = 1.5f;

    /// <summary>
    /// A fighter's health bar quad, <paramref name="width"/> long and thinner than a building's, in its
    /// side's colour, left out while thinner than <see cref="BarHiddenBelowPixels"/> on screen.
    /// </summary>
    public MeshRenderer HealthBarQuad(GameObject bar, float width, bool enemy) =>
        HiddenWhileThin(BuildingLooks.BarQuad(bar, width, BarThickness, enemy ? EnemyBar : TroopBar));

    /// <summary>Leaves a fighter's bar quad, <see cref="BarThickness"/> thick, out while it is too thin on screen to make out.</summary>
    public static MeshRenderer HiddenWhileThin(MeshRenderer bar)
    {
        // The quad lies flat, its thickness in its scale: judged by that thickness, not by its mesh.
        bar.SeenHeight = BarThickness;
        bar.HiddenBelowPixels = BarHiddenBelowPixels;
        return bar;
    }
}
