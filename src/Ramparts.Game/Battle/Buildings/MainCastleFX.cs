using System.Collections;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Framework.Managers;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// The castle's effects: its hits like any building's, and the level's two end sequences. When the
/// castle falls the game stands still (time scale 0), the castle bursts with the losing sound, then
/// collapses with its own, and the level's fail screen is shown; the castle then goes back to its
/// pool. When the last wave is beaten the game stands still, the victory effect plays, then the
/// fanfare, and the win screen is shown. Each sequence takes <see cref="StepSeconds"/> twice, on real
/// time, and the screen keeps the game still behind it; the level ends, and with it the waves for
/// good, as a sequence begins (see <see cref="LevelState"/>). Only the first sequence of a level plays: a castle
/// that falls after the stage is won, or a stage finished after the castle fell, changes nothing.
/// The effects run on real time too, since everything else stands still while they play.
/// </summary>
public sealed class MainCastleFX : BuildingFX
{
    /// <summary>Real seconds of each of the two steps of an end sequence.</summary>
    public const float StepSeconds = 1.5f;

    public ParticleSystem? FailExplosionFX;
    public ParticleSystem? WinExplosionFX;
    public AudioTag? CastleExplosionSfx, PlayerLoseSfx, PlayerWinSfx;

    WaveManager? _waves;
    /// <summary>Optional: a scene without sound plays the sequences silently.</summary>
    GlobalAudioManager? _audio;
    readonly WaitForSecondsRealtime _step = new(StepSeconds);

    /// <summary>An end sequence has started (latched for the castle's life).</summary>
    public bool EndSequenceStarted { get; private set; }

    protected override void Start()
    {
        base.Start();
        _waves = WaveManager.Require(this, "the level cannot end with the castle");
        if (_waves != null) _waves.StageFinishedEvent += OnStageFinished;
        _audio = GlobalAudioManager.Instance;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (_waves != null) _waves.StageFinishedEvent -= OnStageFinished;
    }

    /// <summary>The castle has fallen: the fail sequence, in place of a common building's collapse.</summary>
    public override void OnBuildingDestroyed()
    {
        if (BeginEndSequence()) StartRoutine(FailRoutine());
    }

    /// <summary>The last wave is beaten: the win sequence.</summary>
    public void OnStageFinished()
    {
        if (BeginEndSequence()) StartRoutine(WinRoutine());
    }

    bool BeginEndSequence()
    {
        if (EndSequenceStarted) return false;
        EndSequenceStarted = true;
        Time.TimeScale = 0f;
        _waves?.Level.End();
        return true;
    }

    IEnumerator FailRoutine()
    {
        FailExplosionFX?.Play();
        Play(PlayerLoseSfx);
        yield return _step;
        Play(CastleExplosionSfx);
        yield return _step;
        ShowScreen(_waves?.Level.FailScreen, "FailPopup");
        Draggable?.Dispose();
    }

    IEnumerator WinRoutine()
    {
        WinExplosionFX?.Play();
        yield return _step;
        Play(PlayerWinSfx);
        yield return _step;
        ShowScreen(_waves?.Level.WinScreen, "WinPopup");
    }

    /// <summary>The screen holds the game still from here on; without one the game runs on as it was.</summary>
    void ShowScreen(ILevelEndScreen? screen, string what)
    {
        if (screen != null)
        {
            screen.Show();
            return;
        }
        Debug.LogError($"{Name}: the level has no {what} to end it.");
        Time.TimeScale = 1f;
    }

    void Play(AudioTag? sound) => _audio?.Play(sound);
}
