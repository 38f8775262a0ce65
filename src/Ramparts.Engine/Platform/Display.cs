namespace Ramparts.Engine;

/// <summary>A rectangle in pixels (x, y from the bottom-left corner, y up).</summary>
public readonly record struct PixelRect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float px, float py) => px >= X && px <= XMax && py >= Y && py <= YMax;
}

/// <summary>
/// What the game knows of the screen: its size, safe area and refresh rate, and the frame-rate
/// settings the game asks for. The backend fills in the facts; the game sets the wishes.
/// </summary>
public sealed class Display
{
    public int Width { get; internal set; } = 540;
    public int Height { get; internal set; } = 960;
    PixelRect? _safeArea;

    /// <summary>The part of the screen not covered by notches or rounded corners; the whole screen on desktop.</summary>
    public PixelRect SafeArea
    {
        get => _safeArea ?? new PixelRect(0, 0, Width, Height);
        set => _safeArea = value;
    }

    /// <summary>Refresh rate as a ratio, as displays report it (60000/1001 for 59.94 Hz).</summary>
    public uint RefreshNumerator { get; internal set; } = 60;
    public uint RefreshDenominator { get; internal set; } = 1;
    public double RefreshRate => RefreshDenominator == 0 ? 0 : (double)RefreshNumerator / RefreshDenominator;

    /// <summary>Frames per second the game wants; -1 for the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;
    public int VSyncCount { get; set; } = 1;
    /// <summary>-1: the screen never sleeps while the game runs.</summary>
    public int SleepTimeout { get; set; } = -2;

    public float Dpi { get; internal set; } = 96f;

    public void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public void SetRefreshRate(uint numerator, uint denominator)
    {
        RefreshNumerator = numerator;
        RefreshDenominator = denominator;
    }

    /// <summary>Pixels per inch; a value that is not a positive number is ignored.</summary>
    public void SetDpi(float dpi)
    {
        if (float.IsFinite(dpi) && dpi > 0f) Dpi = dpi;
    }
}

/// <summary>Static front of the running engine's display.</summary>
public static class Screen
{
    static Display D => GameEngine.Current.Display;
    public static int Width => D.Width;
    public static int Height => D.Height;
    public static PixelRect SafeArea => D.SafeArea;
}
