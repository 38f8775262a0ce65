using System.Numerics;
using Ramparts.Engine;

namespace Ramparts.Game.Framework.Animation;

/// <summary>
/// Plays baked clips on a character's mesh. The shader animates the mesh by itself from the game time; this
/// component only writes which clip plays ("_AnimationIndex"), its length at the current speed
/// ("_AnimationDuration"), the game time it started at ("_AnimationStartOffset") and the sprite variant
/// ("_SpriteIndex") into the renderer's property block. A clip can be played once and then fall back to
/// another. Facing left mirrors the object along its x axis. Game time is scaled time, so clips stand still
/// (and follow-ups wait) while the time scale is 0.
/// </summary>
public sealed class BakedAnimator : Component
{
    /// <summary>Shortest effective clip length, whatever the speed.</summary>
    public const float MinDuration = 0.01f;
    public const float MinSpeed = 0.01f;

    static readonly int animIndexID = ShaderProperty.ToId("_AnimationIndex");
    static readonly int animDurationID = ShaderProperty.ToId("_AnimationDuration");
    static readonly int animStartOffsetID = ShaderProperty.ToId("_AnimationStartOffset");
    static readonly int spriteIndexID = ShaderProperty.ToId("_SpriteIndex");

    /// <summary>The sprite variant shown from creation.</summary>
    public int spriteIndex;
    public BakedAnimationSO? animations;

    float speed = 1f;
    bool isFacingLeft;
    int currentIndex = -1;
    int nextIndex = -1;
    float startTime;
    float endTime;
    Vector3 initialScale = Vector3.One;
    MeshRenderer? meshRenderer;
    MaterialPropertyBlock? mpb;

    /// <summary>The clip playing now (-1 before the first one could start).</summary>
    public int CurrentIndex => currentIndex;
    /// <summary>The clip that follows when the current one ends; -1: none.</summary>
    public int NextIndex => nextIndex;
    public float Speed => speed;
    public bool IsFacingLeft => isFacingLeft;
    /// <summary>Game time at which the current clip ends (its follow-up starts then).</summary>
    public float EndTime => endTime;

    protected override void Awake()
    {
        mpb = new MaterialPropertyBlock();
        initialScale = Transform.LocalScale;
        meshRenderer = GetComponent<MeshRenderer>();
        if (meshRenderer == null) Debug.LogError($"{Name}: a baked animator needs a mesh renderer on its object.");
        if (animations == null)
        {
            Debug.LogError($"{Name}: a baked animator has no clips; it plays nothing.");
        }
        // The first start always happens, whatever index was "playing" before.
        else if (TryGetDuration(animations.startingIndex, out float d)) Play(animations.startingIndex, -1, d);
        SetSprite(spriteIndex);
    }

    protected override void OnEnable()
    {
        // A pooled character coming back starts its clip afresh at normal speed.
        speed = 1f;
        if (mpb == null) return;
        mpb.SetFloat(animStartOffsetID, Time.Now);
        Apply();
    }

    protected override void Update()
    {
        if (nextIndex != -1 && Time.Now >= endTime) SetAnimation(nextIndex, -1);
    }

    /// <summary>Plays clip <paramref name="index"/> from now, then clip <paramref name="returnTo"/> once it has run its length (-1: keep playing it).</summary>
    public void SetAnimation(int index, int returnTo)
    {
        if (index == currentIndex) return;
        if (!TryGetDuration(index, out float d)) return;
        Play(index, returnTo, d);
    }

    /// <summary>Writes the effective length of a clip of <paramref name="duration"/> seconds at the current speed, and returns it.</summary>
    public float SetDuration(float duration)
    {
        float length = MathF.Max(duration / speed, MinDuration);
        if (!float.IsFinite(length)) length = MinDuration;
        mpb?.SetFloat(animDurationID, length);
        Apply();
        endTime = startTime + length;
        return length;
    }

    /// <summary>Stretches or shortens the running clip around the time it started.</summary>
    public void SetSpeed(float speed)
    {
        this.speed = float.IsNaN(speed) ? 1f : MathF.Max(speed, MinSpeed);
        if (TryGetDuration(currentIndex, out float d)) SetDuration(d);
    }

    public void SetSprite(int spriteIndex)
    {
        mpb?.SetFloat(spriteIndexID, spriteIndex);
        Apply();
    }

    public void SetFacingDirection(bool isFacingLeft)
    {
        if (this.isFacingLeft == isFacingLeft) return;
        Transform.LocalScale = new Vector3(isFacingLeft ? -initialScale.X : initialScale.X, initialScale.Y, initialScale.Z);
        this.isFacingLeft = isFacingLeft;
    }

    void Play(int index, int returnTo, float duration)
    {
        float t = Time.Now;
        mpb?.SetFloat(animIndexID, index);
        mpb?.SetFloat(animStartOffsetID, t);
        startTime = t;
        currentIndex = index;
        nextIndex = returnTo;
        SetDuration(duration);
    }

    bool TryGetDuration(int index, out float duration)
    {
        duration = 0f;
        if (animations == null) return false;
        if (!animations.HasClip(index))
        {
            // A caller's mistake: the animator keeps what it plays.
            Debug.LogError($"{Name}: {animations.Name} has no clip {index} (it has {animations.GetCount()}).");
            return false;
        }
        duration = animations.GetData(index).duration;
        return true;
    }

    void Apply()
    {
        if (meshRenderer != null && mpb != null) meshRenderer.SetPropertyBlock(mpb);
    }
}
