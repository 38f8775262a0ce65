using Ramparts.Engine;

namespace Ramparts.Game.Framework.Resources;

/// <summary>A development button under a counter: each click adds <see cref="Amount"/> to it. In other builds a click does nothing.</summary>
public sealed class ResourceCheater : Component
{
    public int Amount;

    protected override void Awake()
    {
        var button = GetComponentInChildren<Button>(includeInactive: true);
        if (button == null)
        {
            Debug.LogWarning($"ResourceCheater {Name}: there is no button on it or under it to click.");
            return;
        }
        button.OnClick.AddListener(Cheat);
    }

    void Cheat()
    {
        if (!Engine.App.IsDevelopmentBuild) return;
        var controller = GetComponentInParent<ResourceController>(includeInactive: true);
        if (controller != null) controller.AddResource(Amount);
        else Debug.LogWarning($"ResourceCheater {Name}: it is not under a counter.");
    }
}
