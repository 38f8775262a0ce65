using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Pooling;

namespace Ramparts.Game.Battle.Buildings;

/// <summary>
/// A mead hall's buff on one troop: the troop's attack damage is multiplied by the hall's buff factor for the
/// hall's buff duration in seconds of scaled time, and its effect rides along on the troop. The buff
/// ends after its duration or when the troop dies or leaves the battle, whichever comes first: the damage is
/// then exactly what it would be without this buff, the effect stops and comes back to the buff, and
/// <see cref="disposeDelay"/> seconds later the buff returns to its pool.
/// <para>
/// The effect starts by itself when the buff leaves its pool (its particle system plays when enabled).
/// </para>
/// </summary>
public sealed class BerserkBuff : StandardPoolable, IDamageModification
{
    // Copies of the buff take its hall's values with them.
    [CopyOnInstantiate] MeadValues? values;

    /// <summary>The values of the hall the buff comes from: its damage factor (above 0) and the seconds it lasts.</summary>
    public MeadValues Values => values ?? MissingValues.Of<MeadValues>(this);

    /// <summary>Seconds between the end of the buff and the return to the pool, while the effect fades.</summary>
    public float disposeDelay;

    bool markedForDispose;
    float buffTimer;
    ParticleSystem? buffFX;
    TargetableCharacter? target;

    /// <summary>The buffed troop, until the buff ends.</summary>
    public TargetableCharacter? Target => target;
    public bool MarkedForDispose => markedForDispose;

    /// <summary>Gives the buff its hall's values; its builder calls this once, as the buff is made.</summary>
    public void Init(MeadValues values) => this.values = values;

    protected override void Awake()
    {
        buffFX = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        PoolLeaveEvent += OnPoolLeave;
    }

    protected override void OnDestroy() => PoolLeaveEvent -= OnPoolLeave;

    void OnPoolLeave(StandardPoolable _)
    {
        markedForDispose = false;
        buffTimer = 0f;
    }

    /// <summary>Starts the buff on <paramref name="troop"/>.</summary>
    public void SetBuffTarget(TargetableCharacter troop)
    {
        if (troop?.poolable is not { attack: { } attack })
        {
            Debug.LogWarning($"{Name}: only a troop that attacks can be buffed; the buff goes back.");
            RemoveBuff();
            return;
        }
        target = troop;
        // The troop's attack ends the buff when the troop dies or leaves the field.
        attack.AddDamageModification(this);
        if (buffFX != null)
        {
            buffFX.Transform.SetParent(troop.Transform, worldPositionStays: true);
            buffFX.Transform.LocalPosition = Vector3.Zero;
        }
    }

    float IDamageModification.DamageFactor => Values.Buff;

    void IDamageModification.OnCharacterLeft() => RemoveBuff();

    protected override void Update()
    {
        buffTimer += Time.DeltaTime;
        if (markedForDispose)
        {
            if (buffTimer > disposeDelay) Dispose();
        }
        else if (buffTimer >= Values.BuffDuration) RemoveBuff();
    }

    /// <summary>Ends the buff: the damage as it was without it, the effect stopped and back on the buff, the return to the pool after the delay.</summary>
    public void RemoveBuff()
    {
        if (markedForDispose) return;
        markedForDispose = true;
        buffTimer = 0f;
        if (buffFX != null)
        {
            // Back first, then stopped: coming back under the buff switches the effect on again if the troop
            // had already left the battle, and only a stop after that keeps it from replaying.
            buffFX.Transform.SetParent(Transform, worldPositionStays: true);
            buffFX.Stop();
        }
        target?.poolable?.attack?.RemoveDamageModification(this);
        target = null;
    }
}
