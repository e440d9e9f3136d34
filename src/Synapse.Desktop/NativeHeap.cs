using System.Runtime.InteropServices;

namespace Synapse.Desktop;

/// <summary>How the C library's allocator (which raylib and the software renderer use) keeps large blocks.</summary>
internal static partial class NativeHeap
{
    private const int TrimThreshold = -1;
    private const int MmapThreshold = -3;

    /// <summary>
    /// glibc raises its threshold for mapping a large block on its own up to the largest block freed
    /// so far: once the font atlases (megabytes, made on a worker thread) are freed, later large
    /// blocks come from heaps that keep freed pages, and a few megabytes stay resident for good.
    /// A fixed threshold gives each large block its own mapping, returned when freed; the heap's
    /// free top is kept up to a few megabytes, so that frames do not give it back and take it again.
    /// Elsewhere than glibc, nothing changes.
    /// </summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            MallOpt(MmapThreshold, 128 * 1024);
            MallOpt(TrimThreshold, 4 * 1024 * 1024);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library: its own defaults stand.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int MallOpt(int parameter, int value);
}
