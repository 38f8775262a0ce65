using Ramparts.Engine;
using Ramparts.Game.Framework.Saving;

namespace Ramparts.Game.Battle.Managers.Tutorial;

/// <summary>
/// The first-run tutorial of the tutorial level. Its step is saved as "GameplayTutorial"; once
/// finished, the tutorial never runs again and the game starts on the home screen.
/// </summary>
public sealed class GameplayTutorial : Component
{
    public const string SAVE_NAME = "GameplayTutorial";
    /// <summary>The step saved once the tutorial is over; any step above <see cref="LastStep"/> counts as finished.</summary>
    public const int FinishedStep = 10;
    const int LastStep = 9;

    /// <summary>The tutorial's progress.</summary>
    [Serializable]
    public sealed class Data : SaveData
    {
        /// <summary>The current step, 0 to 5; 10 once finished.</summary>
        public int tutorialIndex;
        /// <summary>Walls placed so far in the wall step.</summary>
        public int placedWallCount;
    }

    /// <summary>Whether a saved record shows the tutorial finished.</summary>
    public static bool IsGameplayTutorialFinished()
    {
        Data? data = null;
        return SaveUtility.TryLoadFromDisk(SAVE_NAME, ref data) && data!.tutorialIndex > LastStep;
    }
}
