/*
 * Checks the press feedback of a button: the shrink on press, and the spring back, click sound and
 * vibration on release. Each test calls Open first, which builds the scene and fills the button
 * and holder fields, then drives the pointer and steps frames by hand. Sounds, impacts and clicks
 * are running totals for the whole test, so later assertions include what earlier presses added.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Content.Templates;
using Ramparts.Game.Framework.Managers;
using Ramparts.Game.Interface;

namespace Ramparts.Game.Tests.Interface;

/// <summary>A button with the game's press feedback in the middle of the screen, inside a holder, pressed with the mouse.</summary>
public sealed class ButtonInteractionTests : IDisposable
{
    readonly TestGame _game = new();
    Button _button = null!;
    RectTransform _holder = null!;
    int _clicks;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// With affectsParent set, the holder is scaled in place of the button. The listener counts
    /// real clicks, which the tests keep apart from the feedback.
    /// </summary>
    void Open(bool affectsParent = false)
    {
        _game.LoadScene(() =>
        {
            new GameObject("EventSystem").AddComponent<EventSystem>();
            new GameObject("GlobalAudioManager").AddComponent<GlobalAudioManager>();
            var canvas = InterfaceParts.ScreenCanvas("Canvas");
            _holder = InterfaceParts.Element("Holder", canvas.Transform, new Vector2(0.5f), new Vector2(600, 300));
            _button = InterfaceParts.TextButton("Button", _holder, Vector2.Zero, new Vector2(400, 150), "Press", Palette.Gold, Palette.Text);
            _button.OnClick.AddListener(() => _clicks++);
            _button.GetComponent<ButtonInteraction>()!.AffectsParent = affectsParent;
        });
        _game.Host.Step();
    }

    HeadlessHost Host => _game.Host;
    /// <summary>
    /// The middle of the 540 by 960 window, where the centred button lies.
    /// </summary>
    static Vector2 OnButton => new(270f, 480f);
    static Vector2 OffButton => new(270f, 100f);
    /// <summary>
    /// Reads the button's own scale, so it shows nothing of a press that scales the holder.
    /// </summary>
    float Scale => _button.Transform.LocalScale.X;
    int Sounds => _game.Engine.Audio.SilentDevice!.Plays.Count(p => p.Clip == SoundClips.Click);
    int Impacts => _game.Engine.Haptics.ImpactCount(HapticStrength.Medium);

    /// <summary>Long enough for a press tween, from the frame that made it.</summary>
    void Settle() => Host.Step(8);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_press_shrinks_the_button_and_the_release_springs_it_back_with_a_click_and_a_vibration_also_while_paused(bool affectsParent)
    {
        Open(affectsParent);
        var scaled = affectsParent ? (Transform)_holder : _button.Transform;
        var still = affectsParent ? _button.Transform : _holder;
        // Stops game time while frames go on, so the tweens below finish only if they do not
        // depend on the time scale.
        Time.TimeScale = 0f;

        Host.PointerDown(OnButton);
        Host.Step();
        Settle();
        Assert.Equal(new Vector3(0.95f), scaled.LocalScale);
        Assert.Equal(Vector3.One, still.LocalScale);
        // Pressing alone is silent; sound and vibration belong to the release.
        Assert.Equal((0, 0), (Sounds, Impacts));

        // Released off the button: no click, but the feedback all the same.
        Host.PointerMove(OffButton);
        Host.PointerUp();
        Host.Step();
        Assert.Equal((1, 1), (Sounds, Impacts));
        Settle();
        Assert.Equal(Vector3.One, scaled.LocalScale);
        Assert.Equal(0, _clicks);

        Host.Tap(OnButton);
        // Totals after two releases: both gave feedback, but only this one, on the button, counted
        // as a click.
        Assert.Equal((1, 2, 2), (_clicks, Sounds, Impacts));
    }

    [Theory]
    [InlineData("its own switch")]
    [InlineData("a group above it")]
    public void A_button_that_does_not_work_neither_shrinks_nor_sounds_nor_vibrates(string off)
    {
        Open();
        // The group sits on the holder, so the button is switched off from above while its own
        // switch stays on.
        if (off == "its own switch") _button.Interactable = false;
        else _holder.GameObject.AddComponent<CanvasGroup>().Interactable = false;

        Host.PointerDown(OnButton);
        Host.Step();
        Settle();
        Assert.Equal(1f, Scale);
        Host.PointerUp();
        Host.Step();
        Settle();
        Assert.Equal((1f, 0, 0, 0), (Scale, Sounds, Impacts, _clicks));
    }

    [Fact]
    public void A_button_that_stops_working_while_held_springs_back_in_silence()
    {
        Open();
        Host.PointerDown(OnButton);
        Host.Step();
        Settle();
        Assert.Equal(0.95f, Scale);

        // Switched off in mid-press: the release must still undo the 0.95 scale, but without sound
        // or vibration.
        _button.Interactable = false;
        Host.PointerUp();
        Host.Step();
        Settle();
        Assert.Equal((1f, 0, 0), (Scale, Sounds, Impacts));
    }

    [Fact]
    public void A_button_hidden_while_held_shows_again_at_its_full_size()
    {
        Open();
        Host.PointerDown(OnButton);
        // Four frames are half of what Settle allows, so the button is hidden while its shrink may
        // still be running.
        Host.Step(4);
        Assert.InRange(Scale, 0.95f, 0.99f);

        _button.GameObject.SetActive(false);
        Host.PointerUp();
        Host.Step();
        _button.GameObject.SetActive(true);
        // Read before another frame runs, so the full size cannot come from a spring-back tween.
        // The check after Settle shows that no leftover tween shrinks it again.
        Assert.Equal(1f, Scale);
        Settle();
        Assert.Equal((1f, 0), (Scale, Sounds));
    }
}
