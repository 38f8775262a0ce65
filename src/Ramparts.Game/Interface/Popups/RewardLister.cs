using Ramparts.Engine;

namespace Ramparts.Game.Interface.Popups;

/// <summary>
/// A popup's row of rewards: one <see cref="ResourceDisplayer"/> (icon and amount) per reward under
/// <see cref="Holder"/>, side by side <see cref="Spacing"/> apart and centred in it.
/// </summary>
public sealed class RewardLister : Component
{
    /// <summary>One item of the row; its root carries a <see cref="ResourceDisplayer"/>.</summary>
    public Template? DisplayerTemplate;
    public RectTransform? Holder;
    /// <summary>Reference pixels from one item's middle to the next one's.</summary>
    public float Spacing = 300f;

    /// <summary>Replaces the row with one item per reward, in order; an empty list shows none.</summary>
    public void ShowRewards(LevelStatusManager.Reward[] rewards)
    {
        if (Holder == null || DisplayerTemplate == null)
        {
            Debug.LogError($"{Name} has no holder or item template; the rewards are not listed.");
            return;
        }
        // Taken off the row at once: destruction waits for the frame's end, and the row must hold only the new items.
        for (int i = Holder.ChildCount - 1; i >= 0; i--)
        {
            var old = Holder.GetChild(i).GameObject;
            old.Transform.SetParent(null, worldPositionStays: false);
            Destroy(old);
        }
        for (int i = 0; i < rewards.Length; i++)
        {
            var reward = rewards[i];
            var go = DisplayerTemplate.Instantiate(Holder);
            if (go.RectTransform is { } rect) rect.AnchoredPosition = new System.Numerics.Vector2((i - (rewards.Length - 1) / 2f) * Spacing, 0f);
            var item = go.GetComponent<ResourceDisplayer>();
            if (item == null)
            {
                Debug.LogError($"{DisplayerTemplate.Name} has no ResourceDisplayer; the rewards are not listed.");
                return;
            }
            item.Show(reward.Type, reward.Amount);
        }
    }
}
