/*
 * Checks two small helpers for scenes. One fits a panel's anchors to the safe area of the window,
 * tried with several window shapes and with the bottom or top ignored. The other is a guard that
 * removes its own event dispatcher when another is already there. Each test starts its own game,
 * because window size and scenes differ between cases.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Tests.Framework;

/// <summary>Panels fitted to the window's safe area, and the event-dispatcher guard.</summary>
public sealed class SafeAreaTests
{
    /// <summary>
    /// Anchors are fractions of the window: a safe area from 102 up to 102 + 2106 = 2208 in a
    /// window 2340 high gives 102 / 2340 and 2208 / 2340. In these cases the top offset applies
    /// when the panel is cut on any side, even with the top ignored, and stays 0 when it spans the
    /// whole window.
    /// </summary>
    [Theory]
    // window, safe area (x, y, w, h from the bottom-left), ignore bottom / top → anchors, top offset
    [InlineData(540, 960, 0, 0, 540, 960, false, false, 0f, 0f, 1f, 1f, 0f)]
    [InlineData(1080, 2340, 0, 102, 1080, 2106, false, false, 0f, 102f / 2340f, 1f, 2208f / 2340f, -40f)] // notch at the top, bar at the bottom
    [InlineData(1080, 2340, 0, 102, 1080, 2106, true, false, 0f, 0f, 1f, 2208f / 2340f, -40f)]
    [InlineData(2340, 1080, 132, 0, 2076, 1080, true, true, 132f / 2340f, 0f, 2208f / 2340f, 1f, -40f)] // sideways: only the sides cut
    [InlineData(720, 1280, 0, 0, 720, 1200, false, true, 0f, 0f, 1f, 1f, 0f)] // the top ignored: the whole window again
    public void A_panel_spans_the_safe_area_of_the_window(int width, int height, float x, float y, float w, float h,
        bool ignoreBottom, bool ignoreTop, float minX, float minY, float maxX, float maxY, float topOffset)
    {
        using var game = new TestGame(dataFolder: false, screenWidth: width, screenHeight: height);
        // Set before the scene loads, because the panel is expected to be fitted as soon as
        // LoadScene returns.
        game.Engine.Display.SafeArea = new PixelRect(x, y, w, h);
        NotchSafeArea? area = null;
        game.LoadScene(() =>
        {
            var panel = GameObject.CreateUI("Panel");
            panel.RectTransform!.Stretch();
            area = panel.AddComponent<NotchSafeArea>();
            area.IgnoreBottom = ignoreBottom;
            area.IgnoreTop = ignoreTop;
            // The same in each case, so an expected offset of 0 means that the component left it
            // out.
            area.TopSafeAreaOffset = 40f;
        });

        var rect = area!.GameObject.RectTransform!;
        Assert.Equal(minX, rect.AnchorMin.X, 5);
        Assert.Equal(minY, rect.AnchorMin.Y, 5);
        Assert.Equal(maxX, rect.AnchorMax.X, 5);
        Assert.Equal(maxY, rect.AnchorMax.Y, 5);
        Assert.Equal(new Vector2(0f, topOffset), rect.OffsetMax);
        Assert.Equal(Vector2.Zero, rect.OffsetMin);
    }

    /// <summary>
    /// Without the guard the dispatcher never gives way, so it can play the one that was there
    /// first.
    /// </summary>
    static GameObject Dispatcher(string name, bool guarded)
    {
        var go = new GameObject(name);
        go.AddComponent<EventSystem>();
        if (guarded) go.AddComponent<EventSystemDeduplicator>();
        return go;
    }

    [Fact]
    public void Of_two_guarded_dispatchers_starting_together_the_first_stays()
    {
        using var game = new TestGame(dataFolder: false);
        GameObject first = null!, second = null!;
        game.LoadScene(() => { first = Dispatcher("First", true); second = Dispatcher("Second", true); });
        // Gives the guard time to act and the destruction time to take effect.
        game.Host.Step(2);
        Assert.True(first.IsAlive);
        Assert.False(second.IsAlive);
        Assert.Equal(1, EventSystem.ActiveCount);
    }

    [Fact]
    public void A_scene_bringing_a_guarded_dispatcher_beside_a_persistent_one_loses_only_its_own()
    {
        using var game = new TestGame(dataFolder: false);
        GameObject persistent = null!, arriving = null!;
        game.LoadScene(() => persistent = Dispatcher("Persistent", false));
        // Moves the dispatcher out of its scene, so it is still there when the next scene brings
        // its own.
        persistent.DontDestroyOnLoad();
        game.LoadScene(() => arriving = Dispatcher("Arriving", true), index: 1);
        game.Host.Step(2);
        Assert.True(persistent.IsAlive);
        Assert.False(arriving.IsAlive);

        // Alone, a guarded dispatcher stays.
        using var alone = new TestGame(dataFolder: false);
        // The first game is still open at this point, so the result also shows that its dispatcher
        // does not count against the one in this game.
        GameObject only = null!;
        alone.LoadScene(() => only = Dispatcher("Only", true));
        alone.Host.Step(2);
        Assert.True(only.IsAlive);
    }
}
