using System.Numerics;
using Ramparts.Game.Battle.Characters;

namespace Ramparts.Game.Battle.Managers;

/// <summary>
/// Something that asks <see cref="TargetDetectionManager"/> for targets: characters and towers. A requester
/// keeps at most one request pending. One that goes back to its pool (or away) with a request pending
/// withdraws it with <see cref="TargetDetectionManager.CancelRequests"/>; the manager drops, unanswered, any
/// request whose requester is destroyed or inactive when its turn comes.
/// </summary>
public interface ITargetRequester
{
    /// <summary>The answer: the closest target of the highest priority, or null when none was found.</summary>
    void SetTarget(TargetableObject? target);

    /// <summary>Where the requester stands, read when its request is answered.</summary>
    Vector3 GetCurrentPos();
}
