using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.ChainOfSymbols.ChainOfSymbolsMove>;

namespace Synapse.Game.Games.ChainOfSymbols;

/// <summary>
/// The tutorial's panels, step 0 first. Step 1 shows a chain of three; step 2 runs a ten-second
/// countdown and ends with the shuffle; step 3 waits for the rebuilt chain to be checked right, which
/// solves the board: step 4 follows and the board takes no more moves.
/// </summary>
public static class ChainOfSymbolsTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("A chain of symbols appears in the rooms for a few seconds. Remember which symbol stands in which room.", true), // 0
        new("Here is a chain of three. Look at it well, then press NEXT to start the clock.", true),                       // 1
        // The chain is on show: its symbols take no pick anyway, and CHECK waits for the rebuilt chain.
        new Step("Remember the chain! When the countdown ends, the symbols drop below the line, mixed up.", false, _ => TutorialVerdict.Blocked), // 2
        new("Tap a symbol, then its room. Tap the open board to take one back. Press CHECK when the chain is whole.", false), // 3
        new("That is the chain! In a run each chain adds points and time, and every third chain grows by a symbol.", false), // 4
    ];
}
