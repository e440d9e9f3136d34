/*
 * Plays the PatternSearch tutorial from its how-to-play button to the return to the start menu.
 * OpenTutorial gives a fresh screen standing on message 0, and ToThePickStep presses NEXT until
 * the boxes take picks. The tests then read what is on screen, the sounds played, the clock and
 * the stored profile. Message numbers are indices into PatternSearchTutorial.Steps, so PickStep
 * and the last index follow that array when its messages change.
 */
using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;
using Synapse.Game.Ui;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class PatternSearchTutorialTests
{
    /// <summary>
    /// Waiting for the fade-in to end matters: boxes ignore taps during it, so a tap test could
    /// pass or fail for the wrong reason.
    /// </summary>
    private static PatternSearchStage OpenTutorial() =>
        PatternSearchStage.Open().Tap("HowToPlayButton").WaitUntilPlayable().WaitUntilStill();

    /// <summary>The first message without a NEXT button: from there the boxes take picks.</summary>
    private static readonly int PickStep = Array.FindIndex(PatternSearchTutorial.Steps, s => !s.HasNextButton);

    /// <summary>
    /// Expects message 0 on screen. The buttons carry their step's number, so they must be pressed
    /// in rising order.
    /// </summary>
    private static PatternSearchStage ToThePickStep(PatternSearchStage screen)
    {
        for (var i = 0; i < PickStep; i++) screen.Tap("TutorialNextButton" + i);
        return screen;
    }

    [Fact]
    public void The_tutorial_shows_one_small_field_without_a_clock_and_remembers_it_was_seen()
    {
        var screen = OpenTutorial();

        Assert.Equal(2, screen.Size);
        Assert.Single(screen.BoxesLikeTheCard());
        Assert.True(screen.IsShown("TutorialStep0"));
        Assert.False(screen.Run.m_timer!.IsCounting);
        Assert.True(screen.StoredProfile.m_wasPatternSearchTutorialPlayed);
    }

    [Fact]
    public void Its_boxes_wait_for_the_messages()
    {
        var screen = OpenTutorial();

        for (var step = 0; step < PickStep; step++)
        {
            // Counted anew for each message, so a sound from the NEXT tap below is not blamed on
            // the boxes.
            var sounds = screen.Host.Sounds.Count;
            // Tapping through the panel is not possible, but a tap that lands on a box, or a key, does nothing yet.
            for (var r = 0; r < 2; r++)
                for (var c = 0; c < 2; c++)
                    screen.Host.TapWhere(screen.Get(PatternSearchStage.Box(r, c)));
            // Arrows alternate with Enter and Space, so a pick is tried after each move.
            foreach (var key in (ReadOnlySpan<Key>)[Key.Down, Key.Enter, Key.Right, Key.Space, Key.Down, Key.Enter, Key.Left, Key.Space])
                screen.Key(key);

            Assert.Equal(sounds, screen.Host.Sounds.Count);
            Assert.True(screen.IsShown("TutorialStep" + step));
            Assert.Equal(0, screen.Count(PatternSearchScreen.IncorrectPopupName));
            screen.Tap("TutorialNextButton" + step);
        }
    }

    [Fact]
    public void After_its_messages_a_wrong_box_costs_five_seconds_and_the_right_one_ends_it()
    {
        var screen = ToThePickStep(OpenTutorial());
        Assert.True(screen.IsShown("TutorialStep" + PickStep));

        screen.TapWrong();
        Assert.Equal(1, screen.Sounds(Sounds.Fail));
        Assert.Equal(PatternSearchScreen.IncorrectText, screen.Text("IncorrectText"));
        // Exactly one entry: the wrong box is charged once.
        Assert.Equal([-5], screen.Run.m_timer!.m_timeRewards);

        screen.TapAnswer();
        var last = "TutorialStep" + (PatternSearchTutorial.Steps.Length - 1);
        Assert.True(screen.IsShown(last));
        Assert.Equal(1, screen.Sounds(Sounds.Success));
        Assert.All(screen.Game.m_blockMatrix.SelectMany(r => r), b => Assert.False(b.m_isActive));

        screen.Tap("TutorialDoneButton").Advance(1);
        Assert.False(screen.HasBoard);
        Assert.True(screen.IsShown("StartGameMenu"));
    }

    [Fact]
    public void No_message_covers_a_box_or_the_card_once_the_boxes_take_taps()
    {
        var screen = ToThePickStep(OpenTutorial());

        AssertClear(screen, "TutorialStep" + PickStep);
        screen.TapAnswer();
        AssertClear(screen, "TutorialStep" + (PatternSearchTutorial.Steps.Length - 1));
    }

    /// <summary>
    /// Compares the panel's bounds with the card and the boxes, then hit-tests each box's centre,
    /// which also catches some other element lying on top. The loops rely on the tutorial's 2 x 2
    /// field.
    /// </summary>
    private static void AssertClear(PatternSearchStage screen, string step)
    {
        var panel = screen.Get(step).WorldBounds;
        Assert.False(panel.Overlaps(screen.Get(PatternSearchBoard.QueryCardName).WorldBounds));
        for (var r = 0; r < 2; r++)
            for (var c = 0; c < 2; c++)
            {
                var box = screen.Get(PatternSearchStage.Box(r, c));
                Assert.False(panel.Overlaps(box.WorldBounds), $"{step} covers box {r},{c}");
                Assert.Same(box, screen.Runtime.HitTest(box.WorldCenter));
            }
    }
}
