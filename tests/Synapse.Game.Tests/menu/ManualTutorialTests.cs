/*
 * Follows the walkthrough on the main menu: which panel is up, which tab it brings to the front
 * and whether the profile still marks it as due. The tests step with the next or skip button and
 * read the screen and m_playManualTutorial. Going into a game and back builds the menu anew, which
 * shows that a finished or skipped walkthrough stays away and one left midway goes on.
 */
using Synapse.Game.Menu;

namespace Synapse.Game.Tests.Menu;

public class ManualTutorialTests
{
    private static string Panel(int i) => "ManualTutorialStep" + i;

    /// <summary>
    /// A count of 1 together with a shown Panel(i) proves that no other panel is up.
    /// </summary>
    private static int PanelsShown(MenuStage menu) =>
        Enumerable.Range(0, MainMenuScreen.WalkthroughTexts(5).Length).Count(i => menu.IsShown(Panel(i)));

    [Fact]
    public void A_first_start_begins_the_walkthrough_on_the_games_tab()
    {
        var menu = MenuStage.Open(walkthrough: true);

        Assert.True(menu.IsShown(Panel(0)));
        Assert.Equal(1, PanelsShown(menu));
        Assert.Equal(0, menu.Tab);
        Assert.True(menu.Profile.m_playManualTutorial);
    }

    /// <summary>
    /// The tab in front while each panel is shown, from the player's page: the panels at 2, 4, 5 and 6
    /// bring the tab they talk about (0, 2, 1, 0); the others leave the tab as it is.
    /// </summary>
    [Fact]
    public void Each_panel_brings_the_tab_it_talks_about()
    {
        int[] tabs = [1, 1, 0, 0, 2, 1, 0];
        var menu = MenuStage.Open(walkthrough: true).Tap("TabPlayer");

        for (var i = 0; i < tabs.Length; i++)
        {
            // The first panel is up without a tap, so seven panels take six taps.
            if (i > 0) menu.Tap(MainMenuScreen.NextTutorialButtonName);
            Assert.True(menu.IsShown(Panel(i)));
            Assert.Equal(1, PanelsShown(menu));
            Assert.Equal(tabs[i], menu.Tab);
            Assert.True(menu.Stored.m_playManualTutorial);
        }
        // Fails when a panel is added without an entry in the table above.
        Assert.Equal(tabs.Length, MainMenuScreen.WalkthroughTexts(5).Length);
    }

    [Fact]
    public void Finishing_the_walkthrough_ends_it_for_good()
    {
        var menu = MenuStage.Open(walkthrough: true);

        // One tap for each panel: the last tap closes the last panel.
        for (var i = 0; i < MainMenuScreen.WalkthroughTexts(5).Length; i++) menu.Tap(MainMenuScreen.NextTutorialButtonName);

        Assert.Equal(0, PanelsShown(menu));
        Assert.False(menu.Stored.m_playManualTutorial);
        menu.ReopenMenu();
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.Equal(0, PanelsShown(menu));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    public void Skipping_hides_the_walkthrough_and_ends_it_for_good(int panelsRead)
    {
        var menu = MenuStage.Open(walkthrough: true);
        for (var i = 0; i < panelsRead; i++) menu.Tap(MainMenuScreen.NextTutorialButtonName);
        var tab = menu.Tab;

        menu.Tap(MainMenuScreen.SkipTutorialButtonName);

        Assert.Equal(0, PanelsShown(menu));
        Assert.Equal(tab, menu.Tab);
        Assert.False(menu.Stored.m_playManualTutorial);
        menu.ReopenMenu();
        Assert.Equal(0, PanelsShown(menu));
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(4, 2)]
    [InlineData(5, 1)]
    public void A_walkthrough_left_for_a_game_goes_on_where_it_was_on_the_panel_s_tab(int panelsRead, int tab)
    {
        var menu = MenuStage.Open(walkthrough: true);
        for (var i = 0; i < panelsRead; i++) menu.Tap(MainMenuScreen.NextTutorialButtonName);

        // The way out leads over the games tab, so in the rows that expect tab 2 or 1 the reopened
        // menu has to bring the panel's tab to the front itself.
        menu.ReopenMenu();

        Assert.True(menu.IsShown(Panel(panelsRead)));
        Assert.Equal(1, PanelsShown(menu));
        Assert.Equal(tab, menu.Tab);
    }
}
