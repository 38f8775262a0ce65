using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// Placed beside an interface event dispatcher: at its first frame, when the engine has another
/// active dispatcher that was there first (a persistent one, say, when this came with a newly
/// loaded scene), it removes its own object at the end of the frame. The first dispatcher always
/// stays, so two guarded ones starting in the same frame leave one.
/// </summary>
public sealed class EventSystemDeduplicator : Component
{
    protected override void Start()
    {
        if (GetComponent<EventSystem>() is not { Enabled: true } own) return;
        if (EventSystem.ActiveCount >= 2 && EventSystem.First != own) Destroy(GameObject);
    }
}
