using System.Text.Json.Serialization;
using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Resources;
using Ramparts.Game.Framework.Saving;
using Ramparts.Game.Framework;

namespace Ramparts.Game.Interface;

/// <summary>
/// The player's way through the level list: how many levels have been won ("LevelStatus"), the
/// authored list with each level's scene and rewards, and per entry whether it has been lost before
/// ("LevelInfoDynamicData"). The levels cycle: after the last entry play goes on with the first,
/// while the count keeps growing, so analytics and the per-entry records work on after the list
/// has been played through. Every scene with the play button, the home display or the end popups
/// holds one, with the same list.
/// </summary>
public sealed class LevelStatusManager : SceneSingleton<LevelStatusManager>
{
    public const string SaveName = StoredNames.Saves.LevelStatus;

    /// <summary>The levels in play order; at least one. Each entry's <see cref="LevelInfo.LevelIndex"/> is set to its place at creation.</summary>
    public List<LevelInfo> LevelInfos = new();
    public Data Progress = new();

    /// <summary>The saved record: levels won so far. Only ever grows, by one a win.</summary>
    public sealed class Data : SaveData
    {
        [JsonPropertyName("currentLevel")] public int CurrentLevel;
    }

    /// <summary>An amount of a currency, granted at a level's end.</summary>
    public struct Reward
    {
        public int Amount;
        public ResourceType Type;

        public Reward(ResourceType type, int amount)
        {
            Type = type;
            Amount = amount;
        }

        /// <summary>Adds the amount to the scene's counter of the currency, with the counter's gain flash.</summary>
        public readonly void AddReward()
        {
            if (ResourceManager.Instance is not { } resources)
            {
                Debug.LogError($"A reward of {Amount} {Type} cannot be granted: the scene has no ResourceManager.");
                return;
            }
            resources.GetResource(Type)?.AddResource(Amount);
        }
    }

    /// <summary>
    /// One level of the list. Its reward lists are held by reference: a copy shares them with the
    /// entry in the list, so whoever changes an amount must change a copy of the list.
    /// </summary>
    public struct LevelInfo
    {
        public int SceneBuildIndex;
        public Reward[] WinRewards;
        public Reward[] FailRewards;
        /// <summary>The entry's place in the list (whatever was authored): the key of its record in "LevelInfoDynamicData".</summary>
        public int LevelIndex;

        /// <summary>What is kept of one entry from run to run.</summary>
        public struct Data
        {
            /// <summary>The entry has been lost at least once.</summary>
            [JsonPropertyName("failedBefore")] public bool FailedBefore;

            /// <summary>The record of an entry that has none.</summary>
            public static readonly Data Empty = new() { FailedBefore = false };
        }

        /// <summary>The per-entry records, one file for all entries, kept by the running engine.</summary>
        public static class Save
        {
            public const string SaveName = StoredNames.Saves.LevelInfo;

            sealed class Holder { public ValueDatabase<Data>? Database; }

            /// <summary>Made at its first use; lives as long as the engine.</summary>
            public static ValueDatabase<Data> Database
            {
                get
                {
                    var holder = GameEngine.Current.State.Get<Holder>();
                    return holder.Database ??= new ValueDatabase<Data>(SaveName);
                }
            }
        }

        readonly string Key => LevelIndex.ToString(CultureInfo.InvariantCulture);

        public readonly Data GetDynamicData() => Save.Database.Get(Key, Data.Empty);

        /// <summary>Stores the entry's record; the file is written at once.</summary>
        public readonly void SetDynamicData(Data dynamicData) => Save.Database.Set(Key, dynamicData);
    }

    /// <summary>What <see cref="GetCurrentLevelInfo"/> answers when the list is empty: no scene, no rewards.</summary>
    static LevelInfo NoLevel => new() { SceneBuildIndex = -1, WinRewards = [], FailRewards = [] };

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Data? loaded = null;
        if (SaveUtility.TryLoadFromDisk(SaveName, ref loaded) && loaded!.CurrentLevel >= 0) Progress = loaded;
        else
        {
            if (loaded != null) Debug.LogWarning($"{SaveName} holds the level count {loaded.CurrentLevel}; play starts again from the first level.");
            // A missing, unreadable or repaired record is replaced by a good one at once; a good one is not written again.
            Progress = new Data();
            SaveUtility.SaveToDisk(SaveName, Progress);
        }
        if (LevelInfos.Count == 0) Debug.LogError($"{Name} has no levels: there is no level to start, and a level's end grants nothing.");
        for (int i = 0; i < LevelInfos.Count; i++)
        {
            var info = LevelInfos[i];
            info.LevelIndex = i;
            info.WinRewards ??= [];
            info.FailRewards ??= [];
            LevelInfos[i] = info;
        }
    }

    /// <summary>Levels won so far.</summary>
    public int GetCurrentLevelNo() => Progress.CurrentLevel;

    /// <summary>The entry of the list the current level plays: the count cycled through the list.</summary>
    public int GetCurrentLevelIndex() => LevelInfos.Count == 0 ? 0 : Progress.CurrentLevel % LevelInfos.Count;

    /// <summary>A copy of the current entry (its reward lists shared with the list's).</summary>
    public LevelInfo GetCurrentLevelInfo() => LevelInfos.Count == 0 ? NoLevel : LevelInfos[GetCurrentLevelIndex()];

    /// <summary>One more level won; the record is saved at once.</summary>
    public void UpdateCurrentLevel()
    {
        if (Progress.CurrentLevel == int.MaxValue) return;
        Progress.CurrentLevel++;
        SaveUtility.SaveToDisk(SaveName, Progress);
    }
}
