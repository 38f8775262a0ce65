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
public class CharacterMovementController : SteeringBehaviour, ITargetRequester
{
    public const float KNOCKBACK_POWER = 50f;
    /// <summary>A stopped body is this many times heavier.</summary>
    public const float StoppedMassFactor = 100f;
    public const int IdleAnimation = 0;
    public const int WalkAnimation = 1;
    /// <summary>The stored result's distance while no result for the current target has arrived.</summary>
    const float UnknownDistance = 1000f;
    const float SpawnScaleSeconds = 0.5f;

    /// <summary>Distance to the target at which the character stops walking (its attack reach).</summary>
    public float range;
    /// <summary>The side it hunts.</summary>
    public TargetTag targetTag;
    /// <summary>The visible child: scaled in at spawn, punched by attacks.</summary>
    public Transform? meshHolder;
    public BlendableVector3 velocity = new(Vector3.Zero, Vector3.Zero, 10f);

    protected bool waitingForTarget;
    protected bool ignoreNextMovementUpdate;
    protected int movementStoppers;
    /// <summary>Walking speed; the wave spawner sets it per enemy.</summary>
    public float speed;
    protected float initialMass = 1f;

    /// <summary>Position at the start of the latest physics step: where the character is for targeting and effects.</summary>
    public Vector3 lastPos;
    public Transform? tr;
    public RigidbodyComponent? rb;
    public CharacterPoolable? poolable;
    public TargetableObject? target;
    /// <summary>The <see cref="TargetableObject.Life"/> of <see cref="target"/> when it was answered: a target merged back into its pool, or out again, is another life.</summary>
    int targetLife;
    /// <summary>The latest applied steering result; the attack controller reads reach and sight from it.</summary>
    public CalculationResult lastMovementCalculation;

    bool started;
    Tweener<Vector3>? spawnTween;

    public int MovementStoppers => movementStoppers;
    public bool IsWaitingForTarget => waitingForTarget;

    /// <summary>Whether the target is still in the battle in the life it was answered in, with health left.</summary>
    public bool HasLiveTarget =>
        target != null && target.Life == targetLife && target.IsRegistered && target.health is { currentHealth: > 0f };

    protected override void Awake()
    {
        rb = GetComponent<RigidbodyComponent>();
        poolable = GetComponent<CharacterPoolable>();
        if (poolable != null)
        {
            poolable.PoolLeaveEvent += OnPoolLeave;
            poolable.PoolReturnEvent += OnPoolReturn;
        }
        else Debug.LogError($"{Name}: a character needs a CharacterPoolable on its object.");
        if (rb != null)
        {
            initialMass = rb.Mass;
            rb.SolverIterations = 3;
        }
        else Debug.LogError($"{Name}: a character needs a rigid body on its object.");
        tr = Transform;
    }

    protected override void Start()
    {
        started = true;
        // Placed in the scene: it starts as if it had just left a pool.
        if (IsScenePlaced) poolable!.HandlePoolLeave();
    }

    protected override void OnEnable()
    {
        if (started && IsScenePlaced && poolable!.insidePool) poolable.HandlePoolLeave();
    }

    protected override void OnDisable()
    {
        if (IsScenePlaced && !poolable!.insidePool) poolable.HandlePoolReturn();
    }

    protected override void OnDestroy()
    {
        if (poolable == null) return;
        poolable.PoolLeaveEvent -= OnPoolLeave;
        poolable.PoolReturnEvent -= OnPoolReturn;
    }

    bool IsScenePlaced => poolable != null && poolable.pool == null;

    readonly ManagerLink<CharacterMovementSystem> steering = new();
    readonly ManagerLink<TargetDetectionManager> targets = new();
    /// <summary>Optional: in a scene without the batched steering (a fixture that steers by hand) the character goes where it is put.</summary>
    CharacterMovementSystem? Steering => steering.GetOptional();
    TargetDetectionManager? Targets => targets.Get(this, "the character finds no target");

    void OnPoolLeave(StandardPoolable _)
    {
        Steering?.AddBehaviour(this);
        lastPos = Transform.Position;
        lastMovementCalculation = Unknown;
        velocity.currentValue = velocity.targetValue = Vector3.Zero;
        // A new life asks afresh; a request of the old one was withdrawn when it went back.
        waitingForTarget = false;
        ScaleIn();
    }

    void OnPoolReturn(StandardPoolable _)
    {
        target = null;
        lastMovementCalculation = default;
        Steering?.RemoveBehaviour(this);
        // Its pending request must not be answered into a later life.
        Targets?.CancelRequests(this);
        waitingForTarget = false;
        movementStoppers = 0;
        SetMovementState(true);
    }

    void ScaleIn()
    {
        if (meshHolder == null) return;
        // One kept tween per character, restarted at each spawn: spawning allocates nothing.
        if (spawnTween is { } tween && tween.IsActive()) tween.Restart();
        else spawnTween = meshHolder.TweenScale(Vector3.One, SpawnScaleSeconds).From(Vector3.Zero).SetAutoKill(false);
    }

    protected override void LateUpdate()
    {
        if (waitingForTarget) return;
        var manager = Targets;
        if (manager == null) return;
        waitingForTarget = true;
        manager.RequestTarget(this, targetTag, -1f);
    }

    public void SetSpeed(float speed) => this.speed = speed;

    public Vector3 GetCurrentPos() => lastPos;

    /// <summary>The answer to a target request.</summary>
    public virtual void SetTarget(TargetableObject? target)
    {
        waitingForTarget = false;
        if (poolable == null || poolable.insidePool) return;
        if (ReferenceEquals(target, this.target) && (target == null || target.Life == targetLife)) return;
        this.target = target;
        targetLife = target?.Life ?? 0;
        ignoreNextMovementUpdate = true;
        lastMovementCalculation = Unknown;
    }

    /// <summary>Where steering leads: the target, or where the character stands.</summary>
    public override Vector3 GetTargetPos() => target != null ? target.GetTargetPos() : lastPos;

    public override int GetTargetObstacleID() => target != null ? target.obstacleID : 0;

    public override void SystemUpdate(CalculationResult args)
    {
        if (poolable == null || poolable.insidePool)
        {
            Engine.Log.Warning("SystemUpdate called for a disabled enemy.", this);
            return;
        }
        if (ignoreNextMovementUpdate)
        {
            ignoreNextMovementUpdate = false;
            return;
        }
        lastMovementCalculation = args;
        bool move = CanMove();
        velocity.targetValue = move ? args.direction * speed : Vector3.Zero;
        if (movementStoppers > 0) return; // the attack owns the animation while it stops the character
        var animator = poolable.animator;
        if (animator == null) return;
        animator.SetAnimation(move ? WalkAnimation : IdleAnimation, -1);
        animator.SetFacingDirection(args.direction.X < 0f);
    }

    /// <summary>Whether the latest result asks for walking: the target is out of reach, or out of sight for an attack that needs sight.</summary>
    public virtual bool CanMove() =>
        lastMovementCalculation.targetDistance > range || (NeedsSight && !lastMovementCalculation.hasSightToTarget);

    protected bool NeedsSight => poolable?.attack is { checkForSight: true };

    protected override void FixedUpdate()
    {
        if (movementStoppers > 0 || rb == null) return;
        lastPos = Transform.Position;
        // The body moves with the velocity smoothed up to the previous step.
        rb.Velocity = velocity.currentValue;
        velocity.Blend(1f);
    }

    /// <summary>False adds a stop (the first one freezes the body and makes it heavy), true removes one.</summary>
    public void SetMovementState(bool canMove)
    {
        if (!canMove)
        {
            if (movementStoppers == 0)
            {
                if (rb != null)
                {
                    rb.Velocity = Vector3.Zero;
                    rb.Mass = initialMass * StoppedMassFactor;
                }
                velocity.currentValue = velocity.targetValue = Vector3.Zero;
            }
            movementStoppers++;
            return;
        }
        if (movementStoppers > 0) movementStoppers--;
        if (movementStoppers == 0 && rb != null) rb.Mass = initialMass;
    }

    /// <summary>Throws the character back along its mesh's backward axis; it then eases back to its wanted velocity.</summary>
    public void KnockBack()
    {
        if (meshHolder == null) return;
        velocity.currentValue = -meshHolder.Forward * KNOCKBACK_POWER;
    }

    static CalculationResult Unknown => new() { hasSightToTarget = false, targetDistance = UnknownDistance, direction = Vector3.Zero };
}
