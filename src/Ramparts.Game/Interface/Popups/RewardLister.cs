using Ramparts.Engine;

namespace Ramparts.Game.Interface.Popups;

/// <summary>A popup's row of rewards: one <see cref="ResourceDisplayer"/> (icon and amount) per reward, under <see cref="holder"/>.</summary>
public sealed class RewardLister : Component
{
    /// <summary>One item of the row; its root carries a <see cref="ResourceDisplayer"/>.</summary>
    public Template? displayerTemplate;
    public RectTransform? holder;

    /// <summary>Replaces the row with one item per reward, in order; an empty list shows none.</summary>
    public void ShowRewards(LevelStatusManager.Reward[] rewards)
    {
        if (holder == null || displayerTemplate == null)
        {
            Debug.LogError($"{Name} has no holder or item template; the rewards are not listed.");
            return;
        }
        // Taken off the row at once: destruction waits for the frame's end, and the row must hold only the new items.
        for (int i = holder.ChildCount - 1; i >= 0; i--)
        {
            var old = holder.GetChild(i).GameObject;
            old.Transform.SetParent(null, worldPositionStays: false);
            Destroy(old);
        }
        foreach (var reward in rewards)
        {
            var item = displayerTemplate.Instantiate(holder).GetComponent<ResourceDisplayer>();
            if (item == null)
            {
                Debug.LogError($"{displayerTemplate.Name} has no ResourceDisplayer; the rewards are not listed.");
                return;
            }
            item.Show(reward.type, reward.amount);
        }
    }
}
