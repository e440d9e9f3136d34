using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Services;
using Synapse.Game.Tests.Games.Kakurasu;
using Synapse.Game.Tests.Menu;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

public class DailyChallengesTests
{
    /// <summary>Frames into the run at which each machine's first board is compared: placed, faded in, and (where the game moves) moving.</summary>
    private const int ComparedAtFrame = 90;

    /// <summary>
    /// One machine: its own data folder (profile and attempts in files there), its own process seed and
    /// profile, the time service answering <paramref name="timeAnswer"/>. Each game's challenge is taken
    /// from the DAILY card, its first board's state hashed a fixed number of frames into the run, and
    /// the run left again. Returns per game the seed, start level and play options the run's record
    /// keeps (its replay plays by them) and the board's hash.
    /// </summary>
    private static Dictionary<string, (int Seed, int StartLevel, uint Options, ulong Board)> FirstBoards(string folder, int processSeed, string timeAnswer,
        Action<Synapse.Game.Profile.SavedData> profile, GameSettings? settings = null)
    {
        var store = FilePreferenceStore.Open(folder);
        store.SetString(Synapse.Game.Profile.SaveManager.SaveKey, Synapse.Game.Profile.Helper.Serialize(
            ScreenStage<KakurasuScreenProbe>.ReturningPlayer(profile, new Synapse.Game.Profile.SavedData { m_pointsWereCalculated = true, m_playManualTutorial = false })));
        var p = KakurasuScreenProbe.AtMainMenu(seed: processSeed, timeAnswer: timeAnswer, store: store, daily: new FileDailyAttempts(folder, new Synapse.Engine.MemoryLog()), settings: settings);
        var boards = new Dictionary<string, (int, int, uint, ulong)>();
        foreach (var game in p.Daily().Games)
        {
            p.Tap("TabGames").TapDaily(game).Frames(1);
            // A game this player never learnt asks first; the comparison takes the challenge at once.
            if (p.IsShown(DailyCard.PopupName)) p.Tap(DailyCard.SecondaryButtonName);
            p.WaitForDailyBoard(game);
            var recorder = p.Runtime.Shared.Require<RunRecords>().Current!;
            p.WaitUntil(() => recorder.Frames >= ComparedAtFrame);
            boards[game] = (recorder.Seed, recorder.StartLevel, recorder.Profile.PlayOptions, BoardHash.Of(p.Run.m_currentBoard));
            p.BackToMenu();
        }
        return boards;
    }

    [Fact]
    public void The_same_date_gives_the_same_daily_boards_on_two_machines_and_another_date_other_boards()
    {
        using var first = new TempFolder();
        using var second = new TempFolder();
        using var otherDay = new TempFolder();
        const string at = "01-15-2027/08:30:00";

        var a = FirstBoards(first.Path, 1, at, _ => { });
        // Another player altogether: levels opened, scores, energy, tutorials, settings, later that day.
        var b = FirstBoards(second.Path, 99, "01-15-2027/21:45:10", d =>
        {
            d.m_playerEnergy = 0;
            d.m_paidPlayerEnergy = 40;
            d.m_kakurasuLevel = 4;
            d.m_networkLevel = 3;
            d.m_shipsLevel = 2;
            d.m_kakurasuBestScores = [120, 80, -1, -1, -1];
            d.m_wasNetworkTutorialPlayed = true;
        }, new GameSettings { OneAnswerBoards = true });
        var c = FirstBoards(otherDay.Path, 1, "01-16-2027/08:30:00", _ => { });

        Assert.Equal(a, b);
        Assert.All(a, g => Assert.Equal(MiniGames.Find(g.Key)!.StartLevels[0].Value, g.Value.StartLevel));
        Assert.All(a, g => Assert.Equal(DailyChallenge.SeedFor(new DateOnly(2027, 1, 15), g.Key), g.Value.Seed));
        // The next day's boards are others (a game's smallest boards may now and then come out alike).
        Assert.True(a.Count(g => g.Value.Board != c[g.Key].Board) >= a.Count - 2, "the next day gave mostly the same boards");
        // Each machine kept its attempts in its own folder.
        Assert.Equal(a.Count, new FileDailyAttempts(second.Path, new Synapse.Engine.MemoryLog()).Of(new DateOnly(2027, 1, 15)).Count);
    }

    [Fact]
    public void A_scored_start_whose_attempt_was_used_meanwhile_turns_to_practice_and_practice_keeps_nothing()
    {
        var p = KakurasuScreenProbe.AtMainMenu();
        var days = p.Daily();
        var start = days.Prepare("Ships")!;
        Assert.False(start.Practice);

        Assert.False(days.Begin("Ships", start).Practice);
        var again = days.Begin("Ships", start);

        Assert.True(again.Practice);
        days.Finish("Ships", again, 500, "practice-record");
        Assert.Equal(new DailyAttempt("Ships", DailyOutcome.Started), days.AttemptOf(start.Day, "Ships"));
    }
}
