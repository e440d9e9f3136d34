using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

/// <summary>
/// The history in a process of its own (the save probe): killed while it writes, and started the
/// way the game starts. In a process of its own because this one has loaded the database engine
/// for other tests long before.
/// </summary>
public class HistoryProcessTests
{
    private static readonly string s_probe = Path.Combine(AppContext.BaseDirectory, "Synapse.SaveProbe.dll");

    /// <summary>
    /// A child writes numbered runs, one and three in a transaction by turns, and is killed at a
    /// random moment, several times over. After each kill the file is whole (the engine's own full
    /// check), holds every run the child was told was written, and holds them with no gap: what a
    /// kill loses is only the write in flight, all of it.
    /// </summary>
    [Fact]
    public void A_history_killed_while_it_writes_keeps_every_committed_run_and_is_never_torn()
    {
        using var folder = new TempFolder();
        var random = new Random();
        var total = 0;

        for (var kill = 0; kill < 6; kill++)
        {
            var committed = 0;
            using (var child = Process.Start(new ProcessStartInfo(KillDuringSaveTests.DotnetHost(), [s_probe, "history", folder.Path])
                   {
                       RedirectStandardOutput = true,
                       UseShellExecute = false,
                   })!)
            {
                try
                {
                    Assert.Equal("writing", child.StandardOutput.ReadLine());
                    var until = DateTime.UtcNow.AddMilliseconds(random.Next(5, 150));
                    while (DateTime.UtcNow < until && child.StandardOutput.ReadLine() is { } line) committed = int.Parse(line);
                }
                finally
                {
                    child.Kill();
                    Assert.True(child.WaitForExit(10_000), "the probe did not end");
                }
            }

            Assert.Equal("ok", IntegrityCheck(folder.File(SqliteRunHistory.FileName)));
            using var history = new SqliteRunHistory(folder.Path);
            var scores = history.ReadAll().Select(r => r.Score).ToList();
            Assert.Equal(Enumerable.Range(1, scores.Count), scores);
            Assert.True(scores.Count >= committed, $"kill {kill}: {committed} runs were committed, {scores.Count} read");
            Assert.All(history.ReadAll(), r => Assert.Equal(Synapse.SaveProbe.HistoryProbe.Row(r.Score), r));
            Assert.False(history.TryTakeNote(out var note), note?.Line);
            total = scores.Count;
        }

        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
        Assert.True(total > 0, "the probe never wrote");
    }

    /// <summary>
    /// The game started headless to its main menu with its history in the data folder, as the desktop
    /// starts it: neither the engine's assemblies nor its native library are loaded, and no file is
    /// made; reading the history then loads them (so the check sees a load when there is one).
    /// </summary>
    [Fact]
    public void A_start_to_the_main_menu_neither_loads_the_history_s_engine_nor_opens_its_file()
    {
        using var folder = new TempFolder();
        using var child = Process.Start(new ProcessStartInfo(KillDuringSaveTests.DotnetHost(), [s_probe, "start", folder.Path])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        var menu = child.StandardOutput.ReadLine();
        var read = child.StandardOutput.ReadLine();
        Assert.True(child.WaitForExit(60_000), "the probe did not end");

        Assert.Equal("menu: none no-file", menu);
        Assert.StartsWith("read: Microsoft.Data.Sqlite,", read);
        Assert.EndsWith(OperatingSystem.IsLinux() ? " native file" : " file", read);
    }

    private static string IntegrityCheck(string path)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }
}
