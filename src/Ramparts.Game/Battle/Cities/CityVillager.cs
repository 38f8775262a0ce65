using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Mathematics;
using Ramparts.Game.Framework.Animation;

namespace Ramparts.Game.Battle.Cities;

/// <summary>
/// One inhabitant of a finished city: walks a straight leg on its <see cref="NavAgent"/> to a
/// random point within <see cref="WanderDistance"/> of the city's root, rests
/// <see cref="IdleDuration"/> seconds, and walks again, with the walk (1) and idle (0) clips of
/// its baked animator. At its first frame it puts on one of <see cref="VillagerSpriteIndexes"/>.
/// Switched off (its city hidden) it stands where it is; switched on again it starts a new leg.
/// Runs on scaled time.
/// </summary>
public sealed class CityVillager : Component
{
    public const int IdleClip = 0;
    public const int WalkClip = 1;

    public float MoveSpeed = 1f;
    public float WanderDistance = 3f;
    public float IdleDuration = 2f;
    public int[] VillagerSpriteIndexes = [0];

    bool _isMoving;
    float _moveTimer;
    float _targetReachDuration;
    float _idleTimestamp;
    Vector3 _targetDir;
    BakedAnimator? _animator;
    NavAgent? _agent;

    public bool IsMoving => _isMoving;
    /// <summary>The direction of the current leg (unit length, or zero for a leg of no length).</summary>
    public Vector3 TargetDirection => _targetDir;
    public float TargetReachDuration => _targetReachDuration;

    protected override void Awake()
    {
        _agent = GetComponent<NavAgent>();
        if (_agent == null) Debug.LogError($"CityVillager {Name} has no NavAgent; it stays where it is.");
    }

    protected override void Start()
    {
        _animator = GetComponentInChildren<BakedAnimator>();
        if (_animator == null) Debug.LogWarning($"CityVillager {Name} has no BakedAnimator below it; it walks without its clips.");
        else if (VillagerSpriteIndexes.Length > 0) _animator.SetSprite(VillagerSpriteIndexes[Rng.Range(0, VillagerSpriteIndexes.Length)]);
    }

    protected override void OnEnable()
    {
        if (_agent != null) _agent.IsStopped = false;
        if (_animator != null) CalculateTargetDir();
    }

    protected override void OnDisable()
    {
        if (_agent != null) _agent.IsStopped = true;
        if (Alive(_animator)) _animator!.SetAnimation(IdleClip, -1);
    }

    protected override void Update()
    {
        if (!_isMoving)
        {
            if (Time.Now > _idleTimestamp) CalculateTargetDir();
            return;
        }
        _moveTimer += Time.DeltaTime;
        if (_moveTimer < _targetReachDuration) return;
        _isMoving = false;
        _idleTimestamp = Time.Now + IdleDuration;
        _animator?.SetAnimation(IdleClip, -1);
    }

    /// <summary>Starts a leg to a random point of the wander circle round the city's root.</summary>
    void CalculateTargetDir()
    {
        _isMoving = true;
        _moveTimer = 0f;
        var centre = Transform.Parent?.Position ?? Vector3.Zero;
        var c = Rng.InsideUnitCircle;
        var goal = centre + new Vector3(WanderDistance * c.X, 0f, WanderDistance * c.Y);
        var d = goal - Transform.Position;
        d.Y = 0f;
        goal = Transform.Position + d;
        float length = d.Length();
        // A leg of no length, or no speed to walk it, ends at once.
        _targetReachDuration = MoveSpeed > 0f ? length / MoveSpeed : 0f;
        _targetDir = length > 1e-5f ? d / length : Vector3.Zero;
        if (_agent != null)
        {
            _agent.Speed = MoveSpeed;
            _agent.SetDestination(goal);
        }
        if (_animator != null)
        {
            if (_targetDir != Vector3.Zero) _animator.Transform.LocalRotation = MathX.LookRotation(_targetDir, Vector3.UnitY);
            _animator.SetAnimation(WalkClip, -1);
        }
    }
}
