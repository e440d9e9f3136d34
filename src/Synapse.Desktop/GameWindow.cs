using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game.Replay;
using Synapse.Game.Run;

namespace Synapse.Desktop;

/// <summary>
/// The game's window and frame loop: input in, one runtime frame, what changed on the canvas drawn,
/// and the window shown again when anything was. Input per frame, before the runtime's frame: window
/// focus, the keys in the order pressed (F11, Escape the back key, the game's keys), the left button
/// (presses that tap on release or drag a list), right clicks (secondary taps), the wheel (scroll
/// views), then the script's due steps.
/// <para>When nothing moves, the loop waits for input or the game's next scheduled work instead of
/// running frames that would draw the same picture (see <see cref="FramePacer"/>); a press ends the
/// wait at once. A run that must draw the same frames every time (a screenshot, a frame count), a
/// script still running and a replay never wait.</para>
/// </summary>
internal sealed class GameWindow : IDisposable, IKeyTarget
{
    public const string Title = "Synapse";
    public const int StartWidth = 540;
    public const int StartHeight = 960;
    public const int MinWidth = StartWidth / 4;
    public const int MinHeight = StartHeight / 4;
    public const float FixedStep = 1f / 60f;
    /// <summary>Frames drawn after the script ends before a screenshot, so that what it started shows.</summary>
    public const int SettleFrames = 3;
    /// <summary>Longest frame time passed on: after a stall (a dragged window) the game takes one slow step, not a jump.</summary>
    public const float MaxStep = 0.25f;
    /// <summary>Longest step of the frames that pass a time the window waited: the longest a run's record may hold.</summary>
    public const float LongestIdleStep = RunVerifier.MaxStepSeconds;
    /// <summary>How often a looping sound's stream is fed at the least: well within one of its buffers (4,096 samples, 93 ms).</summary>
    private const double SoundFeedSeconds = 0.04;

    private readonly Runtime m_runtime;
    private readonly SoundBank m_audio;
    private readonly DesktopOptions m_options;
    private readonly InputScript? m_script;
    private readonly FontCache m_fonts;
    private readonly CanvasRenderer m_renderer;
    private readonly bool m_countsPresses;
    private readonly bool m_fixedScale;
    private readonly FrameClock m_clock = new();
    private readonly FramePacer m_pacer = new();
    private readonly WindowWait m_wait;
    private readonly FrameStats? m_stats;
    private readonly ReplayViewer? m_viewer;
    private readonly WindowRunViewer? m_runs;
    private readonly ILog m_log;
    // A kept run the game asked to show, played until the player leaves it.
    private ReplayViewer? m_watching;
    private int m_framesAfterReplay;
    private bool m_focused = true;
    private long m_framesDrawn;
    private long m_scriptDoneAt = -1;
    private Action? m_firstFrameDrawn;
    private long m_frameStart;
    private (int Width, int Height) m_shownWindow;
    // Whether the canvas may be drawn straight into the window (not for a screenshot, which reads
    // the canvas's texture), and whether the window keeps its picture at its size now.
    private readonly bool m_mayDrawIntoWindow;
    private bool m_windowKeepsPicture;

    /// <summary>
    /// Loads what drawing needs into the window <see cref="Open"/> opened. Reads nothing of the
    /// runtime's screens, so the first screen may still be being built meanwhile.
    /// </summary>
    /// <param name="viewer">Plays a recorded run instead of the game taking the window's input (--replay).</param>
    /// <param name="runs">The kept runs the game asks to show; each is played in place of the game until the player leaves it.</param>
    public GameWindow(Runtime runtime, SoundBank audio, DesktopOptions options, PreparedFonts fonts, ILog log, ReplayViewer? viewer = null,
        WindowRunViewer? runs = null)
    {
        m_runtime = runtime;
        m_viewer = viewer;
        m_runs = runs;
        m_log = log;
        m_audio = audio;
        m_options = options;
        if (options.Script is { } script) m_script = new InputScript(script);
        // A repeatable run draws its frames as fast as it can; a played one at the screen's pace.
        Raylib.SetTargetFPS(options.IsRepeatable || options.MeasureStartup ? 0 : 60);
        m_fonts = new FontCache(log, fonts);
        m_fixedScale = HasFixedScale(options);
        var scale = m_fixedScale ? 1f : CanvasRenderer.ScaleFor(CurrentFit());
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), runtime.CanvasSize, scale) { RedrawAll = options.RedrawAll };
        m_mayDrawIntoWindow = options.Screenshot is null;
        // Asked while the window is still hidden: the two frames it shows are never seen.
        if (m_mayDrawIntoWindow) AskWhetherWindowKeepsPicture();
        m_countsPresses = !options.IsRepeatable && MousePresses.Install(log);
        m_wait = new WindowWait(log);
        if (options.FrameStatsFrom is { } from) m_stats = new FrameStats(from);
    }

    /// <summary>Ends a wait between frames at once; safe from any thread (a signal asking the game to end).</summary>
    public void Wake() => m_wait.Wake();

    /// <summary>True when no system font could be loaded and text is drawn in the built-in pixel font.</summary>
    public bool FontsMissing => m_fonts.Regular.IsFallback;

    /// <summary>A screenshot holds the whole canvas; a played window a texture as large as the window shows.</summary>
    private static bool HasFixedScale(DesktopOptions options) => options.Screenshot is not null && !options.ScreenshotAsShown;

    /// <summary>The canvas pixel scale of a window opened as the options ask (the window system may still give it another size).</summary>
    public static float ExpectedPixelScale(DesktopOptions options, Vector2 canvasSize) =>
        HasFixedScale(options) ? 1f
            : CanvasRenderer.ScaleFor(CanvasFit.For(new Vector2(options.WindowSize.Width, options.WindowSize.Height), canvasSize));

    /// <summary>Opens the window, hidden until <see cref="Run"/> shows it. False when no window could open.</summary>
    public static bool Open(int width = StartWidth, int height = StartHeight)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, Title);
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetWindowMinSize(MinWidth, MinHeight);
        Raylib.SetExitKey(KeyboardKey.Null);
        return true;
    }

    /// <summary>
    /// Shows the window and runs the game, whose first screen must be built by now, until it ends;
    /// returns the exit code. <paramref name="firstFrameDrawn"/> is called once the first frame is shown.
    /// </summary>
    public int Run(Action? firstFrameDrawn = null)
    {
        m_firstFrameDrawn = firstFrameDrawn;
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        m_audio.Open();
        try
        {
            Loop();
        }
        catch (ScriptFailure failure)
        {
            // A script that asks for what no player could do proves nothing: stop and say so.
            Console.Error.WriteLine("Synapse: " + failure.Message);
            if (m_options.Screenshot is { } shot) SaveScreenshot(shot);
            return ExitCodes.ScriptFailed;
        }
        if (m_stats is not null) Console.Out.WriteLine(m_stats.Report());
        return m_options.Screenshot is { } path ? SaveScreenshot(path) : ExitCodes.Done;
    }

    private bool ScriptRunning => m_script is { IsDone: false };

    /// <summary>A played game that may wait between frames (see <see cref="FramePacer"/>).</summary>
    private bool MayWait => !m_options.IsRepeatable && !ScriptRunning && m_viewer is null && m_watching is null;

    private void Loop()
    {
        m_frameStart = Stopwatch.GetTimestamp();
        while (!Raylib.WindowShouldClose() && !m_runtime.QuitRequested)
        {
            var start = Stopwatch.GetTimestamp();
            var allocatedBefore = m_stats is null ? 0 : GC.GetAllocatedBytesForCurrentThread();
            var real = Stopwatch.GetElapsedTime(m_frameStart, start).TotalSeconds;
            m_frameStart = start;
            if (m_viewer is { } viewer) Replay(viewer, real);
            else if (!Watch(real)) Play(real);
            m_audio.Update();
            var shown = DrawFrame();
            m_stats?.Frame(Shown.Time, shown, Stopwatch.GetTimestamp() - start, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
            if (m_framesDrawn++ == 0) m_firstFrameDrawn?.Invoke();

            if (m_options.MeasureStartup)
            {
                var ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Console.Out.WriteLine(ms.ToString("F0", CultureInfo.InvariantCulture));
                return;
            }
            if (RunIsOver()) return;
            AwaitNextFrame(shown);
        }
    }

    /// <summary>
    /// Reads the window's events for the next frame, once: a frame that showed something has read
    /// them at its end (and kept to 60 frames a second there); one that showed nothing reads them
    /// now, or, when the game may wait, once input comes or the next frame is due.
    /// </summary>
    private void AwaitNextFrame(bool shown)
    {
        if (shown) return;
        if (!MayWait && m_options.IsRepeatable)
        {
            Raylib.PollInputEvents();
            return;
        }
        var seconds = MayWait
            ? m_pacer.SecondsToNext(m_runtime, shown, m_audio.IsLooping ? SoundFeedSeconds : double.PositiveInfinity)
            : FramePacer.FrameSeconds;
        var deadline = double.IsPositiveInfinity(seconds) ? long.MaxValue : m_frameStart + (long)(seconds * Stopwatch.Frequency);
        if (deadline <= Stopwatch.GetTimestamp()) Raylib.PollInputEvents();
        else m_wait.WaitUntil(deadline);
    }

    private void Play(double real)
    {
        if (!m_options.IsRepeatable)
        {
            // The time waited passes before the input that ended the wait.
            real = m_pacer.CatchUp(m_runtime, real);
            ReadInput();
        }
        // Like a player, the script acts on what has been shown: it starts after the first frame,
        // when the screen's behaviours have started and built what they build.
        if (m_framesDrawn > 0) m_script?.Step(m_runtime);
        if (m_script is { IsDone: true } && m_scriptDoneAt < 0) m_scriptDoneAt = m_framesDrawn;

        var step = m_options.IsRepeatable || ScriptRunning ? FixedStep : m_pacer.Step(real);
        m_runtime.Frame(step);
    }

    /// <summary>
    /// A frame of the recorded run. A repeatable one (a screenshot) plays the record out at once and then
    /// the frames a script's screenshot waits after its last step, so both show the same moment.
    /// </summary>
    private void Replay(ReplayViewer viewer, double real)
    {
        if (m_options.IsRepeatable)
        {
            if (!viewer.IsDone) viewer.PlayToEnd();
            viewer.Advance(FixedStep);
            m_framesAfterReplay++;
            return;
        }
        viewer.ReadKeys();
        viewer.Advance(m_clock.Next(real));
    }

    /// <summary>A frame of the kept run being watched, if one is; false when the game has the frame.</summary>
    private bool Watch(double real)
    {
        if (m_watching is null && m_runs?.Take() is { } record)
        {
            try
            {
                m_watching = new ReplayViewer(new RunReplayer(record, random => new Runtime(m_audio, m_log, random)), strip: true);
                m_log.Write(string.Create(CultureInfo.InvariantCulture, $"watching a kept {record.Game} run of {record.Seconds:0} s that scored {record.Result.Score}"));
            }
            catch (ArgumentException e)
            {
                m_log.Write("a kept run could not be shown: " + e.Message);
            }
        }
        if (m_watching is not { } watching) return false;
        if (watching.Replayer.Runtime.QuitRequested)
        {
            // Escape: back to the game where the player left it.
            m_watching = null;
            return false;
        }
        if (m_options.IsRepeatable) watching.Advance(FixedStep);
        else
        {
            watching.ReadKeys();
            watching.Advance(m_clock.Next(real));
        }
        return true;
    }

    /// <summary>The runtime the window shows: the run being watched, or the game.</summary>
    private Runtime Shown => m_watching?.Replayer.Runtime ?? m_viewer?.Replayer.Runtime ?? m_runtime;

    private bool RunIsOver()
    {
        if (m_options.Frames is { } frames) return m_framesDrawn >= frames;
        if (m_viewer is not null) return m_options.Screenshot is not null && m_framesAfterReplay >= SettleFrames;
        if (m_options.Screenshot is null || ScriptRunning) return false;
        var settledSince = Math.Max(m_scriptDoneAt, 0);
        return m_framesDrawn >= settledSince + SettleFrames;
    }

    private void ReadInput()
    {
        // The script drives focus itself (focus:on|off) while it runs.
        var focused = Raylib.IsWindowFocused();
        if (focused != m_focused && !ScriptRunning)
        {
            m_focused = focused;
            m_runtime.SetAppFocus(focused);
        }
        DesktopKeys.Deliver(WindowKeys.Instance, this);

        var fit = CurrentFit();
        var pointer = Raylib.GetMousePosition();
        // The left button presses, drags and taps on release (PointerInput); the right one taps on press.
        if (m_countsPresses) PointerInput.DeliverKept(m_runtime, fit, pointer);
        else PointerInput.DeliverPerFrame(m_runtime, fit);
        var canvasPoint = fit.ToCanvas(pointer);
        var shift = DesktopKeys.ShiftHeld(WindowKeys.Instance);
        // A kept right press says whether Shift was held with it (a quick Shift+click has let go by now);
        // the per-frame state only knows whether Shift is held now. Off the canvas a press is dropped.
        if (m_countsPresses)
        {
            while (MousePresses.TryTakeRight(out var withShift))
                if (canvasPoint is { } at) m_runtime.SecondaryTap(at, withShift);
        }
        else if (Raylib.IsMouseButtonPressed(MouseButton.Right) && canvasPoint is { } at) m_runtime.SecondaryTap(at, shift);
        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel == Vector2.Zero || canvasPoint is not { } point) return;
        if (wheel.Y != 0f) WheelScroll.Apply(m_runtime, point, wheel.Y, sideways: shift);
        // The window library counts a push to the left as positive: that brings the left part into view.
        if (wheel.X != 0f) WheelScroll.Apply(m_runtime, point, wheel.X, sideways: true);
    }

    void IKeyTarget.Back() => m_runtime.PressBack();

    void IKeyTarget.ToggleFullWindow() => Raylib.ToggleBorderlessWindowed();

    void IKeyTarget.Press(Key key) => m_runtime.PressKey(key);

    void IKeyTarget.Type(char c) => m_runtime.TypeText([c]);

    private CanvasFit CurrentFit() =>
        CanvasFit.For(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), m_runtime.CanvasSize);

    /// <summary>
    /// Draws what changed on the canvas and shows the window again when anything did, or when the
    /// window is new, has another size or was asked by the window system to be drawn again (uncovered).
    /// Returns whether the window was shown.
    /// </summary>
    private bool DrawFrame()
    {
        var fit = CurrentFit();
        var window = (Width: Raylib.GetScreenWidth(), Height: Raylib.GetScreenHeight());
        var resized = window != m_shownWindow;
        // A window of another size has new buffers, which may be kept otherwise.
        if (resized && m_framesDrawn > 0 && m_mayDrawIntoWindow) AskWhetherWindowKeepsPicture();
        if (!m_fixedScale) m_renderer.Place(fit, window.Width, window.Height, m_windowKeepsPicture);
        var showAnyway = m_framesDrawn == 0 || resized || WindowWait.TakeRefresh();
        if (!m_renderer.Show(Shown, fit, window.Width, window.Height, showAnyway)) return false;
        m_shownWindow = window;
        return true;
    }

    private void AskWhetherWindowKeepsPicture()
    {
        var kept = WindowPicture.IsKept();
        var changed = kept != m_windowKeepsPicture || m_framesDrawn == 0;
        m_windowKeepsPicture = kept;
        if (changed) m_log.Write(kept
            ? "the window keeps its picture between frames: the canvas is drawn straight into it"
            : "the window does not keep its picture between frames: the canvas is drawn into a texture and shown from it");
    }

    /// <summary>Writes the canvas as last drawn (not the window) to a PNG.</summary>
    private int SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(m_renderer.Target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var ok = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (ok) return ExitCodes.Done;
        Console.Error.WriteLine($"Synapse: the screenshot could not be written to '{path}'.");
        return ExitCodes.ScreenshotFailed;
    }

    public void Dispose()
    {
        m_wait.Dispose();
        m_renderer.Dispose();
        m_fonts.Dispose();
        m_audio.Dispose();
        Raylib.CloseWindow();
    }
}
