/*
 * Checks that a runtime tells its IInputRecorder about each frame and input before acting on it.
 * The listener turns every call into a line of text, with the active screen added for frames, taps
 * and pointer events, and the test compares the whole list in order. The screen name is the
 * evidence: an input reported too late would already show the screen it led to.
 */
using System.Numerics;
using Synapse.Engine.Recording;
using static Synapse.Engine.Tests.TestKit;

namespace Synapse.Engine.Tests.Recording;

public class RecorderHookTests
{
    private sealed class Listener(Runtime runtime, List<string> heard) : IInputRecorder
    {
        // What the screen looks like when the recorder hears: the input must not have happened yet.
        private string Seen => runtime.ActiveScreen ?? "";

        public void Frame(float deltaTime) => heard.Add($"frame {deltaTime} on {Seen}");
        public void Tap(Vector2 canvasPoint, Element? target, TapKind kind) =>
            heard.Add($"{kind switch { TapKind.Primary => "tap", TapKind.Secondary => "right click", _ => "shift right click" }} {canvasPoint.X},{canvasPoint.Y} -> {target?.Name ?? "nothing"} on {Seen}");
        public void Pointer(PointerPhase phase, Vector2 canvasPoint, Element? target) =>
            heard.Add($"pointer {phase} {canvasPoint.X},{canvasPoint.Y}{(target is null ? "" : " -> " + target.Name)} on {Seen}");
        public void Key(Key key) => heard.Add($"key {key}");
        public void Back() => heard.Add("back");
        public void Focus(bool focused) => heard.Add($"focus {focused}");
    }

    [Fact]
    public void The_recorder_hears_each_frame_and_input_in_order_before_the_runtime_acts_on_it()
    {
        var heard = new List<string>();
        var host = new HeadlessHost(r =>
        {
            // Covers 75 to 125 on both axes, so the tap at 10,10 misses it and the one at 100,100
            // hits. Its click loads B, which makes it the input that tells "before" from "after".
            r.RegisterScreen("A", root => root.Place("Go", 100, 100, 50, 50).Add(new Button()).OnClick.Add(() => r.LoadScreen("B")));
            r.RegisterScreen("B", _ => { });
        });
        host.Open("A");
        // Attached after Open, so the expected list begins with the frame the test asks for
        // itself.
        host.Runtime.Recorder = new Listener(host.Runtime, heard);

        host.Frames(1, 0.25f);
        host.TapAt(10, 10).TapAt(100, 100);
        host.Runtime.SecondaryTap(new Vector2(3, 4));
        host.Runtime.SecondaryTap(new Vector2(5, 6), shift: true);
        host.Runtime.PointerDown(new Vector2(7, 8));
        host.Runtime.PointerMove(new Vector2(9, 8));
        host.Runtime.PointerUp(new Vector2(9, 8));
        host.Key(Key.Digit7).Focus(false).Focus(true);
        // Back is reported first and then runs one frame of default length, 1/60 s, which is the
        // last line expected.
        host.Back();

        // The tap on Go must still read "on A", and everything after it "on B". Key, focus and
        // back lines carry no screen.
        Assert.Equal(
        [
            "frame 0.25 on A", "tap 10,10 -> nothing on A", "tap 100,100 -> Go on A", "right click 3,4 -> nothing on B",
            "shift right click 5,6 -> nothing on B", "pointer Down 7,8 on B", "pointer Move 9,8 on B", "pointer Up 9,8 on B",
            "key Digit7", "focus False", "focus True", "back", "frame 0.016666668 on B",
        ], heard);
    }
}
