using Synapse.Engine;
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

public class BoardCreatorTests
{
    private static BoardCreator Generate(int size, IRandomSource random, int hasEnd = 4, int connection = 3, int border = 3)
    {
        var board = new BoardCreator(random)
        {
            m_gridSize = size,
            m_connectionProbability = border,
            m_blockTemplate = new CircularBlock { m_hasEndProbability = hasEnd, m_connectionProbability = connection },
        };
        board.SetupBoard();
        board.FixBorderBlocks();
        board.FixCornerBlocks();
        return board;
    }

    public static TheoryData<int, int, int, int> SizesAndChances()
    {
        var data = new TheoryData<int, int, int, int>();
        for (var size = 2; size <= 7; size++)
        {
            data.Add(size, 4, 3, 3);
            // every chance from 0 to 10 must give a sound board
            data.Add(size, 0, 0, 0);
            data.Add(size, 10, 10, 10);
            data.Add(size, 10, 0, 5);
            data.Add(size, 0, 10, 10);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SizesAndChances))]
    public void Every_generated_board_is_solved_with_sound_tiles(int size, int hasEnd, int connection, int border)
    {
        for (var seed = 0; seed < 300; seed++)
        {
            var board = Generate(size, new SeededRandom(seed), hasEnd, connection, border);

            Assert.True(board.FindFault() is null, $"seed {seed}: {board.FindFault()} in {BoardPicture.Of(board)}");
            foreach (var block in board.m_blocks.SelectMany(row => row))
            {
                var sides = BoardPicture.Of(block).Count(char.IsUpper);
                Assert.Equal(sides, block.m_connections);
                var allowed = block.m_hasEnd ? (1, 3) : (2, 3);
                Assert.True(sides >= allowed.Item1 && sides <= allowed.Item2,
                    $"seed {seed}: tile {BoardPicture.Of(block)} in {BoardPicture.Of(board)}");
            }
        }
    }

    [Theory]
    // The right column's second tile is a bare terminal: a digit below the chance links it up, else down.
    [InlineData(0, "RD *DL *D / URD UDL *UD / UR *URL UL")]
    [InlineData(9, "RD *RDL *L / URD UDL *D / UR *URL UL")]
    public void A_seed_replays_the_board_draw_by_draw(int borderDigit, string expected)
    {
        int[] generation = [9, 0, 9, 0, 0, 9, 0, 9, 9, 0, 0, 0, 9, 0, 9, 9, 9];
        var random = new ScriptedDigits([.. generation, borderDigit]);

        var board = Generate(3, random);

        Assert.Equal(expected, BoardPicture.Of(board));
        Assert.Equal(0, random.Left);
    }

    [Fact]
    public void On_a_two_by_two_board_the_corners_alone_close_the_network()
    {
        // (0,0) plain takes right and down; (0,1) a terminal whose right is cleared; (1,0) plain whose down
        // is cleared; (1,1) plain with nothing: the corner repair gives it a bend and closes a loop.
        var random = new ScriptedDigits(9, 0, 0, 9, 9, 9);

        var board = Generate(2, random);

        Assert.Equal("RD *DL / UR UL", BoardPicture.Of(board));
        Assert.Equal(0, random.Left);
    }

    [Theory]
    // "prev b next" before and after; on a row prev is the left neighbour, on a column the tile above.
    [InlineData(true, ". . .", new int[0], "R RL L")]
    [InlineData(true, ". D .", new int[0], "R RDL L")]
    [InlineData(true, ". U .", new int[0], "R URL L")]
    [InlineData(true, ". R L", new int[0], "R RL L")]
    [InlineData(true, "R L .", new int[0], "R RL L")]
    [InlineData(true, ". UD .", new int[0], ". UD .")]
    [InlineData(true, ". * .", new[] { 2 }, ". *R L")]
    [InlineData(true, ". * .", new[] { 3 }, "R *L .")]
    [InlineData(true, ". *D .", new int[0], ". *D .")]
    [InlineData(false, ". . .", new int[0], "D UD U")]
    [InlineData(false, ". R .", new int[0], "D URD U")]
    [InlineData(false, ". L .", new int[0], "D UDL U")]
    [InlineData(false, ". D U", new int[0], "D UD U")]
    [InlineData(false, "D U .", new int[0], "D UD U")]
    [InlineData(false, ". RL .", new int[0], ". RL .")]
    // on a column a digit below the chance links backward (up), unlike a row
    [InlineData(false, ". * .", new[] { 2 }, "D *U .")]
    [InlineData(false, ". * .", new[] { 3 }, ". *D U")]
    [InlineData(false, ". *R .", new int[0], ". *R .")]
    public void An_edge_tile_is_repaired_along_its_edge_only(bool onRow, string before, int[] digits, string after)
    {
        var random = new ScriptedDigits(digits);
        var board = BoardPicture.Board(before, random);
        board.m_connectionProbability = 3;
        var (prev, b, next) = (board.Block(0, 0), board.Block(0, 1), board.Block(0, 2));

        if (onRow) board.FixHorizontalBorderBlock(b, prev, next);
        else board.FixVerticalBorderBlock(b, prev, next);

        Assert.Equal(after, BoardPicture.Of(board));
        Assert.Equal(0, random.Left);
        foreach (var block in board.m_blocks[0])
            Assert.Equal(BoardPicture.Of(block).Count(char.IsUpper), block.m_connections);
    }

    [Theory]
    // the corners: top-left, top-right, bottom-right, bottom-left on a 2 x 2 board
    [InlineData(". . / . .", "RD DL / UR UL")]
    // a bare terminal takes one along its row; the bottom-left bend later reaches it from below
    [InlineData("* . / . .", "*RD DL / UR UL")]
    [InlineData("D . / U .", "RD DL / UR UL")]
    // a terminal with a connection needs nothing, but its neighbour's repair may still join it
    [InlineData("*D . / U .", "*RD DL / UR UL")]
    [InlineData("R L / . .", "RD DL / UR UL")]
    [InlineData("RD DL / UR UL", "RD DL / UR UL")]
    public void A_corner_that_needs_repair_gets_a_bend_or_a_terminal_one_along_its_row(string before, string after)
    {
        var board = BoardPicture.Board(before);

        board.FixCornerBlocks();

        Assert.Equal(after, BoardPicture.Of(board));
    }

    [Fact]
    public void The_scramble_turns_every_tile_one_to_three_quarter_turns_in_row_order()
    {
        var random = new ScriptedDigits(0, 1, 2, 0);
        var board = BoardPicture.Board("RD *DL / UR UL", random);

        board.RotateBlocks();

        Assert.Equal("DL *UR / UL UR", BoardPicture.Of(board));
        Assert.Equal(Enumerable.Repeat((0, 3), 4), random.Asked);
        Assert.All(board.m_blocks.SelectMany(row => row), b => Assert.Equal(2, b.m_connections));
    }

    [Theory]
    [InlineData("RD DL / UR UL", null)]
    // four separate loops: a network need not be one piece
    [InlineData("RD DL RD DL / UR UL UR UL / RD DL RD DL / UR UL UR UL", null)]
    [InlineData("*D . / *U .", null)]
    [InlineData("U . / . .", BoardCreator.BrokenBorder)]
    [InlineData("RD DL / UR URL", BoardCreator.BrokenBorder)]
    [InlineData("RD DL / URD UL", BoardCreator.BrokenBorder)]
    [InlineData("RD DL / UR U", "mismatch between 10 and 11")]
    // the right side is compared before the down side of the same tile
    [InlineData("R D / U .", "mismatch between 00 and 01")]
    [InlineData("D . / . .", "mismatch between 00 and 10")]
    [InlineData(". . . . . / . . . . . / . . . R . / . . . . . / . . . . .", "mismatch between 23 and 24")]
    public void The_check_wants_nothing_off_the_board_and_every_facing_pair_to_agree(string picture, string? fault)
    {
        var board = BoardPicture.Board(picture);

        Assert.Equal(fault, board.FindFault());
        Assert.Equal(fault is null, board.IsSolved());
    }

    [Theory]
    // The terminal's network is lit through the sides that meet; (1,0) points at a side that does not
    // answer. The pair at the bottom reaches no terminal, but it is closed: it lights too.
    [InlineData(-1, "*R DL . / R UR L / R L .", "*R DL . / . UR L / R L .", "110 011 110")]
    // (0,1) turned once: it still meets the terminal, but no longer the rest; the middle pair is left
    // with a loose end (up from (1,1)) and stays dark
    [InlineData(1, "*R DL . / R UR L / R L .", "*R L . / . R L / R L .", "110 000 110")]
    // a closed loop with no terminal lights; open, it stays dark
    [InlineData(-1, "RD DL / UR UL", "RD DL / UR UL", "11 11")]
    [InlineData(-1, "RD DL / UR L", "RD L / UR L", "00 00")]
    // a terminal with nothing joined stays dark, and so does all that it does not reach
    [InlineData(-1, "*D . . / UR L . / . . .", "*D . . / UR L . / . . .", "100 110 000")]
    [InlineData(-1, "*R . . / UR L . / . . .", "* . . / R L . / . . .", "000 000 000")]
    public void Joined_sides_and_the_tiles_a_terminal_reaches_are_marked(int turnColumn, string picture, string joined, string lit)
    {
        var board = BoardPicture.Board(picture);
        if (turnColumn >= 0) board.Block(0, turnColumn).RotateOnce();

        board.UpdateJoins();

        var joinedPicture = string.Join(" / ", board.m_blocks.Select(row => string.Join(" ", row.Select(b =>
            BoardPicture.Of(new CircularBlock
            {
                m_hasEnd = b.m_hasEnd,
                m_up = (b.JoinedSides & 1) != 0,
                m_right = (b.JoinedSides & 2) != 0,
                m_down = (b.JoinedSides & 4) != 0,
                m_left = (b.JoinedSides & 8) != 0,
            })))));
        Assert.Equal(joined, joinedPicture);
        Assert.Equal(lit, string.Join(" ", board.m_blocks.Select(row => string.Concat(row.Select(b => b.IsLit ? '1' : '0')))));
    }
}
