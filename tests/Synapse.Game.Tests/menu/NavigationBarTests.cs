/*
 * Drives the main menu's tab bar, mostly by taps, and checks that colours, selected mark, page,
 * scroll position and sound agree. AssertSelected compares the whole bar with one expected index,
 * and the tests add what is special to their case. The rule behind the scroll tests is that
 * switching to a page starts it at the top, while tapping the tab already in front leaves the page
 * alone.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Menu;

namespace Synapse.Game.Tests.Menu;

public class NavigationBarTests
{
    private static readonly Rgba Selected = new(255, 255, 255, 255);
    private static readonly Rgba Unselected = new(37, 112, 128, 255);

    /// <summary>What the bar shows for each tab: picture and caption colour, the selected mark, and the page.</summary>
    private static void AssertSelected(MenuStage menu, int selected)
    {
        // The unselected tabs are checked too, so a bar that lights the new tab without clearing
        // the old one fails.
        for (var i = 0; i < MainMenuScreen.TabNames.Length; i++)
        {
            var tab = MainMenuScreen.TabNames[i];
            var colour = i == selected ? Selected : Unselected;
            Assert.Equal(colour, menu.Get(tab + "Icon").Require<Image>().PictureColor);
            Assert.Equal(colour, menu.Host.TextColor(tab + "Text"));
            Assert.Equal(i == selected, menu.IsShown(tab + "Mark"));
            Assert.Equal(i == selected, menu.IsShown(MainMenuScreen.PageNames[i]));
        }
        Assert.Equal(selected, menu.Tab);
    }

    [Fact]
    public void The_menu_opens_on_the_games_tab()
    {
        var menu = MenuStage.Open();

        AssertSelected(menu, 0);
    }

    [Theory]
    [InlineData("TabPlayer", 1)]
    [InlineData("TabShop", 2)]
    public void A_tab_button_brings_its_page_with_a_click_and_a_glow(string tab, int index)
    {
        var menu = MenuStage.Open();

        menu.Tap(tab);

        AssertSelected(menu, index);
        Assert.Equal(NavigationBar.GlowClip, menu.Get(tab).Require<Animator>().Playing);
        // One tap must give exactly one sound; Single fails on none as well as on two.
        var click = Assert.Single(menu.Host.Sounds);
        Assert.Equal(("click", 0.3f), (click.Clip, click.Volume));
    }

    [Fact]
    public void Coming_back_to_a_scrolled_page_starts_it_at_the_top()
    {
        var menu = MenuStage.Open().ScrollTo("RotatingMatrixCard");
        var view = menu.Get("GamesPage").Require<ScrollView>();
        // The page must really be scrolled first, or the check for a zero offset below would pass
        // without a reset.
        Assert.True(view.Offset.Y > 0);

        menu.Tap("TabShop").Tap("TabGames");

        Assert.Equal(Vector2.Zero, view.Offset);
        AssertSelected(menu, 0);
    }

    [Fact]
    public void The_current_tab_only_clicks_and_glows()
    {
        var menu = MenuStage.Open().ScrollTo("RotatingMatrixCard");
        var view = menu.Get("GamesPage").Require<ScrollView>();
        var offset = view.Offset;

        menu.Tap("TabGames");

        Assert.Equal(NavigationBar.GlowClip, menu.Get("TabGames").Require<Animator>().Playing);
        Assert.Single(menu.Host.Sounds);
        // Not shown again: the page keeps its scroll position.
        Assert.Equal(offset, view.Offset);
        AssertSelected(menu, 0);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void A_tab_that_does_not_exist_changes_nothing(int index)
    {
        // Starting from tab 1 makes a fall back to the first tab show up as a change. The indexes
        // tried lie just outside the valid range of 0 to 2.
        var menu = MenuStage.Open().Tap("TabPlayer");

        // No button carries such an index, so the bar is called directly.
        menu.Bar.ChangeScene(index);

        AssertSelected(menu, 1);
        Assert.True(menu.Host.Log.Contains("no tab " + index));
    }

    [Fact]
    public void With_sounds_off_switching_tabs_is_silent()
    {
        var menu = MenuStage.Open(profile: d => d.m_playSounds = false);

        // Two switches are made, and the last must still take effect: the setting silences the
        // click but does not stop the tab change.
        menu.Tap("TabShop").Tap("TabPlayer");

        Assert.Empty(menu.Host.Sounds);
        AssertSelected(menu, 1);
    }
}
