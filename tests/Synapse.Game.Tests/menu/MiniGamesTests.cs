using System.Reflection;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Game.Tests.Menu;

/// <summary>What every game's record and the kit promise, checked once for all ten games.</summary>
public sealed class MiniGamesTests
{
    public static TheoryData<string> Screens()
    {
        var data = new TheoryData<string>();
        foreach (var game in MiniGames.All) data.Add(game.Screen);
        return data;
    }

    /// <summary>The profile fields each game owns, as the stored profile names them.</summary>
    public static TheoryData<string, string, string, string> OwnFields() => new()
    {
        { "Kakurasu", "m_wasKakurasuTutorialPlayed", "m_kakurasuBestScores", "m_kakurasuLevel" },
        { "Skyscrapers", "m_wasSkyscrapersTutorialPlayed", "m_skyscrapersBestScores", "m_skyscrapersLevel" },
        { "NumbersTab", "m_wasNumbersTabTutorialPlayed", "m_numbersTabBestScores", "m_numbersTabLevel" },
        { "Network", "m_wasNetworkTutorialPlayed", "m_networkBestScores", "m_networkLevel" },
        { "Neighbours", "m_wasNeighboursTutorialPlayed", "m_neighboursBestScores", "m_neighboursLevel" },
        { "Ships", "m_wasShipsTutorialPlayed", "m_shipsBestScores", "m_shipsLevel" },
        { "PatternSearch", "m_wasPatternSearchTutorialPlayed", "m_patternSearchBestScores", "m_patternSearchLevel" },
        { "Warehouse", "m_wasWarehouseTutorialPlayed", "m_warehouseBestScores", "m_warehouseLevel" },
        { "ChainOfSymbols", "m_wasChainTutorialPlayed", "m_chainOfSymbolsBestScores", "m_chainOfSymbolsLevel" },
        { "RotatingMatrix", "m_wasRotatingMatrixTutorialPlayed", "m_rotatingMatrixBestScores", "m_rotatingMatrixLevel" },
    };

    [Theory]
    [MemberData(nameof(OwnFields))]
    public void Each_game_keeps_its_flag_table_and_level_in_its_own_profile_fields(string screen, string flag, string table, string level)
    {
        var game = MiniGames.Find(screen)!;

        // The tutorial marks the game's own flag, through the screen as a player opens it.
        var stage = GameStage.Open(screen).Tap(StartMenuPanel.HowToPlayName).Advance(1);
        Assert.Equal([flag], FlagsSet(stage.StoredProfile));

        var d = new SavedData();
        Assert.Same(Field<int[]>(d, table), game.BestScores(d));
        game.UnlockedLevel(d) = 7;
        Assert.Equal(7, Field<int>(d, level));
    }

    [Fact]
    public void No_two_games_share_a_screen_a_board_tag_or_a_glow_flag()
    {
        Assert.Distinct(MiniGames.All.Select(g => g.Screen));
        Assert.Distinct(MiniGames.All.Select(g => g.BoardTag));
        Assert.Distinct(MiniGames.All.Select(g => g.GlowFlag));
    }

    /// <summary>
    /// A run left with points still on their way (its board just solved), then a run at another start
    /// level: the second run scores only what its own board announced, never the first run's points.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void A_run_left_with_points_pending_gives_none_of_them_to_the_next_run(string screen)
    {
        var game = MiniGames.Find(screen)!;
        var open = LowestProfileValueOpening(game, button: 1);
        var stage = GameStage.Open(screen, profile: d =>
        {
            game.UnlockedLevel(d) = open;
            d.m_playerEnergy = 5;
        }).StartRun(0);
        var run = stage.Run;
        SolveAsSoonAsItCanBe(stage, run);
        Assert.True(run.m_pointsToAdd > 0, $"{screen}: the first board announced no points");

        // A game may hold its back button while a solved board finishes (NumbersTab): the player leaves as soon as it lets them.
        var back = stage.Get(TopBar.BackButtonName).Require<Button>();
        stage.WaitUntil(() => back.Interactable).LeaveRun().Advance(1.5).StartRun(1);
        SolveAsSoonAsItCanBe(stage, run);
        var own = run.m_pointsToAdd;
        stage.Advance(RunController.PointsDelay + 0.5);

        Assert.Equal(own, run.m_scoreValue);
    }

    /// <summary>Counts the board solved once it can be (Warehouse asks its question a while after the belt starts).</summary>
    private static void SolveAsSoonAsItCanBe(GameStage stage, RunController run)
    {
        run.m_pointsToAdd = 0;
        stage.WaitUntil(() =>
        {
            run.CountBoardSolved();
            return run.m_pointsToAdd > 0;
        }, limit: 30);
    }

    /// <summary>The smallest stored value of the game's unlocked level that opens start-level <paramref name="button"/>.</summary>
    private static int LowestProfileValueOpening(MiniGame game, int button)
    {
        for (var v = 0; v < 1000; v++)
            if (game.IsStartLevelOpen(v, button)) return v;
        throw new InvalidOperationException(game.Screen + " never opens start level " + button);
    }

    private static string[] FlagsSet(SavedData d) =>
        typeof(SavedData).GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => f.FieldType == typeof(bool) && f.Name.StartsWith("m_was", StringComparison.Ordinal) && f.Name.EndsWith("TutorialPlayed", StringComparison.Ordinal))
            .Where(f => (bool)f.GetValue(d)!)
            .Select(f => f.Name)
            .ToArray();

    private static T Field<T>(SavedData d, string name) =>
        (T)(typeof(SavedData).GetField(name) ?? throw new InvalidOperationException("The profile has no field " + name)).GetValue(d)!;
}
