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
        var host = new HeadlessHost(rt => rt.RegisterScreen("Menu", root => SynapseGame.ProcessObjects(root, platform!.Game!)));

        host.Open("Menu").Advance(4);

        Assert.True(host.IsShown(NoticeCard.CardName));
        Assert.Equal(SaveManager.NotSavedTitle, host.Text(NoticeCard.TitleName));
        Assert.Contains(folder, host.Text(NoticeCard.TextName).Replace("\n", ""));
        Assert.False(host.IsShown(LoadingScreen.Name));
    }
}
