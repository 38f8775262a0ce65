/*
 * Checks the two animators of a character: BakedAnimator, which plays clips by writing shader
 * properties, and BlendedMovementAnimator, which turns movement into a "Motion" value for an
 * Animator. Make and Mover build the objects inside Engine.Build, and the tests then step the host
 * by a known frame time and read the results. For the baked clips these are the renderer's
 * property block and the animator's current clip, follow-up and end time. The property block is
 * shared with the health bar, so one test puts both on one renderer. Times are compared with the
 * engine's clock, which stands still while the time scale is 0.
 */
using System.Numerics;
using Ramparts.Engine;
using Ramparts.Engine.Tests;
using Ramparts.Game.Battle.Characters;
using Ramparts.Game.Framework.Animation;

namespace Ramparts.Game.Tests.Framework.Animation;

public sealed class BakedAnimatorTests : IDisposable
{
    /// <summary>
    /// 1/64 has an exact binary form, so 32 frames add up to exactly 0.5 s and the tests can name
    /// the very frame on which a clip ends.
    /// </summary>
    const float Frame = 1f / 64f;
    static readonly int _indexId = ShaderProperty.ToId("_AnimationIndex");
    static readonly int _durationId = ShaderProperty.ToId("_AnimationDuration");
    static readonly int _startId = ShaderProperty.ToId("_AnimationStartOffset");
    static readonly int _spriteId = ShaderProperty.ToId("_SpriteIndex");

    readonly TestGame _game = new(dataFolder: false, frameTime: Frame);
    /// <summary>
    /// The lengths differ so that a duration tells which clip is playing; the last one is 0 to test
    /// the lower limit. The starting index is 1 because an animator that ignored it would most
    /// likely show clip 0.
    /// </summary>
    readonly BakedAnimationSet _clips = new()
    {
        Name = "Villager",
        StartingIndex = 1,
        Data = new[] { new BakedAnimationSet.AnimationData(1f), new BakedAnimationSet.AnimationData(0.75f), new BakedAnimationSet.AnimationData(0.5f), new BakedAnimationSet.AnimationData(0f) },
    };

    public void Dispose() => _game.Dispose();

    (BakedAnimator Animator, MeshRenderer Renderer) Make(int spriteIndex = 2)
    {
        BakedAnimator? animator = null;
        MeshRenderer? renderer = null;
        _game.Engine.Build(() =>
        {
            var go = new GameObject("Villager");
            // Three different factors make it visible that mirroring touches x alone.
            go.Transform.LocalScale = new Vector3(2f, 3f, 4f);
            renderer = go.AddComponent<MeshRenderer>();
            animator = go.AddComponent<BakedAnimator>();
            // The sprite and the clips are set inside the callback because the animator starts its
            // first clip at creation and needs them by then.
            animator.SpriteIndex = spriteIndex;
            animator.Animations = _clips;
        });
        return (animator!, renderer!);
    }

    /// <summary>
    /// NaN stands in for a property that was never written. It equals no expected number, so a
    /// missing write fails the test.
    /// </summary>
    static float Value(MeshRenderer r, int id) => r.PropertyBlock!.GetFloat(id, float.NaN);

    float Now => _game.Engine.Clock.Time;

    [Fact]
    public void It_starts_its_first_clip_and_sprite_at_creation()
    {
        // The clock must have moved on from 0, or a start time that was left at 0 would pass as
        // correct.
        _game.Host.Step(10);
        var (animator, renderer) = Make();
        Assert.Equal(1, animator.CurrentIndex);
        // -1 means that no follow-up is waiting, so the clip goes on playing.
        Assert.Equal(-1, animator.NextIndex);
        Assert.Equal(1f, Value(renderer, _indexId));
        Assert.Equal(0.75f, Value(renderer, _durationId));
        Assert.Equal(Now, Value(renderer, _startId));
        Assert.Equal(2f, Value(renderer, _spriteId));
    }

    [Fact]
    public void A_clip_played_once_returns_on_the_first_frame_at_or_after_its_end()
    {
        var (animator, renderer) = Make();
        float start = Now;
        // The second argument is the clip to return to once the first has ended.
        animator.SetAnimation(2, 0);
        Assert.Equal(start + 0.5f, animator.EndTime);
        // 31 frames are 0.484 s, just short of the clip's 0.5 s.
        _game.Host.Step(31);
        Assert.Equal(2, animator.CurrentIndex);
        _game.Host.Step();                                  // 32 frames: exactly 0.5 s
        Assert.Equal(0, animator.CurrentIndex);
        Assert.Equal(-1, animator.NextIndex);
        Assert.Equal(0f, Value(renderer, _indexId));
        // The follow-up has a start time of its own, the frame on which it took over.
        Assert.Equal(start + 0.5f, Value(renderer, _startId));
        // The follow-up was used up by the return, so no further change may come however long it
        // runs.
        _game.Host.Step(100);
        Assert.Equal(0, animator.CurrentIndex);
    }

    [Fact]
    public void The_clip_already_playing_changes_nothing_and_another_replaces_the_follow_up()
    {
        var (animator, _) = Make();
        animator.SetAnimation(2, 0);
        float end = animator.EndTime;
        _game.Host.Step(5);
        animator.SetAnimation(2, -1);                       // the same clip: not even the follow-up changes
        Assert.Equal(0, animator.NextIndex);
        Assert.Equal(end, animator.EndTime);
        animator.SetAnimation(0, 1);
        Assert.Equal(1, animator.NextIndex);
        Assert.Equal(0, animator.CurrentIndex);
    }

    /// <summary>
    /// The length is the clip's length divided by the speed, with a floor under both. Speed 2 gives
    /// 0.5 / 2 = 0.25. Speed 100 would give 0.005 and is raised to 0.01. Speeds of 0 and -4 count
    /// as 0.01 and give 0.5 / 0.01 = 50.
    /// </summary>
    [Theory]
    [InlineData(3, 1f, 0.01f)]       // a clip of length 0
    [InlineData(2, 100f, 0.01f)]     // so fast that it would be shorter than 0.01 s
    [InlineData(2, 0f, 50f)]         // speed 0 counts as 0.01
    [InlineData(2, -4f, 50f)]
    [InlineData(2, 2f, 0.25f)]
    public void Effective_lengths_and_speeds_have_floors(int clip, float speed, float length)
    {
        var (animator, renderer) = Make();
        animator.SetAnimation(clip, -1);
        // No frame passes between SetAnimation and this line, so Now is the time the clip started.
        float start = Now;
        animator.SetSpeed(speed);
        Assert.Equal(length, Value(renderer, _durationId), 4);
        Assert.Equal(start + length, animator.EndTime, 4);  // around the time it started
        Assert.True(animator.Speed >= BakedAnimator.MinSpeed);
    }

    [Fact]
    public void Facing_left_mirrors_once_and_facing_right_restores_the_scale_of_creation()
    {
        var (animator, _) = Make();
        // Called twice on purpose: the second call must not flip the scale back.
        animator.SetFacingDirection(true);
        animator.SetFacingDirection(true);
        Assert.Equal(new Vector3(-2f, 3f, 4f), animator.Transform.LocalScale);
        animator.SetFacingDirection(false);
        Assert.Equal(new Vector3(2f, 3f, 4f), animator.Transform.LocalScale);
    }

    [Fact]
    public void Coming_back_from_its_pool_restarts_the_clip_at_normal_speed()
    {
        var (animator, renderer) = Make();
        // The speed is changed first so that the return to 1 can be seen; a pooled object must not
        // carry its last user's speed along.
        animator.SetSpeed(4f);
        animator.GameObject.SetActive(false);
        _game.Host.Step(20);
        animator.GameObject.SetActive(true);
        Assert.Equal(1f, animator.Speed);
        Assert.Equal(Now, Value(renderer, _startId));
        Assert.Equal(1, animator.CurrentIndex);
    }

    [Fact]
    public void A_follow_up_left_waiting_while_switched_off_falls_back_on_the_first_frame_it_is_back()
    {
        var (animator, renderer) = Make();
        _game.Host.Step();
        animator.SetAnimation(2, 0);
        animator.GameObject.SetActive(false);
        // 40 frames are 0.625 s, beyond the clip's 0.5 s, yet nothing changes because the animator
        // gets no update while off.
        _game.Host.Step(40);                                // past its end, but off
        Assert.Equal(2, animator.CurrentIndex);
        animator.GameObject.SetActive(true);
        _game.Host.Step();
        Assert.Equal(0, animator.CurrentIndex);
        Assert.Equal(-1, animator.NextIndex);
        // The follow-up starts at the frame on which it takes over, not at the time the clip would
        // have ended, so it plays from its beginning.
        Assert.Equal(Now, Value(renderer, _startId));
    }

    [Fact]
    public void A_follow_up_waits_while_the_time_scale_is_zero()
    {
        var (animator, _) = Make();
        animator.SetAnimation(2, 0);
        // The frames still run but the clock does not move, so the end time is never reached,
        // however many steps are made.
        Time.TimeScale = 0f;
        _game.Host.Step(200);
        Assert.Equal(2, animator.CurrentIndex);
        Time.TimeScale = 1f;
        // 32 frames would complete the half second; 33 leave one to spare.
        _game.Host.Step(33);
        Assert.Equal(0, animator.CurrentIndex);
    }

    [Fact]
    public void A_clip_that_does_not_exist_is_reported_and_the_animator_keeps_playing_what_it_did()
    {
        var (animator, renderer) = Make();
        animator.SetAnimation(2, 0);
        // The set has four clips, 0 to 3. The bad call must be turned away before anything is
        // written, or the follow-up and the shader values would no longer fit the clip that is
        // playing.
        animator.SetAnimation(9, -1);
        Assert.Contains(_game.Errors, e => e.Contains("no clip 9"));
        Assert.Equal(2, animator.CurrentIndex);
        Assert.Equal(0, animator.NextIndex);
        Assert.Equal(2f, Value(renderer, _indexId));
    }

    [Fact]
    public void Switching_clips_allocates_nothing()
    {
        var (animator, _) = Make();
        // The calls before the measurement go through switching and mirroring once, so that what
        // is set up on first use is not counted.
        animator.SetAnimation(0, -1);
        animator.SetAnimation(2, 1);
        animator.SetFacingDirection(true);
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                // Both numbers move on with each pass, so the clip asked for differs from the one
                // of the pass before and the switch is not skipped as already playing.
                animator.SetAnimation(i % 3, (i + 1) % 3);
                animator.SetFacingDirection(i % 2 == 0);
                animator.SetSprite(i % 4);
                _game.Host.Step();
            }
        }));
    }

    /// <summary>
    /// Both components write into the same property block, so each must leave the other's entries
    /// in place. Replacing the block with a new one would lose them, and they would read as NaN
    /// here.
    /// </summary>
    [Fact]
    public void A_health_bar_and_the_animator_on_one_renderer_keep_each_others_values()
    {
        HealthController? health = null;
        BakedAnimator? animator = null;
        MeshRenderer? renderer = null;
        _game.Engine.Build(() =>
        {
            var go = new GameObject("Soldier");
            health = go.AddComponent<HealthController>();
            health.MaxHealth = 10f;
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            renderer = model.AddComponent<MeshRenderer>();
            animator = model.AddComponent<BakedAnimator>();
            animator.Animations = _clips;
            model.AddComponent<HealthBar>();
        });
        health!.SetMaxHealth(10f);
        // 3 of 10 points are lost, so the bar's ratio eases from 1 towards 0.7.
        health.TakeDamage(3f, null);
        _game.Host.Run(0.6f);                              // the bar has faded in and eased its ratio
        animator!.SetAnimation(2, 0);
        animator.SetSprite(3);
        _game.Host.Step();

        var values = renderer!.PropertyBlock!;
        Assert.Equal(1f, values.GetFloat(ShaderProperty.ToId("_Alpha"), float.NaN));
        // A range is used because the easing may still be under way: below 1 shows that the bar
        // has moved, and it must not fall under 0.7.
        Assert.InRange(values.GetFloat(ShaderProperty.ToId("_Ratio"), float.NaN), 0.7f, 0.99f);
        Assert.Equal(2f, values.GetFloat(_indexId, float.NaN));
        Assert.Equal(0.5f, values.GetFloat(_durationId, float.NaN));
        Assert.Equal(3f, values.GetFloat(_spriteId, float.NaN));
        Assert.False(float.IsNaN(values.GetFloat(_startId, float.NaN)));
    }

    // ---- the movement animator --------------------------------------------------------------

    (BlendedMovementAnimator Mover, Animator Machine) Mover(bool local = false, bool flat = false, Transform? parent = null)
    {
        BlendedMovementAnimator? mover = null;
        Animator? machine = null;
        _game.Engine.Build(() =>
        {
            var go = new GameObject("Walker");
            // Passing false keeps the local position, so the walker starts at its parent's origin.
            if (parent != null) go.Transform.SetParent(parent, false);
            mover = go.AddComponent<BlendedMovementAnimator>();
            mover.UseLocalPosition = local;
            mover.DiscardVerticalMovement = flat;
            mover.Motion.Smoothing = 1000f; // steps straight to the target, to read it
            var model = new GameObject("Model");
            model.Transform.SetParent(go.Transform, false);
            // The model stays switched off, so the tests also show that the mover writes to an
            // Animator on an inactive child.
            model.SetActive(false);
            machine = model.AddComponent<Animator>();
        });
        return (mover!, machine!);
    }

    /// <summary>
    /// Motion is distance / frame time / full speed, held at 1 at most. 0.125 / 0.25 is 0.5 units a
    /// second and gives 0.5, so full speed is 1 unit a second by default; 0.5 / 0.25 is 2 and is
    /// cut to 1.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.5f, 0f, false, 1f)]      // 2 units a second, clamped to full motion
    [InlineData(0.25f, 0.125f, 0f, false, 0.5f)]
    [InlineData(0.25f, 0f, 0.125f, true, 0f)]     // vertical movement discarded
    [InlineData(0.25f, 0f, 0.125f, false, 0.5f)]
    public void Motion_is_the_speed_as_a_fraction_of_full_speed(float frame, float dx, float dy, bool flat, float motion)
    {
        _game.Host.FrameTime = frame;
        var (mover, machine) = Mover(flat: flat);
        // This step comes before the move, so that the mover has a position to measure the next
        // one against.
        _game.Host.Step();
        mover.Transform.Position += new Vector3(dx, dy, 0f);
        _game.Host.Step();
        Assert.Equal(motion, machine.GetFloat("Motion"), 3);
    }

    [Fact]
    public void A_frame_of_no_time_counts_as_a_thousandth_of_a_second()
    {
        var (mover, machine) = Mover();
        // 0.5 units in a thousandth of a second is a speed of 500; the high maximum keeps the
        // result at 0.5, where the default would cut it to 1.
        mover.MaxSpeed = 1000f;
        _game.Host.Step();
        Time.TimeScale = 0f;
        mover.Transform.Position += new Vector3(0.5f, 0, 0);
        // The smoothed value is left out of this test: with the smoothing at 0, the target is what
        // shows the computed motion.
        mover.Motion.Smoothing = 0f;
        mover.Motion.CurrentValue = 0f;
        _game.Host.Step();
        Assert.Equal(0.5f, mover.Motion.TargetValue, 4); // 0.5 / 0.001 / 1000
    }

    [Fact]
    public void Re_parenting_with_local_positions_is_no_movement()
    {
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(40f, 0f, 0f);
        var (mover, machine) = Mover(local: true, parent: a);
        _game.Host.Step(2);
        // Taken as movement, 40 units in a frame of 1/64 s would be 2560 units a second and show
        // as full motion; the change of parent has to be noticed and the measuring started afresh.
        mover.Transform.SetParent(b, worldPositionStays: true); // local position jumps by 40
        _game.Host.Step();
        Assert.Equal(0f, machine.GetFloat("Motion"));
    }
}
