/*
 * Passes the command line to DesktopHost.Run, whose result becomes the exit code.
 */
namespace Synapse.Desktop;

internal static class Program
{
    private static int Main(string[] args) => DesktopHost.Run(args);
}
