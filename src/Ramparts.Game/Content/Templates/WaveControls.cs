using System.Globalization;
using Ramparts.Engine;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;

namespace Ramparts.Game.Content.Templates;

/// <summary>The start button's caption: which wave it starts, of how many ("Start wave 2/3"); the text is made only when that changes.</summary>
public sealed class StartWaveCaption : Component
{
    public Label? Label;

    int _shownIndex = -1, _shownCount = -1;

    WaveManager? _waves;

    protected override void Awake() => Label ??= GetComponentInChildren<Label>();

    protected override void Start() => _waves = WaveManager.Require(this, "the start button does not count the waves");

    protected override void Update()
    {
        if (Label == null || _waves == null) return;
        int index = _waves.GetWaveIndex(), count = _waves.GetWaveCount();
        if (index == _shownIndex && count == _shownCount) return;
        _shownIndex = index;
        _shownCount = count;
        Label.Text = count > 0 ? string.Format(CultureInfo.InvariantCulture, "Start wave {0}/{1}", index + 1, count) : "Start wave";
    }
}

/// <summary>
/// In development builds, a button that shows while a wave runs and ends the wave's enemies through
/// their health, as a defence would: their drops and effects come as from any death. Other builds
/// never show it. It sits on the button's holder, which stays on to switch the button.
/// </summary>
public sealed class ClearEnemiesButton : Component
{
    public Button? Button;

    bool _shown = true;
    // Found at the first need in a development build; the first is at creation.
    readonly ManagerLink<WaveManager> _waves = new();
    readonly ManagerLink<TargetDetectionManager> _targets = new();

    protected override void Awake()
    {
        Button ??= GetComponentInChildren<Button>(includeInactive: true);
        Button?.OnClick.AddListener(ClearEnemies);
        Refresh();
    }

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool wanted = Engine.App.IsDevelopmentBuild && _waves.Get(this, "the Clear button never shows") is { } running && running.IsWaveActive();
        if (wanted == _shown || Button == null) return;
        _shown = wanted;
        Button.GameObject.SetActive(wanted);
    }

    void ClearEnemies()
    {
        if (!Engine.App.IsDevelopmentBuild || _targets.Get(this, "the Clear button ends no enemy") is not { } battle) return;
        foreach (var enemy in battle.GetAllTargets<TargetableObject>(TargetTag.Enemy).ToArray())
            if (enemy.Health is { } health && health.IsAlive()) health.TakeDamage(health.GetCurrentHealth(), null);
    }
}
