/*
 * Puts the in-memory game services and the scripted time requester through 5000 rounds, so that
 * their recorded lists overflow. Each list must stop at its limit with the latest item last, while
 * the unlocked achievements and the request count still cover the whole run.
 */
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

/// <summary>The platform's in-memory stand-ins, as a headless game uses them for hours: each keeps only its newest.</summary>
public class LongSessionStandInsTests
{
    [Fact]
    public void A_long_session_keeps_only_the_newest_unlock_calls_and_scores_and_every_unlock()
    {
        var services = new MemoryGameServices();

        for (var i = 0; i < 5000; i++)
        {
            services.UnlockAchievement("a" + i % 7);
            services.SubmitScore("HighScores", i);
        }

        Assert.Equal(MemoryGameServices.Kept, services.UnlockCalls.Count);
        // The last round has i = 4999 = 7 × 714 + 1, so the newest call is "a1".
        Assert.Equal("a" + 4999 % 7, services.UnlockCalls[^1]);
        Assert.Equal(MemoryGameServices.Kept, services.Scores.Count);
        Assert.Equal(("HighScores", 4999L), services.Scores[^1]);
        Assert.All(Enumerable.Range(0, 7), i => Assert.True(services.IsAchievementUnlocked("a" + i)));
    }

    [Fact]
    public void A_scripted_time_service_asked_for_hours_keeps_the_newest_addresses_and_counts_every_request()
    {
        var service = new ScriptedTimeRequester();

        for (var i = 0; i < 5000; i++)
        {
            // The answer is scripted before the request, so Get is done at once.
            service.Answer("01-02-2027/10:00:00");
            Assert.True(service.Get("?t=" + i).IsDone);
        }

        Assert.Equal(5000, service.RequestCount);
        Assert.Equal(ScriptedTimeRequester.KeptUrls, service.Urls.Count);
        Assert.Equal("?t=4999", service.Urls[^1]);
    }
}
