using Ramparts.Game.Content.Scenes.Demos;

namespace Ramparts.Game.Content.Scenes;

/// <summary>Build indices fixed in code.</summary>
public static class SceneIndex
{
    public const int Entry = 0;
    public const int Home = 1;
    public const int TutorialLevel = 2;
    /// <summary>Not part of the game's road: the framework's test scenes (see <see cref="TestScenes"/>).</summary>
    public const int WalkerTest = 80, GizmoTest = 81, InputTest = 82, OverlapTest = 83, MaterialTest = 84;
    /// <summary>Not part of the game's road: the home screen's name, settings and upgrade popups on their own.</summary>
    public const int Profile = 85;
    /// <summary>Not part of the game's road: characters steering around obstacles, to judge the steering by eye.</summary>
    public const int SteeringDemo = 90;
    /// <summary>Not part of the game's road: hundreds of enemies storming a fortress held by hundreds of troops.</summary>
    public const int BattleDemo = 91;
    /// <summary>Not part of the game's road: the same crowd of animated figures with health bars in three sizes, to measure drawing.</summary>
    public const int Crowd500 = 92, Crowd2000 = 93, Crowd5000 = 94;
    /// <summary>Not part of the game's road: every figure kind close up, idle, walking and attacking.</summary>
    public const int FigureGallery = 95;
}
