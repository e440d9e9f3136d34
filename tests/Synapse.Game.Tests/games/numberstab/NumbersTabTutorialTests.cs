using Synapse.Game.Games.NumbersTab;
using Synapse.Game.Run;
using static Synapse.Game.Run.TutorialVerdict;

namespace Synapse.Game.Tests.Games.NumbersTab;

/// <summary>The tutorial walked as a player would: one move per popup, the rest ignored.</summary>
public class NumbersTabTutorialTests
{
    /// <summary>The tutorial's one loose panel: the board's third, with cells 0, 1 and 3 locked.</summary>
    private const int Loose = 2;
    private const int FreeCell = 2;

    private static NumbersTabStage OpenTutorial() =>
        NumbersTabStage.Open().Tap("HowToPlayButton").Advance(GameManager.TutorialBoardDelay + 0.1);

    private static int Popup(NumbersTabStage screen) => screen.Manager.m_indexOfCurrentTutorialPopup;

    [Theory]
    // popup, then the verdict for select, turn, place, tray
    [InlineData(0, AcceptAndAdvance, Blocked, Blocked, Blocked)]
    [InlineData(1, Accept, AcceptAndAdvance, Blocked, Blocked)]
    [InlineData(2, Accept, Blocked, AcceptAndAdvance, Blocked)]
    [InlineData(3, Accept, Blocked, Blocked, AcceptAndAdvance)]
    [InlineData(4, Accept, Blocked, AcceptAndAdvance, Blocked)]
    [InlineData(5, Accept, AcceptAndAdvanceLater, Blocked, ClickOnly)]
    [InlineData(6, Blocked, Blocked, Blocked, Blocked)]
    [InlineData(7, Accept, AcceptAndAdvance, Accept, Accept)]
    // the last popup stays: a turn there no longer moves on
    [InlineData(8, Accept, Accept, Accept, Accept)]
    public void Each_popup_lets_through_the_move_it_asks_for(int popup, TutorialVerdict select, TutorialVerdict turn, TutorialVerdict place, TutorialVerdict tray)
    {
        NumbersTabMove[] moves = [NumbersTabMove.Select(Loose), NumbersTabMove.Turn(Loose), NumbersTabMove.Place(Loose, FreeCell), NumbersTabMove.ReturnToTray(Loose)];

        TutorialVerdict[] verdicts = [.. moves.Select(m => NumbersTabTutorial.Steps[popup].Decide(m))];

        Assert.Equal([select, turn, place, tray], verdicts);
    }

    [Fact]
    public void The_tutorial_board_has_three_locked_panels_and_the_loose_one_upside_down_in_the_tray()
    {
        var screen = OpenTutorial();

        Assert.Equal(0, Popup(screen));
        Assert.True(screen.IsShown("TutorialStep0"));
        Assert.Equal([true, true, false, true], screen.Board.m_smallPanels.Select(p => p.Model.m_isFirstOnBoard));
        Assert.Equal(2, screen.Panel(Loose).Model.Turns);
        Assert.False(screen.Panel(Loose).Model.IsOnBoard);
        Assert.True(screen.StoredProfile.m_wasNumbersTabTutorialPlayed);
        Assert.False(screen.Manager.m_timer!.IsCounting);
    }

    [Fact]
    public void Each_popup_waits_for_its_move_and_ignores_the_others()
    {
        var screen = OpenTutorial();
        var panel = screen.Panel(Loose);

        // 0: pick the panel up
        screen.TapCell(FreeCell).Settle();
        Assert.Equal(0, Popup(screen));
        screen.TapPanel(Loose);
        Assert.Equal(1, Popup(screen));
        Assert.True(panel.m_isSelected);

        // 1: turn it; the cell is ignored
        screen.TapCell(FreeCell).Settle();
        Assert.False(panel.Model.IsOnBoard);
        screen.TapPanel(Loose).Settle();
        Assert.Equal((2, 3), (Popup(screen), panel.Model.Turns));

        // 2: onto the cell; no turning
        screen.TapPanel(Loose).Settle();
        Assert.Equal(3, panel.Model.Turns);
        screen.TapCell(FreeCell).Settle();
        Assert.Equal((3, FreeCell), (Popup(screen), panel.Model.Cell));

        // 3: back to the tray; no turning
        screen.TapPanel(Loose).Settle();
        Assert.Equal(3, panel.Model.Turns);
        screen.TapTray().Settle();
        Assert.Equal(4, Popup(screen));
        Assert.False(panel.Model.IsOnBoard);

        // 4: onto the cell again
        screen.TapTray().TapPanel(Loose).Settle();
        Assert.Equal((4, 3), (Popup(screen), panel.Model.Turns));
        screen.TapCell(FreeCell).Settle();
        Assert.Equal(5, Popup(screen));

        // 5: the tray only clicks; the turn that fits solves the board, and the next popup follows a moment later
        var clicks = screen.Audio.Played.Count;
        screen.TapTray();
        Assert.Equal(clicks + 1, screen.Audio.Played.Count);
        Assert.Equal(FreeCell, panel.Model.Cell);
        screen.TapPanel(Loose);
        Assert.Equal(0, panel.Model.Turns);
        screen.TapPanel(Loose);
        Assert.Equal(0, panel.Model.Turns);
        Assert.Equal(5, Popup(screen));
        Assert.Equal("BOARDS 1/10", screen.Text("NextLevelInfo"));
        screen.Advance(GameManager.SixthStepDelay + 0.05);
        Assert.Equal(6, Popup(screen));

        // 6: the board waits for the popup's own button
        screen.TapPanel(Loose).Settle();
        Assert.Equal(0, panel.Model.Turns);
        screen.Tap("TutorialNextButton6");
        Assert.Equal(7, Popup(screen));

        // 7 and on: every turn moves on, up to the last popup, which stays
        var last = screen.Manager.m_tutorialSteps.Count - 1;
        for (var p = 7; p < last; p++)
        {
            screen.TapPanel(Loose).Settle();
            Assert.Equal(p + 1, Popup(screen));
        }
        screen.TapPanel(Loose).Settle().TapPanel(Loose).Settle();
        Assert.Equal(last, Popup(screen));
        Assert.True(screen.IsShown("TutorialStep" + last));

        // The solved tutorial board stays, and counted once however often it is solved again.
        Assert.True(screen.HasBoard);
        for (var k = 0; k < 4; k++) screen.TapPanel(Loose).Settle();
        Assert.Equal("BOARDS 1/10", screen.Text("NextLevelInfo"));

        screen.Tap("TutorialDoneButton").Advance(1.5);
        Assert.False(screen.HasBoard);
        Assert.True(screen.IsShown(StartMenuPanel.Name));
    }

    [Fact]
    public void Drags_offer_the_same_moves_and_each_popup_still_lets_through_only_its_own()
    {
        var screen = OpenTutorial();
        var panel = screen.Panel(Loose);
        var home = panel.Owner.Position;
        var cell = NumbersTabStage.CellName(FreeCell);

        // 0: a drag onto the cell picks the panel up (the popup's move), but placing waits for popup 2: it goes home.
        screen.DragPanel(Loose, cell).Settle();
        Assert.Equal((1, Panel.InTray, home), (Popup(screen), panel.Model.Cell, panel.Owner.Position));
        screen.TapPanel(Loose).Settle();

        // 2: onto the cell; 3: back onto the tray; 4: onto the cell again.
        screen.DragPanel(Loose, cell).Settle();
        Assert.Equal((3, FreeCell), (Popup(screen), panel.Model.Cell));
        screen.DragPanel(Loose, "Tray").Settle();
        Assert.Equal((4, Panel.InTray), (Popup(screen), panel.Model.Cell));
        screen.DragPanel(Loose, cell).Settle();
        Assert.Equal((5, FreeCell), (Popup(screen), panel.Model.Cell));

        // 5: the tray is no move here: dropped on it, the panel stays on its cell.
        screen.DragPanel(Loose, "Tray").Settle();
        Assert.Equal((5, FreeCell, screen.Board.CellPosition(FreeCell)), (Popup(screen), panel.Model.Cell, panel.Owner.Position));
        screen.TapPanel(Loose).Advance(GameManager.SixthStepDelay + 0.05);

        // 6: the board waits for the popup's button; a drag does not even lift the panel.
        Assert.Equal(6, Popup(screen));
        screen.DragPanel(Loose, "Tray").Settle();
        Assert.Equal((FreeCell, screen.Board.CellPosition(FreeCell)), (panel.Model.Cell, panel.Owner.Position));
    }

    [Fact]
    public void Leaving_before_the_tutorial_board_comes_leaves_no_board_behind()
    {
        var screen = NumbersTabStage.Open().Tap("HowToPlayButton").Advance(0.1);
        Assert.False(screen.HasBoard);

        // The sliding start menu holds the back button for a moment; the back step itself is what counts.
        screen.Manager.m_backButton!.GoBack();
        screen.Advance(1);

        Assert.False(screen.HasBoard);
        Assert.Equal(0, screen.Count("TutorialBoard"));
        Assert.False(screen.Manager.m_isTutorial);
    }
}
