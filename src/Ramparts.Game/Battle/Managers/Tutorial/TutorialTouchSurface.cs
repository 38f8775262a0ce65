using Ramparts.Engine;

namespace Ramparts.Game.Battle.Managers.Tutorial;

/// <summary>
/// The press-catching surface of the tutorial, over the play area's own touch surface and under
/// the card panel: while the tutorial runs, presses on the grid reach the game only through its
/// filter.
/// </summary>
public sealed class TutorialTouchSurface : Component, IPointerDownHandler
{
    GameplayTutorial? _gameplayTutorial;

    protected override void Awake()
    {
        _gameplayTutorial = GetComponentInParent<GameplayTutorial>();
        if (_gameplayTutorial == null) Debug.LogError($"{Name}: there is no GameplayTutorial on it or above it; presses on it do nothing.");
    }

    // The position comes with the event: a press may reach the surface with no finger listed by the platform.
    public void OnPointerDown(PointerEventData eventData) => _gameplayTutorial?.OnPointerDown(eventData.Position);
}
