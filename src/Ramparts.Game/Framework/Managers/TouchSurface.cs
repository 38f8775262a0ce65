using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>Marks an interface element over the play area: a press on it starts the tracked touch.</summary>
public sealed class TouchSurface : Component, IPointerDownHandler
{
    public void OnPointerDown(PointerEventData eventData) => InputManager.instance?.OnPointerDown();
}
