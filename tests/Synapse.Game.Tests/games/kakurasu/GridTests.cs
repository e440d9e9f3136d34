using Synapse.Engine;
using Synapse.Game.Games.Kakurasu;

namespace Synapse.Game.Tests.Games.Kakurasu;

public class GridTests
{
    /// <summary>
    /// The first board of a run from start level 17 (a 4 x 4 board), drawn column by column from row 1:
    /// rows 1-4 need 7, 5, 1, 0 and columns 1-4 need 4, 3, 2, 1. Row 4 is met before any tap.
    /// </summary>
    private const string Fixture = "1010 1100 0100 1000";

    private static KakurasuScreenProbe OpenFixture() => OpenOnFourByFour(ScriptedRandom.ForSolution(Fixture));

    /// <summary>A returning player who unlocked start level 17 starts a run there.</summary>
    private static KakurasuScreenProbe OpenOnFourByFour(IRandomSource random) =>
        KakurasuScreenProbe.Open(random, d => d.m_kakurasuLevel = 1).StartRun(1);

    public enum Shown { White, Red, Green }

    [Fact]
    public void Targets_come_from_the_draws_column_by_column()
    {
        var screen = OpenFixture();

        var (rows, columns) = screen.TargetsShown();

        Assert.Equal([7, 5, 1, 0], rows);
        Assert.Equal([4, 3, 2, 1], columns);
        Assert.All(screen.ClueTexts(), text => Assert.StartsWith("0/", text));
    }

    [Theory]
    // a 0 target is met from the start and counted
    [InlineData("", "RowClue_4", "0/0", Shown.Green, 1)]
    [InlineData("", "RowClue_1", "0/7", Shown.White, 1)]
    [InlineData("4,1", "RowClue_1", "4/7", Shown.White, 2)]
    [InlineData("4,1", "ColumnClue_4", "1/1", Shown.Green, 2)]
    // column 4 is more than row 3 needs: both of its lines go over
    [InlineData("4,3", "RowClue_3", "4/1", Shown.Red, 1)]
    [InlineData("4,3", "ColumnClue_4", "3/1", Shown.Red, 1)]
    [InlineData("4,3 4,3", "RowClue_3", "0/1", Shown.White, 1)]
    [InlineData("4,1 4,1", "ColumnClue_4", "0/1", Shown.White, 1)]
    [InlineData("1,3", "RowClue_3", "1/1", Shown.Green, 2)]
    // one tap can take a line out of green and bring another one in
    [InlineData("1,4", "RowClue_4", "1/0", Shown.Red, 1)]
    [InlineData("1,4", "ColumnClue_1", "4/4", Shown.Green, 1)]
    [InlineData("1,4 1,4", "RowClue_4", "0/0", Shown.Green, 1)]
    // row 2 meets its target, is pushed over it, and comes back: counted once
    [InlineData("3,2 2,2", "RowClue_2", "5/5", Shown.Green, 3)]
    [InlineData("3,2 2,2 1,2", "RowClue_2", "6/5", Shown.Red, 2)]
    [InlineData("3,2 2,2 1,2 1,2", "RowClue_2", "5/5", Shown.Green, 3)]
    public void A_clue_shows_its_sum_and_whether_it_is_under_over_or_met(
        string taps, string clue, string text, Shown shown, int completedLines)
    {
        var screen = OpenFixture();

        screen.TapCells(taps);

        var board = screen.Board;
        var label = screen.Label(clue);
        Assert.Equal(text, label.Value);
        var (color, size) = shown switch
        {
            Shown.Green => (board.m_greenColor, board.m_greenFontSize),
            Shown.Red => (board.m_redColor, board.m_redFontSize),
            _ => (board.m_whiteColor, board.m_whiteFontSize),
        };
        Assert.Equal(color, label.Color);
        Assert.Equal(size, label.FontSize);
        // The check beside a met clue tells it apart without its colour.
        Assert.Equal(shown == Shown.Green, label.Owner.FindChild(Grid.SatisfiedMarkName)!.ActiveSelf);
        Assert.Equal(completedLines, board.m_numberOfCorrectlyCompletedLines);
        Assert.False(board.DoesPlayerWin());
    }

    [Fact]
    public void The_three_clue_looks_differ_in_size_as_well_as_colour()
    {
        foreach (var template in KakurasuScreenProbe.Open().Controller.m_grids)
        {
            Assert.Equal(3, new[] { template.m_whiteFontSize, template.m_redFontSize, template.m_greenFontSize }.Distinct().Count());
            Assert.True(template.m_redFontSize > template.m_whiteFontSize);
        }
    }

    [Theory]
    [InlineData(0f, "0/0")]
    [InlineData(0.3f, "0/0")]
    [InlineData(0.30001f, "0/10")]
    [InlineData(1f, "0/10")]
    public void A_cell_is_shaded_in_the_solution_only_when_its_draw_is_above_three_tenths(float draw, string clue)
    {
        var screen = OpenOnFourByFour(new ScriptedRandom([], after: draw));

        Assert.All(screen.ClueTexts(), text => Assert.Equal(clue, text));
    }

    [Fact]
    public void A_solution_with_no_shaded_cell_is_solved_before_any_tap()
    {
        // Only the first board is empty; looked at in the frame it is placed, before the run moves on.
        var screen = KakurasuScreenProbe.Open(ScriptedRandom.ForSolution("0000 0000 0000 0000", after: 1f), d => d.m_kakurasuLevel = 1)
            .BeginRun(1);
        var board = screen.Board;

        Assert.True(board.DoesPlayerWin());
        Assert.Equal(2 * board.m_sizeOfGrid, board.m_numberOfCorrectlyCompletedLines);
        Assert.All(screen.ClueTexts(), text => Assert.Equal("0/0", text));
        Assert.Equal("BOARDS 1/11", screen.Text("NextLevelInfo"));

        // The countdown's dim still covers part of the board while it slides away: the cell is tapped directly.
        Cells(board).Single(cell => cell.m_column == 2 && cell.m_row == 2).OnTap();

        Assert.False(screen.IsShaded(2, 2));
        Assert.All(screen.ClueTexts(), text => Assert.Equal("0/0", text));
    }

    [Fact]
    public void The_same_seed_gives_the_same_board()
    {
        var first = KakurasuScreenProbe.Open(seed: 3).StartRun().ClueTexts();
        var again = KakurasuScreenProbe.Open(seed: 3).StartRun().ClueTexts();
        var other = KakurasuScreenProbe.Open(seed: 4).StartRun().ClueTexts();

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void Copies_of_one_template_write_to_their_own_labels()
    {
        var screen = KakurasuScreenProbe.Open();
        var template = screen.Controller.m_grids[1];
        var parent = screen.Controller.m_gridParent!;

        var a = template.Owner.Instantiate(parent).Require<Grid>();
        var b = template.Owner.Instantiate(parent).Require<Grid>();

        foreach (var copy in new[] { a, b })
        {
            Assert.All(copy.m_textsInRows.Concat(copy.m_textsInColumns), label => Assert.True(label.Owner.IsDescendantOf(copy.Owner)));
            foreach (var cell in Cells(copy)) Assert.Same(copy, cell.m_grid);
        }
        Assert.Empty(a.m_textsInRows.Intersect(b.m_textsInRows));
        var before = b.m_textsInRows[0].Value;

        a.Apply(new KakurasuMove(2, 1, Shades: true));

        Assert.Equal("2/" + a.m_expectedSumsInRows[0], a.m_textsInRows[0].Value);
        Assert.Equal(before, b.m_textsInRows[0].Value);
        Assert.Equal("", template.m_textsInRows[0].Value);
        Assert.Empty(template.m_currentSumsInRows);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_element_of_a_placed_board_carries_the_board_tag(bool tutorial)
    {
        var screen = KakurasuScreenProbe.Open();
        if (tutorial) screen.Tap("HowToPlayButton").Advance(0.5).Tap("TutorialNextButton0");
        else screen.StartRun();

        var board = screen.Board.Owner;

        Assert.All(Subtree(board), e => Assert.True(e.HasTag(Grid.ElementTag), e.Name));
        Assert.DoesNotContain(screen.Runtime.FindAllWithTag(Grid.ElementTag), e => !e.IsDescendantOf(board) && e != board);
    }

    private static IEnumerable<ButtonClicker> Cells(Grid grid) =>
        Subtree(grid.Owner).Select(e => e.Get<ButtonClicker>()).OfType<ButtonClicker>();

    private static IEnumerable<Element> Subtree(Element e) => e.Children.SelectMany(Subtree).Prepend(e);
}
