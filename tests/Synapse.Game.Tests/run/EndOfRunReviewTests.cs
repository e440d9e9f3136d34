/*
 * Checks when the review prompt may appear after a run whose score fills the last empty place in
 * the table. Both tests play Kakurasu through the screen probe and look at the prompt on each
 * frame, since a check at the end alone would miss one shown too early. The first follows the
 * level bar's animation, the second starts another run before the prompt has come.
 */
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Kakurasu;

namespace Synapse.Game.Tests.Run;

/// <summary>The review prompt a full score table brings waits for the score screen's own moment.</summary>
public class EndOfRunReviewTests
{
    [Theory]
    [InlineData(1, 0)]   // 10 points: the bar fills for about 3 s
    [InlineData(6, 10)]  // 60 points: the bar fills through two level-up cards, about 13 s
    public void The_prompt_comes_after_the_level_bar_has_filled_never_over_the_new_row_while_it_fills(int boards, int pointsLeft)
    {
        var screen = KakurasuScreenProbe.Open(profile: d =>
        {
            // The -1 leaves the fifth place empty, so either score, 10 or 60, enters the table and
            // fills it, which is what asks for the review.
            d.m_kakurasuBestScores = [50, 40, 30, 25, -1];
            d.m_mathCategoryPointsLeft = pointsLeft;
        });
        var controller = screen.Controller;
        screen.StartRun();
        for (var i = 0; i < boards; i++) screen.SolveAndWaitForNext();
        screen.RunOutTheClock().Tap("EndRunButton");

        var barFilled = false;
        double? filledAt = null;
        screen.FramesUntil(() =>
        {
            var filling = controller.m_currentSliderAnimation is not null;
            if (filling) barFilled = true;
            // The first frame without an animation after one was seen. Before the bar starts there
            // is no animation either, so barFilled is needed to tell the two apart.
            if (barFilled && !filling) filledAt ??= screen.Host.Time;
            Assert.False(screen.IsShown(ReviewPopup.PopupName) && !barFilled, "the prompt came before the bar began to fill");
            Assert.False(screen.IsShown(ReviewPopup.PopupName) && filling, "the prompt came while the bar filled");
            return screen.IsShown(ReviewPopup.PopupName);
        }, 30);

        Assert.NotNull(filledAt);
        // The prompt may trail the end of the bar by up to one wait step; the extra 0.05 s leaves
        // room for about three frames at 60 a second.
        Assert.InRange(screen.Host.Time - filledAt.Value, 0, OnlineServices.ReviewWaitStepSeconds + 0.05);
    }

    [Fact]
    public void A_run_started_again_at_once_is_never_covered_by_the_prompt_which_waits_for_its_end()
    {
        var screen = KakurasuScreenProbe.Open(seed: 3, profile: d => d.m_kakurasuBestScores = [50, 40, 30, 25, -1]);
        var controller = screen.Controller;
        screen.StartRun().SolveAndWaitForNext().RunOutTheClock().Tap("EndRunButton");
        screen.FramesUntil(() => screen.IsShown("PlayAgainButton"), 10);
        Assert.False(screen.IsShown(ReviewPopup.PopupName));

        screen.Tap("PlayAgainButton");
        double? liveAt = null;
        screen.FramesUntil(() =>
        {
            // The countdown is checked as well as the live run, because the player is already
            // committed to the new run while it counts.
            Assert.False(screen.IsShown(ReviewPopup.PopupName) && (controller.m_isRunLive || controller.m_countdown?.m_isCounting == true),
                "the prompt came over a run being played");
            if (controller.m_isRunLive) liveAt ??= screen.Host.Time;
            // Long past the prompt's own delay.
            return liveAt is { } t && screen.Host.Time > t + 2 * OnlineServices.ReviewDelaySeconds;
        }, 60);
        // This run solves nothing and scores 0, below the 10 that now fills the fifth place, so it
        // asks for no review itself. The prompt awaited next is the one left over from the first
        // run.
        screen.RunOutTheClock().Tap("EndRunButton");

        // A value below the 30 s limit means the prompt was seen before the wait ran out.
        Assert.True(screen.FramesUntil(() => screen.IsShown(ReviewPopup.PopupName), 30) < 30, "the prompt never came");
    }
}
