/*
 * Checks when the runtime's scheduler runs delayed calls and routines, and when it must drop them.
 * Most tests build two objects on one screen, schedule work on them, step a headless host by whole
 * frames and compare the FrameCount or the order at which the work ran. Expected frames follow
 * from delay times frame rate, rounded up and at least one frame after the request. Calls belong
 * to the behaviour that asked, so cancelling or destroying one object must leave the other's calls
 * alone.
 */
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Timing;

public class SchedulerTests
{
    /// <summary>
    /// CancelInvoke and IsInvoking look calls up by method name, so the strings "Ding" and "Dong"
    /// in the test must match these methods.
    /// </summary>
    private sealed class Bell(List<string> rung) : Behaviour
    {
        public void Ding() => rung.Add($"{Owner.Name}.Ding");
        public void Dong() => rung.Add($"{Owner.Name}.Dong");
    }

    /// <summary>
    /// The probes are assigned inside the build callback, which has run by the time Open returns,
    /// because Open hands back a host whose screen is already open.
    /// </summary>
    private static (HeadlessHost Host, Probe A, Probe B) TwoObjects(float fps = 60f)
    {
        Probe a = null!, b = null!;
        var journal = new Journal();
        var host = Open(root =>
        {
            a = root.AddChild("A").AddProbe(journal);
            b = root.AddChild("B").AddProbe(journal);
        }, fps);
        return (host, a, b);
    }

    /// <summary>
    /// The due frame is delay times frame rate, rounded up: 0.8 × 60 = 48. A delay of 0.001 s is
    /// 0.06 of a frame and so waits for frame 1, as does a delay of zero.
    /// </summary>
    [Theory]
    [InlineData(0.8f, 60f, 48)]
    [InlineData(0.8f, 30f, 24)]
    [InlineData(0.5f, 50f, 25)] // 1/50 as a float sums to just under 0.5
    [InlineData(0.1f, 60f, 6)]
    [InlineData(1f / 3f, 30f, 10)]
    [InlineData(2.5f, 144f, 360)]
    [InlineData(0.001f, 60f, 1)]
    [InlineData(0f, 60f, 1)]
    public void A_delayed_call_runs_once_in_the_first_frame_whose_clock_reaches_its_due_time(float delay, float fps, int dueFrame)
    {
        var (host, a, _) = TwoObjects(fps);
        var ran = new List<long>();
        a.Invoke("Ring", () => ran.Add(host.Runtime.FrameCount), delay);

        host.Frames(dueFrame - 1);
        Assert.Empty(ran);
        Assert.True(a.IsInvoking("Ring"));

        host.Frames(1);
        Assert.Equal([dueFrame], ran);
        Assert.False(a.IsInvoking("Ring"));

        // Runs well past a second full delay, so a call that repeated itself would be caught.
        host.Frames(dueFrame + 5);
        Assert.Single(ran);
    }

    [Fact]
    public void A_delay_is_measured_from_the_frame_that_asked_for_it_and_a_call_may_schedule_the_next()
    {
        var (host, a, _) = TwoObjects();
        var ran = new List<string>();
        a.OnUpdate = p =>
        {
            if (host.Runtime.FrameCount != 10) return;
            p.Invoke("Outer", () =>
            {
                ran.Add($"outer@{host.Runtime.FrameCount}");
                p.Invoke("Inner", () => ran.Add($"inner@{host.Runtime.FrameCount}"), 0.25f);
            }, 0.5f);
        };

        host.Frames(100);

        // Asked for in frame 10, the outer call waits 0.5 × 60 = 30 frames. The inner one counts
        // from frame 40, when it was asked for, and adds 0.25 × 60 = 15.
        Assert.Equal(["outer@40", "inner@55"], ran);
    }

    public enum CancelKind { ByName, ByMethod, AllOfObject, ByNameJustBeforeDue }

    [Theory]
    [InlineData(CancelKind.ByName, new[] { "A.Dong", "B.Ding" })]
    [InlineData(CancelKind.ByMethod, new[] { "A.Dong", "B.Ding" })]
    [InlineData(CancelKind.ByNameJustBeforeDue, new[] { "A.Dong", "B.Ding" })]
    [InlineData(CancelKind.AllOfObject, new[] { "B.Ding" })]
    public void Cancelled_calls_never_run_and_other_objects_keep_theirs(CancelKind kind, string[] expected)
    {
        var rung = new List<string>();
        Bell a = null!, b = null!;
        var host = Open(root =>
        {
            a = root.AddChild("A").Add(new Bell(rung));
            b = root.AddChild("B").Add(new Bell(rung));
        });
        a.Invoke(a.Ding, 0.5f);
        a.Invoke(a.Dong, 0.5f);
        b.Invoke(b.Ding, 0.5f);

        // The calls are due in frame 30, so 29 frames stop at the last moment a cancel can still
        // work.
        host.Frames(kind == CancelKind.ByNameJustBeforeDue ? 29 : 10);
        switch (kind)
        {
            case CancelKind.ByName or CancelKind.ByNameJustBeforeDue: a.CancelInvoke("Ding"); break;
            case CancelKind.ByMethod: a.CancelInvoke(a.Ding); break;
            case CancelKind.AllOfObject: a.CancelInvoke(); break;
        }
        Assert.False(a.IsInvoking("Ding"));
        // B has a call of the same name, which must survive: names are matched within one
        // behaviour only.
        Assert.True(b.IsInvoking("Ding"));
        host.Frames(60);

        // Sorted on both sides, since this test is about which calls ran and not about their
        // order.
        Assert.Equal(expected.Order(), rung.Order());
    }

    /// <summary>
    /// A hidden element keeps a call asked for in its disable hook, so that one runs. Destroying
    /// the element drops the call, whichever hook asked for it.
    /// </summary>
    [Theory]
    [InlineData("disable", "hide", 1)]
    [InlineData("disable", "destroy", 0)]
    [InlineData("destroy", "destroy", 0)]
    public void A_call_asked_for_while_the_element_goes_away_ends_with_it(string askedIn, string change, int expectedRuns)
    {
        var (host, a, _) = TwoObjects();
        var runs = 0;
        void Ask(Probe p) => p.Invoke("Afterwards", () => runs++, 0.1f);
        if (askedIn == "disable") a.OnDisabled = Ask;
        else a.OnDestroyed = Ask;

        if (change == "hide") a.Owner.Hide();
        else a.Owner.Destroy();
        host.Frames(30);

        Assert.Equal(expectedRuns, runs);
    }

    [Fact]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run()
    {
        var (host, a, b) = TwoObjects();
        var ran = new List<string>();
        // Both calls are due in frame 30 and this one was scheduled first. It cancels the other
        // when that is already due, so the scheduler must notice a cancel in the middle of a
        // frame's work.
        a.Invoke("First", () => { ran.Add("first"); b.CancelInvoke("Second"); }, 0.5f);
        b.Invoke("Second", () => ran.Add("second"), 0.5f);

        host.Frames(60);

        Assert.Equal(["first"], ran);
    }

    [Fact]
    public void Work_due_in_one_frame_runs_by_due_time_across_objects_ties_in_scheduling_order()
    {
        var (host, a, b) = TwoObjects();
        var order = new List<string>();
        // Returns an action instead of running one, so the same label serves as a delayed call and
        // as a step of Steps.
        Action Note(string what) => () => order.Add(what);
        a.Invoke("a", Note("A call 0.3"), 0.3f);
        b.Invoke("b", Note("B call 0.1"), 0.1f);
        a.StartRoutine(Steps(Wait.Seconds(0.2f), Note("A routine 0.2")));
        b.Invoke("b", Note("B call 0.3"), 0.3f);
        a.Invoke("a", Note("A call 0.1"), 0.1f);
        b.StartRoutine(Steps(Wait.Seconds(0.3f), Note("B routine 0.3")));

        // One frame of 0.5 s passes every due time at once, so only the scheduler's sorting
        // decides the order. At 0.1 s B comes before A because it was scheduled first; at 0.3 s
        // the routine comes last for the same reason.
        host.Frames(1, deltaTime: 0.5f);

        Assert.Equal(["B call 0.1", "A call 0.1", "A routine 0.2", "A call 0.3", "B call 0.3", "B routine 0.3"], order);
    }

    [Fact]
    public void Calls_due_at_the_same_moment_keep_scheduling_order_when_their_float_sums_differ()
    {
        var (host, a, b) = TwoObjects();
        var order = new List<string>();
        // 0.8 s from the start and 0.7 s from the sixth frame (0.1 s) name the same moment;
        // as floats the second comes out a hair earlier than the first.
        a.Invoke("First", () => order.Add($"first@{host.Runtime.FrameCount}"), 0.8f);
        host.Frames(6);
        b.Invoke("Second", () => order.Add($"second@{host.Runtime.FrameCount}"), 0.7f);

        host.Frames(60);

        // Both land on frame 48: 0.8 × 60 for the first, 6 + 0.7 × 60 for the second.
        Assert.Equal(["first@48", "second@48"], order);
    }

    // What a behaviour schedules, and how many frames later it must run. Each is asked for in
    // frame 2: from an update, or between frames 2 and 3 (as a tap would).
    private static readonly Dictionary<string, (Action<Probe, Action> Schedule, int FramesLater)> s_laterWork = new()
    {
        ["delayed call with no delay"] = ((p, run) => p.Invoke("Run", run, 0f), 1),
        ["delayed call with a negative delay"] = ((p, run) => p.Invoke("Run", run, -1f), 1),
        ["routine yielding null"] = ((p, run) => p.StartRoutine(Steps(null, run)), 1),
        ["routine waiting zero seconds"] = ((p, run) => p.StartRoutine(Steps(Wait.Seconds(0f), run)), 1),
        ["routine waiting on a condition that already holds"] = ((p, run) => p.StartRoutine(Steps(Wait.Until(() => true), run)), 1),
        ["nested routine yielding null"] = ((p, run) => p.StartRoutine(Steps(Steps(null, run))), 1),
        ["delayed call from a delayed call"] = ((p, run) => p.Invoke("Outer", () => p.Invoke("Inner", run, 0f), 0f), 2),
        ["routine started by a delayed call"] = ((p, run) => p.Invoke("Outer", () => p.StartRoutine(Steps(null, run)), 0f), 2),
        ["delayed call from a routine step"] = ((p, run) => p.StartRoutine(Steps(null, Do(() => p.Invoke("Inner", run, 0f)))), 2),
        ["condition wait begun by a routine step"] = ((p, run) => p.StartRoutine(Steps(null, Wait.Until(() => true), run)), 2),
    };

    /// <summary>
    /// Gives each entry twice, once for each way of asking. The data holds only the name, and the
    /// test looks the delegate up in s_laterWork, so a new entry there is tested without further
    /// changes.
    /// </summary>
    public static TheoryData<string, bool> LaterWork()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in s_laterWork.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(LaterWork))]
    public void Work_scheduled_during_a_frame_or_between_frames_never_runs_in_the_frame_that_asked(string work, bool fromUpdate)
    {
        var (host, a, _) = TwoObjects();
        var (schedule, framesLater) = s_laterWork[work];
        var ran = new List<long>();
        void Ask() => schedule(a, () => ran.Add(host.Runtime.FrameCount));
        // FrameCount reads 2 whether the request comes from the second update or after Frames(2),
        // so both ways share one expected frame: 3 for one frame later, 4 for two.
        if (fromUpdate) a.OnUpdate = _ => { if (host.Runtime.FrameCount == 2) Ask(); };

        host.Frames(2);
        if (!fromUpdate) Ask();
        host.Frames(4);

        Assert.Equal([2 + framesLater], ran);
    }

    [Fact]
    public void A_delay_that_is_not_a_number_is_refused_and_leaves_the_clock_working()
    {
        var (host, a, _) = TwoObjects();
        var ran = 0;

        // NaN compares false with every number, so a due time made from it could be neither
        // reached nor put in order. The good call afterwards shows that the refused one left
        // nothing behind.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.Invoke("Bad", () => { }, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(float.NaN));
        a.Invoke("Good", () => ran++, 0.1f);
        host.Frames(10);

        Assert.Equal(1, ran);
    }

    [Fact]
    public void A_clock_moved_to_a_moment_computes_due_times_as_a_clock_that_got_there_by_frames()
    {
        var (byFrames, a, _) = TwoObjects();
        byFrames.Frames(7, 0.0173f);
        var (moved, b, _) = TwoObjects();
        // Only the clock moves. FrameCount stays at 0, which is why the two hosts report different
        // frame numbers for the same moment.
        moved.Runtime.Scheduler.MoveClockTo(byFrames.Runtime.Scheduler.Now);
        var ran = new List<string>();
        a.Invoke("Ring", () => ran.Add("frames " + byFrames.Runtime.FrameCount), 0.8f);
        b.Invoke("Ring", () => ran.Add("moved " + moved.Runtime.FrameCount), 0.8f);

        byFrames.Frames(47, 0.0173f);
        moved.Frames(47, 0.0173f);

        // 0.8 / 0.0173 is about 46.2, so both calls run 47 frames after being asked for: 7 + 47 =
        // 54 on one host, 47 on the other.
        Assert.Equal(["frames 54", "moved 47"], ran);
        Assert.Throws<ArgumentOutOfRangeException>(() => moved.Runtime.Scheduler.MoveClockTo(double.NaN));
    }
}
