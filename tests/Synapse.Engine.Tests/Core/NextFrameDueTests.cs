using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Core;

/// <summary>
/// When the runtime next needs a frame: at once while anything moves, input waits or the last frame
/// did something; else when its next scheduled work is due; never when nothing is. A front end waits
/// until then, so a wrong answer either freezes the screen (too late) or spins (too soon).
/// </summary>
public class NextFrameDueTests
{
    /// <summary>Moves its element every frame while <see cref="Moving"/>.</summary>
    private sealed class Mover : Behaviour
    {
        public bool Moving = true;
        protected internal override bool WantsUpdate => Moving;
        protected internal override void Update(float deltaTime) => Owner.Rotation += deltaTime;
    }

    /// <summary>Copies a flag into its element's name each frame: it only looks.</summary>
    private sealed class Watcher : Behaviour
    {
        public bool Flag;
        protected internal override bool NeedsFrames => false;
        protected internal override void Update(float deltaTime) => Owner.Name = Flag ? "On" : "Off";
    }

    /// <summary>A behaviour with nothing to do each frame.</summary>
    private sealed class Still : Behaviour;

    private const double Never = double.PositiveInfinity;
    /// <summary>In the table: the next frame is due at once.</summary>
    private const double Now = -1;

    /// <summary>How far after the clock the next frame is due: 0 for at once.</summary>
    private static double Wait(HeadlessHost host) => host.Runtime.NextFrameDue - host.Time;

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true) yield return null;
    }

    /// <summary>Screens built at time 0, and when their next frame is due once they have settled (on the clock).</summary>
    public static TheoryData<string, Action<Element>, double> Screens => new()
    {
        { "nothing", _ => { }, Never },
        { "a behaviour with no update", root => root.AddChild("Still").Add(new Still()), Never },
        { "one that only looks", root => root.AddChild("Watcher").Add(new Watcher()), Never },
        { "one that moves", root => root.AddChild("Mover").Add(new Mover()), Now },
        { "one that stopped moving", root => root.AddChild("Mover").Add(new Mover { Moving = false }), Never },
        { "a call in 2 s", root => root.AddChild("Caller").Add(new Still()).Invoke("Ring", () => { }, 2f), 2 },
        { "a cancelled call", root => root.AddChild("Caller").Add(new Still()).Invoke("Ring", () => { }, 2f), Never },
        { "a routine waiting 0.5 s", root => root.AddChild("Runner").Add(new Still()).StartRoutine(Steps(Engine.Wait.Seconds(0.5f))), 0.5 },
        { "a routine waiting on a condition", root => root.AddChild("Runner").Add(new Still()).StartRoutine(Steps(Engine.Wait.Until(() => false))), Now },
        { "a routine stepping every frame", root => root.AddChild("Runner").Add(new Still()).StartRoutine(EveryFrame()), Now },
        { "a hidden behaviour not started", root => root.AddChild("Hidden").Add(new Mover()).Owner.SetActive(false), Never },
        { "a flag whose look moves", root => root.AddChild("Lamp").Add(new Animator()).WhileFlag("on", static (float t, ref AnimPose p) => p.Scale = 1f + t).SetBool("on", true), Now },
        { "a flag whose look stands", root => root.AddChild("Lamp").Add(new Animator()).WhileFlag("on", static (float _, ref AnimPose p) => p.Glow = 1f, settlesAfter: 0f).SetBool("on", true), Never },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_screen_that_has_settled_wants_its_next_frame_when_its_next_work_is_due(string what, Action<Element> build, double expected)
    {
        var host = Open(build);
        if (what == "a cancelled call") host.Find("Caller")!.Require<Still>().CancelInvoke("Ring");
        // The frame that starts everything, and the one after it, where what it changed is looked at.
        host.Frames(2);

        Assert.Equal(expected == Now ? host.Time : expected, host.Runtime.NextFrameDue, 3);
    }

    [Fact]
    public void Input_a_frame_that_did_work_and_the_frame_after_it_want_the_next_frame_at_once()
    {
        var tapped = 0;
        var host = Open(root =>
        {
            var button = root.Place("Button", 540, 960, 200, 200);
            button.Add(new Button()).OnClick.Add(() => tapped++);
            button.Add(new Still()).Invoke("Ring", () => { }, 1f);
        });
        host.Frames(2);
        Assert.Equal(1, host.Runtime.NextFrameDue, 3);

        host.Tap("Button");
        Assert.Equal(0, Wait(host));
        host.Frames(1);
        // The frame that took the tap did something: the next looks at what it changed.
        Assert.Equal(0, Wait(host));
        host.Frames(1);
        Assert.Equal(1, tapped);
        Assert.Equal(1, host.Runtime.NextFrameDue, 3);

        // The frame that runs the call, then the one after it, then nothing.
        host.Frames(1, deltaTime: (float)Wait(host));
        Assert.Equal(0, Wait(host));
        host.Frames(1);
        Assert.Equal(Never, Wait(host));
    }

    [Fact]
    public void A_look_that_eases_in_wants_frames_until_it_stands_and_again_when_set_anew()
    {
        Animator lamp = null!;
        var host = Open(root => lamp = root.AddChild("Lamp").Add(new Animator())
            .WhileFlag("on", static (float t, ref AnimPose p) => p.Scale = 1f + MathF.Min(t, 0.2f), settlesAfter: 0.2f));
        host.Frames(2);
        Assert.Equal(Never, Wait(host));

        lamp.SetBool("on", true);
        host.Frames(6);
        Assert.Equal(0, Wait(host));
        host.Frames(10);
        Assert.Equal(1.2f, lamp.Pose.Scale, 4);
        Assert.Equal(Never, Wait(host));

        lamp.SetBool("on", false);
        lamp.SetBool("on", true);
        host.Frames(2);
        Assert.Equal(0, Wait(host));
    }

    [Fact]
    public void A_watcher_sees_a_change_made_by_scheduled_work_in_the_frame_after_it_without_taking_frames_of_its_own()
    {
        Watcher watcher = null!;
        var host = Open(root =>
        {
            watcher = root.AddChild("Watcher").Add(new Watcher());
            watcher.Invoke("Flip", () => watcher.Flag = true, 1f);
        });
        host.Frames(2);

        // Frames only when due: the call's frame, then the one after it.
        while (!double.IsPositiveInfinity(Wait(host))) host.Frames(1, deltaTime: MathF.Max((float)Wait(host), 1f / 60f));

        Assert.Equal("On", watcher.Owner.Name);
    }
}
