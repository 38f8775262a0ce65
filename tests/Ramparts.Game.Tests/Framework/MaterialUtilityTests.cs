/*
 * Tests the toon material helpers on real renderers: switching surface settings, overriding values
 * per renderer, and fades, pulses and tweens that run over frames. Renderer and Overrider build a
 * scene with one crate, by default beside the GameManager that timed fades need. Values are read
 * back from three places: the shared material, the renderer's own copy and its property block for
 * the outline. The timed tests set or rely on the host's frame time and compare values step by
 * step, and several check that no routine is left running.
 */
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Managers;
using Keywords = Ramparts.Game.Framework.Core.ShaderUtilities.ToonKeywords;
using PassKeywords = Ramparts.Game.Framework.Core.ShaderUtilities.OutlineKeywords;

namespace Ramparts.Game.Tests.Framework;

/// <summary>The toon material utilities: the opaque and see-through switch, the overrider's values, fades and pulses.</summary>
public sealed class MaterialUtilityTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);

    public void Dispose() => _game.Dispose();

    MeshRenderer Renderer(Material shared, bool withManager = true)
    {
        // Filled in by the callback, which has to run before LoadScene returns for the result to
        // be usable.
        MeshRenderer renderer = null!;
        _game.LoadScene(() =>
        {
            // Left out only for the test of a fade that has no manager to run it.
            if (withManager) new GameObject("GameManager").AddComponent<GameManager>();
            renderer = new GameObject("Crate").AddComponent<MeshRenderer>();
            renderer.Mesh = Meshes.Cube;
            renderer.SharedMaterial = shared;
        });
        return renderer;
    }

    MaterialOverrider Overrider(Material shared)
    {
        var renderer = Renderer(shared);
        // Added after the load, when the renderer already has its shared material, so
        // OverriddenMaterial can be used at once.
        return renderer.GameObject.AddComponent<MaterialOverrider>();
    }

    /// <summary>
    /// Puts the settings that a surface switch must keep in step into one string, so a failure
    /// shows all of them together and not just the first that differs.
    /// </summary>
    static string Settings(Material m) =>
        $"queue {m.RenderQueue} depth {m.DepthWrite} blend {m.Blend.Source}/{m.Blend.Destination} " +
        $"surface {m.GetFloat("_Surface")} keyword {m.IsKeywordEnabled("_SURFACE_TYPE_TRANSPARENT")} type '{m.GetTag("RenderType")}' see-through {m.IsTransparent}";

    [Fact]
    public void A_material_switches_between_opaque_and_see_through_settings_and_back()
    {
        var material = ToonShader.CreateMaterial(Color.White);
        Assert.Equal("queue 2000 depth True blend One/Zero surface 0 keyword False type '' see-through False", Settings(material));

        material.SetSurfaceType(SurfaceType.Transparent);
        Assert.Equal("queue 3000 depth False blend SrcAlpha/OneMinusSrcAlpha surface 1 keyword True type 'Transparent' see-through True", Settings(material));
        // The depth setting is held as a material number as well as in DepthWrite; both have to
        // change with the surface type.
        Assert.Equal(0, material.GetInt(Material.ZWriteId));

        material.SetSurfaceType(SurfaceType.Opaque);
        Assert.Equal("queue 2000 depth True blend One/Zero surface 0 keyword False type '' see-through False", Settings(material));

        // A value outside the enum must leave the opaque material with its opaque settings, not
        // with a mixture.
        material.SetSurfaceType((SurfaceType)7);
        Assert.Equal("queue 2000 depth True blend One/Zero surface 0 keyword False type '' see-through False", Settings(material));
    }

    [Theory]
    [InlineData(2000, 3000)]
    [InlineData(2450, 3100)]
    public void Alpha_switches_sides_only_when_it_crosses_one(int opaqueQueue, int transparentQueue)
    {
        var overrider = Overrider(ToonShader.CreateMaterial(Color.White));
        overrider.OpaqueQueue = opaqueQueue;
        overrider.TransparentQueue = transparentQueue;
        var material = overrider.OverriddenMaterial!;

        overrider.SetAlpha(0.5f);
        Assert.Equal(transparentQueue, material.RenderQueue);
        Assert.False(material.DepthWrite);
        // A marker the switch would overwrite: a second value on the same side writes only the alpha.
        material.SetInt(Material.ZWriteId, 7);
        overrider.SetAlpha(0.7f);
        Assert.Equal((7, 0.7f), (material.GetInt(Material.ZWriteId), overrider.GetAlpha()));

        // Exactly 1 belongs to the opaque side, so this call crosses over: it restores the queue
        // and overwrites the marker with 1.
        overrider.SetAlpha(1f);
        Assert.Equal(opaqueQueue, material.RenderQueue);
        Assert.Equal(1, material.GetInt(Material.ZWriteId));
        material.SetInt(Material.ZWriteId, 7);
        // 1.5 is on the opaque side as well, so the marker survives. The alpha is stored as given,
        // without a clamp.
        overrider.SetAlpha(1.5f);
        Assert.Equal((opaqueQueue, 7, 1.5f), (material.RenderQueue, material.GetInt(Material.ZWriteId), overrider.GetAlpha()));
    }

    [Fact]
    public void Material_values_go_to_the_renderers_own_copy_and_outline_values_to_its_block_alone()
    {
        var shared = ToonShader.CreateMaterial(new Color(0.5f, 0.5f, 0.5f));
        var overrider = Overrider(shared);
        // A second user of the same shared material, there to show that nothing set on the first
        // one reaches it.
        var other = new GameObject("Other").AddComponent<MeshRenderer>();
        other.SharedMaterial = shared;
        var renderer = (MeshRenderer)overrider.OverriddenRenderer!;

        overrider.SetTint(Color.Red);
        overrider.SetExposure(1.4f);
        overrider.SetPulseColor(Color.Blue);
        overrider.SetMaskColor(new Color(0, 1, 0, 0.5f));
        overrider.SetOutlineColor(Color.Yellow);
        overrider.SetOutlineThickness(0.05f);
        overrider.SetOutlineAlpha(0.8f);

        Assert.NotSame(shared, overrider.OverriddenMaterial);
        // The copy takes the place of the shared material on the renderer, so SharedMaterial no
        // longer returns the one it was given.
        Assert.Same(renderer.SharedMaterial, overrider.OverriddenMaterial);
        Assert.Equal((Color.Red, 1.4f, Color.Blue, new Color(0, 1, 0, 0.5f)), (overrider.GetTint(), overrider.GetExposure(), overrider.GetPulseColor(), overrider.GetMaskColor()));
        // Still white after SetTint(Color.Red), so the tint went to the copy. The grey passed to
        // CreateMaterial is held apart from the tint.
        Assert.Equal(Color.White, shared.GetColor(Keywords.Tint));
        // Outline values must stay out of the material; only the renderer's block holds them.
        Assert.False(overrider.OverriddenMaterial!.HasProperty(PassKeywords.OutlineThickness));
        Assert.Equal(0.05f, renderer.PropertyBlock!.GetFloat(PassKeywords.OutlineThickness));
        Assert.Equal(0.8f, renderer.PropertyBlock.GetFloat(PassKeywords.OutlineAlpha));
        Assert.Equal(Color.Yellow, renderer.PropertyBlock.GetColor(PassKeywords.OutlineColor, Color.Clear));
        Assert.Null(other.PropertyBlock);

        // A null texture is replaced by the plain white one, so the material is not left without a
        // texture.
        overrider.SetTexture(null);
        Assert.Same(SpriteFactory.PlainWhite, overrider.OverriddenMaterial.GetTexture(Keywords.Texture));
    }

    [Fact]
    public void Default_outline_values_are_applied_at_creation_only_when_asked_for()
    {
        MeshRenderer plain = null!, outlined = null!;
        _game.LoadScene(() =>
        {
            plain = new GameObject("Plain").AddComponent<MeshRenderer>();
            plain.GameObject.AddComponent<MaterialOverrider>();
            outlined = new GameObject("Outlined").AddComponent<MeshRenderer>();
            var o = outlined.GameObject.AddComponent<MaterialOverrider>();
            // Set inside the load callback, right after AddComponent, so the values are in place
            // by the time the overrider applies them.
            o.OverrideDefaultOutlineProperties = true;
            o.OutlineThickness = 0.03f;
            o.OutlineAlpha = 3f;
            o.OutlineColor = Color.Red;
        });
        Assert.Null(plain.PropertyBlock);
        Assert.Equal(0.03f, outlined.PropertyBlock!.GetFloat(PassKeywords.OutlineThickness));
        // The 3 set above is clamped to 1 here, unlike the alpha of the material itself, which
        // SetAlpha stores unclamped.
        Assert.Equal(1f, outlined.PropertyBlock.GetFloat(PassKeywords.OutlineAlpha));
        Assert.Equal(Color.Red, outlined.PropertyBlock.GetColor(PassKeywords.OutlineColor, Color.Clear));
    }

    [Fact]
    public void A_fade_runs_on_scaled_time_and_ends_see_through_then_calls_back_a_frame_later()
    {
        // A quarter of a second is exact in binary, so the alphas below can be compared without a
        // tolerance.
        _game.Host.FrameTime = 0.25f;
        var renderer = Renderer(ToonShader.CreateMaterial(Color.White));
        var material = renderer.Material;
        var alphas = new List<float>();
        int calledAt = -1;
        _game.Host.Step(); // a frame of 0.25 s: the fade counts the frame it starts in

        renderer.Fade(0f, 1f, r => calledAt = _game.Engine.Clock.FrameCount);
        alphas.Add(material.GetFloat(Keywords.Alpha));
        // The switch happens when the fade starts, while alpha is still 1, so the first lower
        // value is already blended.
        Assert.True(material.IsTransparent);
        for (int i = 0; i < 6; i++)
        {
            _game.Host.Step();
            alphas.Add(material.GetFloat(Keywords.Alpha));
        }

        Assert.Equal(new[] { 1f, 0.75f, 0.5f, 0.25f, 0f, 0f, 0f }, alphas);
        Assert.True(material.IsTransparent);
        // The fade starts in frame 1, the step before it. Alpha reaches 0 after four more steps,
        // in frame 5, and the callback follows in frame 6.
        Assert.Equal(1 + 5, calledAt);
    }

    [Fact]
    public void A_fade_of_no_time_sets_its_end_at_once_opaque_again_at_one()
    {
        var renderer = Renderer(ToonShader.CreateMaterial(Color.White));
        var material = renderer.Material;
        // Starts on the see-through side, so ending at 1 has to switch the settings back as well
        // as write the alpha.
        material.SetSurfaceType(SurfaceType.Transparent);
        material.SetFloat(Keywords.Alpha, 0.2f);
        Renderer? handed = null;

        renderer.Fade(1f, 0f, r => handed = r);
        Assert.Equal(1f, material.GetFloat(Keywords.Alpha));
        Assert.False(material.IsTransparent);
        // Even a fade of no time holds its callback until the next frame, so callers are never
        // called back from inside Fade when a manager is there.
        Assert.Null(handed);
        _game.Host.Step();
        Assert.Same(renderer, handed);
    }

    [Fact]
    public void A_fade_stops_when_its_renderer_is_destroyed_or_draws_another_material()
    {
        var renderer = Renderer(ToonShader.CreateMaterial(Color.White));
        var second = new GameObject("Second").AddComponent<MeshRenderer>();
        second.SharedMaterial = ToonShader.CreateMaterial(Color.White);
        // Kept before the swap, so the abandoned material can still be watched once the renderer
        // draws another.
        var secondMaterial = second.Material;
        var calls = new List<string>();

        renderer.FadeOutAndDestroy(1f);
        second.Fade(0f, 1f, r => calls.Add(r.Name));
        _game.Host.Step(10);
        // Ten frames are about a sixth of the one-second fades, so both are interrupted while
        // running: one loses its renderer, the other its material.
        EngineObject.Destroy(renderer.GameObject);
        var replacement = ToonShader.CreateMaterial(Color.Red);
        second.Material = replacement;
        _game.Host.Step();
        float left = secondMaterial.GetFloat(Keywords.Alpha);
        // Two seconds of frames, past the end of both fades, so one that was still running would
        // have changed the alpha or called back by now.
        _game.Host.Step(120);

        Assert.Empty(calls);
        Assert.Equal(left, secondMaterial.GetFloat(Keywords.Alpha));
        Assert.Equal(1f, replacement.GetFloat(Keywords.Alpha));
        Assert.False(replacement.IsTransparent);
        Assert.Equal(0, _game.Engine.ActiveRoutineCount);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_fade_without_a_game_manager_is_logged_and_set_at_once()
    {
        var renderer = Renderer(ToonShader.CreateMaterial(Color.White), withManager: false);
        bool called = false;
        renderer.Fade(0.3f, 2f, _ => called = true);
        Assert.Equal(0.3f, renderer.Material.GetFloat(Keywords.Alpha));
        // Called before any frame is stepped. Without a manager there is nothing to wait a frame
        // with, so both the value and the callback come at once.
        Assert.True(called);
        Assert.Contains(_game.Warnings, w => w.Contains("needs a GameManager"));
    }

    [Fact]
    public void A_pulse_blinks_on_and_off_for_its_delay_each_and_a_new_one_replaces_it()
    {
        _game.Host.FrameTime = 0.1f;
        var overrider = Overrider(ToonShader.CreateMaterial(Color.White));
        var seen = new List<float>();

        // With frames of 0.1 s, a delay of 0.2 s lasts two frames. The first sample is taken
        // before any step, so the pulse has to be on as soon as it is triggered.
        overrider.TriggerPulse(3, 0.2f);
        seen.Add(overrider.GetPulse());
        for (int i = 0; i < 14; i++)
        {
            _game.Host.Step();
            seen.Add(overrider.GetPulse());
        }
        // On for two frames, off for two, three times: 1.2 s in all.
        Assert.Equal(new[] { 1f, 1f, 0f, 0f, 1f, 1f, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f }, seen);
        Assert.Equal(0, _game.Engine.ActiveRoutineCount);

        overrider.TriggerPulse(5, 0.2f);
        _game.Host.Step();
        // A count of 0 stops the running pulse and starts none. It comes one frame into the "on"
        // phase, so the value stays at 1 with nothing left to clear it.
        overrider.TriggerPulse(0, 0.2f);
        _game.Host.Step(10);
        Assert.Equal(1f, overrider.GetPulse()); // stopped between its steps: left as it was
        Assert.Equal(0, _game.Engine.ActiveRoutineCount);
    }

    [Fact]
    public void Tweens_animate_through_the_setters_the_tint_with_its_alpha()
    {
        _game.Host.FrameTime = 0.25f;
        var overrider = Overrider(ToonShader.CreateMaterial(Color.White));
        overrider.SetTint(new Color(1, 1, 1, 1));

        overrider.AnimateTint(new Color(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        // This alpha is a separate value from the alpha inside the tint: at the end one is 0.5 and
        // the other 0.
        overrider.AnimateAlpha(0.5f, 1f).SetEase(Ease.Linear);
        _game.Host.Step(2);
        // Two frames of 0.25 s are half of the second: red, green and the tint's alpha have gone
        // from 1 to 0.5, and blue stays at 1. The material's alpha is then 0.75, which is below 1
        // and so see-through.
        Assert.Equal(new Color(0.5f, 0.5f, 1f, 0.5f), overrider.GetTint());
        Assert.True(overrider.OverriddenMaterial!.IsTransparent);
        // Five frames make 1.25 s, past the end, so the tweens must stop on their targets and not
        // run beyond them.
        _game.Host.Step(3);
        Assert.Equal(new Color(0, 0, 1, 0), overrider.GetTint());
        Assert.Equal(0.5f, overrider.GetAlpha());
    }
}
