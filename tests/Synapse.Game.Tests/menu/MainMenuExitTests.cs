using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Run;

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

    [Fact]
    public void The_back_key_on_a_game_screen_goes_one_step_back_like_its_back_button()
    {
        var menu = MenuStage.Open().StartKakurasuRun();

        menu.Back().Advance(1.5);

        // From a run to the start menu, then from there to the main menu; the game never quits.
        Assert.Equal("Kakurasu", menu.Screen);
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
        var presses = new List<string>();
        var host = new HeadlessHost(rt => rt.RegisterScreen("Board", root =>
        {
            root.AddChild("MainMenuExit").Add(new MainMenuExit());
            var x = -300f;
            foreach (var name in buttons.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var e = root.AddChild(name);
                e.Size = new System.Numerics.Vector2(120, 120);
                e.Position = new System.Numerics.Vector2(x += 200f, 0);
                e.Add(new Button()).OnClick.Add(() => presses.Add(name));
            }
        }));
        host.Open("Board").Frames(1);

        host.Back();

        Assert.Equal(pressed.Length == 0 ? [] : [pressed], presses);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal("Board", host.Runtime.ActiveScreen);
    }

    [Theory]
    [InlineData("BuyMoreTimePopup")]
    [InlineData("CountdownPanel")]
    public void The_back_key_does_nothing_while_a_popup_or_the_countdown_covers_the_back_button(string cover)
    {
        var menu = MenuStage.Open().StartKakurasuRun();
        var kakurasu = menu.Runtime.ScreenRoot.GetInChildren<Synapse.Game.Games.Kakurasu.Kakurasu>()!;
        if (cover == "BuyMoreTimePopup") kakurasu.BuyMoreTimeOption();
        else
        {
            var panel = menu.Runtime.FindAnywhere(cover)!;
            panel.Position = System.Numerics.Vector2.Zero;
        }
        var board = menu.Board;

        menu.Back().Advance(0.5);

        Assert.Equal("Kakurasu", menu.Screen);
        Assert.Same(board, menu.Board);
        Assert.Equal(2, kakurasu.m_backButton!.m_currentMenuLevel);
    }

    [Fact]
    public void The_back_key_is_seen_once()
    {
        var menu = MenuStage.Open(screen: "Kakurasu");

        menu.Back().Frames(5);

        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
        Assert.False(menu.Runtime.QuitRequested);
    }
}
