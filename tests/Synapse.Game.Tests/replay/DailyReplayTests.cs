/*
 * Plays daily challenges through the menu and checks their records in two ways: RunVerifier judges
 * the bytes of finished runs, and RunReplay plays back a snapshot of one still going. The first
 * test covers a scored run and its practice, the second a forged start level, and the last goes
 * through each game in RecordedRuns.
 */
using Synapse.Game.Platform;
using Synapse.Game.Replay;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Tests.Menu;

namespace Synapse.Game.Tests.Replay;

/// <summary>The day's challenge replays as it was played: started from nothing paid, on its seed, scored or practice.</summary>
public class DailyReplayTests
{
    /// <summary>A player with no energy at all: a replay that paid for the challenge would have to find some.</summary>
    private static KakurasuScreenProbe Broke() =>
        KakurasuScreenProbe.AtMainMenu(seed: 8, profile: d =>
        {
            d.m_playerEnergy = 0;
            d.m_kakurasuBestScores = [25, -1, -1, -1, -1];
        }).Tap("TabGames");

    private static RunRecords Records(KakurasuScreenProbe p) => p.Runtime.Shared.Require<RunRecords>();

    [Fact]
    public void A_played_challenge_and_its_practice_verify_with_the_scores_they_made()
    {
        var p = Broke();
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().SolveAndWaitForNext().FinishDaily();
        var scored = Records(p).Last!;
        // Playing again after the scored run gives the practice run, whose record carries
        // DailyChallenge.OptionBits instead of PlayOptionBit alone.
        p.Tap("PlayAgainButton").WaitForDailyBoard("Kakurasu").SolveAndWaitForNext().FinishDaily();
        var practice = Records(p).Last!;

        foreach (var (record, options) in new[] { (scored, DailyChallenge.PlayOptionBit), (practice, DailyChallenge.OptionBits) })
        {
            Assert.Equal(options, record.Profile.PlayOptions);
            Assert.Equal(0, record.Profile.FreeEnergy);
            var verdict = RunVerifier.Verify(record.ToBytes());
            Assert.True(verdict.Accepted, verdict.ToString());
            Assert.Equal(record.Result, verdict.Result);
            // Equal results could both be zero; this makes sure that points were really compared.
            Assert.True(verdict.Result!.Score > 0);
        }
    }

    [Fact]
    public void A_challenge_claimed_at_another_start_level_than_every_player_s_is_refused()
    {
        var p = Broke();
        p.PlayDaily("Kakurasu").SolveAndWaitForNext().FinishDaily();
        // Only the claimed level changes; the inputs and result stay those of a real run, so the
        // refusal comes from the level.
        var record = Records(p).Last! with { StartLevel = 2 };

        var verdict = RunVerifier.Verify(record.ToBytes());

        Assert.Equal(Refusal.ImpossibleInput, verdict.Refusal);
    }

    public static TheoryData<string> Games() => [.. RecordedRuns.Games];

    [Theory]
    [MemberData(nameof(Games))]
    public void Every_game_s_challenge_replays_from_its_record(string game)
    {
        var p = KakurasuScreenProbe.AtMainMenu(seed: 4).Tap("TabGames");
        p.TapDaily(game).Frames(1);
        // The popup does not come up in every case, so it is dismissed only when shown.
        if (p.IsShown(Synapse.Game.Menu.DailyCard.PopupName)) p.Tap(Synapse.Game.Menu.DailyCard.SecondaryButtonName);
        p.WaitForDailyBoard(game).Advance(4);
        // The run has not ended, so the record is a snapshot of the current one and not Last.
        var record = Records(p).Current!.Snapshot();

        var replayed = RunReplay.Play(record);

        Assert.True(replayed.Matches, replayed.Divergence?.ToString());
        Assert.True(DailyChallenge.IsDaily(record.Profile.PlayOptions));
        // The seed must follow from the day and the game alone, which is how every player gets the
        // same boards.
        Assert.Equal(DailyChallenge.SeedFor(p.Daily().Today!.Value, game), record.Seed);
    }
}
