namespace Ramparts.Engine;

/// <summary>Destruction requests, carried out at the end of the frame (or after a scaled delay).</summary>
internal sealed class Destroyer
{
    readonly GameEngine _engine;
    readonly List<EngineObject> _due = new();
    readonly List<(EngineObject obj, double at)> _timed = new();

    public Destroyer(GameEngine engine) => _engine = engine;

    public void Schedule(EngineObject obj, float delay)
    {
        if (delay > 0f) _timed.Add((obj, _engine.Clock.TimeAsDouble + delay));
        else if (!_due.Contains(obj)) _due.Add(obj);
    }

    /// <summary>Frame step 14. Destructions asked for by destruction hooks run in the same pass.</summary>
    public void RunDue()
    {
        if (_timed.Count > 0)
        {
            double now = _engine.Clock.TimeAsDouble;
            for (int i = _timed.Count - 1; i >= 0; i--)
            {
                if (_timed[i].at > now) continue;
                _due.Add(_timed[i].obj);
                _timed.RemoveAt(i);
            }
        }
        for (int i = 0; i < _due.Count; i++)
        {
            var obj = _due[i];
            if (obj.IsAlive) obj.DestroyNow();
        }
        _due.Clear();
    }

    public void Clear()
    {
        _due.Clear();
        _timed.Clear();
    }
}
