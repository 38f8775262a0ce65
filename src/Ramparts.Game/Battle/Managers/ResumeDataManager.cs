using System.Text.Json.Serialization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// The state of the level run under way, kept on disk so that an interrupted run can be resumed:
/// the resume record ("ResumeData") names the run's level scene, and the level's components keep
/// their own run state in resume files whose save names carry <see cref="DataMarkerPrepend"/>.
/// The record and every resume file are erased together when the run ends, when the player
/// declines to resume it, and before a new run is recorded; files that no readable record names
/// are kept aside as ".bad" instead of erased unread (<see cref="CreateResumeDataKeepingUnknownRun"/>). Nothing of the run is kept in memory
/// (but which scene's run has ended, <see cref="CloseRun"/>): the run's state is what lies in the
/// data folder.
/// </summary>
public static class ResumeDataManager
{
    public const string ResumeDataSaveKey = StoredNames.Saves.ResumeData;
    public const string DataMarkerPrepend = StoredNames.Saves.ResumeFilePrefix;

    /// <summary>The resume record: which level scene the run belongs to.</summary>
    public sealed class Data : SaveData
    {
        /// <summary>Build index of the level's scene (2 for the tutorial level).</summary>
        [JsonPropertyName("levelIndex")] public int LevelIndex;
    }

    /// <summary>The scene whose run is over (per engine), which writes no resume file again.</summary>
    sealed class ClosedRun { public Scene? Scene; }

    /// <summary>Starts a new run's record; the previous run's files go first, so the run starts with no resume file.</summary>
    public static void CreateResumeData(int levelIndex)
    {
        ClearResumeData();
        RecordRun(levelIndex);
    }

    /// <summary>
    /// Starts a new run's record where no readable record names the run whose files lie in the data
    /// folder (a record damaged, lost, or naming no level): they are not erased unread but kept aside
    /// as ".bad", the record with them, each with a warning, so the new run starts with no resume file.
    /// </summary>
    public static void CreateResumeDataKeepingUnknownRun(int levelIndex)
    {
        const string reason = "no readable run record names its run, and a new run starts";
        SaveUtility.KeepAsideMatching(ResumeDataSaveKey + SaveUtility.SaveFileExtension, reason);
        SaveUtility.KeepAsideMatching(DataMarkerPrepend + "*" + SaveUtility.SaveFileExtension, reason);
        RecordRun(levelIndex);
    }

    /// <summary>Records a new run of <paramref name="levelIndex"/>, whose scene may write its resume files.</summary>
    static void RecordRun(int levelIndex)
    {
        GameEngine.Current.State.Get<ClosedRun>().Scene = null;
        SaveUtility.SaveToDisk(ResumeDataSaveKey, new Data { LevelIndex = levelIndex });
    }

    /// <summary>
    /// The level's run is over: its files are erased, and the open scene writes none again. The
    /// battle behind an end popup is not gone yet (a castle goes back to its pool after the popup,
    /// and the loading screen runs the scene on its way home); a file it wrote would be a run to
    /// resume that has ended.
    /// </summary>
    public static void CloseRun()
    {
        ClearResumeData();
        GameEngine.Current.State.Get<ClosedRun>().Scene = GameEngine.Current.Scenes.ActiveScene;
    }

    /// <summary>
    /// The open level starts again: a new run of <paramref name="levelIndex"/> is recorded, as a new
    /// run starts (the old run's files erased), and the open scene, which still runs behind the
    /// loading screen, writes no resume file of the old run again.
    /// </summary>
    public static void RestartRun(int levelIndex)
    {
        CreateResumeData(levelIndex);
        GameEngine.Current.State.Get<ClosedRun>().Scene = GameEngine.Current.Scenes.ActiveScene;
    }

    /// <summary>Loads the resume record into <paramref name="data"/>; true when there was one.</summary>
    public static bool TryGetResumeData(ref Data? data) => SaveUtility.TryLoadFromDisk(ResumeDataSaveKey, ref data);

    /// <summary>
    /// Erases the record and every resume file; other saves stay, and so do the copies of damaged
    /// files kept aside as ".bad": they are the only trace of what the player had, so a new run never
    /// erases them.
    /// </summary>
    public static void ClearResumeData()
    {
        SaveUtility.EraseData(ResumeDataSaveKey);
        SaveUtility.EraseMatching(DataMarkerPrepend + "*" + SaveUtility.SaveFileExtension);
    }

    /// <summary>Writes <paramref name="data"/> as the run's resume file of <paramref name="saveName"/>.</summary>
    public static void Save<T>(string saveName, T data) where T : SaveData
    {
        var engine = GameEngine.Current;
        if (engine.State.Get<ClosedRun>().Scene is { } closed && ReferenceEquals(closed, engine.Scenes.ActiveScene)) return;
        SaveUtility.SaveToDisk(GenerateFilename(saveName), data);
    }

    /// <summary>Reads the run's resume file of <paramref name="saveName"/> into <paramref name="data"/>; true when one was read.</summary>
    public static bool TryLoad<T>(string saveName, ref T? data) where T : SaveData =>
        SaveUtility.TryLoadFromDisk(GenerateFilename(saveName), ref data);

    /// <summary>The save name the run's resume file of <paramref name="saveName"/> is written under.</summary>
    public static string FileName(string saveName) => GenerateFilename(saveName);

    static string GenerateFilename(string saveName) => DataMarkerPrepend + saveName;
}
