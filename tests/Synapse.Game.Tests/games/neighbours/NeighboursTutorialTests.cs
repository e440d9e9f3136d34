/*
 * Plays the Neighbours tutorial by element name through NeighboursStage and checks which numbered
 * popup each move leads to. Popups 0 to 4 wait for moves on the cell at row 1, column 2, in a
 * fixed order: select, tap again, rubber, digit, clear. Popups 5 to 8 move on with a tap on the
 * covering panel, free play follows, and 9 to 11 answer a check and close the tutorial. Each test
 * opens its own stage, so one that starts further in must first replay those moves in order.
 */
using Synapse.Game.Games.Neighbours;

namespace Synapse.Game.Tests.Games.Neighbours;

/// <summary>The tutorial's popups: each waits for its one move; the rules popups move on with a tap on the board.</summary>
public class NeighboursTutorialTests
{
    private static bool Popup(NeighboursStage screen, int index) => screen.IsShown("TutorialStep" + index);

    private static string PopupText(NeighboursStage screen, int index) => screen.Get("TutorialText" + index).Require<Synapse.Engine.Text>().Value;

    /// <summary>
    /// Ends with popup 0 up and no cell selected, the state from which the move chains below count.
    /// </summary>
    private static NeighboursStage OpenTutorial() => NeighboursStage.Open().Tap("HowToPlayButton").Advance(0.5);

    [Fact]
    public void The_popups_teach_select_cycle_rubber_digit_and_clear_on_one_cell()
    {
        var screen = OpenTutorial();
        Assert.True(Popup(screen, 0));
        Assert.Equal(3, screen.Size);
        Assert.False(screen.IsShown("TimeDisplay"));

        // Only the cell in the middle of the top row counts.
        screen.TapCell(2, 2);
        Assert.False(screen.IsSelected(2, 2));
        screen.TapCell(1, 2);
        Assert.True(Popup(screen, 1));
        Assert.True(screen.IsSelected(1, 2));

        // The second tap on the selected, empty cell writes its first digit, 1, which is the move
        // popup 1 waits for.
        screen.TapCell(1, 2);
        Assert.True(Popup(screen, 2));
        Assert.Equal("1", screen.Digit(1, 2));

        // At the rubber popup a digit does nothing.
        screen.Press(3);
        Assert.Equal("1", screen.Digit(1, 2));
        screen.Press(0);
        Assert.True(Popup(screen, 3));
        Assert.Equal("", screen.Digit(1, 2));

        screen.Press(2);
        Assert.True(Popup(screen, 4));
        Assert.Equal("2", screen.Digit(1, 2));
        // no automatic check in the tutorial, and no popup
        Assert.Equal(0, screen.Count("IncorrectPopup"));

        screen.Clear();
        Assert.True(Popup(screen, 5));
        Assert.Equal("", screen.Digit(1, 2));
    }

    [Fact]
    public void The_rules_popups_move_on_with_a_tap_on_the_board_then_the_player_solves_it_alone()
    {
        // One move for each of popups 0 to 4, which leaves popup 5 open.
        var screen = OpenTutorial().TapCell(1, 2).TapCell(1, 2).Press(0).Press(2).Clear();
        // Cells and buttons are covered while the rules are explained.
        Assert.Equal(NeighboursScreen.TapPanelName, screen.Runtime.HitTest(screen.Cell(3, 3).WorldCenter)!.Name);

        for (var popup = 5; popup <= 8; popup++)
        {
            Assert.True(Popup(screen, popup));
            // the keyboard does not get round the panel
            screen.Key(Synapse.Engine.Key.Enter).Key(Synapse.Engine.Key.Right);
            Assert.Equal(0, screen.Count("FillAllPopup"));
            screen.Tap(NeighboursScreen.TapPanelName);
        }
        // The range takes in popup 11, the highest number used here, so no popup may be left after
        // the fourth panel tap.
        Assert.DoesNotContain(Enumerable.Range(0, 12), i => Popup(screen, i));
        Assert.False(screen.IsShown(NeighboursScreen.TapPanelName));

        // A check that fails brings popup 9, saying what is wrong; a tap returns to free play.
        screen.Check();
        Assert.True(screen.IsShown("FillAllPopup"));
        Assert.True(Popup(screen, 9));
        Assert.Equal(NeighboursTutorial.NotFullText, PopupText(screen, 9));
        screen.Tap(NeighboursScreen.TapPanelName);
        Assert.False(Popup(screen, 9));

        // Full and wrong: the marked cells are named, and some are marked.
        var solution = screen.Solutions()[0];
        // The shift turns 1, 2, 3 into 2, 3, 1: the neighbours 2 and 3 become 3 and 1, no longer
        // one apart, so diamonds stop matching. Enter skips given cells, which may then clash as
        // well.
        screen.Enter(solution.Select(d => d % 3 + 1).ToArray());
        screen.Check();
        Assert.Equal(NeighboursTutorial.BrokenRuleText, PopupText(screen, 9));
        Assert.Contains(screen.Cells(), rc => screen.IsMarkedWrong(rc.R, rc.C));
        screen.Tap(NeighboursScreen.TapPanelName);

        // Solutions reads diamonds and given digits, so the wrong entries on the board do not
        // disturb it. Here the last entry does not win; the check has to be pressed.
        screen.Enter(screen.Solutions()[0]);
        Assert.False(screen.Manager.m_isBoardSolved);
        screen.Check();
        Assert.True(Popup(screen, 10));

        screen.Tap("TutorialNextButton10");
        Assert.True(Popup(screen, 11));
        screen.Tap("TutorialDoneButton").Advance(2);
        Assert.False(screen.HasBoard);
        Assert.True(screen.StoredProfile.m_wasNeighboursTutorialPlayed);
    }

    [Fact]
    public void The_right_click_empties_nothing_in_the_tutorial_not_even_in_free_play()
    {
        // Leaves a 1 in the cell and popup 2 waiting for the rubber, so a right click that emptied
        // the cell would show in both.
        var screen = OpenTutorial().TapCell(1, 2).TapCell(1, 2);
        Assert.True(Popup(screen, 2));
        screen.Host.SecondaryTap(GridCreator.CellName(1, 2));
        Assert.True(Popup(screen, 2));
        Assert.Equal("1", screen.Digit(1, 2));

        screen.Press(0).Press(2).Clear();
        // Four taps pass popups 5 to 8 and open free play, where other cells take digits too.
        for (var popup = 5; popup <= 8; popup++) screen.Tap(NeighboursScreen.TapPanelName);
        screen.TapCell(2, 2).Press(3);
        screen.Host.SecondaryTap(GridCreator.CellName(2, 2));

        Assert.Equal("3", screen.Digit(2, 2));
    }

    [Fact]
    public void Check_and_clear_are_locked_until_the_popups_that_use_them()
    {
        var screen = OpenTutorial();
        Assert.True(LockShown(screen, NeighboursScreen.CheckButtonName));
        Assert.True(LockShown(screen, NeighboursScreen.ClearButtonName));

        // Four moves reach popup 4, which asks for the clear button, so that lock goes first.
        screen.TapCell(1, 2).TapCell(1, 2).Press(0).Press(2);
        Assert.False(LockShown(screen, NeighboursScreen.ClearButtonName));
        Assert.True(LockShown(screen, NeighboursScreen.CheckButtonName));

        // Clearing opens popup 5 and three taps lead to popup 8, where the check unlocks while the
        // panel still waits for one more tap.
        screen.Clear().Tap(NeighboursScreen.TapPanelName).Tap(NeighboursScreen.TapPanelName).Tap(NeighboursScreen.TapPanelName);
        Assert.False(LockShown(screen, NeighboursScreen.CheckButtonName));
    }

    /// <summary>
    /// Reads the lock's own active flag; a control without a lock child fails here instead of
    /// counting as unlocked.
    /// </summary>
    private static bool LockShown(NeighboursStage screen, string control) =>
        screen.Get(control).FindChild(GridManager.ControlLockName)!.ActiveSelf;
}
