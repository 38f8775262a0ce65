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
public sealed class LevelStatusManager : MonoSingleton<LevelStatusManager>
{
    public const string SAVE_NAME = StoredNames.Saves.LevelStatus;

    /// <summary>The levels in play order; at least one. Each entry's <see cref="LevelInfo.levelIndex"/> is set to its place at creation.</summary>
    public List<LevelInfo> levelInfos = new();
    public Data data = new();

    /// <summary>The saved record: levels won so far. Only ever grows, by one a win.</summary>
    public sealed class Data : SaveData
    {
        public int currentLevel;
    }

    /// <summary>An amount of a currency, granted at a level's end.</summary>
    public struct Reward
    {
        public int amount;
        public ResourceType type;

        public Reward(ResourceType type, int amount)
        {
            this.type = type;
            this.amount = amount;
        }

        /// <summary>Adds the amount to the scene's counter of the currency, with the counter's gain flash.</summary>
        public readonly void AddReward()
        {
            if (ResourceManager.instance is not { } resources)
            {
                Debug.LogError($"A reward of {amount} {type} cannot be granted: the scene has no ResourceManager.");
                return;
            }
            resources.GetResource(type)?.AddResource(amount);
        }
    }

    /// <summary>
    /// One level of the list. Its reward lists are held by reference: a copy shares them with the
    /// entry in the list, so whoever changes an amount must change a copy of the list.
    /// </summary>
    public struct LevelInfo
    {
        public int sceneBuildIndex;
        public Reward[] winRewards;
        public Reward[] failRewards;
        /// <summary>The entry's place in the list (whatever was authored): the key of its record in "LevelInfoDynamicData".</summary>
        public int levelIndex;

        /// <summary>What is kept of one entry from run to run.</summary>
        public struct Data
        {
            /// <summary>The entry has been lost at least once.</summary>
            public bool failedBefore;

            /// <summary>The record of an entry that has none.</summary>
            public static readonly Data empty = new() { failedBefore = false };
        }

        /// <summary>The per-entry records, one file for all entries, kept by the running engine.</summary>
        public static class Save
        {
            public const string SAVE_NAME = StoredNames.Saves.LevelInfo;

            sealed class Holder { public ValueDatabase<Data>? Database; }

            /// <summary>Made at its first use; lives as long as the engine.</summary>
            public static ValueDatabase<Data> database
            {
                get
                {
                    var holder = GameEngine.Current.State.Get<Holder>();
                    return holder.Database ??= new ValueDatabase<Data>(SAVE_NAME);
                }
            }
        }

        readonly string Key => levelIndex.ToString(CultureInfo.InvariantCulture);

        public readonly Data GetDynamicData() => Save.database.Get(Key, Data.empty);

        /// <summary>Stores the entry's record; the file is written at once.</summary>
        public readonly void SetDynamicData(Data dynamicData) => Save.database.Set(Key, dynamicData);
    }

    /// <summary>What <see cref="GetCurrentLevelInfo"/> answers when the list is empty: no scene, no rewards.</summary>
    static LevelInfo NoLevel => new() { sceneBuildIndex = -1, winRewards = [], failRewards = [] };

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        Data? loaded = null;
        if (SaveUtility.TryLoadFromDisk(SAVE_NAME, ref loaded) && loaded!.currentLevel >= 0) data = loaded;
        else
        {
            if (loaded != null) Debug.LogWarning($"{SAVE_NAME} holds the level count {loaded.currentLevel}; play starts again from the first level.");
            // A missing, unreadable or repaired record is replaced by a good one at once; a good one is not written again.
            data = new Data();
            SaveUtility.SaveToDisk(SAVE_NAME, data);
        }
        if (levelInfos.Count == 0) Debug.LogError($"{Name} has no levels: there is no level to start, and a level's end grants nothing.");
        for (int i = 0; i < levelInfos.Count; i++)
        {
            var info = levelInfos[i];
            info.levelIndex = i;
            info.winRewards ??= [];
            info.failRewards ??= [];
            levelInfos[i] = info;
        }
    }

    /// <summary>Levels won so far.</summary>
    public int GetCurrentLevelNo() => data.currentLevel;

    /// <summary>The entry of the list the current level plays: the count cycled through the list.</summary>
    public int GetCurrentLevelIndex() => levelInfos.Count == 0 ? 0 : data.currentLevel % levelInfos.Count;

    /// <summary>A copy of the current entry (its reward lists shared with the list's).</summary>
    public LevelInfo GetCurrentLevelInfo() => levelInfos.Count == 0 ? NoLevel : levelInfos[GetCurrentLevelIndex()];

    /// <summary>One more level won; the record is saved at once.</summary>
    public void UpdateCurrentLevel()
    {
        if (data.currentLevel == int.MaxValue) return;
        data.currentLevel++;
        SaveUtility.SaveToDisk(SAVE_NAME, data);
    }
}
