using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Framework.Managers;

/// <summary>Puts notification badges on buttons, reusing the one a button already has, and hides them again.</summary>
public sealed class IndicatorManager : SceneSingleton<IndicatorManager>
{
    /// <summary>The badge template; its root carries an <see cref="Indicator"/>.</summary>
    public Template? NotificationTemplate;

    /// <summary>A badge under <paramref name="parent"/> at <see cref="Indicator.Locations.MidRightDown"/>.</summary>
    public Indicator? Create(RectTransform parent) => Create(parent, Indicator.Locations.MidRightDown);

    public Indicator? Create(RectTransform parent, Vector2 anchor)
    {
        var indicator = CreateInternal(parent);
        indicator?.SetAnchor(anchor);
        return indicator;
    }

    /// <summary>Hides the active badge under <paramref name="parent"/>, if there is one.</summary>
    public void Clear(RectTransform parent, bool destroy)
    {
        if (!Alive(parent)) return;
        parent.GameObject.GetComponentInChildren<Indicator>()?.Hide(destroy);
    }

    Indicator? CreateInternal(RectTransform parent)
    {
        if (!Alive(parent))
        {
            Debug.LogWarning("IndicatorManager: a badge needs a parent; none is made.");
            return null;
        }
        var existing = parent.GameObject.GetComponentInChildren<Indicator>(includeInactive: true);
        if (existing != null)
        {
            existing.Show();
            return existing;
        }
        if (NotificationTemplate == null)
        {
            Debug.LogError("IndicatorManager: no badge template is set; no badge is made.");
            return null;
        }
        var badge = NotificationTemplate.Instantiate(parent).GetComponent<Indicator>();
        if (badge == null) Debug.LogError($"IndicatorManager: template {NotificationTemplate.Name} carries no Indicator.");
        return badge;
    }
}
