using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class BoxTapTests
{
    private const string Answer = "214300";

    [Theory]
    [InlineData(true, false, Answer, TapVerdict.Right)]
    [InlineData(true, false, "214301", TapVerdict.Wrong)]
    // a locked board and a fade swallow every tap, the right one too
    [InlineData(false, false, Answer, TapVerdict.Ignored)]
    [InlineData(false, false, "214301", TapVerdict.Ignored)]
    [InlineData(true, true, Answer, TapVerdict.Ignored)]
    [InlineData(true, true, "214301", TapVerdict.Ignored)]
    public void A_tap_counts_only_on_an_open_board_standing_still(bool active, bool fading, string code, TapVerdict verdict) =>
        Assert.Equal(verdict, BoxTap.Judge(new TapMoment(active, fading), code, Answer));

    [Theory]
    [InlineData(0f, false, true, true)]
    [InlineData(-3f, false, true, true)]
    // time left, the extra minute still to buy, or the tutorial: the board stays open
    [InlineData(0.5f, false, true, false)]
    [InlineData(0f, false, false, false)]
    [InlineData(0f, true, true, false)]
    public void A_wrong_tap_that_ends_the_last_minute_locks_the_board(float timeLeft, bool tutorial, bool bought, bool locks) =>
        Assert.Equal(locks, BoxTap.LocksAfterPenalty(timeLeft, tutorial, bought));
}
