using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Resources;

/// <summary>The scene's registry of currency counters: every <see cref="ResourceController"/> under it, by currency.</summary>
public class ResourceManager : MonoSingleton<ResourceManager>
{
    readonly Dictionary<ResourceType, ResourceController> resourceDict = new();

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        foreach (var controller in GameObject.GetComponentsInChildren<ResourceController>(includeInactive: true))
            resourceDict.TryAdd(controller.resourceType, controller);
    }

    /// <summary>The counter of <paramref name="resourceType"/>; null (with an error) when the scene has none.</summary>
    public ResourceController? GetResource(ResourceType resourceType)
    {
        if (resourceDict.TryGetValue(resourceType, out var controller)) return controller;
        Debug.LogError($"There is no {resourceType} counter in the scene.");
        return null;
    }
}
