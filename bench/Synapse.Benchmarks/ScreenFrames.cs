using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Menu.Progress;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Benchmarks;

/// <summary>
/// A game screen drawn as the window draws it, for frame benchmarks: the runtime's frame, the canvas
/// drawn into its render texture, shown in the window and the buffers swapped. The swap is what waits
/// for the (software) renderer to finish the frame; without it the drawing would only be queued and
/// the time would land in a later, unmeasured frame. Needs a display (run under xvfb-run); the window
/// is small and hidden, the canvas full size.
/// </summary>
public sealed class ScreenFrames : IDisposable
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    /// <summary>The time service's answer, given at once.</summary>
    public const string ServerTime = "07-15-2024/10:00:00";

    private readonly FontCache m_fonts;
    private readonly CanvasRenderer m_renderer;
    private readonly CanvasFit m_fit;

    /// <param name="profile">Changes to the stored profile before the game starts (levels unlocked, …).</param>
    /// <param name="progress">What the PROGRESS screen reads (the run history); none by default.</param>
    public ScreenFrames(string screen, string setupScript, Action<SavedData>? profile = null, int seed = 7, ProgressSources? progress = null)
    {
        if (!DesktopHost.HasDisplay(Environment.GetEnvironmentVariable))
            throw new InvalidOperationException("The frame benchmarks draw with OpenGL and need a display: run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Synapse benchmark");
        Raylib.SetTargetFPS(0);

        var log = new MemoryLog();
        var store = new MemoryPreferenceStore();
        if (profile is not null)
        {
            var data = new SavedData { m_pointsWereCalculated = true, m_playManualTutorial = false };
            profile(data);
            store.SetString(SaveManager.SaveKey, Helper.Serialize(data));
        }
        // Never opened: sounds are silent, as without an audio device.
        Runtime = new Runtime(new SoundBank(log), log, new SeededRandom(seed));
        SynapseGame.Install(Runtime, new GamePlatform(store) { TimeRequester = new ScriptedTimeRequester().Answer(ServerTime) }, progress: progress);
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), Runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), Runtime.CanvasSize);
        Runtime.LoadScreen(screen);
        // Past the screen's opening, as a player would be: start-up work done, every text laid out once.
        var script = new InputScript(setupScript);
        for (var i = 0; i < 1200 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(Runtime);
            Frame();
        }
        for (var i = 0; i < 60; i++) Frame();
        // Frames that do not move the game on, for two seconds: the runtime compiles hot methods
        // again, optimised, only after they have run a while and a quiet spell has passed, which
        // the measured frames alone (kept few, so that the screen stays the same) do not give on a
        // slow machine. Then every measured frame costs what a steady frame costs a player.
        var until = Stopwatch.GetTimestamp() + 2 * Stopwatch.Frequency;
        while (Stopwatch.GetTimestamp() < until) Frame(0f);
    }

    public Runtime Runtime { get; }

    /// <summary>One frame of a 60th of a second, drawn and shown.</summary>
    public void Frame() => Frame(GameWindow.FixedStep);

    private void Frame(float step)
    {
        Runtime.Frame(step);
        m_renderer.Draw(Runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }

    /// <summary>
    /// The floor of a frame: the canvas texture, as last drawn, shown in the window and the buffers
    /// swapped, nothing drawn into it. What any frame costs before the game draws a thing.
    /// </summary>
    public void FloorFrame()
    {
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }
}
