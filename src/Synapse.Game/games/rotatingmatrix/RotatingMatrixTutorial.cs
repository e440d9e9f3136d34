using Synapse.Game.Run;

namespace Synapse.Game.Games.RotatingMatrix;

/// <summary>
/// The tutorial's panels, step 0 first; steps without a NEXT button move on when the player has done
/// what they ask (the intro's end, the last box found). The board decides which taps count: none
/// during the intro. Step 3 shows over the found board and still lets its taps through under its
/// NEXT button, so a wrong box flashes there as it does in play.
/// </summary>
public static class RotatingMatrixTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("Watch the grid: a few boxes will light up, one after another. Remember where they are.", true), // 0: the board is laid
        new("Keep your eyes on them: the lights go out and the whole grid turns.", false),                   // 1: the intro runs
        new("Now tap the boxes that were lit, wherever the turn has carried them.", false),                  // 2: the player answers
        new TutorialStep<RotatingMatrixMove>("Well done! In a run a wrong box costs 3 seconds, and every ten boards the grid grows.", true, AnyBox), // 3
        new("Find the boxes of as many boards as you can before the clock runs out.", false),                // 4: the last step leaves
    ];

    private static TutorialVerdict AnyBox(RotatingMatrixMove move) => TutorialVerdict.Accept;
}
