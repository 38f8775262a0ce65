using System.Numerics;
using Ramparts.Game.Framework.Core;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// The level's waves of enemies. For now it knows where the battle is centred: its own position at creation,
/// the middle of the building grid, which the troops guard.
/// </summary>
public sealed class WaveManager : MonoSingleton<WaveManager>
{
    Vector3 gridCenterPos;

    protected override void Awake()
    {
        base.Awake();
        if (IsStray()) return;
        gridCenterPos = Transform.Position;
    }

    public Vector3 GetGridCenterPos() => gridCenterPos;
}
