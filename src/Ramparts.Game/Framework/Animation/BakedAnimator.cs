using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// Plays baked clips on a character's mesh. The shader animates the mesh by itself from the game time; this
/// component only writes which clip plays ("_AnimationIndex"), its length at the current speed
/// ("_AnimationDuration"), the game time it started at ("_AnimationStartOffset") and the sprite variant
/// ("_SpriteIndex") into the renderer's property block. A clip can be played once and then fall back to
/// another. Facing left mirrors the object along its x axis. Game time is scaled time, so clips stand still
/// (and follow-ups wait) while the time scale is 0. Only an animator waiting to fall back has a frame update.
/// </summary>
public sealed class BakedAnimator : Component
{
    /// <summary>Shortest effective clip length, whatever the speed.</summary>
    public const float MinDuration = 0.01f;
    public const float MinSpeed = 0.01f;

    static readonly int _animIndexID = ShaderProperty.ToId("_AnimationIndex");
    static readonly int _animDurationID = ShaderProperty.ToId("_AnimationDuration");
    static readonly int _animStartOffsetID = ShaderProperty.ToId("_AnimationStartOffset");
    static readonly int _spriteIndexID = ShaderProperty.ToId("_SpriteIndex");

    /// <summary>The sprite variant shown from creation.</summary>
    public int SpriteIndex;
    public BakedAnimationSet? Animations;

    float _speed = 1f;
    bool _isFacingLeft;
    int _currentIndex = -1;
    int _nextIndex = -1;
    float _startTime;
    float _endTime;
    Vector3 _initialScale = Vector3.One;
    MeshRenderer? _meshRenderer;
    MaterialPropertyBlock? _mpb;

    /// <summary>The clip playing now (-1 before the first one could start).</summary>
    public int CurrentIndex => _currentIndex;
    /// <summary>The clip that follows when the current one ends; -1: none.</summary>
    public int NextIndex => _nextIndex;
    public float Speed => _speed;
    public bool IsFacingLeft => _isFacingLeft;
    /// <summary>Game time at which the current clip ends (its follow-up starts then).</summary>
    public float EndTime => _endTime;

    protected override void Awake()
    {
        _mpb = new MaterialPropertyBlock();
        _initialScale = Transform.LocalScale;
        _meshRenderer = GetComponent<MeshRenderer>();
        if (_meshRenderer == null) Debug.LogError($"{Name}: a baked animator needs a mesh renderer on its object.");
        if (Animations == null)
        {
            Debug.LogError($"{Name}: a baked animator has no clips; it plays nothing.");
        }
        // The first start always happens, whatever index was "playing" before.
        else if (TryGetDuration(Animations.StartingIndex, out float d)) Play(Animations.StartingIndex, -1, d);
        SetSprite(SpriteIndex);
        NeedsUpdate(_nextIndex != -1);
    }

    protected override void OnEnable()
    {
        // A pooled character coming back starts its clip afresh at normal speed.
        _speed = 1f;
        if (_mpb == null) return;
        _mpb.SetFloat(_animStartOffsetID, Time.Now);
        Apply();
    }

    protected override void Update()
    {
        if (_nextIndex != -1 && Time.Now >= _endTime) SetAnimation(_nextIndex, -1);
    }

    /// <summary>Plays clip <paramref name="index"/> from now, then clip <paramref name="returnTo"/> once it has run its length (-1: keep playing it).</summary>
    public void SetAnimation(int index, int returnTo)
    {
        if (index == _currentIndex) return;
        if (!TryGetDuration(index, out float d)) return;
        Play(index, returnTo, d);
    }

    /// <summary>Writes the effective length of a clip of <paramref name="duration"/> seconds at the current speed, and returns it.</summary>
    public float SetDuration(float duration)
    {
        float length = MathF.Max(duration / _speed, MinDuration);
        if (!float.IsFinite(length)) length = MinDuration;
        _mpb?.SetFloat(_animDurationID, length);
        Apply();
        _endTime = _startTime + length;
        return length;
    }

    /// <summary>Stretches or shortens the running clip around the time it started.</summary>
    public void SetSpeed(float speed)
    {
        this._speed = float.IsNaN(speed) ? 1f : MathF.Max(speed, MinSpeed);
        if (TryGetDuration(_currentIndex, out float d)) SetDuration(d);
    }

    public void SetSprite(int spriteIndex)
    {
        _mpb?.SetFloat(_spriteIndexID, spriteIndex);
        Apply();
    }

    public void SetFacingDirection(bool isFacingLeft)
    {
        if (this._isFacingLeft == isFacingLeft) return;
        Transform.LocalScale = new Vector3(isFacingLeft ? -_initialScale.X : _initialScale.X, _initialScale.Y, _initialScale.Z);
        _isFacingLeft = isFacingLeft;
    }

    void Play(int index, int returnTo, float duration)
    {
        float t = Time.Now;
        _mpb?.SetFloat(_animIndexID, index);
        _mpb?.SetFloat(_animStartOffsetID, t);
        _startTime = t;
        _currentIndex = index;
        _nextIndex = returnTo;
        // Nothing to wait for: the frame's update would return at once.
        NeedsUpdate(returnTo != -1);
        SetDuration(duration);
    }

    bool TryGetDuration(int index, out float duration)
    {
        duration = 0f;
        if (Animations == null) return false;
        if (!Animations.HasClip(index))
        {
            // A caller's mistake: the animator keeps what it plays.
            Debug.LogError($"{Name}: {Animations.Name} has no clip {index} (it has {Animations.GetCount()}).");
            return false;
        }
        duration = Animations.GetData(index).Duration;
        return true;
    }

    void Apply()
    {
        if (_meshRenderer != null && _mpb != null) _meshRenderer.SetPropertyBlock(_mpb);
    }
}
