using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// Runs the engine without a window: frames are stepped by hand with a fixed frame time, and
/// the mouse is driven from code. Tests and benchmarks run whole levels this way.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(EngineOptions? options = null, float frameTime = 1f / 60f)
    {
        Engine = new GameEngine(options);
        FrameTime = frameTime;
    }

    public GameEngine Engine { get; }
    public float FrameTime { get; set; }

    /// <summary>Runs one frame, or <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame(FrameTime);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / FrameTime - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    // ---- mouse as a finger ---------------------------------------------------------------

    /// <summary>Moves the pointer (screen pixels, origin bottom-left).</summary>
    public void PointerMove(Vector2 position) => Engine.Input.Raw.PointerPosition = position;

    public void PointerDown(Vector2 position)
    {
        var raw = Engine.Input.Raw;
        raw.PointerPosition = position;
        raw.PointerDown = true;
        raw.PointerPressed = true;
    }

    public void PointerUp()
    {
        var raw = Engine.Input.Raw;
        raw.PointerDown = false;
        raw.PointerReleased = true;
    }

    /// <summary>Press, one frame, release, one frame: a tap as a player makes it.</summary>
    public void Tap(Vector2 position)
    {
        PointerDown(position);
        Step();
        PointerUp();
        Step();
    }

    /// <summary>The key goes down for the next frame.</summary>
    public void PressKey(Key key)
    {
        Engine.Input.Raw.KeysPressed.Add(key);
    }

    /// <summary>The key is held from the next frame until <see cref="ReleaseKey"/> (Control for a shortcut).</summary>
    public void HoldKey(Key key) => Engine.Input.Raw.KeysDown.Add(key);

    public void ReleaseKey(Key key) => Engine.Input.Raw.KeysDown.Remove(key);

    /// <summary>Characters typed before the next frame, as the keyboard delivers them.</summary>
    public void Type(string text) => Engine.Input.Raw.Characters.AddRange(text);

    public void Dispose() => Engine.Shutdown();
}
