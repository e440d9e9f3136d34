using Raylib_cs;

namespace Synapse.Desktop.Tests.Rendering;

/// <summary>A small real window, for tests that need textures; skips the test without a display.</summary>
internal sealed class ProbeWindow : IDisposable
{
    public ProbeWindow()
    {
        WindowTests.RequireDisplay();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Not hidden: the window flags outlive the window and would hide the next test's window too.
        Raylib.InitWindow(64, 64, "rendering-probe");
        // As the canvas renderer draws: pictures of triangle fans do not depend on their winding.
        Rlgl.DisableBackfaceCulling();
    }

    public void Dispose() => Raylib.CloseWindow();
}
