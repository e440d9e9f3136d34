/*
 * Checks how routines advance, wait, nest and stop, using a probe on a worker element inside a
 * panel. Scene builds that pair, and the tests start iterators on the probe, run a set number of
 * frames and compare what was noted with the frame it happened in. A routine runs up to its first
 * yield inside StartRoutine, so counts include one step at frame 0. At the default 60 fps, half a
 * second is 30 frames.
 */
using System.Collections;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Timing;

public class RoutineTests
{
    private static (HeadlessHost Host, Element Panel, Element Worker, Probe Probe) Scene()
    {
        // The locals need a value before the lambda captures them; Open runs the builder before it
        // returns, so the tuple holds the real objects.
        Element panel = null!, worker = null!;
        Probe probe = null!;
        var host = Open(root =>
        {
            panel = root.AddChild("Panel");
            worker = panel.AddChild("Worker");
            probe = worker.AddProbe(new Journal());
        });
        return (host, panel, worker, probe);
    }

    /// <summary>
    /// The wait begun in frame 1 ends in frame 31, and Inner starts in that same frame. Inner's
    /// yield costs one frame, and Outer goes on in 32 without losing another. The gate call is due
    /// after 1 s, and the condition is met in that very frame, 60.
    /// </summary>
    [Fact]
    public void A_routine_resumes_across_frames_through_waits_nested_routines_and_conditions()
    {
        var (host, _, _, probe) = Scene();
        var seen = new List<string>();
        var gateOpen = false;
        void Mark(string what) => seen.Add($"{what}@{host.Runtime.FrameCount}");

        IEnumerator Inner()
        {
            Mark("inner");
            yield return null;
            Mark("inner again");
        }

        IEnumerator Outer()
        {
            Mark("start");
            yield return null;
            Mark("next frame");
            yield return Wait.Seconds(0.5f);
            Mark("half a second later");
            yield return Inner();
            Mark("after inner");
            yield return Wait.Until(() => gateOpen);
            Mark("gate open");
        }

        var routine = probe.StartRoutine(Outer());
        probe.Invoke("OpenGate", () => gateOpen = true, 1f);
        // Stops one frame before the gate opens, so the routine must still be waiting.
        host.Frames(59);
        Assert.False(routine.IsFinished);
        Assert.Equal(1, probe.RunningRoutines);
        host.Frames(10);

        Assert.Equal(
            ["start@0", "next frame@1", "half a second later@31", "inner@31", "inner again@32", "after inner@32", "gate open@60"],
            seen);
        Assert.True(routine.IsFinished);
        Assert.Equal(0, probe.RunningRoutines);
    }

    [Fact]
    public void Yielding_a_started_routine_waits_until_that_routine_has_ended()
    {
        var (host, _, _, probe) = Scene();
        var seen = new List<string>();
        void Mark(string what) => seen.Add($"{what}@{host.Runtime.FrameCount}");

        IEnumerator Fade()
        {
            yield return Wait.Seconds(0.25f);
            Mark("faded");
        }

        IEnumerator Show()
        {
            yield return probe.StartRoutine(Fade());
            Mark("shown");
        }

        probe.StartRoutine(Show());
        host.Frames(30);

        // 0.25 s is 15 frames, and the waiting routine resumes in the frame in which the other one
        // ends.
        Assert.Equal(["faded@15", "shown@15"], seen);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_running()
    {
        var (host, _, _, probe) = Scene();
        int a = 0, b = 0;
        IEnumerator Count(Action step)
        {
            while (true)
            {
                step();
                yield return null;
            }
        }

        var first = probe.StartRoutine(Count(() => a++));
        probe.StartRoutine(Count(() => b++));
        host.Frames(3);
        probe.StopRoutine(first);
        host.Frames(3);

        // Both step once on starting and once in each of three frames, giving 4; the one left
        // running adds three more and reaches 7.
        Assert.Equal((4, 7), (a, b));
        Assert.True(first.IsFinished);
        Assert.Equal(1, probe.RunningRoutines);
    }

    /// <summary>
    /// The flag says whether a delayed call outlives the interruption: it survives hiding and
    /// StopAllRoutines, but not the destruction of its element or the parent.
    /// </summary>
    public static TheoryData<string, Action<Element, Element, Probe>, bool> Interruptions() => new()
    {
        { "element hidden", (_, worker, _) => worker.Hide(), true },
        { "parent hidden", (panel, _, _) => panel.Hide(), true },
        { "element destroyed", (_, worker, _) => worker.Destroy(), false },
        { "parent destroyed", (panel, _, _) => panel.Destroy(), false },
        { "all routines stopped", (_, _, probe) => probe.StopAllRoutines(), true },
    };

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void Routines_stop_for_good_when_their_element_goes_while_delayed_calls_only_end_with_it(
        string what, Action<Element, Element, Probe> interrupt, bool callStillRuns)
    {
        _ = what;
        var (host, panel, worker, probe) = Scene();
        int steps = 0, callRuns = 0;
        bool waitedOnCondition = false, waitedOnTime = false, gate = false;
        IEnumerator Loop()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        probe.StartRoutine(Loop());
        // Do fixes the lambda's type as Action. Passed bare, the assignment would make it a
        // Func<bool>, which Steps would yield instead of running.
        probe.StartRoutine(Steps(Wait.Until(() => gate), Do(() => waitedOnCondition = true)));
        probe.StartRoutine(Steps(Wait.Seconds(0.5f), Do(() => waitedOnTime = true)));
        probe.Invoke("Call", () => callRuns++, 1f);
        host.Frames(10);
        Assert.Equal(11, steps);

        interrupt(panel, worker, probe);
        // Opening the gate after the interruption means that a surviving condition wait would now
        // finish and be noticed.
        gate = true;
        // Reaches frame 40, past the 0.5 s wait but before the call due in frame 60.
        host.Frames(30);
        // Showing the elements again must not revive their routines; destroyed ones are left
        // alone.
        if (!worker.IsDestroyed)
        {
            panel.Show();
            worker.Show();
        }
        host.Frames(60);

        Assert.Equal(11, steps);
        Assert.False(waitedOnCondition);
        Assert.False(waitedOnTime);
        Assert.Equal(0, probe.RunningRoutines);
        Assert.Equal(callStillRuns ? 1 : 0, callRuns);
    }

    [Fact]
    public void A_routine_cannot_start_on_a_hidden_element()
    {
        var (_, _, worker, probe) = Scene();
        worker.Hide();

        Assert.Throws<InvalidOperationException>(() => probe.StartRoutine(Steps(Wait.Seconds(1f))));
    }
}
