using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Content.Art;

/// <summary>
/// What the fighters look like besides their figures (<see cref="Figures"/>): the health bars of the two
/// sides and the arrow with its shadow. One set per engine (<see cref="Of"/>), so that a tween of one
/// engine's materials never recolours another engine's fighters.
/// </summary>
public sealed class CharacterLooks
{
    public readonly Material TroopBar = HealthBarShader.CreateMaterial();
    public readonly Material EnemyBar = HealthBarShader.CreateMaterial(Palette.EnemyHealthFull);
    public readonly Material Wood = new(color: Palette.Wood) { Name = "Wood" };
    public readonly Material Steel = new(color: Palette.Steel) { Name = "Steel" };

    /// <summary>The looks of the calling code's engine.</summary>
    public static CharacterLooks Of(GameEngine engine) => engine.State.Get<CharacterLooks>();

    /// <summary>A fighter's health bar quad, <paramref name="width"/> long, in its side's colour.</summary>
    public MeshRenderer HealthBarQuad(GameObject bar, float width, bool enemy) => HealthBarShader.Quad(bar, width, 0.09f, enemy ? EnemyBar : TroopBar);

    /// <summary>An arrow's shaft and steel tip under <paramref name="mesh"/>, pointing along its forward axis.</summary>
    public void Arrow(GameObject mesh)
    {
        Part(mesh, "Shaft", Wood, Vector3.Zero, new Vector3(0.035f, 0.035f, 0.42f));
        Part(mesh, "Tip", Steel, new Vector3(0f, 0f, 0.22f), new Vector3(0.06f, 0.06f, 0.07f));
    }

    static void Part(GameObject parent, string name, Material material, Vector3 position, Vector3 scale)
    {
        var go = new GameObject(name) { Layer = parent.Layer };
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Meshes.Cube;
        renderer.SharedMaterial = material;
    }
}
