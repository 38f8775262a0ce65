using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Resources;

namespace Ramparts.Game.Interface.Popups;

/// <summary>One amount of a currency, shown as the currency's icon and the number.</summary>
public sealed class ResourceDisplayer : Component
{
    public Image? Icon;
    public Label? Amount;

    readonly ManagerLink<ResourceManager> _resources = new();

    public void Show(ResourceType type, int amount)
    {
        if (Icon != null) Icon.Sprite = _resources.Get(this, "amounts show no currency icon")?.GetResourceSprite(type);
        if (this.Amount != null) this.Amount.Text = amount.ToString(CultureInfo.InvariantCulture);
    }
}
