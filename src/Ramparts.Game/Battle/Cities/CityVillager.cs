using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Framework.Animation;

namespace Ramparts.Game.Battle.Cities;

/// <summary>
/// One inhabitant of a finished city: walks a straight leg on its <see cref="NavAgent"/> to a
/// random point within <see cref="wanderDistance"/> of the city's root, rests
/// <see cref="idleDuration"/> seconds, and walks again, with the walk (1) and idle (0) clips of
/// its baked animator. At its first frame it puts on one of <see cref="villagerSpriteIndexes"/>.
/// Switched off (its city hidden) it stands where it is; switched on again it starts a new leg.
/// Runs on scaled time.
/// </summary>
public sealed class CityVillager : Component
{
    public const int IdleClip = 0;
    public const int WalkClip = 1;

    public float moveSpeed = 1f;
    public float wanderDistance = 3f;
    public float idleDuration = 2f;
    public int[] villagerSpriteIndexes = [0];

    bool isMoving;
    float moveTimer;
    float targetReachDuration;
    float idleTimestamp;
    Vector3 targetDir;
    BakedAnimator? animator;
    NavAgent? agent;

    public bool IsMoving => isMoving;
    /// <summary>The direction of the current leg (unit length, or zero for a leg of no length).</summary>
    public Vector3 TargetDirection => targetDir;
    public float TargetReachDuration => targetReachDuration;

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        if (agent == null) Debug.LogError($"CityVillager {Name} has no NavAgent; it stays where it is.");
    }

    protected override void Start()
    {
        animator = GetComponentInChildren<BakedAnimator>();
        if (animator == null) Debug.LogWarning($"CityVillager {Name} has no BakedAnimator below it; it walks without its clips.");
        else if (villagerSpriteIndexes.Length > 0) animator.SetSprite(villagerSpriteIndexes[Rng.Range(0, villagerSpriteIndexes.Length)]);
    }

    protected override void OnEnable()
    {
        if (agent != null) agent.IsStopped = false;
        if (animator != null) CalculateTargetDir();
    }

    protected override void OnDisable()
    {
        if (agent != null) agent.IsStopped = true;
        if (Alive(animator)) animator!.SetAnimation(IdleClip, -1);
    }

    protected override void Update()
    {
        if (!isMoving)
        {
            if (Time.Now > idleTimestamp) CalculateTargetDir();
            return;
        }
        moveTimer += Time.DeltaTime;
        if (moveTimer < targetReachDuration) return;
        isMoving = false;
        idleTimestamp = Time.Now + idleDuration;
        animator?.SetAnimation(IdleClip, -1);
    }

    /// <summary>Starts a leg to a random point of the wander circle round the city's root.</summary>
    void CalculateTargetDir()
    {
        isMoving = true;
        moveTimer = 0f;
        var centre = Transform.Parent?.Position ?? Vector3.Zero;
        var c = Rng.InsideUnitCircle;
        var goal = centre + new Vector3(wanderDistance * c.X, 0f, wanderDistance * c.Y);
        var d = goal - Transform.Position;
        d.Y = 0f;
        goal = Transform.Position + d;
        float length = d.Length();
        // A leg of no length, or no speed to walk it, ends at once.
        targetReachDuration = moveSpeed > 0f ? length / moveSpeed : 0f;
        targetDir = length > 1e-5f ? d / length : Vector3.Zero;
        if (agent != null)
        {
            agent.Speed = moveSpeed;
            agent.SetDestination(goal);
        }
        if (animator != null)
        {
            if (targetDir != Vector3.Zero) animator.Transform.LocalRotation = MathX.LookRotation(targetDir, Vector3.UnitY);
            animator.SetAnimation(WalkClip, -1);
        }
    }
}
