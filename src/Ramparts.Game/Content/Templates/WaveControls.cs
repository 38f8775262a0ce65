using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>The start button's caption: which wave it starts, of how many ("Start wave 2/3"); the text is made only when that changes.</summary>
public sealed class StartWaveCaption : Component
{
    public Label? label;

    int shownIndex = -1, shownCount = -1;

    protected override void Awake() => label ??= GetComponentInChildren<Label>();

    protected override void Update()
    {
        if (label == null || WaveManager.instance is not { } waves) return;
        int index = waves.GetWaveIndex(), count = waves.GetWaveCount();
        if (index == shownIndex && count == shownCount) return;
        shownIndex = index;
        shownCount = count;
        label.Text = count > 0 ? string.Format(CultureInfo.InvariantCulture, "Start wave {0}/{1}", index + 1, count) : "Start wave";
    }
}

/// <summary>
/// In development builds, a button that shows while a wave runs and ends the wave's enemies through
/// their health, as a defence would: their drops and effects come as from any death. Other builds
/// never show it. It sits on the button's holder, which stays on to switch the button.
/// </summary>
public sealed class ClearEnemiesButton : Component
{
    public Button? button;

    bool shown = true;

    protected override void Awake()
    {
        button ??= GetComponentInChildren<Button>(includeInactive: true);
        button?.OnClick.AddListener(ClearEnemies);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool wanted = Engine.App.IsDevelopmentBuild && WaveManager.instance is { } waves && waves.IsWaveActive();
        if (wanted == shown || button == null) return;
        shown = wanted;
        button.GameObject.SetActive(wanted);
    }

    void ClearEnemies()
    {
        if (!Engine.App.IsDevelopmentBuild || TargetDetectionManager.instance is not { } targets) return;
        foreach (var enemy in targets.GetAllTargets<TargetableObject>(TargetTag.Enemy).ToArray())
            if (enemy.health is { } health && health.IsAlive()) health.TakeDamage(health.GetCurrentHealth(), null);
    }
}
