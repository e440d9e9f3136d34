using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Platform;
using Synapse.Game.Services;

namespace Synapse.SaveProbe;

/// <summary>The run history's probes: rows written until a kill, and a start that must not load the history's engine.</summary>
public static class HistoryProbe
{
    /// <summary>
    /// Appends numbered runs to the history, one at a time and three in one transaction by turns,
    /// printing each number once its write returned (so it is committed), until killed. Numbering
    /// goes on from the rows already there.
    /// </summary>
    public static int Write(string folder)
    {
        using var history = new SqliteRunHistory(folder);
        var next = history.ReadAll().Count + 1;
        Console.WriteLine("writing");
        Console.Out.Flush();
        while (true)
        {
            if (next % 2 == 0)
            {
                history.Add(Row(next));
                Console.WriteLine(next++);
            }
            else
            {
                history.AddAll([Row(next), Row(next + 1), Row(next + 2)]);
                for (var i = 0; i < 3; i++) Console.WriteLine(next++);
            }
            Console.Out.Flush();
        }
    }

    /// <summary>Run <paramref name="n"/>: its number in several fields, so a row made of two writes cannot pass for one.</summary>
    public static RunSummary Row(int n) =>
        new(DateTime.UnixEpoch.AddYears(40).AddSeconds(n), "Kakurasu", "Math", n % 4, n, n, n % 1000, n % 600, n % 7, 1, 1 + n % 3,
            $"Kakurasu-{n:D8}.run", n % 2 == 0);

    /// <summary>
    /// Starts the game headless on <paramref name="folder"/> with its history there, as the desktop
    /// does, and prints which of the history's engine is loaded once the main menu stands: then once
    /// more after the history was read, so the check is seen to see a load.
    /// </summary>
    public static int Start(string folder)
    {
        using var history = new SqliteRunHistory(folder);
        var platform = new GamePlatform(new FilePreferenceStore(folder)) { TimeRequester = new ScriptedTimeRequester().Answer("12-23-2026/10:00:00") };
        var host = new HeadlessHost(rt => SynapseGame.Install(rt, platform, history));
        host.Open(SynapseGame.FirstScreen).Advance(4);
        Console.WriteLine("menu: " + Loaded() + (File.Exists(history.Path) ? " file" : " no-file"));
        HistoryManager.Of(host.Runtime)!.ReadAll();
        Console.WriteLine("read: " + Loaded() + (File.Exists(history.Path) ? " file" : " no-file"));
        return 0;
    }

    private static string Loaded()
    {
        var assemblies = AppDomain.CurrentDomain.GetAssemblies().Select(a => a.GetName().Name ?? "")
            .Where(n => n.Contains("Sqlite", StringComparison.OrdinalIgnoreCase) || n.Contains("SQLitePCL", StringComparison.OrdinalIgnoreCase))
            .Order(StringComparer.Ordinal);
        var native = OperatingSystem.IsLinux() && File.ReadAllText("/proc/self/maps").Contains("e_sqlite3", StringComparison.Ordinal);
        var names = string.Join(",", assemblies);
        return (names.Length == 0 ? "none" : names) + (native ? " native" : "");
    }
}
