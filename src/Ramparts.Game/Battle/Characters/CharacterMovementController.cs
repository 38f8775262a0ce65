using System.Numerics;
using Ramparts.Engine;
using Ramparts.Game.Battle.Managers;
using Ramparts.Game.Battle.Systems;
using Ramparts.Game.Framework.Core;
using Ramparts.Game.Framework.Pooling;
using CalculationResult = Ramparts.Game.Battle.Systems.CharacterMovementCalculationJob.CalculationResult;

namespace Ramparts.Game.Battle.Characters;

/// <summary>
/// The movement half of every character. It asks <see cref="TargetDetectionManager"/> for a target whenever no
/// request is pending, steers through <see cref="CharacterMovementSystem"/> while out of its pool, turns each
/// steering result into a wanted velocity that its rigid body follows, smoothed, at every physics step, and
/// switches between the walk and idle clips. Attacks stop it; each stop makes the body 100 times heavier so
/// that others cannot push it away.
/// <para>
/// The first steering result after a target change was computed for the old target and is dropped; until the
/// next one the stored result reads "far away, no sight".
/// </para>
/// </summary>
public class CharacterMovementController : SteeringBehaviour, ITargetRequester, ICrowdPassMember
{
    public const float KnockbackPower = 50f;
    /// <summary>A stopped body is this many times heavier.</summary>
    public const float StoppedMassFactor = 100f;
    public const int IdleAnimation = 0;
    public const int WalkAnimation = 1;
    /// <summary>The stored result's distance while no result for the current target has arrived.</summary>
    const float UnknownDistance = 1000f;
    const float SpawnScaleSeconds = 0.5f;

    float _range;
    /// <summary>Distance to the target at which the character stops walking (its attack reach).</summary>
    public float Range
    {
        get => _range;
        set
        {
            _range = value;
            ReachChanged();
        }
    }
    /// <summary>The side it hunts.</summary>
    public TargetTag TargetTag;
    /// <summary>The visible child: scaled in at spawn, punched by attacks.</summary>
    public Transform? MeshHolder;
    public BlendableVector3 Velocity = new(Vector3.Zero, Vector3.Zero, 10f);

    bool _waitingForTarget;
    /// <summary>A target request is pending; meanwhile the late update, which would make one, has nothing to do.</summary>
    protected bool WaitingForTarget
    {
        get => _waitingForTarget;
        set
        {
            _waitingForTarget = value;
            NeedsLateUpdate(!value);
        }
    }
    protected bool IgnoreNextMovementUpdate;
    /// <summary>Walking speed; the wave spawner sets it per enemy.</summary>
    public float Speed;
    protected float InitialMass = 1f;

    /// <summary>Position at the start of the latest physics step: where the character is for targeting and effects.</summary>
    public Vector3 LastPos;
    public Transform? Tr;
    public RigidbodyComponent? Rb;
    public CharacterPoolable? Poolable;
    public TargetableObject? Target;
    /// <summary>The <see cref="TargetableObject.Life"/> of <see cref="Target"/> when it was answered: a target merged back into its pool, or out again, is another life.</summary>
    int _targetLife;
    CalculationResult _lastMovementCalculation;
    /// <summary>The latest applied steering result; the attack controller reads reach and sight from it.</summary>
    public CalculationResult LastMovementCalculation
    {
        get => _lastMovementCalculation;
        private set
        {
            _lastMovementCalculation = value;
            ReachChanged();
        }
    }

    bool _started;
    Tweener<Vector3>? _spawnTween;

    /// <summary>Attacks holding the character still; meanwhile its physics step leaves the body alone.</summary>
    public int MovementStoppers { get; protected set; }

    /// <summary>The character's place in its engine's <see cref="CharacterBodyPass"/> while switched on; -1 otherwise.</summary>
    int _bodyPassSlot = -1;
    int ICrowdPassMember.PassSlot { get => _bodyPassSlot; set => _bodyPassSlot = value; }

    public bool IsWaitingForTarget => WaitingForTarget;

    /// <summary>Whether the target is still in the battle in the life it was answered in, with health left.</summary>
    public bool HasLiveTarget =>
        Target != null && Target.Life == _targetLife && Target.IsRegistered && Target.Health is { CurrentHealth: > 0f };

    protected override void Awake()
    {
        Rb = GetComponent<RigidbodyComponent>();
        Poolable = GetComponent<CharacterPoolable>();
        if (Poolable != null)
        {
            Poolable.PoolLeaveEvent += OnPoolLeave;
            Poolable.PoolReturnEvent += OnPoolReturn;
        }
        else Debug.LogError($"{Name}: a character needs a CharacterPoolable on its object.");
        if (Rb != null)
        {
            InitialMass = Rb.Mass;
            Rb.SolverIterations = 3;
        }
        else Debug.LogError($"{Name}: a character needs a rigid body on its object.");
        Tr = Transform;
    }

    protected override void Start()
    {
        _started = true;
        // Placed in the scene: it starts as if it had just left a pool.
        if (IsScenePlaced) Poolable!.HandlePoolLeave();
    }

    protected override void OnEnable()
    {
        CharacterBodyPass.Of(Engine).Add(this);
        if (_started && IsScenePlaced && Poolable!.InsidePool) Poolable.HandlePoolLeave();
    }

    protected override void OnDisable()
    {
        CharacterBodyPass.Of(Engine).Remove(this);
        if (IsScenePlaced && !Poolable!.InsidePool) Poolable.HandlePoolReturn();
    }

    protected override void OnDestroy()
    {
        if (Poolable == null) return;
        Poolable.PoolLeaveEvent -= OnPoolLeave;
        Poolable.PoolReturnEvent -= OnPoolReturn;
    }

    bool IsScenePlaced => Poolable != null && Poolable.Pool == null;

    readonly ManagerLink<CharacterMovementSystem> _steering = new();
    readonly ManagerLink<TargetDetectionManager> _targets = new();
    /// <summary>Optional: in a scene without the batched steering (a fixture that steers by hand) the character goes where it is put.</summary>
    CharacterMovementSystem? Steering => _steering.GetOptional();
    TargetDetectionManager? Targets => _targets.Get(this, "the character finds no target");

    void OnPoolLeave(StandardPoolable _)
    {
        Steering?.AddBehaviour(this);
        LastPos = Transform.Position;
        LastMovementCalculation = Unknown;
        Velocity.CurrentValue = Velocity.TargetValue = Vector3.Zero;
        // A new life asks afresh; a request of the old one was withdrawn when it went back.
        WaitingForTarget = false;
        ScaleIn();
    }

    void OnPoolReturn(StandardPoolable _)
    {
        Target = null;
        LastMovementCalculation = default;
        Steering?.RemoveBehaviour(this);
        // Its pending request must not be answered into a later life.
        Targets?.CancelRequests(this);
        WaitingForTarget = false;
        MovementStoppers = 0;
        SetMovementState(true);
    }

    void ScaleIn()
    {
        if (MeshHolder == null) return;
        // One kept tween per character, restarted at each spawn: spawning allocates nothing.
        if (_spawnTween is { } tween && tween.IsActive()) tween.Restart();
        else _spawnTween = MeshHolder.TweenScale(Vector3.One, SpawnScaleSeconds).From(Vector3.Zero).SetAutoKill(false);
    }

    protected override void LateUpdate()
    {
        if (WaitingForTarget) return;
        var manager = Targets;
        if (manager == null) return;
        WaitingForTarget = true;
        manager.RequestTarget(this, TargetTag, -1f);
    }

    public void SetSpeed(float speed) => this.Speed = speed;

    public Vector3 GetCurrentPos() => LastPos;

    /// <summary>The answer to a target request.</summary>
    public virtual void SetTarget(TargetableObject? target)
    {
        WaitingForTarget = false;
        if (Poolable == null || Poolable.InsidePool) return;
        if (ReferenceEquals(target, this.Target) && (target == null || target.Life == _targetLife)) return;
        Target = target;
        _targetLife = target?.Life ?? 0;
        IgnoreNextMovementUpdate = true;
        LastMovementCalculation = Unknown;
    }

    /// <summary>Where steering leads: the target, or where the character stands.</summary>
    public override Vector3 GetTargetPos() => Target != null ? Target.GetTargetPos() : LastPos;

    public override int GetTargetObstacleID() => Target != null ? Target.ObstacleID : 0;

    /// <summary>
    /// The steering step's reads, on a job worker: the results handed over only set the wanted velocity, the
    /// clip, the facing flag and the stored result, none of which these reads look at.
    /// </summary>
    internal override bool TryReadKeptPose(out Vector3 position, out Vector3 targetPos, out Vector3 velocity, out int obstacleId)
    {
        position = targetPos = velocity = default;
        obstacleId = 0;
        if (Tr is not { } tr || !tr.TryReadWorldMatrix(out var world) || !TryReadKeptGoal(out targetPos) || !TryReadKeptVelocity(out velocity))
            return false;
        position = world.Translation;
        obstacleId = GetTargetObstacleID();
        return true;
    }

    /// <summary><see cref="GetTargetPos"/> when the target keeps its place as a value; false where it would be worked out.</summary>
    internal virtual bool TryReadKeptGoal(out Vector3 goal)
    {
        if (Target == null)
        {
            goal = LastPos;
            return true;
        }
        return Target.TryReadKeptTargetPos(out goal);
    }

    public override void SystemUpdate(CalculationResult args)
    {
        if (Poolable == null || Poolable.InsidePool)
        {
            Engine.Log.Warning("SystemUpdate called for a disabled enemy.", this);
            return;
        }
        if (IgnoreNextMovementUpdate)
        {
            IgnoreNextMovementUpdate = false;
            return;
        }
        LastMovementCalculation = args;
        bool move = CanMove();
        Velocity.TargetValue = move ? args.Direction * Speed : Vector3.Zero;
        if (MovementStoppers > 0) return; // the attack owns the animation while it stops the character
        var animator = Poolable.Animator;
        if (animator == null) return;
        animator.SetAnimation(move ? WalkAnimation : IdleAnimation, -1);
        animator.SetFacingDirection(args.Direction.X < 0f);
    }

    /// <summary>Whether the latest result asks for walking: the target is out of reach, or out of sight for an attack that needs sight.</summary>
    public virtual bool CanMove() =>
        LastMovementCalculation.TargetDistance > Range || (NeedsSight && !LastMovementCalculation.HasSightToTarget);

    protected bool NeedsSight => Poolable?.Attack is { CheckForSight: true };

    /// <summary>
    /// Its part of a physics step, taken in <see cref="CharacterBodyPass"/> once it has started: notes where it
    /// stands and hands its body the velocity smoothed up to the previous step, unless an attack holds it still.
    /// </summary>
    internal void StepBody(float deltaTime, float unscaledDeltaTime)
    {
        if (TakesBodyStep) StepBody((Tr ?? Transform).Position, deltaTime, unscaledDeltaTime);
    }

    /// <summary>
    /// The same step away from the main thread, where the character's place is read without caching it; false
    /// (and nothing done) when that place can only be worked out on the main thread.
    /// </summary>
    internal bool TryStepBodyOnWorker(float deltaTime, float unscaledDeltaTime)
    {
        if (!TakesBodyStep) return true;
        if (!(Tr ?? Transform).TryReadWorldMatrix(out var world)) return false;
        StepBody(world.Translation, deltaTime, unscaledDeltaTime);
        return true;
    }

    /// <summary>Started, with a body, and not held still by an attack.</summary>
    bool TakesBodyStep => _started && MovementStoppers <= 0 && Rb != null;

    void StepBody(Vector3 position, float deltaTime, float unscaledDeltaTime)
    {
        LastPos = position;
        Rb!.Velocity = Velocity.CurrentValue;
        Velocity.Blend(1f, deltaTime, unscaledDeltaTime);
    }

    /// <summary>False adds a stop (the first one freezes the body and makes it heavy), true removes one.</summary>
    public void SetMovementState(bool canMove)
    {
        if (!canMove)
        {
            if (MovementStoppers == 0)
            {
                if (Rb != null)
                {
                    Rb.Velocity = Vector3.Zero;
                    Rb.Mass = InitialMass * StoppedMassFactor;
                }
                Velocity.CurrentValue = Velocity.TargetValue = Vector3.Zero;
            }
            MovementStoppers++;
            return;
        }
        if (MovementStoppers > 0) MovementStoppers--;
        if (MovementStoppers == 0 && Rb != null) Rb.Mass = InitialMass;
    }

    /// <summary>Throws the character back along its mesh's backward axis; it then eases back to its wanted velocity.</summary>
    public void KnockBack()
    {
        if (MeshHolder == null) return;
        Velocity.CurrentValue = -MeshHolder.Forward * KnockbackPower;
    }

    /// <summary>Tells the attack whether the target may be in reach now (it has nothing to do each frame while not).</summary>
    void ReachChanged() => Poolable?.Attack?.ReachChanged(this);

    static CalculationResult Unknown => new() { HasSightToTarget = false, TargetDistance = UnknownDistance, Direction = Vector3.Zero };
}
