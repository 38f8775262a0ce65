namespace Ramparts.Game.Framework;

/// <summary>
/// Every text the game stores or reports, in one place: the names of its save files and of the keys in
/// them, its preference keys, the events it reports to the publisher's analytics and the shader
/// property names its code writes. They stay exactly as they are: players' files and the publisher's
/// reports rely on them, so a change here loses progress or breaks a report. The classes that use
/// them name them after what they hold.
/// </summary>
public static class StoredNames
{
    /// <summary>Save files in the data folder ("NAME.orvix") and the keys kept in the value tables.</summary>
    public static class Saves
    {
        public const string Extension = ".orvix";

        public const string LevelStatus = "LevelStatus";
        public const string LevelInfo = "LevelInfoDynamicData";
        public const string CityIndex = "CityIndex";
        public const string GameplayTutorial = "GameplayTutorial";
        public const string Raid = "Raid_State";

        /// <summary>The run in progress: its record, and the prefix of its resume files.</summary>
        public const string ResumeData = "ResumeData";
        public const string ResumeFilePrefix = "_resumeData_";
        public const string WaveData = "WaveData";
        public const string CardPanel = "CardPanel";
        public const string Buildings = "Buildings";
        public const string TaxClaim = "tax_claim";

        /// <summary>The value tables: the currencies, and the global integers, flags and texts.</summary>
        public const string Resources = "Resources";
        public const string Integers = "Integers";
        public const string Bools = "Bools";
        public const string Strings = "Strings";

        /// <summary>Keys in "Integers": the upgrade tracks' levels.</summary>
        public const string DamageUpgrade = "DamageData", HitPointsUpgrade = "HPData", TroopUpgrade = "TroopData";

        /// <summary>Key in "Strings": when the next check for a raid on the player is due.</summary>
        public const string NextRaidTime = "NextRaidTime";
    }

    /// <summary>Keys in prefs.json.</summary>
    public static class Preferences
    {
        public const string PlayerName = "player_name";
        public const string AudioMuted = "orvix_audio_muted";
        public const string HapticsEnabled = "orvix_haptics_enabled";
        public const string GameVersion = "orvix_game_version";
        public const string InstallDate = "orvix_install_date";
    }

    /// <summary>The custom events reported to the publisher's analytics.</summary>
    public static class Analytics
    {
        public const string LaunchFormat = "game_launched:{0}";
        public const string TutorialStarted = "TutorialStarted";
        public const string TutorialFinished = "TutorialFinished";
        public const string RaidStarted = "RaidStarted";
        public const string RaidRewardCollected = "RaidRewardCollected";
    }

    /// <summary>Shader property names the game's code writes; the shaders' GLSL declares them under the same names.</summary>
    public static class ShaderProperties
    {
        public const string Tint = "_tint", Texture = "_tex", MaskColor = "_alphaOverride", Exposure = "_exposure";
        public const string Alpha = "_alpha", AlphaClip = "_ClipAlpha", Pulse = "_pulse", PulseColor = "_pulseColor";
        public const string Tiling = "_Tiling", Offset = "_Offset", BaseMap = "_BaseMap", BaseColor = "_BaseColor";
        public const string OutlineColor = "_outlineColor", OutlineThickness = "_outlineThickness", OutlineAlpha = "_outlineAlpha";
        public const string Surface = "_Surface";
        public const string AmbiancePrefix = "_orvixAmbiance_";
        public const string BarProgress = "_Progress";
        public const string BarAlpha = "_Alpha", BarRatio = "_Ratio";
    }
}
