/*
 * Checks how OnlineServices turns a game's score into achievement unlocks and leaderboard entries,
 * and how it lives on across screens. Each stage test opens a ServicesStage, calls the shared
 * OnlineServices object and reads the calls recorded by the in-memory game services. Settings are
 * filled in before Open, which hands them to the object.
 */
using Synapse.Game.Services;

namespace Synapse.Game.Tests.Services;

public class OnlineServicesTests
{
    private static OnlineServices Online(ServicesStage stage) => stage.Runtime.Shared.Require<OnlineServices>();

    /// <summary>
    /// The rows sit on both sides of each limit: a range includes its lower bound and ends just
    /// before the next, so 49 still gives the 10 achievement and 50 gives the next. Below 10
    /// nothing unlocks, and the last range has no upper end in these rows.
    /// </summary>
    [Theory]
    [InlineData(9, null)]
    [InlineData(10, "pointsInOneGame10")]
    [InlineData(49, "pointsInOneGame10")]
    [InlineData(50, "pointsInOneGame50")]
    [InlineData(99, "pointsInOneGame50")]
    [InlineData(100, "pointsInOneGame100")]
    [InlineData(199, "pointsInOneGame100")]
    [InlineData(200, "pointsInOneGame200")]
    [InlineData(499, "pointsInOneGame200")]
    [InlineData(500, "pointsInOneGame500")]
    [InlineData(999, "pointsInOneGame500")]
    [InlineData(1000, "pointsInOneGame1000")]
    [InlineData(1999, "pointsInOneGame1000")]
    [InlineData(2000, "pointsInOneGame2000")]
    [InlineData(4999, "pointsInOneGame2000")]
    [InlineData(5000, "pointsInOneGame5000")]
    [InlineData(9999, "pointsInOneGame5000")]
    [InlineData(10000, "pointsInOneGame10000")]
    [InlineData(250000, "pointsInOneGame10000")]
    public void A_score_unlocks_the_one_achievement_whose_range_holds_it(int score, string? expected)
    {
        var stage = new ServicesStage().Open();

        Online(stage).CheckAwards(score);

        // Comparing the whole list also fails if a score unlocks the lower achievements along with
        // its own.
        Assert.Equal(expected is null ? [] : [expected], stage.Services.UnlockCalls);
    }

    [Fact]
    public void An_achievement_the_service_reports_unlocked_is_not_unlocked_again()
    {
        var stage = new ServicesStage().Open();
        stage.Services.UnlockAchievement("pointsInOneGame50");
        // The baseline is taken after the direct unlock, so only calls made by CheckAwards can
        // change the count. Both 60 and 70 fall in the 50 to 99 range.
        var before = stage.Services.UnlockCalls.Count;

        Online(stage).CheckAwards(60);
        Online(stage).CheckAwards(70);

        Assert.Equal(before, stage.Services.UnlockCalls.Count);
    }

    [Fact]
    public void A_score_that_jumps_over_a_range_does_not_unlock_the_range_it_skipped()
    {
        var stage = new ServicesStage().Open();

        // 40 lies in 10 to 49 and 120 in 100 to 199, so the achievement for 50 to 99 stays locked
        // although its limit was passed.
        Online(stage).CheckAwards(40);
        Online(stage).CheckAwards(120);

        Assert.Equal(["pointsInOneGame10", "pointsInOneGame100"], stage.Services.UnlockCalls);
    }

    [Fact]
    public void The_platform_identifiers_of_achievements_and_leaderboard_come_from_the_settings()
    {
        var stage = new ServicesStage();
        stage.Settings.AchievementIds["pointsInOneGame10"] = "CgkI-ten";
        stage.Settings.HighScoresLeaderboardId = "CgkI-board";
        stage.Open();

        Online(stage).CheckAwards(12);
        Online(stage).SubmitScoreToLeaderboard(3456);

        Assert.Equal(["CgkI-ten"], stage.Services.UnlockCalls);
        Assert.Equal([("CgkI-board", 3456L)], stage.Services.Scores);
    }

    /// <summary>
    /// The last row shows the fallback: a key of neither known form is returned unchanged.
    /// </summary>
    [Theory]
    [InlineData("pointsInOneGame10", "10 points in one game")]
    [InlineData("pointsInOneGame10000", "10000 points in one game")]
    [InlineData("streak7Days", "7-day streak")]
    [InlineData("streak360Days", "360-day streak")]
    [InlineData("somethingElse", "somethingElse")]
    public void Achievement_titles_read_as_a_player_would_say_them(string key, string title) =>
        Assert.Equal(title, OnlineServices.AchievementTitle(key));

    [Fact]
    public void The_services_object_survives_screen_changes_and_a_second_one_removes_itself()
    {
        var stage = new ServicesStage().Open(allProcessObjects: true);
        var first = Online(stage);

        // Opening the screen again builds a second OnlineServices, and the frame gives it time to
        // remove itself.
        stage.Host.Open(ServicesStage.ScreenName).Frames(1);

        Assert.Same(first, Online(stage));
        Assert.False(first.Owner.IsDestroyed);
        Assert.Same(first, OnlineServices.instance);
        // The checks above would pass with an idle duplicate still around; counting the elements
        // by name catches it.
        Assert.Single(stage.Runtime.PersistentRoot.Children, e => e.Name == "OnlineServices");
    }
}
