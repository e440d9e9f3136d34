using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Synapse.Engine;

namespace Synapse.Desktop;

/// <summary>
/// Keeps the left button's presses and releases, in order and each with the pointer's place, and
/// the right button's presses, each with whether Shift was held, as the window system reports them between frames. The window
/// library keeps only each button's latest state per frame, so a press and release inside one frame
/// (a quick click, or xdotool's) leaves no trace in <see cref="Raylib.IsMouseButtonPressed"/>. Here
/// the library's own button callback is wrapped: every event is kept, then handed on, so the library
/// sees what it saw before.
/// </summary>
/// <remarks>
/// The bundled library links its window layer in without exporting it; the two functions needed
/// are found in its symbol table, relative to an exported function. A library built without
/// that table gives null from <see cref="Install"/>, and the window falls back to the per-frame state.
/// </remarks>
internal static unsafe class MousePresses
{
    // The window layer's numbers: buttons 0 left, 1 right, 2 middle; actions 0 release, 1 press.
    private const int LeftButton = 0;
    private const int RightButton = 1;
    private const int ReleaseAction = 0;
    private const int PressAction = 1;
    // The window layer's modifier bit for Shift, as it reports it with each button event.
    private const int ShiftModifier = 0x0001;

    private static delegate* unmanaged<nint, int, int, int, void> s_previous;
    private static delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>> s_setCallback;
    private static delegate* unmanaged<nint> s_currentWindow;
    // Taken once, so that the wrapper is known again by its address.
    private static readonly delegate* unmanaged<nint, int, int, int, void> s_onButton = &OnButton;
    private static readonly Queue<ButtonChange> s_left = new(16);
    /// <summary>The right button's presses not taken yet, oldest first: whether Shift was held with each.</summary>
    private static readonly Queue<bool> s_right = new(16);

    /// <summary>Wraps the button callback of the window that is open now. False (with a line in the log) when it cannot.</summary>
    public static bool Install(ILog log)
    {
        try
        {
            if (!OperatingSystem.IsLinux()) return false;
            if (s_currentWindow == null) FindWindowLayer();
            var window = s_currentWindow();
            if (window == 0) throw new InvalidOperationException("no window is open");
            // Installing twice must not make the wrapper hand on to itself; a window opened after
            // another (as tests do) gets its own wrapper.
            var previous = s_setCallback(window, s_onButton);
            if ((nint)previous != (nint)s_onButton) s_previous = previous;
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException or IOException or InvalidDataException)
        {
            log.Write($"quick clicks (press and release within one frame) may be missed: {e.Message}");
            return false;
        }
    }

    private static void FindWindowLayer()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var exported = NativeLibrary.GetExport(library, nameof(Raylib.PollInputEvents));
        if (dladdr(exported, out var info) == 0 || info.dli_fname == 0) throw new InvalidOperationException("dladdr found no library");
        var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        var symbols = LocalSymbols(path, "glfwSetMouseButtonCallback", "glfwGetCurrentContext", nameof(Raylib.PollInputEvents));
        // The table's addresses are relative to the load address; the exported function checks that the table is this library's.
        if (info.dli_fbase + (nint)symbols[2] != exported) throw new InvalidOperationException("the symbol table does not match the loaded library");
        s_setCallback = (delegate* unmanaged<nint, delegate* unmanaged<nint, int, int, int, void>, delegate* unmanaged<nint, int, int, int, void>>)(info.dli_fbase + (nint)symbols[0]);
        s_currentWindow = (delegate* unmanaged<nint>)(info.dli_fbase + (nint)symbols[1]);
    }

    /// <summary>Presses of the right button since the last call, forgotten once counted.</summary>
    public static int TakeRightPresses()
    {
        var presses = s_right.Count;
        s_right.Clear();
        return presses;
    }

    /// <summary>The oldest press of the right button not taken yet, and whether Shift was held with it; false when there is none.</summary>
    public static bool TryTakeRight(out bool withShift) => s_right.TryDequeue(out withShift);

    /// <summary>The oldest press or release of the left button not taken yet; false when there is none.</summary>
    public static bool TryTakeLeft(out ButtonChange change) => s_left.TryDequeue(out change);

    /// <summary>Keeps one button event as the window layer reports it (button, action and modifiers in its numbers) at a window point.</summary>
    internal static void Record(int button, int action, Vector2 windowPoint, int modifiers = 0)
    {
        if (button == LeftButton && action is PressAction or ReleaseAction) s_left.Enqueue(new ButtonChange(action == PressAction, windowPoint));
        else if (button == RightButton && action == PressAction) s_right.Enqueue((modifiers & ShiftModifier) != 0);
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // The library's pointer place is where the window layer's events so far have left it: where this one happened.
        Record(button, action, Raylib.GetMousePosition(), mods);
        if (s_previous != null) s_previous(window, button, action, mods);
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table, in the order asked.</summary>
    private static ulong[] LocalSymbols(string path, params string[] names)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        var sectionsAt = (int)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3a);
        var sectionCount = U16(elf, 0x3c);
        var found = new ulong[names.Length];
        var left = names.Length;
        for (var s = 0; s < sectionCount; s++)
        {
            var header = sectionsAt + s * sectionSize;
            const uint symbolTable = 2;
            if (U32(elf, header + 4) != symbolTable) continue;
            var at = (int)U64(elf, header + 0x18);
            var size = (int)U64(elf, header + 0x20);
            var entrySize = (int)U64(elf, header + 0x38);
            var strings = sectionsAt + (int)U32(elf, header + 0x28) * sectionSize;
            var stringsAt = (int)U64(elf, strings + 0x18);
            for (var entry = at; entry + entrySize <= at + size; entry += entrySize)
            {
                var nameAt = stringsAt + (int)U32(elf, entry);
                var end = Array.IndexOf(elf, (byte)0, nameAt);
                var name = System.Text.Encoding.ASCII.GetString(elf, nameAt, end - nameAt);
                var index = Array.IndexOf(names, name);
                if (index < 0 || found[index] != 0) continue;
                found[index] = U64(elf, entry + 8);
                if (--left == 0) return found;
            }
        }
        throw new InvalidDataException($"{path} has no symbol table entry for {Missing(names, found)}");
    }

    private static string Missing(string[] names, ulong[] found)
    {
        var missing = new List<string>();
        for (var i = 0; i < names.Length; i++)
            if (found[i] == 0) missing.Add(names[i]);
        return string.Join(", ", missing);
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));

    /// <summary>A press (or release) of a button at a window point.</summary>
    public readonly record struct ButtonChange(bool IsPress, Vector2 WindowPoint);

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint dli_fname;
        public nint dli_fbase;
        public nint dli_sname;
        public nint dli_saddr;
    }

    [DllImport("libc", EntryPoint = "dladdr")]
    private static extern int dladdr(nint address, out DlInfo info);
}
