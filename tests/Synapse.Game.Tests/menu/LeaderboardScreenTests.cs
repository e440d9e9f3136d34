/*
 * Plays the leaderboard in a headless menu against a fake server and a clock moved by hand. A
 * typical test puts a board's JSON on the server, opens the menu with a client, taps the
 * leaderboard button and lets a few frames pass for the answer to arrive before it reads the
 * screen. The path of the last request tells which board was asked for. Clients made in one test
 * share its folder, server and clock, so a later one can show what an earlier one stored. The last
 * test follows a finished run to the server.
 */
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Run;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Menu;

/// <summary>The LEADERBOARD as a player meets it: opened, read, moved about with taps and keys, and closed again.</summary>
public sealed class LeaderboardScreenTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 1, 5, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test, so folder, server and clock start fresh and
    /// Dispose releases the folder afterwards.
    /// </summary>
    private readonly TempFolder m_folder = new();
    private readonly FakeServer m_server = new();
    private readonly ManualTime m_time = new(Start);

    public void Dispose() => m_folder.Dispose();

    private ServicesClient Client() => new(m_server, m_folder.Path, new MemoryLog(), m_time);

    /// <summary>A board's answer: <paramref name="count"/> players from 1000 points down, the reader at <paramref name="me"/>, with five above and below when outside the top.</summary>
    private static string Board(int count, int? me = null)
    {
        // The score falls with the rank, so rank 1 has 999 and rank 40 has 960. In these $$
        // strings double braces insert a value and single ones are JSON.
        static string Line(long rank, bool mine) => $$"""{"rank":{{rank}},"name":"{{(mine ? "Ann" : "P" + rank)}}","score":{{1000 - rank}},"me":{{(mine ? "true" : "false")}}}""";
        var top = Enumerable.Range(1, count).Select(r => Line(r, r == me));
        // With me at 345 this gives ranks 340 to 350, eleven lines. A null me fails the pattern,
        // as does a rank inside the top 100, and the list stays empty.
        var around = me is > 100 ? Enumerable.Range(me.Value - 5, 11).Select(r => Line(r, r == me)) : [];
        var mine = me is { } m ? Line(m, true) : "null";
        return $$"""{"board":"HighScores","period":"all","top":[{{string.Join(",", top)}}],"me":{{mine}},"around":[{{string.Join(",", around)}}]}""";
    }

    private static LeaderboardView View(MenuStage menu) => menu.Get(LeaderboardScreen.Name).Require<LeaderboardView>();

    /// <summary>
    /// A row that is missing and a row that is there but inactive both count as not shown.
    /// </summary>
    private static bool RowShown(MenuStage menu, int row) => menu.Host.Find(LeaderboardScreen.RowName + row) is { ActiveInHierarchy: true };

    [Fact]
    public void Without_a_server_it_says_boards_need_one_and_shows_this_computer_s_numbers()
    {
        var menu = MenuStage.Open(profile: d =>
        {
            d.m_allPoints = 1234;
            d.m_kakurasuBestScores[0] = 88;
        });

        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(1);

        Assert.True(menu.IsShown(LeaderboardScreen.NoServerName));
        Assert.Contains(LeaderboardScreen.ServerCommand, menu.Text(LeaderboardScreen.NoServerName + "CommandText"));
        Assert.Equal("Your points: 1234", menu.Text(LeaderboardScreen.LocalName + "Points"));
        Assert.Equal("Your best run: 88 in Kakurasu", menu.Text(LeaderboardScreen.LocalName + "Best"));
        Assert.False(menu.IsShown(LeaderboardScreen.TabNames[0]));

        menu.Back();
        Assert.Null(menu.Host.Find(LeaderboardScreen.Name));
        Assert.False(menu.Runtime.QuitRequested);
        // From a game's start menu: that game's own best.
        menu.OpenKakurasu().Tap(StartMenuPanel.LeaderboardName).Frames(1);
        Assert.Equal("Your best Kakurasu score: 88", menu.Text(LeaderboardScreen.LocalName + "Best"));
    }

    [Fact]
    public void The_points_board_lists_the_top_and_sets_the_player_apart_in_words_not_colour_alone()
    {
        m_server.Board = Board(40, me: 3);
        var menu = MenuStage.Open(online: Client());

        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(3);

        Assert.Equal("v1/boards/highscores", m_server.Requests.Last().Path);
        Assert.Equal("Up to date", menu.Text(LeaderboardScreen.StatusName));
        // Rows count from 0 and ranks from 1, so 40 players fill rows 0 to 39 and rank 3 is row 2.
        Assert.True(RowShown(menu, 39));
        Assert.False(RowShown(menu, 40));
        Assert.Equal(("#1", "P1", "999"), (menu.Text("BoardRowRank0"), menu.Text("BoardRowName0"), menu.Text("BoardRowScore0")));
        // Only the player's line carries YOU, and it is told apart by more than its colour.
        Assert.Equal([2], Enumerable.Range(0, 40).Where(i => menu.IsShown("BoardRowYou" + i)));
        Assert.True(menu.Get("BoardRow2").Require<Image>().OutlineWidth > menu.Get("BoardRow1").Require<Image>().OutlineWidth);
        Assert.False(menu.IsShown(LeaderboardScreen.GapName));
        Assert.Equal("#3   Ann", menu.Text(LeaderboardScreen.YouTextName));
    }

    [Fact]
    public void A_player_outside_the_top_sees_the_top_then_a_gap_and_the_five_above_and_below_them()
    {
        m_server.Board = Board(100, me: 345);
        var menu = MenuStage.Open(online: Client());

        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(3);

        Assert.True(menu.Get(LeaderboardScreen.GapName).ActiveSelf);
        Assert.True(RowShown(menu, LeaderboardScreen.Rows - 1));
        // The 100 top rows are 0 to 99, so the lines around the player go on at row 100: rank 340
        // there, and the player's 345 five rows later at 105.
        Assert.Equal("#340", menu.Text("BoardRowRank100"));
        Assert.Equal("#345", menu.Text("BoardRowRank105"));
        Assert.True(menu.IsShown("BoardRowYou105"));
        Assert.Equal("#345   Ann", menu.Text(LeaderboardScreen.YouTextName));
        // The gap sits between the top and the lines around the player.
        Assert.InRange(menu.Get(LeaderboardScreen.GapName).Position.Y, menu.Get("BoardRow99").Position.Y, menu.Get("BoardRow100").Position.Y);
    }

    [Fact]
    public void Offline_it_says_so_and_shows_the_last_board_it_had_with_its_age()
    {
        m_server.Board = Board(5, me: 2);
        var first = MenuStage.Open(online: Client());
        first.Tap(MainMenuScreen.LeaderboardButtonName).Frames(3);

        m_server.Down = true;
        m_time.Advance(TimeSpan.FromHours(3));
        // The second client has nothing in memory and the server is down, so the board must come
        // from the shared folder, aged by the three hours just advanced.
        var menu = MenuStage.Open(online: Client());
        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(3);

        Assert.Equal("OFFLINE: the server does not answer. Shown: as of 3 h ago", menu.Text(LeaderboardScreen.StatusName));
        Assert.Equal("P1", menu.Text("BoardRowName0"));
        Assert.True(menu.IsShown("BoardRowYou1"));

        // A board never read before has nothing to show, and says why.
        menu.Tap(LeaderboardScreen.TabNames[3]).Frames(3);
        // TabNames[3] is the day's board; only the points board was opened earlier.
        Assert.Equal("OFFLINE: the server does not answer", menu.Text(LeaderboardScreen.StatusName));
        Assert.True(menu.IsShown(LeaderboardScreen.EmptyName));
        Assert.False(RowShown(menu, 0));
    }

    [Fact]
    public void From_a_game_s_start_menu_it_opens_on_that_game_s_best_runs_and_back_returns_to_the_start_menu()
    {
        var menu = MenuStage.Open(online: Client()).OpenKakurasu();

        menu.Tap(StartMenuPanel.LeaderboardName).Frames(3);

        Assert.Equal(new BoardQuery("Kakurasu", BoardPeriod.All), View(menu).Query);
        Assert.Equal("v1/boards/Kakurasu/all", m_server.Requests.Last().Path);
        Assert.Equal("KAKURASU", menu.Text(LeaderboardScreen.GameName));
        // Tab 1 is the all-time board of one game; tab 0 is the points board, which has no game.
        Assert.True(menu.Get(LeaderboardScreen.TabNames[1] + "Mark").ActiveSelf);
        Assert.True(menu.IsShown(LeaderboardScreen.EmptyName));

        menu.Back();
        Assert.Null(menu.Host.Find(LeaderboardScreen.Name));
        Assert.Equal("Kakurasu", menu.Screen);
        Assert.True(menu.IsShown(StartMenuPanel.Name));
    }

    [Fact]
    public void Tab_goes_through_the_boards_the_arrows_through_the_games_and_the_page_keys_scroll()
    {
        m_server.Board = Board(100);
        var menu = MenuStage.Open(online: Client());
        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(3);
        var view = View(menu);
        Assert.Equal(BoardQuery.HighScores, view.Query);
        // The grand total has no game to step through.
        menu.Key(Key.Right).Frames(1);
        Assert.Equal(BoardQuery.HighScores, view.Query);
        Assert.False(menu.IsShown(LeaderboardScreen.NextGameName));

        var seen = new List<string>();
        // Four presses start at the points board and go once round the four tabs, ending where
        // they began.
        for (var i = 0; i < 4; i++)
        {
            menu.Key(Key.Tab).Frames(2);
            seen.Add(m_server.Requests.Last().Path);
        }
        Assert.Equal(["v1/boards/Kakurasu/all", "v1/boards/Kakurasu/week", "v1/boards/Kakurasu/day", "v1/boards/highscores"], seen);

        menu.Tap(LeaderboardScreen.TabNames[2]).Key(Key.Right).Frames(2);
        Assert.Equal("v1/boards/Skyscrapers/week", m_server.Requests.Last().Path);
        // From Skyscrapers, two steps left pass Kakurasu and wrap round to the last game, Rotating
        // Matrix, while the period stays at week.
        menu.Key(Key.Left).Key(Key.Left).Frames(2);
        Assert.Equal("v1/boards/RotatingMatrix/week", m_server.Requests.Last().Path);
        Assert.Equal("ROTATING MATRIX", menu.Text(LeaderboardScreen.GameName));

        var list = menu.Get(LeaderboardScreen.ListName).Require<ScrollView>();
        menu.Key(Key.PageDown).Key(Key.Down);
        // PageDown and Down together come to one height of the list, so PageDown alone moves less
        // than a full view. Half a unit is allowed for rounding.
        Assert.Equal(list.Owner.Size.Y, list.Offset.Y, 0.5f);
        menu.Key(Key.Up).Key(Key.PageUp);
        Assert.Equal(0f, list.Offset.Y);

        // Keys go to the board alone: no run starts, nothing behind it moves.
        menu.Back();
        Assert.Null(menu.Host.Find(LeaderboardScreen.Name));
        Assert.Equal(SceneLoader.MainMenuScreen, menu.Screen);
    }

    [Fact]
    public void Opening_the_board_never_waits_for_the_server()
    {
        m_server.Holding = true;
        var menu = MenuStage.Open(online: Client());

        menu.Tap(MainMenuScreen.LeaderboardButtonName).Frames(5);

        // Five frames have run while the request is held, which shows that the screen works on
        // without the answer.
        Assert.Equal("Asking the server…", menu.Text(LeaderboardScreen.StatusName));
        m_server.Board = Board(2);
        m_server.Holding = false;
        m_server.Release();
        menu.Frames(10);
        Assert.Equal("Up to date", menu.Text(LeaderboardScreen.StatusName));
        Assert.True(RowShown(menu, 1));
    }

    [Fact]
    public void With_a_server_idle_and_the_board_open_a_frame_allocates_nothing()
    {
        m_server.Board = Board(100, me: 345);
        var menu = MenuStage.Open(online: Client());
        menu.Tap("TabPlayer").Tap(MainMenuScreen.LeaderboardButtonName).Frames(10);

        // The ten frames before let the answer arrive and the rows fill, so only the idle screen
        // is measured. The counter covers this thread alone.
        var before = GC.GetAllocatedBytesForCurrentThread();
        menu.Frames(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The spare 10 seconds in the third case drop out. Hours run on past 24, as 47 h shows, and
    /// 216 h reads as 9 days.
    /// </summary>
    [Theory]
    [InlineData(30, "just now")]
    [InlineData(60 * 59, "59 min ago")]
    [InlineData(3600 * 3 + 10, "3 h ago")]
    [InlineData(3600 * 47, "47 h ago")]
    [InlineData(3600 * 24 * 9, "9 days ago")]
    public void An_age_is_said_as_a_player_reads_it(int seconds, string said) =>
        Assert.Equal(said, LeaderboardScreen.Ago(TimeSpan.FromSeconds(seconds)));

    [Fact]
    public void A_finished_run_goes_through_the_outbox_to_the_server_and_a_left_one_does_not()
    {
        var client = Client();
        var menu = MenuStage.Open(online: client);
        menu.StartKakurasuRun().LeaveRun().Frames(5);
        // Leaving the run early sends nothing, so the single run found at the end can only be the
        // finished one.
        Assert.Empty(m_server.Counted);

        menu.Advance(1.5).Tap("LevelButton0").FramesUntil(() => menu.Board is not null, 5);
        menu.Advance(1).SolveBoard().EndRun();

        // An empty outbox alone could mean that nothing was queued; together with the one run on
        // the server it shows that the entry was delivered and then removed.
        Assert.Empty(client.Outbox.Entries);
        var run = Assert.Single(m_server.Only.Runs);
        Assert.StartsWith("SYNRUN", run);
        Assert.True(client.LastRun!.Credited);
    }
}
