using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.NumbersTab.NumbersTabMove>;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// The tutorial's popups, popup 0 first. The board is the 2 x 2 one with three panels locked and the
/// loose one turned upside down. Popups 0 to 5 each wait for one move (pick up, turn, place, take back,
/// place, turn to fit) and ignore the others, though picking the panel up again is harmless on the way;
/// popup 6 waits for its own button with the board still; from popup 7 every move counts and each turn
/// shows the next popup, up to the last one, which leaves the tutorial.
/// </summary>
public static class NumbersTabTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new Step("Every panel carries a number in each corner. Tap the loose panel in the tray to pick it up.", false, On(PanelAction.Select)), // 0
        new Step("Picked up: it is yellow, ringed and lifted. Tap it again to give it a quarter turn.", false, On(PanelAction.Turn)),               // 1
        new Step("Now tap the empty cell on the board to move the panel there.", false, On(PanelAction.Place)),                                      // 2
        new Step("Changed your mind? Tap the tray to send the panel back.", false, On(PanelAction.ReturnToTray)),                                    // 3
        new Step("Move it onto the empty cell once more.", false, On(PanelAction.Place)),                                                            // 4
        new Step("Where two panels meet, the numbers on both sides of the edge must be the same. Tap the panel to turn it until they are.", false, FittingTurn), // 5
        new("A green edge with a check agrees, a red edge with a cross does not. Fill every cell with every edge green to solve a board.", true), // 6
        new Step("Every turn checks the edges again. Turn the panel once more and watch them change.", false, FreePlay),                           // 7
        new("In a run, solve as many boards as you can before the clock runs out. Locked panels already lie right. Right click or Space turns a panel, too.", false), // 8
    ];

    private const TutorialVerdict Advance = TutorialVerdict.AcceptAndAdvance;

    /// <summary>Waits for a move of <paramref name="action"/>; picking the panel up again is let through, every other move ignored.</summary>
    private static Func<NumbersTabMove, TutorialVerdict> On(PanelAction action) =>
        m => m.Action == action ? Advance : m.Action == PanelAction.Select ? TutorialVerdict.Accept : TutorialVerdict.Blocked;

    /// <summary>The turn that fits solves the board: the next popup waits until the panel has turned. The tray only clicks.</summary>
    private static TutorialVerdict FittingTurn(NumbersTabMove move) => move.Action switch
    {
        PanelAction.Turn => TutorialVerdict.AcceptAndAdvanceLater,
        PanelAction.ReturnToTray => TutorialVerdict.ClickOnly,
        PanelAction.Select => TutorialVerdict.Accept,
        _ => TutorialVerdict.Blocked,
    };

    /// <summary>Every move counts, and a turn shows the next popup.</summary>
    private static TutorialVerdict FreePlay(NumbersTabMove move) => move.Action == PanelAction.Turn ? Advance : TutorialVerdict.Accept;
}
