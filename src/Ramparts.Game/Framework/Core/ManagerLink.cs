using Ramparts.Engine;

namespace Ramparts.Game.Framework.Core;

/// <summary>
/// A scene manager that a component finds at its first need and keeps from then on, for a component whose
/// first need may come before its first frame (a pooled object that leaves its pool as it is made). A
/// required manager that is missing is reported once, as <see cref="MonoSingleton{T}.Require"/> does. A
/// manager destroyed since (its scene is unloading) reads as none, as the registration does.
/// </summary>
public sealed class ManagerLink<T> where T : MonoSingleton<T>
{
    T? found;
    bool sought;

    /// <summary>The manager, or null, for a component that does well without it: a missing one is no fault.</summary>
    public T? GetOptional()
    {
        if (!sought)
        {
            sought = true;
            found = MonoSingleton<T>.instance;
        }
        return found is { IsAlive: true } ? found : null;
    }

    /// <summary>The manager <paramref name="user"/> needs, looked up at the first call; <paramref name="without"/> says what goes without it.</summary>
    public T? Get(Component user, string without)
    {
        if (!sought)
        {
            sought = true;
            found = MonoSingleton<T>.Require(user, without);
        }
        return found is { IsAlive: true } ? found : null;
    }
}
