/*
 * Checks how an animator turns flags and named clips into a single pose. Each test opens a screen
 * with one configured animator, sets flags or plays a clip, steps the headless host a number of
 * frames and reads the pose. Most effects write their elapsed seconds straight into a pose field,
 * so the expected values are frame counts converted to time.
 */
using System.Numerics;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Components;

public class AnimatorTests
{
    private static readonly Rgba s_warningRed = new(255, 60, 60, 128);
    /// <summary>
    /// The length of one host frame in seconds; 15 frames make 0.25 s.
    /// </summary>
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Glow and Rotation receive the raw seconds and Offset.X a hundred times them, so reading the
    /// pose tells how long each effect has run. The selected and warning effects ignore their time.
    /// </summary>
    private static Animator Configured(Element e) =>
        e.Add(new Animator())
            .WhileFlag("isSelected", (float _, ref AnimPose p) => p.Scale *= 1.5f)
            .WhileFlag("isWarning", (float _, ref AnimPose p) => p.Tint = s_warningRed)
            .WhileFlag("glow", (float t, ref AnimPose p) => p.Glow = t)
            .Clip("Slide", 0.5f, (float t, ref AnimPose p) => p.Offset = new Vector2(100f * t, 0f))
            .Clip("Spin", 0.5f, (float t, ref AnimPose p) => p.Rotation = t, loop: true);

    [Theory]
    [InlineData(false, false, 1f, false)]
    [InlineData(true, false, 1.5f, false)]
    [InlineData(false, true, 1f, true)]
    [InlineData(true, true, 1.5f, true)]
    public void Flags_start_false_and_the_effects_of_those_set_combine_into_one_pose(bool selected, bool warning, float scale, bool tinted)
    {
        Animator animator = null!;
        var host = Open(root => animator = Configured(root.AddChild("Tile")));
        // A flag that no effect was configured for reads as false rather than failing.
        Assert.False(animator.GetBool("isSelected") || animator.GetBool("isWarning") || animator.GetBool("never configured"));

        animator.SetBool("isSelected", selected);
        animator.SetBool("isWarning", warning);
        animator.Play("Slide");
        host.Frames(15);

        Assert.Equal((selected, warning), (animator.GetBool("isSelected"), animator.GetBool("isWarning")));
        Assert.Equal(scale, animator.Pose.Scale, 4);
        Assert.Equal(tinted ? s_warningRed : default, animator.Pose.Tint);
        // Slide ran for 15 frames, 0.25 s, and must reach 25 whatever the flags do to the scale
        // and tint.
        Assert.Equal(25f, animator.Pose.Offset.X, 2);
        Assert.Equal(1f, animator.Pose.AlphaFactor);
    }

    [Theory]
    [InlineData("Slide", 15, 25f)]
    [InlineData("Slide", 30, 50f)]
    [InlineData("Slide", 45, 50f)] // a clip that does not loop rests on its last moment
    public void A_named_clip_sees_the_seconds_since_it_was_played(string clip, int frames, float offset)
    {
        Animator animator = null!;
        var host = Open(root => animator = Configured(root.AddChild("Tile")));
        // Frames that pass before Play must not count towards the clip's time.
        host.Frames(3);

        animator.Play(clip);
        host.Frames(frames);

        Assert.Equal(clip, animator.Playing);
        Assert.Equal(offset, animator.Pose.Offset.X, 2);
    }

    [Theory]
    [InlineData(15, 0.25f)]
    [InlineData(40, 1f / 6f)]
    public void A_looping_clip_starts_again_at_its_end(int frames, float seconds)
    {
        Animator animator = null!;
        var host = Open(root => animator = Configured(root.AddChild("Tile")));

        animator.Play("Spin");
        host.Frames(frames);

        // Spin lasts 0.5 s, so 40 frames, about 0.667 s, wrap round to 1/6 s.
        Assert.Equal(seconds, animator.Pose.Rotation, 3);
    }

    [Fact]
    public void An_unknown_clip_is_remembered_and_changes_nothing()
    {
        Animator animator = null!;
        var host = Open(root => animator = Configured(root.AddChild("Tile")));

        animator.Play("Nope");
        host.Frames(5);

        Assert.Equal("Nope", animator.Playing);
        Assert.Equal(AnimPose.Identity, animator.Pose);
    }

    /// <summary>
    /// Who makes the request: code outside a frame, or a probe placed before or after the animator
    /// in the tree.
    /// </summary>
    public enum Asker { BetweenFrames, EarlierBehaviour, LaterBehaviour }

    [Theory]
    [InlineData(Asker.BetweenFrames)]
    [InlineData(Asker.EarlierBehaviour)]
    [InlineData(Asker.LaterBehaviour)]
    public void Clip_and_flag_time_counts_from_the_frame_they_were_asked_for_whoever_asks(Asker asker)
    {
        // Asked for in frame 5 (or just after it); 10 frames later both have run for 10 frames.
        Animator animator = null!;
        Probe before = null!, after = null!;
        var host = Open(root =>
        {
            before = root.AddChild("Before").AddProbe(new Journal());
            animator = Configured(root.AddChild("Tile"));
            after = root.AddChild("After").AddProbe(new Journal());
        });
        void Ask()
        {
            animator.Play("Slide");
            animator.SetBool("glow", true);
        }
        var probe = asker == Asker.EarlierBehaviour ? before : after;
        // The request comes from inside the fifth frame's update. The animator's own turn in that
        // frame may still be ahead or already past, and neither may shift the count by a frame.
        if (asker != Asker.BetweenFrames) probe.OnUpdate = p => { if (p.Live.FrameCount == 5) Ask(); };

        host.Frames(5);
        if (asker == Asker.BetweenFrames) Ask();
        host.Frames(10);

        Assert.Equal(10 * Frame, animator.Pose.Glow, 4);
        // Ten frames at 100 units a second: 100 * 10 * Frame.
        Assert.Equal(1000f * Frame, animator.Pose.Offset.X, 2);
    }

    [Fact]
    public void Setting_a_flag_again_after_clearing_it_starts_its_effect_from_zero()
    {
        Animator animator = null!;
        var host = Open(root => animator = Configured(root.AddChild("Tile")));
        animator.SetBool("glow", true);
        host.Frames(20);
        // Setting a flag that is already set must not restart its time, hence 20 + 10 = 30 frames
        // below.
        animator.SetBool("glow", true);
        host.Frames(10);
        Assert.Equal(30 * Frame, animator.Pose.Glow, 4);

        animator.SetBool("glow", false);
        // Clearing the flag shows in the pose at once, with no frame run in between.
        Assert.Equal(0f, animator.Pose.Glow);
        animator.SetBool("glow", true);
        host.Frames(6);

        Assert.Equal(6 * Frame, animator.Pose.Glow, 4);
    }
}
