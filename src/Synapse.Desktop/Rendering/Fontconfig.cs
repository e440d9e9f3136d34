using System.Runtime.InteropServices;

namespace Synapse.Desktop.Rendering;

/// <summary>
/// The few calls of the fontconfig library that name the file of a pattern's best match, asked in
/// this process: the same question <c>fc-match</c> answers, without starting a program for each
/// face at every start. The library is looked for when <see cref="Open"/> is called, not bound at
/// build time, so that a machine without it still starts (with the built-in font).
/// </summary>
internal sealed unsafe class Fontconfig : IDisposable
{
    /// <summary>The library's name on Linux; the version suffix is its ABI, stable since 2.0.</summary>
    public const string Library = "libfontconfig.so.1";

    // The library's enumerations and property names, as its interface defines them.
    private const int MatchPattern = 0;
    private const int ResultMatch = 0;
    private static ReadOnlySpan<byte> FileProperty => "file\0"u8;

    private nint m_config;
    private readonly delegate* unmanaged<byte*, nint> m_nameParse;
    private readonly delegate* unmanaged<nint, nint, int, int> m_configSubstitute;
    private readonly delegate* unmanaged<nint, void> m_defaultSubstitute;
    private readonly delegate* unmanaged<nint, nint, int*, nint> m_fontMatch;
    private readonly delegate* unmanaged<nint, byte*, int, byte**, int> m_patternGetString;
    private readonly delegate* unmanaged<nint, void> m_patternDestroy;
    private readonly delegate* unmanaged<nint, void> m_configDestroy;

    private Fontconfig(nint library, nint config)
    {
        m_config = config;
        m_nameParse = (delegate* unmanaged<byte*, nint>)Export(library, "FcNameParse");
        m_configSubstitute = (delegate* unmanaged<nint, nint, int, int>)Export(library, "FcConfigSubstitute");
        m_defaultSubstitute = (delegate* unmanaged<nint, void>)Export(library, "FcDefaultSubstitute");
        m_fontMatch = (delegate* unmanaged<nint, nint, int*, nint>)Export(library, "FcFontMatch");
        m_patternGetString = (delegate* unmanaged<nint, byte*, int, byte**, int>)Export(library, "FcPatternGetString");
        m_patternDestroy = (delegate* unmanaged<nint, void>)Export(library, "FcPatternDestroy");
        m_configDestroy = (delegate* unmanaged<nint, void>)Export(library, "FcConfigDestroy");
    }

    /// <summary>
    /// Loads the library and the system's configuration and font list (fontconfig's own cache makes
    /// that quick), or, with <paramref name="configFile"/>, that configuration file alone. Null when
    /// the library is not there, lacks a call used here, or the configuration cannot be loaded.
    /// </summary>
    public static Fontconfig? Open(string library = Library, string? configFile = null)
    {
        if (!NativeLibrary.TryLoad(library, out var handle)) return null;
        // Every call used here, looked up before any is made, so a partial library is refused whole.
        foreach (var name in Calls)
        {
            if (NativeLibrary.TryGetExport(handle, name, out _)) continue;
            NativeLibrary.Free(handle);
            return null;
        }
        var config = configFile is null ? LoadSystemConfig(handle) : LoadConfigFile(handle, configFile);
        if (config == 0)
        {
            NativeLibrary.Free(handle);
            return null;
        }
        return new Fontconfig(handle, config);
    }

    private static readonly string[] Calls =
    [
        "FcInitLoadConfigAndFonts", "FcConfigCreate", "FcConfigParseAndLoad", "FcConfigBuildFonts", "FcNameParse",
        "FcConfigSubstitute", "FcDefaultSubstitute", "FcFontMatch", "FcPatternGetString", "FcPatternDestroy", "FcConfigDestroy",
    ];

    private static nint LoadSystemConfig(nint library) =>
        ((delegate* unmanaged<nint>)Export(library, "FcInitLoadConfigAndFonts"))();

    private static nint LoadConfigFile(nint library, string file)
    {
        var config = ((delegate* unmanaged<nint>)Export(library, "FcConfigCreate"))();
        if (config == 0) return 0;
        var path = Utf8(file);
        int parsed;
        fixed (byte* p = path) parsed = ((delegate* unmanaged<nint, byte*, int, int>)Export(library, "FcConfigParseAndLoad"))(config, p, 1);
        if (parsed != 0 && ((delegate* unmanaged<nint, int>)Export(library, "FcConfigBuildFonts"))(config) != 0) return config;
        ((delegate* unmanaged<nint, void>)Export(library, "FcConfigDestroy"))(config);
        return 0;
    }

    private static nint Export(nint library, string name) => NativeLibrary.GetExport(library, name);

    private static byte[] Utf8(string text)
    {
        var bytes = new byte[System.Text.Encoding.UTF8.GetByteCount(text) + 1];
        System.Text.Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }

    /// <summary>
    /// The file of the installed face that best matches <paramref name="pattern"/> (fontconfig's
    /// pattern syntax, such as <c>sans-serif:bold</c>), with the substitutions the user's and the
    /// system's configuration make, as <c>fc-match</c> finds it; null when no face matches.
    /// </summary>
    public string? MatchFile(string pattern)
    {
        ObjectDisposedException.ThrowIf(m_config == 0, this);
        var name = Utf8(pattern);
        nint query;
        fixed (byte* p = name) query = m_nameParse(p);
        if (query == 0) return null;
        try
        {
            m_configSubstitute(m_config, query, MatchPattern);
            m_defaultSubstitute(query);
            int result;
            var match = m_fontMatch(m_config, query, &result);
            if (match == 0) return null;
            try
            {
                byte* file;
                // The string belongs to the matched pattern: copied before that is destroyed.
                fixed (byte* property = FileProperty)
                    if (m_patternGetString(match, property, 0, &file) != ResultMatch || file == null) return null;
                return Marshal.PtrToStringUTF8((nint)file);
            }
            finally
            {
                m_patternDestroy(match);
            }
        }
        finally
        {
            m_patternDestroy(query);
        }
    }

    public void Dispose()
    {
        if (m_config == 0) return;
        m_configDestroy(m_config);
        m_config = 0;
        // The library stays loaded: fontconfig keeps process-wide state that outlives a configuration.
    }
}
