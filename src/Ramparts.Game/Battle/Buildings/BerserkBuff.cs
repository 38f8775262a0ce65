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
/// <see cref="DisposeDelay"/> seconds later the buff returns to its pool.
/// <para>
/// The effect starts by itself when the buff leaves its pool (its particle system plays when enabled).
/// </para>
/// </summary>
public sealed class BerserkBuff : StandardPoolable, IDamageModification
{
    // Copies of the buff take its hall's values with them.
    [CopyOnInstantiate] MeadValues? _values;

    /// <summary>The values of the hall the buff comes from: its damage factor (above 0) and the seconds it lasts.</summary>
    public MeadValues Values => _values ?? MissingValues.Of<MeadValues>(this);

    /// <summary>Seconds between the end of the buff and the return to the pool, while the effect fades.</summary>
    public float DisposeDelay;

    bool _markedForDispose;
    float _buffTimer;
    ParticleSystem? _buffFX;
    TargetableCharacter? _target;

    /// <summary>The buffed troop, until the buff ends.</summary>
    public TargetableCharacter? Target => _target;
    public bool MarkedForDispose => _markedForDispose;

    /// <summary>Gives the buff its hall's values; its builder calls this once, as the buff is made.</summary>
    public void Init(MeadValues values) => _values = values;

    protected override void Awake()
    {
        _buffFX = GetComponentInChildren<ParticleSystem>(includeInactive: true);
        PoolLeaveEvent += OnPoolLeave;
    }

    protected override void OnDestroy() => PoolLeaveEvent -= OnPoolLeave;

    void OnPoolLeave(StandardPoolable _)
    {
        _markedForDispose = false;
        _buffTimer = 0f;
    }

    /// <summary>Starts the buff on <paramref name="troop"/>.</summary>
    public void SetBuffTarget(TargetableCharacter troop)
    {
        if (troop?.Poolable is not { Attack: { } attack })
        {
            Debug.LogWarning($"{Name}: only a troop that attacks can be buffed; the buff goes back.");
            RemoveBuff();
            return;
        }
        _target = troop;
        // The troop's attack ends the buff when the troop dies or leaves the field.
        attack.AddDamageModification(this);
        if (_buffFX != null)
        {
            _buffFX.Transform.SetParent(troop.Transform, worldPositionStays: true);
            _buffFX.Transform.LocalPosition = Vector3.Zero;
        }
    }

    float IDamageModification.DamageFactor => Values.Buff;

    void IDamageModification.OnCharacterLeft() => RemoveBuff();

    protected override void Update()
    {
        _buffTimer += Time.DeltaTime;
        if (_markedForDispose)
        {
            if (_buffTimer > DisposeDelay) Dispose();
        }
        else if (_buffTimer >= Values.BuffDuration) RemoveBuff();
    }

    /// <summary>Ends the buff: the damage as it was without it, the effect stopped and back on the buff, the return to the pool after the delay.</summary>
    public void RemoveBuff()
    {
        if (_markedForDispose) return;
        _markedForDispose = true;
        _buffTimer = 0f;
        if (_buffFX != null)
        {
            // Back first, then stopped: coming back under the buff switches the effect on again if the troop
            // had already left the battle, and only a stop after that keeps it from replaying.
            _buffFX.Transform.SetParent(Transform, worldPositionStays: true);
            _buffFX.Stop();
        }
        _target?.Poolable?.Attack?.RemoveDamageModification(this);
        _target = null;
    }
}
