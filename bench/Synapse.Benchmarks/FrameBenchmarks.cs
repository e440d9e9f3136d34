using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Synapse.Desktop;
using Synapse.Desktop.Audio;
using Synapse.Desktop.Rendering;
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;

namespace Synapse.Benchmarks;

/// <summary>
/// One frame of the Kakurasu screen with a run going, as the window runs it: the runtime's frame,
/// the canvas drawn into its render texture, shown in the window and the buffers swapped. The swap
/// is what waits for the (software) renderer to finish the frame; without it the drawing would only
/// be queued and the time would land in a later, unmeasured frame. Needs a display (run under
/// xvfb-run); the window is small and hidden, the canvas full size.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
// Every measured frame moves the game on by a 60th of a second: the counts keep the whole
// measurement (about 1,150 frames, 19 s of game time) inside the run's first minute, so every
// frame shows the same board screen.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15, invocationCount: 64)]
public class FrameBenchmarks
{
    private const int WindowWidth = 108;
    private const int WindowHeight = 192;

    private Runtime m_runtime = null!;
    private FontCache m_fonts = null!;
    private CanvasRenderer m_renderer = null!;
    private CanvasFit m_fit;

    /// <summary>What the player does before the measured frames: past the loading screen, a run started, the board up.</summary>
    public const string SetupScript = "wait:4;tap:LevelButton0;wait:4";

    /// <summary>The time service's answer, given at once.</summary>
    public const string ServerTime = "07-15-2024/10:00:00";

    [GlobalSetup]
    public void Setup()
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
        SynapseGame.Install(m_runtime, new GamePlatform(new MemoryPreferenceStore())
        {
            TimeRequester = new ScriptedTimeRequester().Answer(ServerTime),
        });
        m_fonts = new FontCache(log, FontFiles.Find(log));
        m_renderer = new CanvasRenderer(m_fonts, new PictureBook(log), m_runtime.CanvasSize);
        m_fit = CanvasFit.For(new Vector2(WindowWidth, WindowHeight), m_runtime.CanvasSize);
        m_runtime.LoadScreen("Kakurasu");
        // Past the screen's opening, as a player would be: start-up work done, every text laid out once.
        var script = new InputScript(SetupScript);
        for (var i = 0; i < 600 && !script.IsDone; i++)
        {
            if (i > 0) script.Step(m_runtime);
            KakurasuFrame();
        }
        for (var i = 0; i < 60; i++) KakurasuFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        m_renderer.Dispose();
        m_fonts.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void KakurasuFrame()
    {
        m_runtime.Frame(GameWindow.FixedStep);
        m_renderer.Draw(m_runtime);
        Raylib.BeginDrawing();
        m_renderer.Present(m_fit, WindowWidth, WindowHeight);
        Raylib.EndDrawing();
    }
}
