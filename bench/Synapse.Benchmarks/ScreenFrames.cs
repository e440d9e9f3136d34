using System.Numerics;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;

namespace Synapse.Benchmarks;

/// <summary>
/// A game screen drawn frame by frame as the window draws it: the runtime's frame, the canvas drawn
/// into its render texture, shown in the window and the buffers swapped. The swap is what waits for
/// the (software) renderer to finish the frame; without it the drawing would only be queued and the
/// time would land in a later, unmeasured frame. Needs a display (run under xvfb-run); the window is
/// small and hidden, the canvas full size. Shared by the frame benchmarks of every screen.
/// </summary>
internal sealed class ScreenFrames : IDisposable
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    /// <summary>The time service's answer, given at once.</summary>
    public const string ServerTime = "07-15-2024/10:00:00";

    private readonly Runtime m_runtime;
    private readonly FontCache m_fonts;
    private readonly CanvasRenderer m_renderer;
    private readonly CanvasFit m_fit;

    /// <summary>
    /// Opens <paramref name="screen"/> on a profile kept in <paramref name="store"/> (a first start when
    /// empty), plays <paramref name="setupScript"/> and a second of frames after it: start-up work done,
    /// every text laid out once.
    /// </summary>
    public ScreenFrames(string screen, string setupScript, MemoryPreferenceStore? store = null)
    {
        if (!DesktopHost.HasDisplay(Environment.GetEnvironmentVariable))
            throw new InvalidOperationException("The frame benchmarks draw with OpenGL and need a display: run them under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowWidth, WindowHeight, "Synapse benchmark");
        Raylib.SetTargetFPS(0);

        var log = new MemoryLog();
        // Never opened: sounds are silent, as without an audio device.
        m_runtime = new Runtime(new SoundBank(log), log, new SeededRandom(7));
        SynapseGame.Install(m_runtime, new GamePlatform(store ?? new MemoryPreferenceStore())
        {
            TimeRequester = new ScriptedTimeRequester().Answer(ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen(screen);
        var script = new InputScript(setupScript);
        for (var i = 0; i < 600 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            Frame();
        }
        for (var i = 0; i < 60; i++) Frame();
    }

    public Runtime Runtime => m_runtime;

    /// <summary>One frame, moving the game on by the window's fixed step.</summary>
    public void Frame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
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
