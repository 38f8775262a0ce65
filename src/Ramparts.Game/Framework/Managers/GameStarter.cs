using System.Collections;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Managers;

/// <summary>
/// Starts the level on the first tap on its interface element, or by itself two frames after its
/// first frame when <see cref="autoStart"/> is set (taps then never start it).
/// </summary>
public sealed class GameStarter : Component, IPointerDownHandler
{
    public bool autoStart;

    bool readyToReceiveScreenTap;

    protected override void Start()
    {
        if (autoStart)
        {
            readyToReceiveScreenTap = false;
            StartRoutine(StartAfterTwoFrames());
        }
        else readyToReceiveScreenTap = true;
    }

    IEnumerator StartAfterTwoFrames()
    {
        yield return null;
        yield return null;
        StartLevel();
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!readyToReceiveScreenTap) return;
        readyToReceiveScreenTap = false;
        StartLevel();
    }

    static void StartLevel()
    {
        var manager = GameManager.instance;
        if (manager == null)
        {
            Debug.LogError("The level cannot start: there is no GameManager in the scene.");
            return;
        }
        manager.StartGame();
    }
}
