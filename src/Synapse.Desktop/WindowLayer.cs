using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Synapse.Desktop;

/// <summary>
/// Functions of the window layer (GLFW) that the bundled raylib links in without exporting: found
/// in the library's symbol table, relative to an exported function. A library built without that
/// table makes <see cref="Find"/> throw an <see cref="InvalidDataException"/>; callers fall back to
/// what raylib itself offers.
/// </summary>
internal static class WindowLayer
{
    // Every name looked up: the table is read once, for all of them.
    private static readonly string[] s_names =
    [
        "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "glfwPostEmptyEvent", "glfwSetWindowRefreshCallback",
        nameof(Raylib.PollInputEvents),
    ];

    private static nint[]? s_addresses;

    /// <summary>The address of one of the window layer's functions in the loaded library.</summary>
    /// <exception cref="InvalidOperationException">The library could not be located.</exception>
    /// <exception cref="InvalidDataException">Its symbol table is missing or does not name the function.</exception>
    public static nint Find(string name)
    {
        if (!OperatingSystem.IsLinux()) throw new InvalidOperationException("the window layer is looked up on Linux only");
        var index = Array.IndexOf(s_names, name);
        if (index < 0) throw new ArgumentException($"'{name}' is not among the window layer's functions looked up.", nameof(name));
        s_addresses ??= Load();
        return s_addresses[index] != 0 ? s_addresses[index] : throw new InvalidDataException($"the library's symbol table has no entry for {name}");
    }

    private static nint[] Load()
    {
        var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        var exported = NativeLibrary.GetExport(library, nameof(Raylib.PollInputEvents));
        if (dladdr(exported, out var info) == 0 || info.dli_fname == 0) throw new InvalidOperationException("dladdr found no library");
        var path = Marshal.PtrToStringUTF8(info.dli_fname)!;
        var values = LocalSymbols(path, s_names);
        // The table's addresses are relative to the load address; the exported function checks that the table is this library's.
        if (info.dli_fbase + (nint)values[^1] != exported) throw new InvalidOperationException("the symbol table does not match the loaded library");
        var addresses = new nint[values.Length];
        for (var i = 0; i < values.Length; i++) addresses[i] = values[i] == 0 ? 0 : info.dli_fbase + (nint)values[i];
        return addresses;
    }

    /// <summary>The values of the named symbols in an ELF64 file's symbol table, in the order asked; 0 for a name it lacks.</summary>
    private static ulong[] LocalSymbols(string path, string[] names)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException($"{path} is not a little-endian 64-bit ELF file");
        var sectionsAt = (int)U64(elf, 0x28);
        var sectionSize = U16(elf, 0x3a);
        var sectionCount = U16(elf, 0x3c);
        var found = new ulong[names.Length];
        var left = names.Length;
        var hasTable = false;
        for (var s = 0; s < sectionCount; s++)
        {
            var header = sectionsAt + s * sectionSize;
            const uint symbolTable = 2;
            if (U32(elf, header + 4) != symbolTable) continue;
            hasTable = true;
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
        if (!hasTable || found[^1] == 0) throw new InvalidDataException($"{path} has no symbol table to find the window layer in");
        return found;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));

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
