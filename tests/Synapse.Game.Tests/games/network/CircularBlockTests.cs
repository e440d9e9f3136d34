/*
 * Checks how a tile behaves under the rules: quarter turns in both directions, and the choice of
 * connections while a board is generated. Tiles are built from and written back to the letter
 * notation of BoardPicture, so each case is a readable before and after. The generation test feeds
 * ScriptedDigits instead of a random source, which pins the order, range and number of draws as
 * well as the result.
 */
using Synapse.Game.Games.Network;

namespace Synapse.Game.Tests.Games.Network;

public class CircularBlockTests
{
    [Theory]
    [InlineData("U", "R")]
    [InlineData("R", "D")]
    [InlineData("L", "U")]
    [InlineData("*UR", "*RD")]
    [InlineData("DL", "UL")]
    [InlineData("UD", "RL")]
    [InlineData("URD", "RDL")]
    [InlineData("RDL", "UDL")]
    [InlineData(".", ".")]
    public void A_quarter_turn_is_clockwise_and_keeps_the_terminal_and_the_count(string before, string after)
    {
        var block = BoardPicture.Block(before);

        block.RotateOnce();

        Assert.Equal(after, BoardPicture.Of(block));
        // The picture does not show m_connections, so the count is compared separately with a tile
        // built from the same text.
        Assert.Equal(BoardPicture.Block(before).m_connections, block.m_connections);

        block.RotateBack();
        Assert.Equal(before, BoardPicture.Of(block));
    }

    [Theory]
    [InlineData("U")]
    [InlineData("*URD")]
    [InlineData("UL")]
    public void Four_quarter_turns_restore_the_tile(string tile)
    {
        var block = BoardPicture.Block(tile);

        for (var i = 0; i < 4; i++) block.RotateOnce();

        Assert.Equal(tile, BoardPicture.Of(block));
    }

    [Theory]
    // received, border, digits drawn (terminal first), result. Chances: terminal below 4, right below 3.
    [InlineData(".", BlockBorder.Inside, new[] { 9 }, "RD")]
    [InlineData(".", BlockBorder.Inside, new[] { 4 }, "RD")]
    [InlineData(".", BlockBorder.Inside, new[] { 3, 2 }, "*R")]
    [InlineData(".", BlockBorder.Inside, new[] { 0, 3 }, "*D")]
    [InlineData("U", BlockBorder.Inside, new[] { 9, 2 }, "UR")]
    [InlineData("L", BlockBorder.Inside, new[] { 0, 5 }, "*DL")]
    [InlineData("UL", BlockBorder.Inside, new[] { 9, 0 }, "URL")]
    [InlineData("UL", BlockBorder.Inside, new[] { 9, 9, 2 }, "UDL")]
    [InlineData("UL", BlockBorder.Inside, new[] { 0, 9, 9 }, "*UL")]
    // the border clears what points off the board, after the choice
    [InlineData(".", BlockBorder.LastRow, new[] { 9 }, "R")]
    [InlineData(".", BlockBorder.LastColumn, new[] { 9 }, "D")]
    [InlineData(".", BlockBorder.BottomRight, new[] { 9 }, ".")]
    [InlineData("L", BlockBorder.LastRow, new[] { 9, 9 }, "L")]
    [InlineData("U", BlockBorder.LastColumn, new[] { 0, 0 }, "*U")]
    [InlineData("UL", BlockBorder.BottomRight, new[] { 9, 0 }, "UL")]
    public void A_tile_chooses_its_right_and_down_connections_from_what_it_received(
        string received, BlockBorder border, int[] digits, string result)
    {
        // Digits are used as terminal, then right, then down if still open. "UL" with 9, 9, 2 is
        // no terminal, no right, then 2 is below 3, so down: "UDL". With 9, 0 right is taken and
        // no third digit is drawn.
        var block = BoardPicture.Block(received);
        var random = new ScriptedDigits(digits);

        block.GenerateBlock(border, random);

        Assert.Equal(result, BoardPicture.Of(block));
        // ScriptedDigits throws on a draw too many, and this catches a draw too few.
        Assert.Equal(0, random.Left);
        Assert.All(random.Asked, range => Assert.Equal((0, 10), range));
        // The count has to follow the border too: "." on the last row chooses right and down,
        // loses down and must end with 1.
        Assert.Equal(BoardPicture.Block(result).m_connections, block.m_connections);
    }
}
