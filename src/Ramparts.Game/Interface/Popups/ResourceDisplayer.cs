using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Popups;

/// <summary>One amount of a currency, shown as the currency's icon and the number.</summary>
public sealed class ResourceDisplayer : Component
{
    public Image? icon;
    public Label? amount;

    readonly ManagerLink<ResourceManager> resources = new();

    public void Show(ResourceType type, int amount)
    {
        if (icon != null) icon.Sprite = resources.Get(this, "amounts show no currency icon")?.GetResourceSprite(type);
        if (this.amount != null) this.amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
