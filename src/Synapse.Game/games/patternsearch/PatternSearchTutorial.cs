using Synapse.Game.Run;

namespace Synapse.Game.Games.PatternSearch;

/// <summary>
/// The tutorial's messages, step 0 first. While a message has its NEXT button the field takes no
/// pick; step 6 has none and takes every pick: a wrong box costs its five seconds, as in a run, and
/// the right one solves the field, which brings the last message. No step waits for a particular
/// box, so none names a move.
/// </summary>
public static class PatternSearchTutorial
{
    public static readonly TutorialStep[] Steps =
    [
        new("Welcome to Pattern Search! Every box below is a small picture built from four layers.", true),                      // 0
        new("The layers: a background colour, a shape with a coloured outline, the colour inside the shape, and a pattern on it.", true), // 1
        new("The card under the boxes shows one picture. Exactly one box matches it in every layer.", true),                    // 2
        new("Boxes can be nearly alike. Compare the shape, its pattern and all four colours before you tap.", true),            // 3
        new("A wrong box costs 5 seconds of your clock: look twice, tap once. Arrow keys and Enter work too.", true),           // 4
        new("Every 18 boards the grid grows by a row and a column, up to 7 by 7, and the boxes grow more alike.", true),       // 5
        new("Your turn: find the box that matches the card and tap it.", false),                                                  // 6
        new("Well done! In a run, find as many boxes as you can before the clock runs out. Each one adds points and time.", false), // 7
    ];
}
