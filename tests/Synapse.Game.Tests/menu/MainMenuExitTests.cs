/*
 * Checks what a press of the back key does on the main menu, on the loading screen, on the
 * Kakurasu screen and on a small screen made for the purpose. Most tests boot the whole game
 * through MenuStage, bring something up, press the key and then read which elements are shown and
 * whether the runtime was asked to quit. The table s_cards feeds one theory: Cards hands out its
 * keys, and the test looks up the opener and the element again. Two tests build a HeadlessHost
 * themselves, since they need the loading screen or a screen with chosen buttons.
 */
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Menu;

public class MainMenuExitTests
{
    [Fact]
    public void The_back_key_on_the_main_menu_quits()
    {
        var menu = MenuStage.Open();

        menu.Back();

        Assert.True(menu.Runtime.QuitRequested);
    }

    /// <summary>What a player can have open on the main menu, and the element that shows it.</summary>
    [Theory]
    [InlineData("TabShop Buy150Button", "PurchaseCard")]
    [InlineData("TabPlayer MathLobe", "MathInfo")]
    [InlineData("TabPlayer FastLobe TabShop Buy50Button", "PurchaseCard")]
    public void The_back_key_on_the_main_menu_first_closes_what_is_open_then_quits(string taps, string open)
    {
        var menu = MenuStage.Open();
        // In the third row a skill's panel is opened before the shop tab comes to the front. The
        // second press below must still quit, so that panel may not be waiting for a press of its
        // own by then.
        foreach (var name in taps.Split(' ')) menu.Tap(name);
        Assert.True(menu.IsShown(open));

        menu.Back().Frames(1);

        Assert.False(menu.IsShown(open));
        Assert.False(menu.Runtime.QuitRequested);
        // A cancelled purchase buys nothing.
        Assert.Equal(5, menu.Profile.m_playerEnergy + menu.Profile.m_paidPlayerEnergy);
        // The first press was used up by the open card, so this one reaches the bare menu.
        menu.Back().Frames(1);
        Assert.True(menu.Runtime.QuitRequested);
    }

    /// <summary>Every card a player can meet, how it comes up, and its element.</summary>
    private static readonly Dictionary<string, (Func<MenuStage> Open, string Card)> s_cards = new()
    {
        ["the streak prize"] = (() => MenuStage.Open(profile: d => (d.m_dayOfLastSession, d.m_daysInStreak) = (365, 6)), "EnergyPopup"),
        ["the ad's energy gift"] = (() => Placed(MenuStage.Open(), m => m.Runtime.Shared.Require<AdManager>().OnAdFinished(new GameSettings().RewardedAdPlacement, AdResult.Finished)), "EnergyPopup"),
        ["a profile notice"] = (() => MenuStage.Open(store: Damaged()), NoticeCard.CardName),
        ["the walkthrough"] = (() => MenuStage.Open(walkthrough: true), "ManualTutorialStep0"),
        ["a skill's panel"] = (() => MenuStage.Open().Tap("TabPlayer").Tap("MathLobe"), "MathInfo"),
        ["a purchase"] = (() => MenuStage.Open().Tap("TabShop").Tap("Buy50Button"), PurchaseCard.CardName),
        ["a test ad"] = (() => Placed(MenuStage.Open(), m => AdCard.Place(m.Runtime, "video", rewarded: false, _ => { })), AdCard.CardName),
        ["the review prompt"] = (() => Placed(MenuStage.Open(), m => m.Runtime.Shared.Require<OnlineServices>().DalyedStoreReviewRequest()), ReviewPopup.PopupName),
        ["out of energy"] = (() => MenuStage.Open(profile: d => d.m_playerEnergy = 0).OpenKakurasu().Tap("LevelButton0"), Popup.ElementName),
        ["the best scores"] = (() => MenuStage.Open().OpenKakurasu().Tap(StartMenuPanel.BestScoresName).Advance(0.5), "BestScoresPanel"),
        ["TIME'S UP!"] = (() => TimesUp(), "BuyMoreTimePopup"),
        ["not enough energy"] = (() => TimesUp(d => d.m_playerEnergy = 1).Tap("BuyTimeButton"), "OutOfEnergyOptionsPopup"),
        ["THANKS FOR WATCHING"] = (() => TimesUp(d => d.m_playerEnergy = 1).Tap("BuyTimeButton").Tap("WatchAdButton").Advance(0.5), "AfterAdPopup"),
        ["the run's shop"] = (() => TimesUp(d => d.m_playerEnergy = 1).Tap("BuyTimeButton").Tap("ShopButton"), "ShopPopup"),
        ["leave this run?"] = (() => MenuStage.Open().StartKakurasuRun().Tap(TopBar.BackButtonName), RunPopups.LeaveRunPopupName),
    };

    /// <summary>
    /// The theory gets only the names, and the test finds the delegates by key. A new row in
    /// s_cards is therefore a new case without any other change.
    /// </summary>
    public static TheoryData<string> Cards => new(s_cards.Keys);

    [Theory]
    [MemberData(nameof(Cards))]
    public void Every_card_takes_the_back_key_as_its_close_control_and_only_the_bare_main_menu_quits(string what)
    {
        // The table holds openers and not stages, so a game is booted only here, once for the case
        // being run.
        var (open, card) = s_cards[what];
        var stage = open();
        // Without this check a card that never came up would pass the "is still up" assertion
        // below.
        Assert.True(stage.IsShown(card), what + " is not up");

        stage.Back().Frames(1);

        Assert.False(stage.IsShown(card), what + " is still up");
        Assert.False(stage.Runtime.QuitRequested, what + ": the game quit");
        // Cards met in a game, such as the best scores or TIME'S UP!, end here: under them lies
        // the Kakurasu screen, where another press goes one step back instead of quitting.
        if (stage.Screen != SceneLoader.MainMenuScreen) return;
        // Whatever the card left behind on the menu (a card waiting its turn, the walkthrough) closes
        // the same way, one press each; then the next press quits.
        for (var presses = 0; presses < 10 && !stage.Runtime.QuitRequested; presses++) stage.Back().Frames(1);
        // The loop ends either on a quit or after ten presses; this tells the two apart.
        Assert.True(stage.Runtime.QuitRequested, what + ": the bare main menu did not quit");
    }

    /// <summary>
    /// Brings up a card that is asked for by code and not by a tap, then runs two frames so that it
    /// is there when the test looks. Returning the stage lets the call stand as one expression in
    /// s_cards.
    /// </summary>
    private static MenuStage Placed(MenuStage menu, Action<MenuStage> place)
    {
        place(menu);
        return menu.Frames(2);
    }

    /// <summary>
    /// The save entry holds text that is no profile. MenuStage.Open uses a given store as it is, so
    /// the game meets the damage while it loads and has to tell the player.
    /// </summary>
    private static IPreferenceStore Damaged()
    {
        var store = new MemoryPreferenceStore();
        store.SetString(Synapse.Game.Profile.SaveManager.SaveKey, "the cat walked over the keyboard");
        return store;
    }

    /// <summary>A Kakurasu run whose clock has run out: the offer of more time is up.</summary>
    private static MenuStage TimesUp(Action<SavedData>? profile = null)
    {
        // The profile changes are stored before the game boots. With an energy of 1 a run still
        // starts, but BuyTimeButton then leads to the popup for too little energy, on which three
        // rows of s_cards build.
        var menu = MenuStage.Open(profile: profile).StartKakurasuRun();
        menu.RunOutTheClock();
        // Waits for the button and not just for the popup, because callers tap it next.
        return menu.WaitUntil(() => menu.IsShown("BuyTimeButton"));
    }

    [Fact]
    public void The_back_key_closes_the_card_on_top_first()
    {
        var menu = MenuStage.Open().Tap("TabPlayer").Tap("MemoryLobe");
        // A purchase over the open panel, as the energy counter's shop would start one.
        menu.Runtime.Shared.Require<Synapse.Game.Services.IAPManager>().BuyEnergy50();
        // The purchase came up last, over the panel, so the first press belongs to it and
        // MemoryInfo must outlive that press.
        Assert.True(menu.IsShown("PurchaseCard"));

        menu.Back().Frames(1);

        Assert.False(menu.IsShown("PurchaseCard"));
        Assert.True(menu.IsShown("MemoryInfo"));
        menu.Back().Frames(1);
        Assert.False(menu.IsShown("MemoryInfo"));
        // Two cards took two presses; a quit here would mean that one press did two things.
        Assert.False(menu.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_quits_from_the_loading_screen_though_the_walkthrough_waits_under_it()
    {
        // No time answer ever comes: the loading screen stays with its connection error.
        var host = new HeadlessHost(rt => SynapseGame.Install(rt, GamePlatform.InMemory()));
        host.Open(SceneLoader.MainMenuScreen).Advance(4);
        Assert.True(host.IsShown(Synapse.Game.Profile.LoadingScreen.Name));

        // One press must quit at once. Were it spent on the walkthrough under the loading screen,
        // QuitRequested would still be false.
        host.Back();

        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_skips_the_walkthrough_before_it_quits()
    {
        var menu = MenuStage.Open(walkthrough: true);
        Assert.True(menu.IsShown("ManualTutorialStep0"));

        menu.Back().Frames(1);

        Assert.False(menu.IsShown("ManualTutorialStep0"));
        Assert.False(menu.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_on_a_game_screen_goes_one_step_back_like_its_back_button()
    {
        var menu = MenuStage.Open().StartKakurasuRun();

        // From a run the back key first asks; back again is STAY, and the run goes on.
        menu.Back();
        Assert.True(menu.IsShown(RunPopups.LeaveRunPopupName));
        menu.Back().Advance(1);
        Assert.False(menu.IsShown(RunPopups.LeaveRunPopupName));
        // The run must be kept, not only the screen: Board is null as soon as the grid's owner is
        // destroyed.
        Assert.NotNull(menu.Board);
        // The third press brings the question up again, and this time the leave button answers it.
        menu.Back().Tap(RunPopups.LeaveButtonName).Advance(1.5);

        // From a run to the start menu, then from there to the main menu; the game never quits.
        Assert.Equal("Kakurasu", menu.Screen);
        // With the check on the start menu below, this shows that the run is really gone and not
        // just covered.
        Assert.Null(menu.Board);
        Assert.True(menu.IsShown(BackButton.StartGameMenuName));
        menu.Back().Frames(1);
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.False(menu.Runtime.QuitRequested);
    }

    /// <summary>A screen with some of the buttons the back key looks for; each records its press.</summary>
    [Theory]
    [InlineData("BackToMainMenuButton ResumeButton PauseButton", "BackToMainMenuButton")]
    [InlineData("PauseButton ResumeButton", "ResumeButton")]
    [InlineData("PauseButton", "PauseButton")]
    [InlineData("OtherButton", "")]
    [InlineData("", "")]
    public void On_another_screen_the_back_key_presses_the_first_button_found(string buttons, string pressed)
    {
        // Collects each click by name, so the comparison at the end catches a wrong button as well
        // as a second press.
        var presses = new List<string>();
        var host = new HeadlessHost(rt => rt.RegisterScreen("Board", root =>
        {
            root.AddChild("MainMenuExit").Add(new MainMenuExit());
            var x = -300f;
            // Dropping empty entries matters for the row with no buttons: a plain split of an
            // empty text gives one empty name, and a button would be made for it.
            foreach (var name in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var e = root.AddChild(name);
                e.Size = new System.Numerics.Vector2(120, 120);
                // The offset is raised before it is used, so three buttons stand at -100, 100 and
                // 300. At 120 wide they keep 80 between them and none covers another.
                e.Position = new System.Numerics.Vector2(x += 200f, 0);
                e.Add(new Button()).OnClick.Add(() => presses.Add(name));
            }
        }));
        host.Open("Board").Frames(1);

        host.Back();

        // An empty name expects no press at all. In the second row ResumeButton is expected
        // although PauseButton was added first, so the key follows its own order of names and not
        // the order on the screen.
        Assert.Equal(pressed.Length == 0 ? [] : [pressed], presses);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal("Board", host.Runtime.ActiveScreen);
    }

    [Fact]
    public void The_back_key_does_nothing_while_the_countdown_covers_the_back_button()
    {
        var menu = MenuStage.Open().StartKakurasuRun();
        var kakurasu = menu.Runtime.ScreenRoot.GetInChildren<Synapse.Game.Games.Kakurasu.Kakurasu>()!;
        // StartKakurasuRun returns only after the countdown panel has slid away, so the panel is
        // put back by hand to cover the back button again.
        menu.Runtime.FindAnywhere(CountdownPanel.Name)!.Position = System.Numerics.Vector2.Zero;
        var board = menu.Board;

        menu.Back().Advance(0.5);

        Assert.Equal("Kakurasu", menu.Screen);
        // Compares the instance, since a run that was left and started anew would also have a
        // board.
        Assert.Same(board, menu.Board);
        // The back button keeps its own level beside the screen; it has to stay at 2, its value
        // during a run.
        Assert.Equal(2, kakurasu.m_backButton!.m_currentMenuLevel);
    }

    [Fact]
    public void The_back_key_is_seen_once()
    {
        var menu = MenuStage.Open(screen: "Kakurasu");

        // One press leads from Kakurasu to the main menu, where another would quit. The five
        // frames give the newly opened menu the chance to react to the same press a second time,
        // which it must not do.
        menu.Back().Frames(5);

        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.False(menu.Runtime.QuitRequested);
    }
}
