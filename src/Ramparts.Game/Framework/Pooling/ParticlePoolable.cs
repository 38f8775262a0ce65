using Ramparts.Engine;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>A pooled particle effect: plays when it leaves its pool and goes back once its particles are done.</summary>
public class ParticlePoolable : StandardPoolable
{
    public ParticleSystem? Particle;

    protected override void Awake()
    {
        Particle = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (Particle == null)
        {
            Engine.Log.Error($"{Name} is a pooled particle effect without a particle system.");
            return;
        }
        Particle.StopAction = ParticleStopAction.Callback;
        Particle.Stopped += OnParticleSystemStopped;
        Particle.PlayOnAwake = false;
        // Made ahead of its first play, which falls in the middle of a fight.
        Particle.Reserve();
        PoolLeaveEvent += OnPoolLeave;
    }

    void OnPoolLeave(StandardPoolable _) => Particle?.Play(withChildren: true);

    void OnParticleSystemStopped(ParticleSystem _) => Dispose();
}
