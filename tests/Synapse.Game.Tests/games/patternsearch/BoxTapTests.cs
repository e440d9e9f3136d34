using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class BoxTapTests
{
    private const string Answer = "214300";

    [Theory]
    [InlineData(true, false, false, false, false, Answer, TapVerdict.Right)]
    [InlineData(true, false, false, false, false, "214301", TapVerdict.Wrong)]
    // a locked board, a fade and held input (the buy-more-time offer) swallow every tap, the right one too
    [InlineData(false, false, false, false, false, Answer, TapVerdict.Ignored)]
    [InlineData(true, true, false, false, false, Answer, TapVerdict.Ignored)]
    [InlineData(true, false, true, false, false, "214301", TapVerdict.Ignored)]
    // the tutorial's boxes wait for its messages; the lock means nothing outside it
    [InlineData(true, false, false, true, true, Answer, TapVerdict.Ignored)]
    [InlineData(true, false, false, true, false, "214301", TapVerdict.Wrong)]
    [InlineData(true, false, false, false, true, Answer, TapVerdict.Right)]
    public void A_tap_counts_only_on_a_live_board(bool active, bool fading, bool held, bool tutorial, bool locked, string code, TapVerdict verdict) =>
        Assert.Equal(verdict, BoxTap.Judge(new TapMoment(active, fading, held, tutorial, locked), code, Answer));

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
