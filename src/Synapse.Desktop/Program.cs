/*
 * Sets the C allocator's thresholds before the host runs, whose result becomes the exit code.
 */
namespace Synapse.Desktop;

internal static class Program
{
    private static int Main(string[] args)
    {
        NativeHeap.KeepLargeBlocksApart();
        return DesktopHost.Run(args);
    }
}
