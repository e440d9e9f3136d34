namespace Synapse.Desktop;

/// <summary>Opens the window and runs the game in it.</summary>
internal static class DesktopHost
{
    public static int Run(string[] args)
    {
        // filled in by the desktop work
        return 0;
    }
}
