using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Network.NetworkMove>;

namespace Synapse.Game.Games.Network;

/// <summary>
/// The tutorial's panels, step 0 first. Steps with a NEXT button take no move (a cover lies over the
/// board as well). Step 1 moves on with a turn of any tile; steps 4 and 5 take turns and CHECK, and the
/// check moves them on (solved: step 6; not yet: step 5 again); the last step leaves the board as it is.
/// </summary>
public static class NetworkTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Network! Each tile holds a piece of pipe. Turn the tiles until every pipe meets a pipe on the next tile.", true), // 0
        new Step("Tap a tile to turn it a quarter turn clockwise. A right click turns it the other way.", false,                          // 1
            m => m.Action switch
            {
                NetworkAction.Check => TutorialVerdict.Blocked,
                NetworkAction.Lock => TutorialVerdict.Accept,
                _ => TutorialVerdict.AcceptAndAdvance,
            }),
        new("Where two pipes meet, a collar closes the joint. Pipes joined to a terminal, the small box, grow wide and bright; so does a closed piece with none.", true), // 2
        new("No pipe may point off the board. Loops, and networks that stay apart, are fine.", true),                                      // 3
        new("Turn the tiles until every pipe is joined, then press CHECK.", false),                                                         // 4
        new("Not yet: a cross marks each pipe that points at nothing. Keep turning, then press CHECK again.", false),                                       // 5
        new Step("Solved! In a run every turn is checked by itself, and the boards grow as you go.", false, _ => TutorialVerdict.Blocked),  // 6
    ];
}
