using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Games.Kakurasu;
using Synapse.Game.Platform;
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Desktop.Tests;

/// <summary>
/// The window's frames paced as <see cref="FramePacer"/> paces them, on a clock of the test's own:
/// a frame when the game's next work is due, or when input comes, and nothing in between. What the
/// player sees at any moment, and what the run records, must be what a window running 60 frames a
/// second gives, from a handful of frames a second.
/// </summary>
public class FramePacerTests
{
    private const string ToTheBoard = "wait:4;tap:LevelButton0;wait:5";

    /// <summary>The whole game with no window, its frames run as the window runs them.</summary>
    private sealed class PacedGame
    {
        private readonly FramePacer m_pacer = new();
        private double m_frameStart;
        private double m_nextFrame;

        public PacedGame(string screen, string script)
        {
            Runtime = new Runtime(null, new MemoryLog(), new SeededRandom(3));
            SynapseGame.Install(Runtime, new GamePlatform(new MemoryPreferenceStore()) { TimeRequester = new ScriptedTimeRequester().Answer("07-15-2024/10:00:00"), DeviceClock = new ManualDeviceClock() });
            Runtime.LoadScreen(screen);
            // A script runs a frame each 60th of a second, as in the window.
            var steps = new InputScript(script);
            for (var i = 0; !steps.IsDone; i++)
            {
                if (i > 0) steps.Step(Runtime);
                Runtime.Frame(GameWindow.FixedStep);
            }
            Now = m_frameStart = m_nextFrame = Runtime.Time;
        }

        public Runtime Runtime { get; }

        /// <summary>The test's own clock, in step with the game's before the pacing begins.</summary>
        public double Now { get; private set; }

        public int Frames { get; private set; }

        /// <summary>Runs the frames the window would run until <paramref name="until"/> on the test's clock.</summary>
        public void RunUntil(double until)
        {
            while (m_nextFrame <= until)
            {
                Now = m_nextFrame;
                Frame(null);
            }
            Now = until;
        }

        /// <summary>Input at this moment ends the wait: the frame runs now, and takes it.</summary>
        public void InputNow(Action<Runtime> input) => Frame(input);

        private void Frame(Action<Runtime>? input)
        {
            var real = m_pacer.CatchUp(Runtime, Now - m_frameStart);
            m_frameStart = Now;
            input?.Invoke(Runtime);
            Runtime.Frame(m_pacer.Step(real));
            Frames++;
            m_nextFrame = m_frameStart + m_pacer.SecondsToNext(Runtime, showed: false);
        }

        public string Text(string name) => Runtime.Find(name)?.Get<Text>()?.Value ?? "";
    }

    /// <summary>The same game at 60 frames a second, every frame, as the window ran before it waited.</summary>
    private static Runtime Steady(string screen, string script, out Action<double> runUntil)
    {
        var paced = new PacedGame(screen, script);
        var runtime = paced.Runtime;
        runUntil = until =>
        {
            while (runtime.Time + GameWindow.FixedStep / 2 < until) runtime.Frame(GameWindow.FixedStep);
        };
        return runtime;
    }

    [Fact]
    public void A_board_waiting_for_a_move_shows_the_clock_of_a_steady_window_in_a_few_frames_a_second()
    {
        var paced = new PacedGame(KakurasuGame, ToTheBoard);
        var steady = Steady(KakurasuGame, ToTheBoard, out var runSteady);
        var start = paced.Now;
        var clocks = new List<string>();
        for (var second = 0.5; second < 20; second++)
        {
            paced.RunUntil(start + second);
            runSteady(start + second);
            var shown = paced.Text("TimeText");
            clocks.Add(shown);
            Assert.Equal(steady.Find("TimeText")!.Get<Text>()!.Value, shown);
            Assert.Equal(steady.Find("PlayerEnergy")?.GetInChildren<Text>()?.Value, paced.Runtime.Find("PlayerEnergy")?.GetInChildren<Text>()?.Value);
        }

        Assert.Equal(20, clocks.Distinct().Count());
        // Two once-a-second changes (the clock and the energy's countdown), each with the frame after it.
        Assert.InRange(paced.Frames / 20.0, 1, 5);
    }

    [Fact]
    public void A_tap_while_the_window_waits_is_taken_in_the_frame_it_wakes_and_counts_from_that_moment()
    {
        var paced = new PacedGame(KakurasuGame, ToTheBoard);
        var cell = paced.Runtime.Find("Cell_3_3")!;
        // In the middle of a wait between two ticks of the clock.
        paced.RunUntil(paced.Now + 3.37);
        var frames = paced.Frames;
        Assert.False(cell.Get<Animator>()!.GetBool(ButtonClicker.SelectedFlag));

        paced.InputNow(r => r.Tap(Reachable.PointOf(r, cell)));

        Assert.Equal(frames + 1, paced.Frames);
        Assert.True(cell.Get<Animator>()!.GetBool(ButtonClicker.SelectedFlag), "the tapped cell is not shaded after the frame that took the tap");
        // The time waited passed on the game's clock, to the tick.
        Assert.InRange(paced.Runtime.Time, paced.Now - 0.0002, paced.Now + 0.0002);
    }

    [Fact]
    public void A_run_played_in_a_waiting_window_replays_to_what_it_scored_and_its_record_is_credited()
    {
        var paced = new PacedGame(KakurasuGame, ToTheBoard);
        var runtime = paced.Runtime;
        void Tap(string name) => paced.InputNow(r => r.Tap(Reachable.PointOf(r, r.Find(name) ?? throw new InvalidOperationException($"no {name} shown"))));
        paced.RunUntil(paced.Now + 2.21);
        Tap("Cell_1_1");
        paced.RunUntil(paced.Now + 1.73);
        Tap("Cell_2_3");
        // The clock runs out and the game asks whether to buy time: waits of many seconds with nothing to do.
        paced.RunUntil(paced.Now + 75);
        Tap("EndRunButton");
        paced.RunUntil(paced.Now + 3);

        var record = runtime.Shared.Require<RunRecords>().Last ?? throw new InvalidOperationException("the run left no record");
        var verdict = RunVerifier.Verify(record.ToBytes());

        Assert.True(verdict.Accepted, verdict.ToString());
        Assert.Equal(record.Result, verdict.Result);
        Assert.Equal(RunOutcome.Finished, record.Result.Outcome);
        // The clock's last ten seconds pulse, and run at 60 frames a second; the rest waits.
        Assert.True(paced.Frames < 80 * 60 / 4, $"{paced.Frames} frames for a run of 80 s");
    }

    private const string KakurasuGame = "Kakurasu";

    [Theory]
    [InlineData(0.01, 0)]
    [InlineData(0.5, 1)]
    [InlineData(3.5, 4)]
    [InlineData(60, 60)]
    public void A_wait_with_nothing_to_do_passes_in_frames_a_run_record_may_hold_before_the_frame_that_ends_it(double waited, int catchUpFrames)
    {
        var steps = new List<float>();
        var runtime = new Runtime();
        runtime.RegisterScreen("Empty", _ => { });
        runtime.LoadScreen("Empty");
        runtime.Frame(GameWindow.FixedStep);
        var pacer = new FramePacer();
        runtime.Frame(pacer.Step(GameWindow.FixedStep));
        Assert.True(double.IsPositiveInfinity(pacer.SecondsToNext(runtime, showed: false)), "an empty screen wants a frame");
        runtime.Recorder = new Steps(steps);

        var left = pacer.CatchUp(runtime, waited);
        runtime.Frame(pacer.Step(left));

        Assert.Equal(catchUpFrames + 1, steps.Count);
        Assert.All(steps, s => Assert.InRange(s, 1f / RunRecord.TicksPerSecond, RunVerifier.MaxStepSeconds));
        Assert.InRange(steps.Sum(), waited - 0.0002, waited + 0.0002);
        Assert.Equal((float)Math.Min(waited, FramePacer.FrameSeconds), steps[^1], 4);
    }

    private sealed class Steps(List<float> steps) : Engine.Recording.IInputRecorder
    {
        public void Frame(float deltaTime) => steps.Add(deltaTime);
        public void Tap(System.Numerics.Vector2 canvasPoint, Element? target, Engine.Recording.TapKind kind) { }
        public void Pointer(Engine.Recording.PointerPhase phase, System.Numerics.Vector2 canvasPoint, Element? target) { }
        public void Key(Key key) { }
        public void Back() { }
        public void Focus(bool focused) { }
    }
}
