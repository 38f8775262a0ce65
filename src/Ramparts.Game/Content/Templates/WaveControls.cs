using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>The start button's caption: which wave it starts, of how many ("Start wave 2/3"); the text is made only when that changes.</summary>
public sealed class StartWaveCaption : Component
{
    public Label? label;

    int shownIndex = -1, shownCount = -1;

    WaveManager? waves;

    protected override void Awake() => label ??= GetComponentInChildren<Label>();

    protected override void Start() => waves = WaveManager.Require(this, "the start button does not count the waves");

    protected override void Update()
    {
        if (label == null || waves == null) return;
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
    // Found at the first need in a development build; the first is at creation.
    readonly ManagerLink<WaveManager> waves = new();
    readonly ManagerLink<TargetDetectionManager> targets = new();

    protected override void Awake()
    {
        button ??= GetComponentInChildren<Button>(includeInactive: true);
        button?.OnClick.AddListener(ClearEnemies);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool wanted = Engine.App.IsDevelopmentBuild && waves.Get(this, "the Clear button never shows") is { } running && running.IsWaveActive();
        if (wanted == shown || button == null) return;
        shown = wanted;
        button.GameObject.SetActive(wanted);
    }

    void ClearEnemies()
    {
        if (!Engine.App.IsDevelopmentBuild || targets.Get(this, "the Clear button ends no enemy") is not { } battle) return;
        foreach (var enemy in battle.GetAllTargets<TargetableObject>(TargetTag.Enemy).ToArray())
            if (enemy.health is { } health && health.IsAlive()) health.TakeDamage(health.GetCurrentHealth(), null);
    }
}
