/*
 * Opens the notice shown when the data folder is already taken, then checks its words and that its
 * button and the back key both ask the runtime to quit. Both tests start from Open, which installs
 * the notice for a made-up folder path and runs two frames.
 */
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Menu;

/// <summary>The one screen of a second copy of the game on a data folder that the first copy holds.</summary>
public class FolderInUseScreenTests
{
    private const string Folder = "/home/someone/.local/share/synapse";

    private static HeadlessHost Open()
    {
        var host = new HeadlessHost(rt => SynapseGame.InstallFolderInUse(rt, Folder));
        host.Open(FolderInUseScreen.Name).Frames(2);
        return host;
    }

    [Fact]
    public void The_card_says_the_game_runs_with_that_folder_and_offers_only_to_quit()
    {
        var host = Open();

        Assert.True(host.IsShown(NoticeCard.CardName));
        Assert.Equal(FolderInUseScreen.Title, host.Text(NoticeCard.TitleName));
        var text = host.Text(NoticeCard.TextName);
        Assert.Contains("already running with this data folder", text);
        // The card may break a long path over several lines, so line breaks are removed before
        // looking for it.
        Assert.Contains(Folder, text.Replace("\n", ""));
        Assert.Equal(FolderInUseScreen.QuitCaption, host.Text(NoticeCard.OkButtonName));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Its_button_and_the_back_key_quit(bool byBackKey)
    {
        var host = Open();

        if (byBackKey) host.Back();
        else host.Tap(NoticeCard.OkButtonName);
        host.Frames(1);

        Assert.True(host.Runtime.QuitRequested);
    }
}
