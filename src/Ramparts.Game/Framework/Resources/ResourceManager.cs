using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Resources;

/// <summary>The scene's registry of currency counters: finds the counter of a currency among those under it.</summary>
public sealed class ResourceManager : SceneSingleton<ResourceManager>
{
    ResourceController[] _resourceControllers = [];
    readonly Dictionary<ResourceType, ResourceController> _resourceDict = new();

    /// <summary>Every counter under the manager, inactive ones included, in hierarchy order; of two with one currency the later is found.</summary>
    protected override void Awake()
    {
        base.Awake();
        _resourceControllers = GameObject.GetComponentsInChildren<ResourceController>(includeInactive: true).ToArray();
        foreach (var controller in _resourceControllers) _resourceDict[controller.ResourceType] = controller;
    }

    /// <summary>The counter of <paramref name="resourceType"/>; asking for a currency this scene has no counter of is logged as an error and answers null.</summary>
    public ResourceController? GetResource(ResourceType resourceType)
    {
        if (_resourceDict.TryGetValue(resourceType, out var controller) && Alive(controller)) return controller;
        Debug.LogError($"ResourceManager: this scene has no counter of {resourceType}.");
        return null;
    }

    /// <summary>The icon picture of that currency's counter.</summary>
    public Sprite? GetResourceSprite(ResourceType resourceType) => GetResource(resourceType)?.IconSprite;

    /// <summary>The rich-text tag that shows the currency's icon next to a price; empty for an unknown currency.</summary>
    public static string GetResourceSpriteTag(ResourceType resourceType) => resourceType switch
    {
        ResourceType.Gold => "<sprite name=Gold>",
        ResourceType.Diamond => "<sprite name=Gem>",
        _ => "",
    };

    /// <summary>The currency's name as the player reads it ("Gold", "Gem"); empty for an unknown currency.</summary>
    public static string GetResourceDisplayName(ResourceType resourceType) => resourceType switch
    {
        ResourceType.Gold => "Gold",
        ResourceType.Diamond => "Gem",
        _ => "",
    };

    /// <summary>Shows or hides that currency's counter at once, by its scale (the end-of-level popups show only gems).</summary>
    public void VisibleResourceState(ResourceType resourceType, bool canShow)
    {
        if (GetResource(resourceType) is { } controller) controller.Transform.LocalScale = canShow ? Vector3.One : Vector3.Zero;
    }
}
