using System.Runtime.InteropServices;
using Raylib_cs;

namespace Synapse.Desktop.Rendering;

/// <summary>OpenGL's flush, which raylib does not offer: the drawing so far goes to the renderer now.</summary>
internal static partial class GlFlush
{
    private static bool s_missing;

    /// <summary>Sends raylib's batched shapes and has the renderer start on them; nothing where no GL library is found.</summary>
    public static void HandOver()
    {
        Rlgl.DrawRenderBatchActive();
        if (s_missing) return;
        try
        {
            Flush();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // The window's GL comes from another library (or none is loaded by this name): draw on without.
            s_missing = true;
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void Flush();
}
