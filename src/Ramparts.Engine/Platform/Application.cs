namespace Ramparts.Engine;

/// <summary>Facts about the running application that the game asks for.</summary>
public sealed class ApplicationInfo
{
    /// <summary>Development builds show diagnostics that players never see.</summary>
    public bool IsDevelopmentBuild { get; init; }
    /// <summary>The folder that holds saves and preferences; null runs without touching the disk.</summary>
    public string? DataFolder { get; init; }
    public string Version { get; init; } = "1.0.0";
    public string ProductName { get; init; } = "Ramparts";

    /// <summary>The default data folder: the user's local application data plus the game's name.</summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(root)) root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "Ramparts");
    }
}

/// <summary>Static front of the running application's facts.</summary>
public static class Application
{
    static ApplicationInfo Info => GameEngine.Current.App;
    public static bool IsDevelopmentBuild => Info.IsDevelopmentBuild;
    public static string PersistentDataPath => Info.DataFolder ?? "";
    public static string Version => Info.Version;
    public static int TargetFrameRate { get => GameEngine.Current.Display.TargetFrameRate; set => GameEngine.Current.Display.TargetFrameRate = value; }
}
