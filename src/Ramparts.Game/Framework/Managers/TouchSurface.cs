using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>Marks an interface element over the play area: a press on it starts the tracked touch.</summary>
public sealed class TouchSurface : Component, IPointerDownHandler
{
    readonly ManagerLink<InputManager> _input = new();

    public void OnPointerDown(PointerEventData eventData) => _input.Get(this, "presses here start no touch")?.OnPointerDown();
}
