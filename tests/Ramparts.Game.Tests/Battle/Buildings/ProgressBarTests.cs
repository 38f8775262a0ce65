/*
 * Checks the progress bar on a bare object without a building: how its value reaches the renderer,
 * and what switching it on resets. The tests get their bar from Make, which builds it in a fresh
 * scene, and then drive it by hand.
 */
using Ramparts.Engine;
using Ramparts.Game.Battle.Buildings;
using Ramparts.Game.Content.Art;

namespace Ramparts.Game.Tests.Battle.Buildings;

public sealed class ProgressBarTests : IDisposable
{
    readonly TestGame _game = new(dataFolder: false);
    public void Dispose() => _game.Dispose();

    (ProgressBar Bar, MeshRenderer Renderer) Make()
    {
        ProgressBar? bar = null;
        _game.LoadScene(() =>
        {
            var go = new GameObject("Bar");
            go.AddComponent<MeshRenderer>().SharedMaterial = ProgressBarShader.CreateMaterial();
            bar = go.AddComponent<ProgressBar>();
        });
        _game.Host.Step();
        return (bar!, bar!.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void The_bar_writes_its_progress_beside_the_other_values_of_its_renderer()
    {
        var (bar, renderer) = Make();
        var flash = new MaterialPropertyBlock();
        flash.SetFloat("_Flash", 0.7f);
        // Set before the bar writes anything, so a bar that replaced the block instead of adding
        // to it would lose the 0.7.
        renderer.SetPropertyBlock(flash);
        bar.SetProgressRate(0.4f);
        Assert.Equal(0.4f, renderer.ValueOf(ProgressBarShader.Progress).X);
        Assert.Equal(0.7f, renderer.PropertyBlock!.GetFloat(ShaderProperty.ToId("_Flash")));
        bar.SetProgressRate(1.3f);                            // not clamped here: the shader clamps
        Assert.Equal(1.3f, bar.Progress);
    }

    [Fact]
    public void A_bar_switched_on_again_shows_empty_and_visible_until_its_owner_hides_it()
    {
        var (bar, renderer) = Make();
        bar.SetProgressRate(0.8f);
        bar.SetProgressBarVisibility(false);
        Assert.False(renderer.Enabled);
        bar.GameObject.SetActive(false);
        // No frame runs between this and the checks, so the reset has to happen in the switching
        // on itself, not in a later update.
        bar.GameObject.SetActive(true);
        Assert.True(renderer.Enabled);
        Assert.Equal(0f, bar.Progress);
    }
}
