using System.Runtime.InteropServices;

namespace Synapse.Game.Tests.Platform;

/// <summary>
/// Runs code on the calling thread with the modes of files and folders binding as they do for a
/// player's account. The tests may run as root, whose CAP_DAC_OVERRIDE and CAP_DAC_READ_SEARCH pass
/// every mode check; Linux keeps capabilities per thread, so dropping those two from this thread's
/// effective set, and raising them again afterwards, leaves the rest of the test run as it was.
/// (A thread started meanwhile would keep them dropped: the code run here starts none.)
/// </summary>
internal static class PlainUser
{
    private const uint CapabilityVersion3 = 0x20080522;
    private const uint DacOverride = 1u << 1;
    private const uint DacReadSearch = 1u << 2;

    public static void Run(Action action)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root")
        {
            action();
            return;
        }
        var header = new Header { Version = CapabilityVersion3 };
        var sets = new Sets[2];
        if (capget(ref header, sets) != 0) throw new InvalidOperationException($"capget failed (errno {Marshal.GetLastPInvokeError()}).");
        var effective = sets[0].Effective;
        sets[0].Effective &= ~(DacOverride | DacReadSearch);
        if (capset(ref header, sets) != 0) throw new InvalidOperationException($"capset failed (errno {Marshal.GetLastPInvokeError()}).");
        try
        {
            action();
        }
        finally
        {
            sets[0].Effective = effective;
            capset(ref header, sets);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Header
    {
        public uint Version;
        public int Pid;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Sets
    {
        public uint Effective;
        public uint Permitted;
        public uint Inheritable;
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int capget(ref Header header, [Out] Sets[] sets);

    [DllImport("libc", SetLastError = true)]
    private static extern int capset(ref Header header, [In] Sets[] sets);
}
