/*
 * Checks the tutorial's rule table, which maps the current popup and a kind of input to a verdict:
 * blocked, accepted, only a click, or accepted with the popup moving on now or later. Decide gets
 * all it needs as arguments, so no screen is opened.
 */
using Synapse.Game.Games.NumbersTab;
using static Synapse.Game.Games.NumbersTab.TutorialInput;
using static Synapse.Game.Games.NumbersTab.TutorialVerdict;

namespace Synapse.Game.Tests.Games.NumbersTab;

public class TutorialGateTests
{
    /// <summary>
    /// Passed to Decide as the index of the last popup: 7 and 8 still advance on a turn, 9 does
    /// not.
    /// </summary>
    private const int Last = 9;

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
    [InlineData(8, Accept, AcceptAndAdvance, Accept, Accept)]
    // the last popup stays: a turn there no longer moves on
    [InlineData(Last, Accept, Accept, Accept, Accept)]
    public void Each_popup_lets_through_the_move_it_asks_for(int popup, TutorialVerdict select, TutorialVerdict turn, TutorialVerdict place, TutorialVerdict tray)
    {
        // The inputs stand in the order of the verdict columns above; changing one order means
        // changing the other.
        TutorialVerdict[] verdicts = [.. new[] { SelectPanel, TurnPanel, PlaceOnCell, ReturnToTray }
            .Select(input => TutorialGate.Decide(popup, input, blockSixthStep: false, Last))];

        Assert.Equal([select, turn, place, tray], verdicts);
    }

    [Fact]
    public void The_fitting_turn_is_taken_once_while_its_popup_is_pending() =>
        Assert.Equal(Blocked, TutorialGate.Decide(TutorialGate.FittingTurnPopup, TurnPanel, blockSixthStep: true, Last));
}
