using Synapse.Game.Run;
using Step = Synapse.Game.Run.TutorialStep<Synapse.Game.Games.Warehouse.WarehouseMove>;

namespace Synapse.Game.Games.Warehouse;

/// <summary>
/// The tutorial's script, step 0 first: its panels, the keys each step takes, and what each step sets
/// going on the belt. Steps 1, 3 and 6 move on by themselves when the boxes have done what the step
/// shows, and take no key; steps 5 and 8 ask a question, take every key, and move on with a right
/// answer (the kit's solved board, see <see cref="Warehouse"/>). A wrong answer there only says so.
/// </summary>
public static class WarehouseTutorial
{
    /// <summary>The first step shows the warehouse, its belt and the keypad it will ask on, still empty: the tutorial's game area is placed as it shows.</summary>
    public const int IntroductionStep = 0;
    /// <summary>The step whose boxes come onto the empty belt.</summary>
    public const int FirstBoxesStep = 1;
    public const int BoxOutStep = 3;
    public const int FirstQuestionStep = 5;
    public const int MoreBoxesStep = 6;
    public const int SecondQuestionStep = 8;
    /// <summary>Steps 1 and 6 move on once this many boxes of one colour are inside.</summary>
    public const int BoxesToMoveOn = 2;

    public static readonly TutorialStep[] Steps =
    [
        new("Boxes ride the belt through the warehouse. Keep count of what is inside: the belt stops now and then for a question.", true), // 0
        new Step("Here come two orange boxes. Watch them go in.", false, NoKey),                                                // 1
        new("Both are inside now: the warehouse holds 2 orange boxes.", true),                                               // 2
        new Step("Boxes leave too. Watch one come out on the right.", false, NoKey),                                            // 3
        new("One went out again, so 1 orange box is left inside.", true),                                                    // 4
        new Step("The belt has stopped for a question. Type how many orange boxes are inside, then confirm.", false, AnyKey),   // 5
        new Step("Three more boxes are coming, one of each colour.", false, NoKey),                                             // 6
        new("Each colour has its own mark: orange a band, yellow a ring, brown a cross of straps.", true),                  // 7
        new Step("How many brown boxes are inside? Type it and confirm.", false, AnyKey),                                       // 8
        new("Well done! In a run the questions keep coming and right answers score. One wrong answer can be forgiven once; the next ends the run.", false), // 9
    ];

    /// <summary>A step that watches the boxes: the keypad is not up, and no key moves it on.</summary>
    private static TutorialVerdict NoKey(WarehouseMove move) => TutorialVerdict.Blocked;

    /// <summary>A question step: every key types, deletes or confirms; the right answer moves the step on.</summary>
    private static TutorialVerdict AnyKey(WarehouseMove move) => TutorialVerdict.Accept;

    /// <summary>The colour a question step asks about (0 orange, 2 brown), or null where the run's draw decides.</summary>
    public static int? AskedKind(int step) => step switch
    {
        FirstQuestionStep => 0,
        SecondQuestionStep => 2,
        _ => null,
    };

    /// <summary>Whether boxes that reach the centre stay inside during this step instead of being sent out.</summary>
    public static bool KeepsBoxesInside(int step) => step is FirstBoxesStep or MoreBoxesStep;

    /// <summary>Whether this step moves on when a box leaves the belt.</summary>
    public static bool MovesOnWhenABoxLeaves(int step) => step == BoxOutStep;

    /// <summary>The name of the calls that bring the tutorial's boxes, so that they can be cancelled together.</summary>
    public const string BoxCall = "TutorialBox";

    /// <summary>
    /// What a step sets going as it shows. Every call is scheduled on the controller, so leaving the
    /// tutorial cancels it with the rest of the run's work. Box kinds: 1 orange, 2 yellow, 3 brown.
    /// </summary>
    public static void Begin(Warehouse c, int step)
    {
        switch (step)
        {
            case IntroductionStep:
                c.PlaceTutorialArea();
                break;
            case FirstBoxesStep:
                BoxAfter(c, 1, 2f);
                BoxAfter(c, 1, 5f);
                break;
            case BoxOutStep:
                c.m_area?.SendBox();
                break;
            case FirstQuestionStep:
            case SecondQuestionStep:
                c.m_area?.OpenQuestion();
                break;
            case MoreBoxesStep:
                BoxAfter(c, 3, 2f);
                BoxAfter(c, 2, 5f);
                BoxAfter(c, 1, 8f);
                break;
        }
    }

    private static void BoxAfter(Warehouse c, int kind, float seconds) => c.Invoke(BoxCall, () => c.SpawnTutorialBox(kind), seconds);
}
