using Ramparts.Engine;

namespace Ramparts.Game.Framework.Resources;

/// <summary>
/// One currency counter under the scene's <see cref="ResourceManager"/>. This is the counting core only:
/// the amount and its change event.
/// </summary>
public class ResourceController : Component
{
    public event Action<ResourceController>? ResourceChangedEvent;

    public int startingCount;
    public ResourceType resourceType;

    int resourceCount;

    protected override void Awake() => resourceCount = startingCount;

    public int GetResource() => resourceCount;

    public void AddResource(int amount)
    {
        resourceCount += amount;
        ResourceChangedEvent?.Invoke(this);
    }
}
