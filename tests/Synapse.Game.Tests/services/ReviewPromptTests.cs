/*
 * Checks when the store review popup is offered and what each answer does. TriggerStoreReview
 * saves a higher count at once, and if the count before it was a multiple of five and the profile
 * is not banned, the popup appears three seconds later. The tests therefore prepare the stored
 * counter, trigger, and advance the host's time past the delay before looking.
 */
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Services;

public class ReviewPromptTests
{
    /// <summary>
    /// The counter and the ban are written to the stored profile before Open, so the game loads
    /// them as if an earlier session had saved them.
    /// </summary>
    private static ServicesStage Stage(int counter, bool banned = false) =>
        new ServicesStage().StoreProfile(d =>
        {
            d.m_storeReviewReqCounter = counter;
            d.m_storeReviewBanned = banned;
        }).Open();

    private static void Trigger(ServicesStage stage) => stage.Runtime.Shared.Require<OnlineServices>().TriggerStoreReview();

    /// <summary>
    /// The count is judged before it goes up: a stored 5 offers the popup and is saved as 6, while
    /// a stored 4 offers nothing and is saved as 5.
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

        Assert.Equal(counter + 1, stage.Stored.m_storeReviewReqCounter);
        // Stopping at 2.9 seconds and then at 3.1 pins the delay from both sides.
        stage.Host.Advance(2.9);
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

    /// <summary>
    /// Later and close leave the profile unbanned, so the popup may return; rating and declining
    /// both end the offers, but only rating opens the store.
    /// </summary>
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
        // The first trigger left the count at 1, so the five in the loop see 1 to 5; the one that
        // sees 5 makes the offer and leaves 6.
        stage.Host.Advance(3.1);
        Assert.Equal(6, stage.Stored.m_storeReviewReqCounter);
        Assert.Equal(!bans, stage.Host.IsShown(ReviewPopup.PopupName));
    }

    [Fact]
    public void The_review_address_names_the_store_identifier_of_the_settings()
    {
        var stage = new ServicesStage();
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
        // A count of 5 would bring an offer, so the ban alone keeps the popup away.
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

        // The screen is replaced before the three seconds are over, so the wait has to outlive the
        // screen it began on.
        stage.Host.Open(ServicesStage.ScreenName).Advance(3.1);

        Assert.True(stage.Host.IsShown(ReviewPopup.PopupName));
        // The services object must point at the new screen's root, or the popup would be added to
        // the one that was closed.
        Assert.Same(stage.Runtime.ScreenRoot, stage.Runtime.Shared.Require<OnlineServices>().m_canvas);
    }
}
