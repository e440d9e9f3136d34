using System.Diagnostics;
using System.Xml.Linq;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Platform;

public class KillDuringSaveTests
{
    private const int FieldCount = 59;

    /// <summary>
    /// A child process saves changing profiles, purchases and achievements as fast as it can and is
    /// killed at a random moment, several times over; whatever it was doing, every file must be a
    /// whole one that the next start reads without setting it aside.
    /// </summary>
    [Fact]
    public void The_game_s_files_survive_the_game_being_killed_while_it_saves()
    {
        using var folder = new TempFolder();
        var random = new Random();
        var rounds = new List<int>();

        for (var kill = 0; kill < 6; kill++)
        {
            KillProbeWhileSaving(folder.Path, random.Next(1, 60));

            var text = File.ReadAllText(folder.File("save.xml"));
            Assert.Equal(FieldCount, XElement.Parse(text).Elements().Count());
            var d = Helper.Deserialize(text);
            // The probe writes one number into several places at once; a mix of two saves would differ.
            var stamp = d.m_playerEnergy;
            Assert.Equal((stamp, stamp, stamp), (d.m_allPoints, d.m_daysInStreak, d.m_numbersTabBestScores[0]));
            rounds.Add(stamp);

            // The journal: whole, and of each child's purchases only the one in flight when it was killed still pending.
            var purchases = XElement.Parse(File.ReadAllText(folder.File("purchases.xml"))).Elements("transaction").ToList();
            Assert.Equal(purchases.Count, purchases.Select(t => (string?)t.Attribute("id")).Distinct().Count());
            foreach (var ofOneChild in purchases.GroupBy(t => ((string)t.Attribute("id")!).Split('-')[0]))
                Assert.All(ofOneChild.SkipLast(1), t => Assert.Equal("consumed", (string?)t.Attribute("store")));
            // The achievements: whole, the scores of each child in the order it submitted them.
            var services = new FileGameServices(folder.Path, new GameSettings(), new MemoryLog());
            var scores = services.Scores("HighScores").Select(s => s.Score).ToList();
            Assert.NotEmpty(scores);
            Assert.Equal(scores.Count - 1, scores.Zip(scores.Skip(1)).Count(p => p.Second == p.First + 1 || p.Second == 1));
        }

        // Each new child loaded what the last one left: a damaged file would have been set aside.
        Assert.DoesNotContain(folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
        Assert.All(rounds, r => Assert.True(r > 0, "the probe never saved"));
    }

    /// <summary>
    /// Starts the save probe on <paramref name="folder"/> (with <paramref name="mode"/> after it, if given),
    /// lets it save for <paramref name="milliseconds"/> after its first save and kills it; its process id.
    /// </summary>
    internal static int KillProbeWhileSaving(string folder, int milliseconds, string? mode = null)
    {
        var probe = Path.Combine(AppContext.BaseDirectory, "Synapse.SaveProbe.dll");
        using var child = Process.Start(new ProcessStartInfo(DotnetHost(), mode is null ? [probe, folder] : [probe, folder, mode])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            Assert.Equal("saving", child.StandardOutput.ReadLine());
            Thread.Sleep(milliseconds);
        }
        finally
        {
            child.Kill();
            Assert.True(child.WaitForExit(10_000), "the probe did not end");
        }
        return child.Id;
    }

    // The host these tests run under, so the probe gets the same runtime; else the one on the PATH.
    internal static string DotnetHost()
    {
        if (Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host) return host;
        var self = Environment.ProcessPath;
        return self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
