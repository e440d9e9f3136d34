/*
 * Follows levels and energy from the stored profile to what the main menu displays. Each test
 * opens a MenuStage with a chosen profile or device, taps through the menu as a player would and
 * compares what is shown with the expected values. The longest plays a whole Kakurasu run, because
 * a level gained there has to appear once the menu is opened again.
 */
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Menu;

/// <summary>The main menu as a whole: the levels on the games list, the road of one run, and the shop.</summary>
public class MainMenuScreenTests
{
    [Fact]
    public void Every_card_shows_the_level_of_its_skill()
    {
        var menu = MenuStage.Open(profile: MenuStage.SetDistinctLevels);
        // SetDistinctLevels writes by the same category order, so a category's index here is also
        // its index in DistinctLevels: the second category must show level 4.
        var levels = MiniGames.Categories.ToList();

        foreach (var game in MiniGames.All)
            Assert.Equal("Level " + MenuStage.DistinctLevels[levels.IndexOf(game.Category)], menu.Runtime.FindAnywhere(game.Screen + "Level")!.Require<Engine.Text>().Value);
    }

    [Fact]
    public void After_a_kakurasu_run_the_menu_shows_the_new_math_level()
    {
        // 10 of the 15 points of level 1 already: one solved board of the first template (10 points) is a level up.
        var menu = MenuStage.Open(profile: d => d.m_mathCategoryPointsLeft = 10);
        Assert.Equal("Level 1", menu.Text("KakurasuLevel"));

        menu.StartKakurasuRun().SolveBoard().Advance(2).EndRun();
        // Checking the store before going back tells a level that was not saved from one that is
        // only shown wrongly.
        Assert.Equal(2, menu.Stored.m_mathCategoryLevel);

        // Back to the start menu (with its one interstitial), then back to the main menu.
        menu.Tap(TopBar.BackButtonName).Advance(1.5).Tap(TopBar.BackButtonName).Frames(1);

        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        // Kakurasu and Skyscrapers both show the math level, so both cards move to 2, while the
        // Network card belongs to another skill and stays at 1.
        Assert.Equal("Level 2", menu.Text("KakurasuLevel"));
        Assert.Equal("Level 2", menu.Text("SkyscrapersLevel"));
        Assert.Equal("Level 1", menu.Runtime.FindAnywhere("NetworkLevel")!.Require<Engine.Text>().Value);
        menu.Tap("TabPlayer");
        Assert.Equal("Math\n2", menu.Text("MathSkill"));
    }

    [Fact]
    public void The_shop_tab_sells_energy_and_the_counter_shows_it()
    {
        var menu = MenuStage.Open(profile: d => d.m_paidPlayerEnergy = 3).Tap("TabShop");
        // The total is 5 free and 3 paid units. Buying 150 raises the paid part to 153 and the
        // total to 158.
        Assert.Equal("8", menu.Text("PlayerEnergyTotal"));

        menu.Tap("Buy150Button").Tap(PurchaseCard.BuyButtonName).Frames(1);

        Assert.Equal(153, menu.Stored.m_paidPlayerEnergy);
        Assert.Equal("158", menu.Text("PlayerEnergyTotal"));
    }

    [Fact]
    public void The_energy_counter_on_the_menu_leads_to_the_shop()
    {
        var menu = MenuStage.Open();

        menu.Tap(Synapse.Game.Profile.PlayerEnergy.ElementName);

        Assert.Equal(SceneLoader.ShopTab, menu.Tab);
    }

    [Theory]
    [InlineData(DevicePlatform.Linux, false)]
    [InlineData(DevicePlatform.Windows, false)]
    [InlineData(DevicePlatform.MacOS, true)]
    [InlineData(DevicePlatform.IOS, true)]
    public void The_restore_button_is_offered_on_apple_systems_only(DevicePlatform device, bool shown)
    {
        var menu = MenuStage.Open(device: device).Tap("TabShop");

        Assert.Equal(shown, menu.IsShown(MainMenuScreen.RestoreButtonName));
        // This proves that the shop page is open, so a missing restore button is not just a page
        // that never came up.
        Assert.True(menu.IsShown("Buy50Button"));
    }
}
