/*
 * Builds real DesktopPlatform objects, mostly on temporary folders, and checks what their options
 * lead to. Create answers options it cannot use with null and a problem text, while a data folder
 * that cannot be made is no such problem: the platform is still returned and the player is told
 * inside the game. Where a test opens one folder several times, each platform is disposed before
 * the next is created, so the later one meets only what was left on disk.
 */
using Synapse.Engine;
using Synapse.Game;
using Synapse.Game.Profile;

namespace Synapse.Desktop.Tests;

public class DesktopPlatformTests
{
    [Fact]
    public void A_data_folder_that_cannot_be_made_is_told_on_a_card_and_the_game_plays_on()
    {
        const string folder = "/proc/synapse-cannot-be-here";
        var log = new MemoryLog();
        var platform = DesktopPlatform.Create(new DesktopOptions { DataDir = folder }, log, new WindowRunViewer(log), out var problem);
        Assert.Null(problem);
        // The screen is filled by ProcessObjects alone, so the notice does not depend on any
        // particular game screen.
        var host = new HeadlessHost(rt => rt.RegisterScreen("Menu", root => SynapseGame.ProcessObjects(root, platform!.Game!)));

        // The card needs time to come up and the loading screen time to go before both are
        // checked.
        host.Open("Menu").Advance(4);

        Assert.True(host.IsShown(NoticeCard.CardName));
        Assert.Equal(SaveManager.NotSavedTitle, host.Text(NoticeCard.TitleName));
        // The card may break the long path over several lines, so the breaks are taken out before
        // looking for it.
        Assert.Contains(folder, host.Text(NoticeCard.TextName).Replace("\n", ""));
        Assert.False(host.IsShown(LoadingScreen.Name));
    }

    [Fact]
    public void The_history_fixture_fills_an_empty_history_and_leaves_one_that_holds_runs_as_it_is()
    {
        var folder = Directory.CreateTempSubdirectory("synapse-test-").FullName;
        try
        {
            var log = new MemoryLog();
            var options = new DesktopOptions { DataDir = folder, HistoryFixture = (300, 90) };
            using (var first = DesktopPlatform.Create(options, log, new WindowRunViewer(log), out _)!)
            {
                Assert.Equal(300, first.History!.ReadAll().Count);
                // One run is added by hand, making 301. Had the second fixture replaced the
                // history there would be 10 runs, and had it added to it, 311.
                first.History.Add(first.History.ReadAll()[^1] with { Score = 5 });
            }
            using var second = DesktopPlatform.Create(options with { HistoryFixture = (10, 5) }, log, new WindowRunViewer(log), out _)!;

            Assert.Equal(301, second.History!.ReadAll().Count);
            Assert.Contains(log.Lines, l => l.Contains("already holds runs", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Without_a_server_nothing_of_one_is_made_and_with_one_the_game_s_services_go_through_it()
    {
        var folder = Directory.CreateTempSubdirectory("synapse-desktop-").FullName;
        try
        {
            var log = new MemoryLog();
            using (var local = DesktopPlatform.Create(new DesktopOptions { DataDir = folder }, log, new WindowRunViewer(log), out _)!)
            {
                Assert.Null(local.Game!.Online);
                Assert.IsType<Synapse.Game.Services.FileGameServices>(local.Game.GameServices);
            }
            // Looks only at the top level of the folder, after the local platform is disposed, so
            // anything written on closing would be found too.
            Assert.DoesNotContain(Directory.GetFileSystemEntries(folder), e => e.EndsWith("outbox") || e.EndsWith("player.json") || e.EndsWith("boards"));

            string? problem;
            // The test starts no server at this address, so Create has to succeed without an
            // answer from one.
            using (var online = DesktopPlatform.Create(new DesktopOptions { DataDir = folder, ServicesUrl = "http://127.0.0.1:9" }, log, new WindowRunViewer(log), out problem)!)
            {
                Assert.Null(problem);
                Assert.Equal("http://127.0.0.1:9/", online.Game!.Online!.Server);
                Assert.IsType<Synapse.Game.Services.ServerGameServices>(online.Game.GameServices);
            }

            // The address is well formed but its scheme is not one the services can use, so the
            // refusal comes from Create and names the option.
            Assert.Null(DesktopPlatform.Create(new DesktopOptions { DataDir = folder, ServicesUrl = "ftp://127.0.0.1/" }, log, new WindowRunViewer(log), out problem));
            Assert.Contains("--services-url", problem);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
