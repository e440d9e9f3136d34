/*
 * Checks when the review prompt appears, what each answer does and what happens when the store
 * page fails to open. Each test builds its own ServicesStage, so no profile, opener or clock is
 * shared between tests. The profile, settings and opener failure text are prepared before the
 * screen opens; the test then triggers the prompt, advances the host past three seconds and taps
 * by element name. Results are read from the profile as last saved, from the addresses the
 * in-memory opener recorded, and from what the host shows.
 */
using Synapse.Engine;
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Services;

public class ReviewPromptTests
{
    /// <summary>
    /// The profile is written to the store before Open, because the screen's SaveManager is built
    /// over that store.
    /// </summary>
    private static ServicesStage Stage(int counter, bool banned = false) =>
        new ServicesStage().StoreProfile(d =>
        {
            d.m_storeReviewReqCounter = counter;
            d.m_storeReviewBanned = banned;
        }).Open();

    /// <summary>
    /// Only asks for the prompt and lets no time pass, so a test must advance the host itself
    /// before looking for the popup.
    /// </summary>
    private static void Trigger(ServicesStage stage) => stage.Runtime.Shared.Require<OnlineServices>().TriggerStoreReview();

    /// <summary>
    /// The count before the trigger decides: 0, 5 and 10 divide by five and are offered, while 4 is
    /// not, although it becomes 5.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(10, true)]
    public void A_trigger_offers_the_popup_three_seconds_later_on_every_fifth_count_and_counts_up(int counter, bool offered)
    {
        var stage = Stage(counter);

        Trigger(stage);

        // Read from the store before any time passes, so the new count must already be saved when
        // the trigger returns.
        Assert.Equal(counter + 1, stage.Stored.m_storeReviewReqCounter);
        stage.Host.Advance(2.9);
        // The two steps bracket the delay: nothing at 2.9 seconds, and the popup, if due, by 3.1.
        Assert.False(stage.Host.IsShown(ReviewPopup.PopupName));
        stage.Host.Advance(0.2);
        Assert.Equal(offered, stage.Host.IsShown(ReviewPopup.PopupName));
    }

    [Fact]
    public void The_popup_asks_with_three_answers_and_a_close_button()
    {
        var stage = Stage(0);
        Trigger(stage);
        stage.Host.Advance(3.1);

        Assert.Equal("Enjoying Synapse?", stage.Host.Text("ReviewTitle"));
        Assert.Equal("RATE NOW", stage.Host.Text(ReviewPopup.RateNowButton));
        Assert.Equal("LATER", stage.Host.Text(ReviewPopup.LaterButton));
        Assert.Equal("NO THANKS", stage.Host.Text(ReviewPopup.NoThanksButton));
        Assert.Equal("×", stage.Host.Text(ReviewPopup.CloseButton));
    }

    [Theory]
    [InlineData(ReviewPopup.RateNowButton, true, true)]
    [InlineData(ReviewPopup.NoThanksButton, true, false)]
    [InlineData(ReviewPopup.LaterButton, false, false)]
    [InlineData(ReviewPopup.CloseButton, false, false)]
    public void Each_answer_removes_the_popup_and_only_rating_or_declining_bans_it(string button, bool bans, bool opensStore)
    {
        var stage = Stage(0);
        Trigger(stage);
        stage.Host.Advance(3.1);

        stage.Host.Tap(button).Frames(1);

        Assert.False(stage.Host.IsShown(ReviewPopup.PopupName));
        Assert.Equal(bans, stage.Stored.m_storeReviewBanned);
        Assert.Equal(opensStore ? ["market://details?id=com.synapse.brain"] : [], stage.Opener.Opened);

        // Four more triggers bring the count to the next offer: only a ban holds it back.
        for (var i = 0; i < 5; i++) Trigger(stage);
        stage.Host.Advance(3.1);
        // The first trigger left the count at 1, so these five meet 1, 2, 3, 4 and 5. Only the
        // last is due an offer, and it leaves 6 stored whether or not the profile is banned.
        Assert.Equal(6, stage.Stored.m_storeReviewReqCounter);
        Assert.Equal(!bans, stage.Host.IsShown(ReviewPopup.PopupName));
    }

    /// <summary>How the opener's try ends: at once or a moment later, opened or failed, or still running.</summary>
    public enum Ending { OpenedAtOnce, FailedAtOnce, OpenedLater, FailedLater, StillRunning }

    [Theory]
    [InlineData(Ending.OpenedAtOnce, true)]
    [InlineData(Ending.OpenedLater, true)]
    // An opener still running after a moment keeps the page in front itself (a browser it waits for).
    [InlineData(Ending.StillRunning, true)]
    [InlineData(Ending.FailedAtOnce, false)]
    [InlineData(Ending.FailedLater, false)]
    public void Rating_counts_only_when_the_store_page_opened_otherwise_the_popup_says_where_to_rate(Ending ending, bool opened)
    {
        const string address = "market://details?id=com.synapse.brain";
        var stage = Stage(0);
        // A held try reports nothing until SettleLast is called. OpenedLater and FailedLater
        // settle below; StillRunning never does.
        stage.Opener.Holds = ending is not (Ending.OpenedAtOnce or Ending.FailedAtOnce);
        stage.Opener.FailWith = ending is Ending.FailedAtOnce or Ending.FailedLater ? "xdg-open: no method available" : null;
        Trigger(stage);
        stage.Host.Advance(3.1);

        stage.Host.Tap(ReviewPopup.RateNowButton).Frames(1);
        if (ending is Ending.OpenedLater or Ending.FailedLater)
        {
            // While the outcome is unknown the popup stays and no ban is set, so a late failure
            // can still be shown in it.
            Assert.True(stage.Host.IsShown(ReviewPopup.PopupName));
            Assert.False(stage.Profile.m_storeReviewBanned);
            stage.Opener.SettleLast();
        }
        // StillRunning has to outlast the opener patience before it counts as opened; the other
        // endings are already settled and need only a moment.
        stage.Host.Advance(ending == Ending.StillRunning ? RateBox.OpenerPatienceSeconds + 0.1 : 0.1);

        Assert.Equal([address], stage.Opener.Opened);
        Assert.Equal(opened, stage.Stored.m_storeReviewBanned);
        Assert.Equal(!opened, stage.Host.IsShown(ReviewPopup.PopupName));
        // What follows holds for the two failed endings only.
        if (opened) return;
        Assert.False(stage.Host.IsShown(ReviewPopup.RateNowButton));
        Assert.True(stage.Host.IsShown(ReviewPopup.WhereToRateName));
        // The shown address may be broken over several lines, so line breaks are dropped before
        // comparing.
        Assert.Equal(address, stage.Host.Text(ReviewPopup.AddressName).Replace("\n", ""));
        Assert.True(stage.Host.Log.Contains("xdg-open: no method available"));

        stage.Host.Tap(ReviewPopup.WhereToRateOkButton).Frames(1);
        Assert.False(stage.Host.IsShown(ReviewPopup.PopupName));
        // Not rated: the prompt comes again at the next fifth trigger.
        for (var i = 0; i < 5; i++) Trigger(stage);
        stage.Host.Advance(3.1);
        Assert.True(stage.Host.IsShown(ReviewPopup.PopupName));
        // The new offer starts from the question again, not from the where-to-rate text left by
        // the failed try.
        Assert.True(stage.Host.IsShown(ReviewPopup.RateNowButton));
    }

    [Fact]
    public void The_back_key_closes_the_popup_that_says_where_to_rate()
    {
        var stage = new ServicesStage().StoreProfile(d => d.m_storeReviewReqCounter = 0);
        stage.Opener.FailWith = "xdg-open is not on PATH";
        // MainMenuExit shares the screen so that the final check means something: the back press
        // must close the popup without also leading to a quit request.
        stage.Open(root => root.AddChild("MainMenuExit").Add(new Synapse.Game.Menu.MainMenuExit()));
        Trigger(stage);
        stage.Host.Advance(3.1);
        stage.Host.Tap(ReviewPopup.RateNowButton).Frames(1);
        Assert.True(stage.Host.IsShown(ReviewPopup.WhereToRateName));

        stage.Host.Back();
        stage.Host.Frames(1);

        Assert.False(stage.Host.IsShown(ReviewPopup.PopupName));
        Assert.False(stage.Runtime.QuitRequested);
    }

    [Fact]
    public void The_review_address_names_the_store_identifier_of_the_settings()
    {
        var stage = new ServicesStage();
        // Set before Open, which hands the settings to OnlineServices.
        stage.Settings.StoreAppId = "org.example.brain";
        stage.Open();
        Trigger(stage);
        stage.Host.Advance(3.1);

        stage.Host.Tap(ReviewPopup.RateNowButton);

        Assert.Equal(["market://details?id=org.example.brain"], stage.Opener.Opened);
    }

    [Fact]
    public void A_banned_profile_still_counts_triggers_but_is_never_offered_the_popup()
    {
        // A count of 5 would be offered without the ban, so the missing popup can only come from
        // the ban.
        var stage = Stage(5, banned: true);

        Trigger(stage);
        stage.Host.Advance(3.1);

        Assert.Equal(6, stage.Stored.m_storeReviewReqCounter);
        Assert.False(stage.Host.IsShown(ReviewPopup.PopupName));
    }

    [Fact]
    public void The_popup_comes_on_the_screen_open_when_it_is_due()
    {
        var stage = Stage(0);
        Trigger(stage);

        // The screen is opened again while the three seconds still run, so the pending offer has
        // to outlive the screen it was triggered on.
        stage.Host.Open(ServicesStage.ScreenName).Advance(3.1);

        Assert.True(stage.Host.IsShown(ReviewPopup.PopupName));
        // The canvas must be the root of the screen now open; one kept from the earlier screen
        // would fail here.
        Assert.Same(stage.Runtime.ScreenRoot, stage.Runtime.Shared.Require<OnlineServices>().m_canvas);
    }
}
