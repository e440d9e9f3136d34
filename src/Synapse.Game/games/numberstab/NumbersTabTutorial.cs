using Synapse.Game.Run;

namespace Synapse.Game.Games.NumbersTab;

/// <summary>
/// The tutorial's popups, popup 0 first. Popups 0 to 5 move on by the move they ask for (see
/// <see cref="TutorialGate"/>); popup 6 has its own button; popup 7 moves on with a turn; the last one
/// leaves the tutorial. The board is the 2 x 2 one with three panels locked and the loose one turned
/// upside down.
/// </summary>
public static class NumbersTabTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("Every panel carries a number in each corner. Tap the loose panel in the tray to pick it up.", false),     // 0
        new("Picked up: it is yellow, ringed and lifted. Tap it again to give it a quarter turn.", false),             // 1
        new("Now tap the empty cell on the board to move the panel there.", false),                                    // 2
        new("Changed your mind? Tap the tray to send the panel back.", false),                                         // 3
        new("Move it onto the empty cell once more.", false),                                                          // 4
        new("Where two panels meet, the numbers on both sides of the edge must be the same. Tap the panel to turn it until they are.", false), // 5
        new("A green edge with a check agrees, a red edge with a cross does not. Fill every cell with every edge green to solve a board.", true), // 6
        new("Every turn checks the edges again. Turn the panel once more and watch them change.", false),              // 7
        new("In a run, solve as many boards as you can before the clock runs out. Locked panels already lie right. Right click or Space turns a panel, too.", false), // 8
    ];
}
