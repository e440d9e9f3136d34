/*
 * Overfills the in-memory game services with 5000 unlocks and scores, then checks that the
 * recorded lists are cut to their newest items while every achievement stays unlocked.
 */
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public class MemoryGameServicesTests
{
    [Fact]
    public void A_long_session_keeps_only_the_newest_unlock_calls_and_scores_and_every_unlock()
    {
        var services = new MemoryGameServices();

        for (var i = 0; i < 5000; i++)
        {
            // Seven identifiers, a0 to a6, repeat, so most calls unlock one again.
            services.UnlockAchievement("a" + i % 7);
            services.SubmitScore("HighScores", i);
        }

        Assert.Equal(MemoryGameServices.Kept, services.UnlockCalls.Count);
        Assert.Equal("a" + 4999 % 7, services.UnlockCalls[^1]);
        Assert.Equal(MemoryGameServices.Kept, services.Scores.Count);
        Assert.Equal(("HighScores", 4999L), services.Scores[^1]);
        Assert.All(Enumerable.Range(0, 7), i => Assert.True(services.IsAchievementUnlocked("a" + i)));
    }
}
