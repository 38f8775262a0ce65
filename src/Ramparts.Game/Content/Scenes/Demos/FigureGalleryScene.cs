using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Content.Scenes.Demos;

/// <summary>
/// Every figure kind close up, enemies behind and troops in front, each in three rows: idle,
/// walking, attacking (with hit sparks), with a colour variant each, and a death puff and an
/// explosion going off in front. A scene to judge the figures and effects by eye.
/// </summary>
public static class FigureGalleryScene
{
    public const string SceneName = "Figure Gallery";

    public static void Register(GameEngine engine) => engine.Scenes.Register(SceneIndex.FigureGallery, SceneName, Build);

    public static void Build()
    {
        var cameraGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraGo.AddComponent<Camera>().BackgroundColor = Palette.DarkGrass;
        cameraGo.Transform.Position = new Vector3(0f, 7.6f, -8.4f);
        cameraGo.Transform.LookAt(new Vector3(0f, 0f, -0.9f));

        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.1f, 0f);
        ground.Transform.LocalScale = new Vector3(20f, 0.2f, 20f);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = Meshes.Cube;
        groundRenderer.SharedMaterial = new Material(color: Palette.Grass) { Name = "Grass" };

        var kinds = Enum.GetValues<FigureKind>();
        int[] clips = { FigureShader.IdleClip, FigureShader.WalkClip, FigureShader.AttackClip };
        float[] durations = { 2.2f, 0.8f, 0.9f };
        for (int row = 0; row < clips.Length; row++)
            for (int i = 0; i < kinds.Length; i++)
            {
                // Enemies in the back half, troops in the front half, four kinds across.
                float x = (i % 4 - 1.5f) * 1.15f;
                float z = 3.4f - (i / 4) * 3.9f - row * 1.25f;
                var root = new GameObject($"{kinds[i]} {row}");
                root.Transform.Position = new Vector3(x, 0f, z);
                var figure = Figures.Add(root, kinds[i]);
                // Turned a little to the camera's right, so the swing of arms and legs shows.
                figure.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -0.6f);
                var values = new MaterialPropertyBlock();
                values.SetFloat(FigureShader.AnimationIndex.Id, clips[row]);
                values.SetFloat(FigureShader.AnimationDuration.Id, durations[row]);
                values.SetFloat(FigureShader.AnimationStartOffset.Id, i * 0.13f);
                values.SetFloat(FigureShader.SpriteIndex.Id, (i + row) % FigureShader.Variants);
                figure.SetPropertyBlock(values);
                if (clips[row] != FigureShader.AttackClip) continue;
                var sparks = Effects.HitSparks(figure.GameObject);
                sparks.Transform.LocalPosition = new Vector3(0f, Figures.HeightOf(kinds[i]) * 0.5f, 0.4f);
                sparks.Looping = true;
                sparks.Duration = durations[row];
                sparks.PlayOnAwake = true;
            }

        // The other effects, going off again and again in front.
        var effects = new GameObject("Effects");
        effects.Transform.Position = new Vector3(0f, 0.6f, -4.6f);
        foreach (var (effect, x) in new[] { (Effects.DeathPuff(effects), -1.2f), (Effects.Explosion(effects), 1.2f) })
        {
            effect.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            foreach (var part in effect.GameObject.GetComponentsInChildren<ParticleSystem>())
            {
                part.Looping = true;
                part.Duration = 1.4f;
            }
            effect.PlayOnAwake = true;
        }
    }
}
