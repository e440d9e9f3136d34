/*
 * Presses the back button on a screen built by OpenScreen and checks where it leads: from the
 * start menu to the main menu, or from a run back to the start menu with its board removed. The
 * button's callbacks write "DestroyLevel" and "ad" into stage.Events, so one list shows which of
 * them ran, how often and in what order. A test enters a run by calling IncreaseMenuLevel before
 * GoBack.
 */
using Synapse.Engine;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Run;

public class BackButtonTests
{
    private static (RunStage Stage, BackButton Back, MenuPanelMove Menu) OpenScreen(bool withMainMenu)
    {
        BackButton? back = null;
        MenuPanelMove? menu = null;
        var stage = RunStage.Open((root, s) =>
        {
            // Left unregistered, the main menu cannot be opened, so the false case can check that
            // the screen stays and the name is logged.
            if (withMainMenu) s.Runtime.RegisterScreen(BackButton.MainMenuScreen, r => r.AddChild("Menu"));
            menu = RunStage.Node(root, BackButton.StartGameMenuName).Add(new MenuPanelMove());
            var e = RunStage.Node(root, "BackToMainMenuButton");
            e.Add(new Button());
            // Invoking the continuation inside the ad callback lets whatever follows the ad finish
            // within GoBack, with no frames to run.
            back = e.Add(new BackButton { m_btnClickSFX = new SoundClip("click"), m_playInterstitialAd = then => { s.Record("ad")(); then?.Invoke(); } });
            back.m_destroyBoardCallback.Add(s.Record("DestroyLevel"));
        });
        return (stage, back!, menu!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_from_the_start_menu_leaves_for_the_main_menu_when_there_is_one(bool withMainMenu)
    {
        var (stage, back, _) = OpenScreen(withMainMenu);

        back.GoBack();
        stage.Host.Frames(1);

        Assert.Equal(withMainMenu ? BackButton.MainMenuScreen : RunStage.ScreenName, stage.Runtime.ActiveScreen);
        // The expected time is copied from the recorded sound, so only clip, volume and count are
        // really checked.
        Assert.Equal(new PlayedSound("click", 0.3f, stage.Host.Sounds[0].Time), Assert.Single(stage.Host.Sounds));
        Assert.Empty(stage.Events);
        if (withMainMenu) return;
        Assert.True(stage.Host.Log.Contains("\"MainMenu\""));
        Assert.Equal(1, back.m_currentMenuLevel); // the next press tries again, not a board removal
    }

    [Theory]
    [InlineData(true, "DestroyLevel,ad")]
    [InlineData(false, "DestroyLevel")]
    public void Back_from_a_run_slides_the_start_menu_in_removes_the_board_and_shows_one_ad_after_a_finished_run(
        bool finishedRun, string expected)
    {
        var (stage, back, menu) = OpenScreen(withMainMenu: true);
        back.IncreaseMenuLevel();
        back.m_playAd = finishedRun;

        back.GoBack();

        Assert.Equal(expected, string.Join(",", stage.Events));
        Assert.True(menu.m_shouldMoveIn);
        Assert.Equal(1, back.m_currentMenuLevel);
        Assert.Equal(RunStage.ScreenName, stage.Runtime.ActiveScreen);

        // m_playAd is not set again here, so a second "ad" would mean that the first return had
        // left it on.
        stage.Events.Clear();
        back.IncreaseMenuLevel();
        back.GoBack();
        Assert.Equal(["DestroyLevel"], stage.Events); // the ad is shown once per finished run
    }
}
