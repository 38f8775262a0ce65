using System.Numerics;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// The level's waves of enemies. For now it knows where the battle is centred (its own position at creation,
/// the middle of the building grid, which the troops guard) and whether a wave runs, telling the buildings
/// when one starts and when it is over. Spawning comes with the waves themselves.
/// </summary>
public sealed class WaveManager : MonoSingleton<WaveManager>
{
    public event Action? WaveStartedEvent;
    public event Action? WaveFinishedEvent;

    Vector3 gridCenterPos;
    bool waveIsActive;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        gridCenterPos = Transform.Position;
    }

    public Vector3 GetGridCenterPos() => gridCenterPos;

    public bool IsWaveActive() => waveIsActive;

    /// <summary>Starts the next wave; nothing happens while one runs.</summary>
    public void StartWave()
    {
        if (waveIsActive) return;
        waveIsActive = true;
        WaveStartedEvent?.Invoke();
    }

    /// <summary>Ends the running wave; nothing happens between waves.</summary>
    internal void FinishWave()
    {
        if (!waveIsActive) return;
        waveIsActive = false;
        WaveFinishedEvent?.Invoke();
    }
}
