/*
 * Measures the laid-out PatternSearch screen instead of its rules: where boxes, card, caption and
 * messages lie, how large texts are, and what a running field allocates. The tests open the screen
 * with every start size unlocked, and most use button 5, the 7 x 7 field, where space is tightest.
 * Positions come from WorldBounds and taps from the runtime's HitTest, so the checks see what a
 * finger would meet. Y grows downward, so an element lies above another when its Bottom is no
 * greater than the other's Y.
 */
using System.Numerics;
using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class PatternSearchScreenTests
{
    private static PatternSearchStage OpenAllUnlocked() => PatternSearchStage.Open(profile: d => d.m_patternSearchLevel = 7);

    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(4, 6)]
    [InlineData(5, 7)]
    public void Every_field_fits_under_the_boards_counter_with_boxes_a_finger_can_hit(int button, int size)
    {
        var screen = OpenAllUnlocked().StartRun(button).WaitUntilStill();
        Assert.Equal(size, screen.Size);
        // From top to bottom the order must be counter, boxes, caption, card, level bar. These two
        // edges are the outer limits the rest has to fit between.
        var top = screen.Get("NextLevelInfo").WorldBounds.Bottom;
        var bottom = screen.Get("LevelBar").WorldBounds.Y;
        var card = screen.Get(PatternSearchBoard.QueryCardName).WorldBounds;
        var caption = screen.Get(PatternSearchBoard.QueryCaptionName).WorldBounds;

        // The union starts from a real box, because an empty rectangle at the origin would stretch
        // it to (0,0).
        var grid = screen.Get(PatternSearchStage.Box(0, 0)).WorldBounds;
        for (var r = 0; r < size; r++)
            for (var c = 0; c < size; c++)
            {
                var box = screen.Get(PatternSearchStage.Box(r, c));
                var area = box.WorldBounds;
                Assert.True(area.Width >= 120 && area.Height >= 120, $"box {r},{c} takes taps on {area.Width} x {area.Height}");
                Assert.True(area.X >= 0 && area.Right <= 1080 && area.Y > top && area.Bottom < caption.Y, $"box {r},{c} at {area}");
                // The box takes taps right to the edge of its area, the gap around its picture included.
                Assert.Same(box, screen.Runtime.HitTest(box.WorldCenter));
                Assert.Same(box, screen.Runtime.HitTest(new Vector2(area.X + 2, area.Y + 2)));
                grid = Union(grid, area);
            }
        Assert.True(caption.Bottom <= card.Y && card.Bottom < bottom, $"card at {card}, caption at {caption}");
        Assert.True(grid.X >= 0 && grid.Right <= 1080);
        // The card's look is never smaller than reads at a glance, and never larger than the boxes' when they are large.
        var look = screen.Get(PatternSearchBoard.QueryCardName).FindChild(PatternSearchBoard.LookName)!.Size.X;
        Assert.InRange(look, PatternSearchLayout.QueryLookMin, PatternSearchLayout.QueryLookMax);
    }

    [Fact]
    public void A_7x7_field_in_play_allocates_nothing_between_two_steps_of_the_clock()
    {
        var screen = OpenAllUnlocked().StartRun(5).WaitUntilStill();
        // Right after a step of the clock (its text is new once a second), then most of a second of frames.
        var shown = screen.Clock;
        // The two extra frames let the work of the clock's step finish before measuring starts.
        // The closure for the wait is also created here, outside the measured stretch.
        screen.WaitUntil(() => screen.Clock != shown, 2).Frames(2);

        // The counter only grows and covers this thread alone, so the difference is what the
        // frames below allocated on it. The 45 frames must end before the next clock step, whose
        // new text would count as well.
        var before = GC.GetAllocatedBytesForCurrentThread();
        screen.Frames(45);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The message is compared with each box's visible look, not its larger tap area, so it may
    /// reach into the gap around a picture.
    /// </summary>
    [Fact]
    public void The_wrong_box_message_covers_neither_a_box_nor_the_card()
    {
        var screen = OpenAllUnlocked().StartRun(5).WaitUntilStill().TapWrong();
        var message = screen.Get(PatternSearchScreen.IncorrectPopupName).WorldBounds;

        Assert.False(message.Overlaps(screen.Get(PatternSearchBoard.QueryCardName).WorldBounds));
        for (var r = 0; r < 7; r++)
            for (var c = 0; c < 7; c++)
                Assert.False(message.Overlaps(screen.Get(PatternSearchStage.Box(r, c)).FindChild(PatternSearchBoard.LookName)!.WorldBounds));
    }

    [Fact]
    public void No_text_on_the_screen_is_smaller_than_small_print()
    {
        // The wrong tap brings up the message as well, so its text is measured along with the rest
        // of the fullest field.
        var screen = OpenAllUnlocked().StartRun(5).WaitUntilStill().TapWrong();

        var texts = new List<Text>();
        Collect(screen.Runtime.ScreenRoot, texts);

        Assert.All(texts, t => Assert.True(t.FontSize >= 32, $"'{t.Value}' on {t.Owner.Name} is {t.FontSize}"));
    }

    /// <summary>
    /// Walks the tree depth first and adds to the caller's list. It does not ask whether an element
    /// is shown, so a hidden text in the tree has to meet the size limit too.
    /// </summary>
    private static void Collect(Element e, List<Text> into)
    {
        if (e.Get<Text>() is { } t) into.Add(t);
        foreach (var child in e.Children) Collect(child, into);
    }

    /// <summary>
    /// The smallest rectangle around both: (0, 0, 10, 10) and (20, 5, 10, 10) give (0, 0, 30, 15).
    /// Width and height are taken from the outer edges, so a gap between the two is included.
    /// </summary>
    private static RectF Union(RectF a, RectF b)
    {
        var x = MathF.Min(a.X, b.X);
        var y = MathF.Min(a.Y, b.Y);
        return new RectF(x, y, MathF.Max(a.Right, b.Right) - x, MathF.Max(a.Bottom, b.Bottom) - y);
    }
}
