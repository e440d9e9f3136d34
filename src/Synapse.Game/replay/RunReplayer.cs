using System.Globalization;
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Ui;

namespace Synapse.Game.Replay;

/// <summary>Where a replay went another way than its record: at which frame and input, in what, expected against got.</summary>
public sealed record Divergence(int Frame, int Input, string What, string Expected, string Got)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"diverged at frame {Frame}, input {Input}: {What}: expected {Expected}, got {Got}");
}

/// <summary>
/// Plays a record into a fresh game, step by step: a frame's inputs, then the frame. The game is built
/// as the record's run found it: its screen opened on a profile holding exactly the fields the run
/// read, the start menu settled, the record's start level paid for and counted down, and the run
/// started in a frame whose clock is the record's, with the record's seed. Every second's check,
/// every solved board and the run's end are compared with the record as they come; the first
/// difference stops the replay and is kept in <see cref="Divergence"/>.
/// </summary>
public sealed class RunReplayer
{
    /// <summary>Settling frames before the run: long enough for a loading screen and any panel to have come to rest.</summary>
    private const float SettleStep = 1f / 15f;
    private const int MaxSettleFrames = 240;

    private readonly RunRecord m_record;
    private int m_checked;
    private int m_boardsChecked;

    /// <param name="makeRuntime">Makes the replay's runtime around a process source (the window passes its sound); headless when null.</param>
    public RunReplayer(RunRecord record, Func<IRandomSource, Runtime>? makeRuntime = null)
    {
        m_record = record;
        Game = MiniGames.Find(record.Game) is { Build: not null } g ? g
            : throw new ArgumentException($"The record is of '{record.Game}', which is not a game of this build.", nameof(record));
        Runtime = makeRuntime?.Invoke(new SeededRandom(0)) ?? new Runtime(null, new MemoryLog(), new SeededRandom(0));
        SynapseGame.Install(Runtime, ReplayHost.Platform(ReplayHost.Profile(record.Profile, Game)));
        Runtime.LoadScreen(Game.Screen);
        StartRun();
    }

    public MiniGame Game { get; }
    public Runtime Runtime { get; }
    public RunRecord Record => m_record;
    /// <summary>The replayed run's own recorder (it records the replay as the original was recorded).</summary>
    public RunRecorder? Recorder { get; private set; }
    public RunController? Run => Recorder?.Run;

    /// <summary>The next frame of the record to play.</summary>
    public int Frame { get; private set; }
    /// <summary>The next input of the record to deliver.</summary>
    public int Input { get; private set; }
    public Divergence? Divergence { get; private set; }
    /// <summary>The replay has played every step, or the run ended, or it diverged.</summary>
    public bool IsDone { get; private set; }
    /// <summary>Seconds of the record's game time played.</summary>
    public double Seconds { get; private set; }

    /// <summary>What the replayed run produced so far (or at its end).</summary>
    public RunResult Result => Recorder?.Outcome is not null
        ? m_endResult!
        : new RunResult(RunOutcome.InProgress, Run?.m_scoreValue ?? 0, Recorder?.Boards.ToArray() ?? [], Frame, Input);

    private RunResult? m_endResult;

    // ----- the start -------------------------------------------------------------------------

    private void StartRun()
    {
        var controller = Runtime.ScreenRoot.GetInChildren<RunController>()
            ?? throw new InvalidOperationException($"The {Game.Screen} screen has no run controller.");
        // The screen's first frames run its starts; then the loading screen must have come and gone
        // and the start menu slid in, as they had before the player chose a level.
        var time = Runtime.Shared.Require<TimeManager>();
        Settle(() => Runtime.FrameCount > 1 && time.m_dataFromServerReceived && !CardQueue.IsHeld(Runtime) &&
                     controller.m_startGameMenu is { IsMoving: false } && Runtime.FindWithTag(CardQueue.CardTag) is null,
            "the start menu did not come to rest");
        var options = m_record.Profile.PlayOptions;
        controller.PlayOptions = options & ~DailyChallenge.OptionBits;
        var saves = Runtime.Shared.Require<SaveManager>();
        if (DailyChallenge.IsDaily(options))
        {
            // The day's challenge: started as the DAILY card starts it, at its fixed start level on the
            // record's seed, and paid for by nothing.
            if (m_record.StartLevel != controller.DailyStartLevel)
            {
                Diverge(0, 0, "the start level", $"the day's challenge at start level {controller.DailyStartLevel}", $"start level {m_record.StartLevel}");
                return;
            }
            controller.StartDaily(new DailyStart(DateOnly.MinValue, m_record.Seed, DailyChallenge.IsPractice(options)));
        }
        else
        {
            var button = FindStartButton(controller);
            if (button is null) return;
            // Paid as the player paid; the energy the run then had is set below.
            saves.m_savedData.m_playerEnergy = Math.Max(saves.m_savedData.m_playerEnergy, controller.m_energyValue);
            button.OnClick.Invoke();
        }
        var countdown = controller.m_countdown;
        if (countdown is not { m_isCounting: true })
        {
            Diverge(0, 0, "the start of the run", $"the countdown of start level {m_record.StartLevel}", "no countdown");
            return;
        }
        // The countdown's end is the run's start, put where the record's clock says; its numbers show as they had.
        countdown.CancelInvoke();
        countdown.PlayLabelAnimation();
        countdown.PlayLabelAnimation();
        var panel = countdown.Owner.Require<MenuPanelMove>();
        Settle(() => !panel.m_shouldMoveIn, "the countdown did not slide in");

        saves.m_savedData.m_playerEnergy = m_record.Profile.FreeEnergy;
        saves.m_savedData.m_paidPlayerEnergy = m_record.Profile.PaidEnergy;
        PlayerEnergy.ShowTotal(Runtime);
        var records = Runtime.Shared.Require<RunRecords>();
        records.m_plannedSeed = m_record.Seed;
        records.m_keepFinished = false;
        records.Started += r => Recorder ??= r;
        var clock = m_record.StartClock;
        countdown.Invoke("ReplayStart", () =>
        {
            Runtime.Scheduler.MoveClockTo(clock);
            countdown.MoveOutPanel();
        }, 0f);
        Runtime.Frame(m_record.StartDelta);
        if (Recorder is null) Diverge(0, 0, "the start of the run", "a run starting at the countdown's end", "no run");
        else CompareProgress();
    }

    private Button? FindStartButton(RunController controller)
    {
        for (var i = 0; i < Game.StartLevels.Count && i < controller.m_levelButtons.Count; i++)
        {
            if (Game.StartLevels[i].Value != m_record.StartLevel) continue;
            var button = controller.m_levelButtons[i];
            if (button.Interactable) return button;
            Diverge(0, 0, "the start level", $"start level {m_record.StartLevel} open", "it is locked on the record's profile");
            return null;
        }
        Diverge(0, 0, "the start level", $"a start level {m_record.StartLevel}", $"{Game.Title} has none");
        return null;
    }

    private void Settle(Func<bool> settled, string failure)
    {
        for (var i = 0; i < MaxSettleFrames && !settled(); i++) Runtime.Frame(SettleStep);
        if (!settled()) throw new InvalidOperationException($"Replaying {Game.Screen}: {failure}.");
    }

    // ----- the steps ---------------------------------------------------------------------------

    /// <summary>Plays the inputs before the next frame, then the frame. False once the replay is done.</summary>
    public bool Step()
    {
        if (IsDone) return false;
        var inputs = m_record.Inputs;
        while (Input < inputs.Length && inputs[Input].Frame <= Frame)
        {
            if (!Deliver(inputs[Input])) return false;
            Input++;
            if (!CompareProgress()) return false;
        }
        if (Frame >= m_record.Frames)
        {
            Finish();
            return false;
        }
        if (Ended()) return false;
        var delta = m_record.Deltas[Frame++];
        Runtime.Frame(delta);
        Seconds += delta;
        return CompareProgress();
    }

    /// <summary>Plays the record to its end (or its first divergence).</summary>
    public void PlayToEnd()
    {
        while (Step())
        {
        }
    }

    /// <summary>
    /// Plays the steps whose game time falls within the next <paramref name="seconds"/> (the window at
    /// 1x or 4x); returns how many frames ran.
    /// </summary>
    public int PlayFor(double seconds, ref double carry)
    {
        carry += seconds;
        var frames = 0;
        while (!IsDone && Frame < m_record.Frames && m_record.Deltas[Frame] <= carry)
        {
            carry -= m_record.Deltas[Frame];
            Step();
            frames++;
        }
        if (!IsDone && Frame >= m_record.Frames) Step();
        if (IsDone) carry = 0;
        return frames;
    }

    private bool Deliver(RunInput input)
    {
        if (Ended()) return false;
        var point = new Vector2(input.X, input.Y);
        switch (input.Kind)
        {
            case RunInputKind.Tap or RunInputKind.SecondaryTap or RunInputKind.ShiftSecondaryTap or RunInputKind.PointerDown:
            {
                var expected = input.Target >= 0 && input.Target < m_record.Names.Length ? m_record.Names[input.Target] : null;
                var got = Runtime.HitTest(point)?.Name;
                if (!string.Equals(expected, got, StringComparison.Ordinal))
                {
                    var what = input.Kind switch { RunInputKind.Tap => "the tap", RunInputKind.PointerDown => "the press", _ => "the right click" };
                    Diverge(Frame, Input, string.Create(CultureInfo.InvariantCulture, $"{what} at ({input.X:0.#}, {input.Y:0.#})"),
                        expected ?? "nothing", got ?? "nothing");
                    return false;
                }
                if (input.Kind == RunInputKind.Tap) Runtime.Tap(point);
                else if (input.Kind == RunInputKind.PointerDown) Runtime.PointerDown(point);
                else Runtime.SecondaryTap(point, shift: input.Kind == RunInputKind.ShiftSecondaryTap);
                break;
            }
            case RunInputKind.PointerMove:
                Runtime.PointerMove(point);
                break;
            case RunInputKind.PointerUp:
                Runtime.PointerUp(point);
                break;
            case RunInputKind.Key:
                Runtime.PressKey((Key)input.Value);
                break;
            case RunInputKind.Back:
                Runtime.PressBack();
                break;
            case RunInputKind.FocusLost or RunInputKind.FocusGained:
                Runtime.SetAppFocus(input.Kind == RunInputKind.FocusGained);
                break;
            case RunInputKind.Energy:
                // A refill from outside the run: the energy is what it was in the run from here on.
                var d = Runtime.Shared.Require<SaveManager>().m_savedData;
                d.m_playerEnergy = input.Value;
                d.m_paidPlayerEnergy = input.Value2;
                PlayerEnergy.ShowTotal(Runtime);
                break;
        }
        return true;
    }

    /// <summary>True once the replayed run has ended; then the replay is done, compared with where the record ends.</summary>
    private bool Ended()
    {
        if (Recorder?.Outcome is null) return false;
        Finish();
        return true;
    }

    /// <summary>Compares the checks and boards the replayed run has made since the last step.</summary>
    private bool CompareProgress()
    {
        if (Recorder is not { } r || IsDone) return !IsDone;
        var expectedChecks = m_record.Checks;
        for (; m_checked < r.Checks.Count; m_checked++)
        {
            var got = r.Checks[m_checked];
            if (m_checked >= expectedChecks.Length)
            {
                if (m_record.Result.Outcome == RunOutcome.InProgress) break;
                return Diverge(got.Frame, Input, "the run's length", $"an end by frame {m_record.Frames}", "a run still going");
            }
            var expected = expectedChecks[m_checked];
            if (expected != got) return Diverge(got.Frame, Input, "the run's state", Describe(expected), Describe(got));
        }
        var expectedBoards = m_record.Result.Boards;
        for (; m_boardsChecked < r.Boards.Count; m_boardsChecked++)
        {
            var got = r.Boards[m_boardsChecked];
            var what = "solved board " + (m_boardsChecked + 1).ToString(CultureInfo.InvariantCulture);
            if (m_boardsChecked >= expectedBoards.Count)
                return Diverge(got.Frame, got.Input, what, "no more boards", Describe(got));
            var expected = expectedBoards[m_boardsChecked];
            if (expected != got) return Diverge(got.Frame, got.Input, what, Describe(expected), Describe(got));
        }
        if (r.Outcome is not null) Finish();
        return !IsDone;
    }

    /// <summary>The record's steps are played or the run ended: the end and the result must be the record's.</summary>
    private void Finish()
    {
        if (IsDone) return;
        var expected = m_record.Result;
        if (Recorder?.Outcome is not null)
        {
            m_endResult = Recorder.End(Recorder.Outcome.Value).Result;
            var got = m_endResult;
            if (expected.Outcome == RunOutcome.InProgress)
                Diverge(got.EndFrame, got.EndInput, "the run's end", "a run still going at the record's end", got.ToString());
            else if (got.Outcome != expected.Outcome || got.EndFrame != expected.EndFrame || got.EndInput != expected.EndInput ||
                     got.Score != expected.Score || got.BoardsSolved != expected.BoardsSolved)
                Diverge(got.EndFrame, got.EndInput, "the run's end", expected.ToString(), got.ToString());
        }
        else if (expected.Outcome != RunOutcome.InProgress)
            Diverge(Frame, Input, "the run's end", expected.ToString(), $"a run still going after frame {Frame}");
        else if (Run is { } run && run.m_scoreValue != expected.Score)
            Diverge(Frame, Input, "the score", expected.Score.ToString(CultureInfo.InvariantCulture), run.m_scoreValue.ToString(CultureInfo.InvariantCulture));
        IsDone = true;
    }

    private bool Diverge(int frame, int input, string what, string expected, string got)
    {
        Divergence ??= new Divergence(frame, input, what, expected, got);
        IsDone = true;
        return false;
    }

    private static string Describe(RunCheck c) =>
        string.Create(CultureInfo.InvariantCulture, $"score {c.Score}, clock {c.Clock} s, {c.Boards} boards, {c.Draws} draws");

    private static string Describe(BoardSolve b) =>
        string.Create(CultureInfo.InvariantCulture, $"solved after frame {b.Frame} (input {b.Input}) for {b.Points} points, state {b.Hash:x16}");
}

/// <summary>The platform and the profile a replay runs on, and a live game under test that must replay alike.</summary>
public static class ReplayHost
{
    /// <summary>The time service's one answer: the loading screen closes on it, and no later request is answered.</summary>
    public const string TimeAnswer = "01-15-2027/12:00:00";

    /// <summary>
    /// The desktop's services as a run sees them, in memory: the ad and the store as cards, achievements
    /// and records in memory, a time service that answers once. A refill during a run comes from the
    /// record (see <see cref="RunInputKind.Energy"/>), never from this clock.
    /// </summary>
    public static GamePlatform Platform(SavedData profile, IRunArchive? runs = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetString(SaveManager.SaveKey, Helper.Serialize(profile));
        return new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(TimeAnswer),
            DeviceClock = new ManualDeviceClock(),
            Device = DevicePlatform.Linux,
            Runs = runs ?? new MemoryRunArchive(),
        };
    }

    /// <summary>A returning player's profile, last seen at the time answer, holding the run's fields.</summary>
    public static SavedData Profile(RunProfile run, MiniGame game)
    {
        var d = new SavedData { m_pointsWereCalculated = true, m_playManualTutorial = false };
        var parts = TimeAnswer.Split('/');
        EnergyBookkeeping.TryParseDate(parts[0], out d.m_currentDate, out _);
        EnergyBookkeeping.TryParseTime(parts[1], out d.m_currentTime, out _);
        run.WriteInto(d, game);
        d.m_playerEnergy = run.FreeEnergy;
        d.m_paidPlayerEnergy = run.PaidEnergy;
        return d;
    }
}

/// <summary>Plays a record on the headless host and says whether it produced what the record says.</summary>
public static class RunReplay
{
    /// <summary>The replay's outcome: what the run produced, and the first place it went another way, if any.</summary>
    public sealed record Report(RunResult Result, Divergence? Divergence, double Seconds)
    {
        public bool Matches => Divergence is null;
    }

    public static Report Play(RunRecord record)
    {
        var replayer = new RunReplayer(record);
        replayer.PlayToEnd();
        return new Report(replayer.Result, replayer.Divergence, replayer.Seconds);
    }

    public static Report Play(ReadOnlySpan<byte> bytes)
    {
        var record = RunRecord.Read(bytes, out _, out var detail) ?? throw new ArgumentException("Not a run record: " + detail, nameof(bytes));
        return Play(record);
    }
}
