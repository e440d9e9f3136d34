/*
 * Holds the texts that WarehouseScreen passes to the run screen as this game's tutorial. The array
 * index is the step number, so inserting or moving a panel renumbers the steps after it.
 */
using Synapse.Game.Run;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The tutorial's panels, step 0 first. Steps 1, 3 and 6 move on by themselves when the boxes have
/// done what the step shows; steps 5 and 8 move on with a right answer.
/// </summary>
public static class WarehouseTutorial
{
    /// <summary>
    /// The flag is true on steps 0, 2, 4 and 7, which wait for neither boxes nor an answer, and
    /// false on the others, the last included. The texts keep a running count: two orange in, one
    /// out, so step 5 expects 1; then one of each colour makes 2 orange, 1 yellow and 1 brown, so
    /// step 8 expects 1.
    /// </summary>
    public static readonly TutorialStep[] Steps =
    [
        new("Boxes ride the belt through the warehouse. Keep count of what is inside: the belt stops now and then for a question.", true), // 0
        new("Here come two orange boxes. Watch them go in.", false),                                                         // 1
        new("Both are inside now: the warehouse holds 2 orange boxes.", true),                                               // 2
        new("Boxes leave too. Watch one come out on the right.", false),                                                    // 3
        new("One went out again, so 1 orange box is left inside.", true),                                                    // 4
        new("The belt has stopped for a question. Type how many orange boxes are inside, then confirm.", false),             // 5
        new("Three more boxes are coming, one of each colour.", false),                                                      // 6
        new("Each colour has its own mark: orange a band, yellow a ring, brown a cross of straps.", true),                  // 7
        new("How many brown boxes are inside? Type it and confirm.", false),                                                 // 8
        new("Well done! In a run the questions keep coming and right answers score. One wrong answer can be forgiven once; the next ends the run.", false), // 9
    ];
}
