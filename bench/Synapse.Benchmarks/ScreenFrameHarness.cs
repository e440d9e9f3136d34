using System.Numerics;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Benchmarks;

/// <summary>
/// A game screen as the window runs it, for frame benchmarks: the runtime's frame, the canvas drawn
/// into its render texture, shown in a small hidden window and the buffers swapped (the swap waits for
/// the software renderer to finish the frame). Opened on a screen and played to the measured moment
/// by an input script. Needs a display (run under xvfb-run).
/// </summary>
public sealed class ScreenFrameHarness
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    private Runtime m_runtime = null!;
    private FontCache m_fonts = null!;
    private CanvasRenderer m_renderer = null!;
    private CanvasFit m_fit;

    public Runtime Runtime => m_runtime;

    /// <param name="profile">The stored profile the game starts with; null for a first start.</param>
    public void Open(string screen, string setupScript, SavedData? profile = null)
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
        var store = new MemoryPreferenceStore();
        if (profile is not null) store.SetString(SaveManager.SaveKey, Helper.Serialize(profile));
        SynapseGame.Install(m_runtime, new GamePlatform(store)
        {
            TimeRequester = new ScriptedTimeRequester().Answer(FrameBenchmarks.ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen(screen);
        // Past the screen's opening, as a player would be: start-up work done, every text laid out once.
        var script = new InputScript(setupScript);
        for (var i = 0; i < 1200 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            Frame();
        }
        for (var i = 0; i < 60; i++) Frame();
    }

    public void Close()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    public void Frame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
