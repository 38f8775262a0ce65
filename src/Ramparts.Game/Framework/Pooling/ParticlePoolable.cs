using Ramparts.Engine;

namespace Ramparts.Game.Framework.Pooling;

/// <summary>A pooled particle effect: plays when it leaves its pool and goes back once its particles are done.</summary>
public class ParticlePoolable : StandardPoolable
{
    public ParticleSystem? particle;

    protected override void Awake()
    {
        particle = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        if (particle == null)
        {
            Engine.Log.Error($"{Name} is a pooled particle effect without a particle system.");
            return;
        }
        particle.StopAction = ParticleStopAction.Callback;
        particle.Stopped += OnParticleSystemStopped;
        particle.PlayOnAwake = false;
        PoolLeaveEvent += OnPoolLeave;
    }

    void OnPoolLeave(StandardPoolable _) => particle?.Play(withChildren: true);

    void OnParticleSystemStopped(ParticleSystem _) => Dispose();
}
