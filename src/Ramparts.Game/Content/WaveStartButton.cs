using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Content.Art;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Content;

/// <summary>
/// The level's wave button at the bottom of the screen, a stand-in until the card row's start
/// button exists. Between waves, while the level runs, it offers the next wave ("Start wave 2/3");
/// while a wave runs a label says which it is. In development builds a "Clear" button beside the
/// label ends the running wave's enemies through their health, as a defence would.
/// </summary>
public sealed class WaveStartButton : Component
{
    public const string StartName = "Start Wave";
    public const string ClearName = "Clear Enemies";

    public Button? startButton;
    public Label? startCaption;
    public GameObject? waveLabel;
    public Label? waveText;
    public Button? clearButton;

    // What is shown, so the texts are made only when it changes.
    int shownIndex = -1;
    bool shownActive;
    bool shownStart = true, shownRunning = true;

    /// <summary>Adds the button, the label and (in development builds) the clear button at the bottom of a level canvas.</summary>
    public static WaveStartButton Build(Transform canvas)
    {
        var holder = InterfaceParts.Element("Wave Button", canvas, new Vector2(0.5f, 0f), new Vector2(1080, 180), new Vector2(0, 190));
        var component = holder.GameObject.AddComponent<WaveStartButton>();
        component.startButton = InterfaceParts.TextButton(StartName, holder, Vector2.Zero, new Vector2(560, 150), "Start wave", Palette.Gold, Palette.Panel with { A = 1f });
        component.startCaption = component.startButton.GetComponentInChildren<Label>();
        var label = InterfaceParts.Panel("Wave Label", holder, new Vector2(0.5f), new Vector2(420, 120), Vector2.Zero, Palette.Panel, 30f);
        component.waveLabel = label.GameObject;
        component.waveText = InterfaceParts.Text("Text", label.Transform, "", 60f, Palette.Text);
        if (GameEngine.Current.App.IsDevelopmentBuild)
            component.clearButton = InterfaceParts.TextButton(ClearName, label.Transform, new Vector2(350, 0), new Vector2(220, 110), "Clear", Palette.ButtonNavy, Palette.Text);
        return component;
    }

    protected override void Awake()
    {
        startButton?.OnClick.AddListener(StartWave);
        clearButton?.OnClick.AddListener(ClearEnemies);
        Refresh();
    }

    protected override void Update() => Refresh();

    static void StartWave() => WaveManager.instance?.StartWave();

    /// <summary>Every live enemy dies as if struck: its drops and effects come as from any death.</summary>
    void ClearEnemies()
    {
        if (!Engine.App.IsDevelopmentBuild || TargetDetectionManager.instance is not { } targets) return;
        foreach (var enemy in targets.GetAllTargets<TargetableObject>(TargetTag.Enemy).ToArray())
            if (enemy.health is { } health && health.IsAlive()) health.TakeDamage(health.GetCurrentHealth(), null);
    }

    void Refresh()
    {
        var waves = WaveManager.instance;
        bool levelRuns = GameManager.instance is { isLevelActive: true };
        bool running = waves != null && waves.IsWaveActive();
        bool offered = levelRuns && waves != null && !running && !waves.IsStageFinished() && !waves.IsStopped() && waves.GetWaveIndex() < waves.GetWaveCount();
        if (offered != shownStart)
        {
            shownStart = offered;
            startButton?.GameObject.SetActive(offered);
        }
        if (running != shownRunning)
        {
            shownRunning = running;
            waveLabel?.SetActive(running);
        }
        if (waves == null || (waves.GetWaveIndex() == shownIndex && running == shownActive)) return;
        shownIndex = waves.GetWaveIndex();
        shownActive = running;
        string number = $"{shownIndex + 1}/{waves.GetWaveCount()}";
        if (startCaption != null) startCaption.Text = "Start wave " + number;
        if (waveText != null) waveText.Text = "Wave " + number;
    }
}
