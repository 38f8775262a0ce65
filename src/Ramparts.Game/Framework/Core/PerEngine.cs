using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// A static value that belongs to the running engine: it is made on first use and made anew when
/// another engine has started since (each test starts its own), so no state leaks between runs.
/// </summary>
public sealed class PerEngine<T> where T : class
{
    readonly Func<T> _make;
    GameEngine? _owner;
    T? _value;

    public PerEngine(Func<T> make) => _make = make;

    public T Value
    {
        get
        {
            var engine = GameEngine.Current;
            if (_value == null || _owner != engine)
            {
                _owner = engine;
                _value = null;
                _value = _make();
            }
            return _value;
        }
    }
}
