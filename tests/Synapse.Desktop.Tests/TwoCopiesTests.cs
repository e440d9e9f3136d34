using System.Xml.Linq;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Desktop.Tests;

/// <summary>Two copies of the game on one data folder, as a player who starts it twice would have them.</summary>
public class TwoCopiesTests
{
    private const string BuyAPack = "wait:5;tap:TabShop;wait:0.5;tap:Buy50Button;wait:0.5;tap:" + PurchaseCard.BuyButtonName + ";wait:1";

    [SkippableFact]
    public void A_second_copy_is_refused_writes_nothing_and_no_pack_it_tried_to_buy_is_lost()
    {
        WindowTests.RequireDisplay();
        using var data = new Folder("synapse-two-");
        using var shots = new Folder("synapse-two-shots-");
        File.WriteAllText(data.File("save.xml"), "<SavedData>\n  <m_playManualTutorial>false</m_playManualTutorial>\n</SavedData>");

        // The first copy sits on the menu, then starts a run, which saves the profile it read at the start.
        using var first = DesktopProcess.Start(["--data-dir", data.Path, "--script", "wait:20;tap:KakurasuCard;wait:3;tap:LevelButton0;wait:5",
            "--screenshot", shots.File("first.png")]);
        try
        {
            // On its menu: the day's streak check, the last read of the profile before the run, has been saved.
            WaitUntil(() => File.ReadAllText(data.File("save.xml")).Contains("<m_daysInStreak>1<", StringComparison.Ordinal), first);
            Thread.Sleep(500);
            // Held there (its clock stops with it) while the second copy comes and goes.
            DesktopProcess.Signal(first, "STOP");
            var before = Tree(data.Path);

            var second = DesktopProcess.Run(["--data-dir", data.Path, "--script", BuyAPack, "--screenshot", shots.File("second.png")]);

            var afterSecond = Tree(data.Path);
            DesktopProcess.Signal(first, "CONT");
            Assert.True(first.WaitForExit(120_000), "the first copy did not end");
            Assert.Equal(0, first.ExitCode);

            // The journal and the profile agree: every pack the journal says was handed over is in the paid energy.
            Assert.Equal(ConsumedEnergy(data.Path), Helper.Deserialize(File.ReadAllText(data.File("save.xml"))).m_paidPlayerEnergy);
            Assert.Equal(before, afterSecond);
            // The shop was never reached: the card saying why stood in front of everything.
            Assert.Equal(4, second.ExitCode);
            Assert.Contains("already running with this data folder", second.Output + second.Errors);
        }
        finally
        {
            if (!first.HasExited)
            {
                DesktopProcess.Signal(first, "CONT");
                first.Kill(entireProcessTree: true);
            }
        }
    }

    [SkippableFact]
    public void A_copy_that_was_killed_keeps_no_later_copy_out()
    {
        WindowTests.RequireDisplay();
        using var data = new Folder("synapse-killed-");
        using var first = DesktopProcess.Start(["--data-dir", data.Path]);
        WaitUntil(() => File.Exists(data.File("save.xml")), first);

        DesktopProcess.Signal(first, "KILL");
        Assert.True(first.WaitForExit(10_000));

        var next = DesktopProcess.Run(["--data-dir", data.Path, "--script", BuyAPack, "--screenshot", data.File("next.png")]);
        Assert.True(next.ExitCode == 0, $"exit code {next.ExitCode}; errors:\n{next.Errors}");
        Assert.Equal(50, Helper.Deserialize(File.ReadAllText(data.File("save.xml"))).m_paidPlayerEnergy);
    }

    private static void WaitUntil(Func<bool> done, System.Diagnostics.Process game)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!Try(done) && DateTime.UtcNow < deadline && !game.HasExited) Thread.Sleep(20);
        Assert.True(Try(done), "the first copy never got to its menu");
    }

    private static bool Try(Func<bool> done)
    {
        try
        {
            return done();
        }
        catch (IOException)
        {
            return false;
        }
    }

    /// <summary>The paid energy of every pack the journal records as handed over to the game.</summary>
    private static int ConsumedEnergy(string folder)
    {
        var journal = Path.Combine(folder, PurchaseJournal.Key + FilePreferenceStore.FileEnding);
        if (!File.Exists(journal)) return 0;
        var settings = new GameSettings();
        var energy = new Dictionary<string, int>
        {
            [settings.Energy50ProductId] = 50,
            [settings.Energy150ProductId] = 150,
            [settings.Energy1000ProductId] = 1000,
        };
        return XElement.Parse(File.ReadAllText(journal)).Elements("transaction")
            .Where(t => (string?)t.Attribute("store") == "consumed")
            .Sum(t => energy[(string)t.Attribute("product")!]);
    }

    /// <summary>
    /// Every file and folder under <paramref name="root"/> with each file's time of change and bytes
    /// (the lock file, which its holder keeps from being opened, by its length).
    /// </summary>
    private static Dictionary<string, string> Tree(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories).ToDictionary(p => p, p =>
            !File.Exists(p) ? "folder"
            : File.GetLastWriteTimeUtc(p).Ticks + " " + (Path.GetFileName(p) == DataFolderLock.FileName ? new FileInfo(p).Length.ToString() : Bytes(p)));

    // A file the frozen first copy holds open (a save it was in the middle of) is read by its length.
    private static string Bytes(string path)
    {
        try
        {
            return Convert.ToBase64String(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return "held, " + new FileInfo(path).Length + " bytes";
        }
    }

    private sealed class Folder(string prefix) : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory(prefix).FullName;
        public string File(string name) => System.IO.Path.Combine(Path, name);
        public void Dispose() => Directory.Delete(Path, recursive: true);
    }
}
