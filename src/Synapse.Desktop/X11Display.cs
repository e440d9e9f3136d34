using System.Runtime.InteropServices;

namespace Synapse.Desktop;

/// <summary>Asks the X server named by DISPLAY whether it answers, before the window library tries (and crashes).</summary>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    /// <summary>True or false as the server answers; null when there is no X library to ask with.</summary>
    public static bool? Answers()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            var display = XOpenDisplay(0);
            if (display == 0) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    [LibraryImport(Library)]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport(Library)]
    private static partial int XCloseDisplay(nint display);
}
