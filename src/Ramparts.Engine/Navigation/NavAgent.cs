using System.Numerics;

namespace Ramparts.Engine;

/// <summary>
/// A navigation agent: walks its object in a straight line towards <see cref="Destination"/> at
/// <see cref="Speed"/> units per scaled second, and stops within <see cref="StoppingDistance"/>.
/// There is no path finding: the battlefield is open ground.
/// </summary>
public sealed class NavAgent : Component
{
    Vector3 _destination;

    public float Speed { get; set; } = 3.5f;
    public float StoppingDistance { get; set; }
    /// <summary>Holds the agent where it is without forgetting its destination.</summary>
    public bool IsStopped { get; set; }
    public bool HasPath { get; private set; }
    public Vector3 Velocity { get; private set; }

    /// <summary>Where the agent walks to; setting it starts the walk.</summary>
    public Vector3 Destination
    {
        get => HasPath ? _destination : Transform.Position;
        set
        {
            _destination = value;
            HasPath = true;
        }
    }

    public bool SetDestination(Vector3 target)
    {
        Destination = target;
        return true;
    }

    public void ResetPath()
    {
        HasPath = false;
        Velocity = Vector3.Zero;
    }

    public float RemainingDistance => HasPath ? Vector3.Distance(Transform.Position, _destination) : 0f;

    /// <summary>Moves the agent to a point at once.</summary>
    public void Warp(Vector3 position)
    {
        Transform.Position = position;
        Velocity = Vector3.Zero;
    }

    protected internal override void Update()
    {
        Velocity = Vector3.Zero;
        if (!HasPath || IsStopped) return;
        var position = Transform.Position;
        var toTarget = _destination - position;
        float distance = toTarget.Length();
        if (distance <= MathF.Max(StoppingDistance, 1e-5f)) return;
        float dt = Engine.Clock.DeltaTime;
        float step = MathF.Min(MathF.Max(Speed, 0f) * dt, distance - StoppingDistance);
        if (step <= 0f) return;
        var direction = toTarget / distance;
        Transform.Position = position + direction * step;
        if (dt > 0f) Velocity = direction * (step / dt);
    }
}
