using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Starts the level on the first tap on its interface element, or by itself two frames after its
/// first frame when <see cref="AutoStart"/> is set (taps then never start it).
/// </summary>
public sealed class GameStarter : Component, IPointerDownHandler
{
    public bool AutoStart;

    bool _readyToReceiveScreenTap;

    protected override void Start()
    {
        if (AutoStart)
        {
            _readyToReceiveScreenTap = false;
            StartRoutine(StartAfterTwoFrames());
        }
        else _readyToReceiveScreenTap = true;
    }

    IEnumerator StartAfterTwoFrames()
    {
        yield return null;
        yield return null;
        StartLevel();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!_readyToReceiveScreenTap) return;
        _readyToReceiveScreenTap = false;
        StartLevel();
    }

    static void StartLevel()
    {
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Debug.LogError("The level cannot start: there is no GameManager in the scene.");
            return;
        }
        manager.StartGame();
    }
}
