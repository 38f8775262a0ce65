using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// A scene manager that a component finds at its first need and keeps from then on, for a component whose
/// first need may come before its first frame (a pooled object that leaves its pool as it is made). A
/// required manager that is missing is reported once, as <see cref="SceneSingleton{T}.Require"/> does. A
/// manager destroyed since (its scene is unloading) reads as none, as the registration does.
/// </summary>
public sealed class ManagerLink<T> where T : SceneSingleton<T>
{
    T? _found;
    bool _sought;

    /// <summary>The manager, or null, for a component that does well without it: a missing one is no fault.</summary>
    public T? GetOptional()
    {
        if (!_sought)
        {
            _sought = true;
            _found = SceneSingleton<T>.Instance;
        }
        return _found is { IsAlive: true } ? _found : null;
    }

    /// <summary>The manager <paramref name="user"/> needs, looked up at the first call; <paramref name="without"/> says what goes without it.</summary>
    public T? Get(Component user, string without)
    {
        if (!_sought)
        {
            _sought = true;
            _found = SceneSingleton<T>.Require(user, without);
        }
        return _found is { IsAlive: true } ? _found : null;
    }
}
