/*
 * Checks how the menu and the game screens lead to one another: the energy counter to the shop
 * tab, a card to its game, and an unbuilt game to nowhere. A tab is requested through
 * m_changeNavigationBarIdx in the profile, which the tab bar takes in the next frame and resets to
 * NoPendingTab. The tests therefore look at the state both before and after running a frame. The
 * card tests take their games from MiniGames.All, so the list itself decides what is checked.
 */
using Synapse.Game.Menu;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Menu;

public class SceneLoaderTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_energy_counter_of_a_game_opens_the_menu_on_its_shop_tab(bool walkthrough)
    {
        var menu = MenuStage.Open(walkthrough, screen: "Kakurasu");

        menu.Tap(PlayerEnergyName);

        // The screen has changed with the tap, but no frame has run yet, so the request is still
        // waiting in the profile.
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        // The request is in memory only until the tab bar takes it; a restart never opens on the shop.
        Assert.Equal(SceneLoader.ShopTab, menu.Profile.m_changeNavigationBarIdx);
        Assert.Equal(SceneLoader.NoPendingTab, menu.Stored.m_changeNavigationBarIdx);

        menu.Frames(1);

        Assert.Equal(SceneLoader.ShopTab, menu.Tab);
        Assert.True(menu.IsShown("ShopPage"));
        Assert.False(menu.IsShown("GamesPage"));
        Assert.Equal(SceneLoader.NoPendingTab, menu.Profile.m_changeNavigationBarIdx);
        Assert.Equal(SceneLoader.NoPendingTab, menu.Stored.m_changeNavigationBarIdx);

        // Opened normally later, the menu starts on the games again.
        menu.ReopenMenu();
        // Had the request survived its first use, this second opening would land on the shop
        // instead of tab 0.
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.Equal(0, menu.Tab);
    }

    [Fact]
    public void A_request_made_while_the_menu_is_open_is_taken_in_the_next_frame()
    {
        var menu = MenuStage.Open();

        menu.Profile.m_changeNavigationBarIdx = 1;
        menu.Frames(1);

        Assert.Equal(1, menu.Tab);
        Assert.Equal(SceneLoader.NoPendingTab, menu.Profile.m_changeNavigationBarIdx);
    }

    [Fact]
    public void The_kakurasu_card_opens_kakurasu_with_a_click()
    {
        var menu = MenuStage.Open();

        Assert.True(menu.Host.IsPressable("KakurasuCard"));
        menu.Tap("KakurasuCard");

        Assert.Equal("Kakurasu", menu.Screen);
        // Single also fails on a second click, for instance if both the card and the loader played
        // one.
        var click = Assert.Single(menu.Host.Sounds);
        Assert.Equal(("click", 0.3f), (click.Clip, click.Volume));
    }

    /// <summary>The games still to come; once every game is built, one empty row that checks nothing.</summary>
    public static TheoryData<string> GamesNotBuilt() => new(MiniGames.All.Where(g => g.Build is null).Select(g => g.Screen).DefaultIfEmpty(""));

    [Theory]
    [MemberData(nameof(GamesNotBuilt))]
    public void A_game_that_is_not_built_is_listed_as_coming_soon_and_cannot_be_opened(string screen)
    {
        // The empty row comes from DefaultIfEmpty: xUnit reports a theory without data as a
        // failure, so one row must remain when no game is left to build.
        if (screen.Length == 0) return;
        var menu = MenuStage.Open().ScrollTo(screen + "Card");

        Assert.False(menu.Host.IsPressable(screen + "Card"));
        Assert.Equal(MainMenuScreen.ComingSoonText, menu.Text(screen + "ComingSoonText"));
        Assert.False(menu.IsShown(screen + "Play"));
        // The extra frame gives a screen change that is only queued by the tap the chance to show
        // up.
        menu.Tap(screen + "Card").Frames(1);
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);

        // Nor by calling its loader: the menu stays and says why.
        menu.Get("SceneLoader").Require<SceneLoader>().LoaderOf(screen)();
        menu.Frames(1);
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.True(menu.Host.Log.Contains("'" + screen + "' is not built"));
        // Covers both attempts, the tap on the card and the direct call: a refused game gives no
        // click.
        Assert.Empty(menu.Host.Sounds);
    }

    [Fact]
    public void Every_card_carries_its_game_s_name_and_its_skill_s_colour()
    {
        var menu = MenuStage.Open();

        foreach (var game in MiniGames.All)
        {
            // Found without scrolling, so cards outside the visible part of the list are checked
            // too.
            var card = menu.Runtime.FindAnywhere(game.Screen + "Card")!;
            Assert.Equal(game.Title, card.FindChild(game.Screen + "Title")!.Require<Engine.Text>().Value);
            // The stripe's alpha is raised to 255 before comparing, so its transparency is free to
            // differ and only the colour itself must match the skill's accent.
            Assert.Equal(CategoryFields.Accent(game.Category), card.FindChild(game.Screen + "Stripe")!.Require<Engine.Image>().Color.WithAlpha(255));
        }
    }

    private const string PlayerEnergyName = Synapse.Game.Profile.PlayerEnergy.ElementName;
}
