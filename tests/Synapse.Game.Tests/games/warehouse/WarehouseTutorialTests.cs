/*
 * Plays the warehouse tutorial through its buttons and keypad, and reads the controller's step
 * number, the box counts and the profile. Some steps wait for a tap and others move on once their
 * boxes have travelled, so the first test alternates taps with waits that have a time limit. The
 * second leaves early and checks that spawning does not carry on over the start menu.
 */
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

/// <summary>The tutorial: boxes spawned by the steps, steps that move on by themselves, and two questions.</summary>
public class WarehouseTutorialTests
{
    private static WarehouseStage OpenTutorial() => WarehouseStage.Open().Tap("HowToPlayButton").Advance(1);

    private static int Step(WarehouseStage stage) => stage.Controller.m_currentTutorialStep;

    [Fact]
    public void The_tutorial_walks_two_boxes_in_one_out_asks_twice_and_ends_on_its_last_panel()
    {
        var stage = OpenTutorial();
        Assert.Equal(0, Step(stage));
        stage.Tap("TutorialNextButton0");

        // Two orange boxes go in; they stay until the step is over.
        stage.WaitUntil(() => Step(stage) == 2, 15);
        Assert.Equal([2, 0, 0], stage.Counts);
        Assert.False(stage.Area.m_spawner!.IsSpawning);
        stage.Advance(8);
        Assert.Equal([2, 0, 0], stage.Counts);

        stage.Tap("TutorialNextButton2");
        stage.WaitUntil(() => Step(stage) == 4, 15);
        // Two went in and one came out, so 2 - 1 = 1 is left, which is the right answer to the
        // first question.
        Assert.Equal([1, 0, 0], stage.Counts);
        Assert.Single(stage.Area.m_allPacks);

        stage.Tap("TutorialNextButton4").Frames(1);
        Assert.True(stage.QuestionShown);
        Assert.Equal("How many orange boxes are inside?", stage.Text(WarehouseScreen.QuestionTextName));
        stage.Type("2=").Frames(1);
        // A wrong answer keeps the step at 5 and empties the field; otherwise the next keys would
        // read as 21 instead of 1.
        Assert.Equal(5, Step(stage));
        Assert.Equal("", stage.Answer);
        Assert.True(stage.IsShown("PopupWrong"));
        Assert.False(stage.IsShown("BuyMoreTimePopup"));
        stage.Type("1=");

        stage.WaitUntil(() => Step(stage) == 7, 20);
        // One orange box was left, so this stretch adds one box of each kind: 1 + 1, 0 + 1, 0 + 1.
        Assert.Equal([2, 1, 1], stage.Counts);
        stage.Tap("TutorialNextButton7").Frames(1);
        Assert.Equal("How many brown boxes are inside?", stage.Text(WarehouseScreen.QuestionTextName));
        stage.Type("1=").Frames(1);

        Assert.Equal(9, Step(stage));
        Assert.True(stage.IsShown("TutorialDoneButton"));
        Assert.Equal(0, stage.Controller.m_scoreValue);
        Assert.True(stage.Profile.m_wasWarehouseTutorialPlayed);

        stage.Tap("TutorialDoneButton").Advance(2);
        Assert.Null(stage.Controller.m_area);
        // The step is -1 when no tutorial is running.
        Assert.Equal(-1, Step(stage));
    }

    [Fact]
    public void Leaving_the_tutorial_before_its_boxes_come_spawns_nothing_on_the_start_menu()
    {
        var stage = OpenTutorial().Tap("TutorialNextButton0").Advance(1);

        // Ten more seconds give a spawn that is still scheduled the time to show itself.
        stage.Back().Advance(10);

        Assert.Null(stage.Controller.m_area);
        Assert.Equal(0, stage.Count("OrangeBox"));
    }
}
