/*
 * Pins how a PatternSearch board is generated from random draws. Scripted draws fix the exact
 * order and ranges, so leaving out, adding or moving a draw breaks those tests; seeded runs then
 * check the rules that hold on boards of all sizes. Looks are compared as six-digit codes, and the
 * last two draws of a board choose which of its looks is the answer.
 */
using Synapse.Engine;
using Synapse.Game.Games.PatternSearch;

namespace Synapse.Game.Tests.Games.PatternSearch;

public class FieldGeneratorTests
{
    private const int Shapes = 6;

    /// <summary>
    /// Empty entries are dropped, so the double spaces in the scripts merely group the draws by
    /// box.
    /// </summary>
    private static int[] Draws(string script) =>
        script.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();

    private static string[] Codes(PatternField field) => field.Looks.Select(l => l.Code).ToArray();

    /// <summary>
    /// The code does not follow the draw order: its digits are shape, pattern colour, fill,
    /// background, variant, outline. Draws 4 1 5 2 1 6 therefore read 452116. Colours 0 to 2 are
    /// the lower half and 3 to 6 the upper; the upper bound of a range is exclusive.
    /// </summary>
    [Theory]
    // pattern colour in the upper half: the fill comes from the lower; background in the lower: the outline from the upper
    [InlineData("4 1 5 2 1 6", "452116", 0, 3, 3, 7)]
    // and the other way round
    [InlineData("0 0 0 3 6 0", "003600", 3, 7, 0, 3)]
    public void One_look_is_drawn_shape_variant_pattern_fill_background_outline(
        string script, string code, int fillMin, int fillMax, int outlineMin, int outlineMax)
    {
        var random = new ScriptedDraws(Draws(script));

        var look = new FieldGenerator(random, Shapes).GenerateRandomApperance(FieldGenFilter.NoFilter);

        Assert.Equal(code, look.Code);
        Assert.Equal([(0, Shapes), (0, 2), (0, 7), (fillMin, fillMax), (0, 7), (outlineMin, outlineMax)], random.Asked);
    }

    /// <summary>
    /// In the second row the first box draws background 3, so the next box needs five draws:
    /// 5,1,6,0,2 gives 560312. In the third row shape 2 is shared too, and four draws are enough:
    /// 1,6,0,2 gives 260312. The answer pair 0,1 is row 0, column 1, hence the second code.
    /// </summary>
    [Theory]
    // boards 0-5 of a block: every box draws its own shape and background
    [InlineData(0, "2,0,1,4,3,0  5,1,6,0,2,5  0,0,0,6,6,1  1,1,2,3,4,2  1,0", "214300 560215 006601 123412", "006601")]
    // boards 6-11: the first box chooses the background for all; the others skip that draw
    [InlineData(6, "2,0,1,4,3,0  5,1,6,0,2  0,0,0,6,1  1,1,2,3,0  1,1", "214300 560312 006301 123310", "123310")]
    // boards 12-17: the shape is chosen once as well
    [InlineData(12, "2,0,1,4,3,0  1,6,0,2  0,0,6,1  1,2,3,1  0,1", "214300 260312 206301 223311", "260312")]
    public void A_board_draws_its_boxes_row_by_row_then_the_answer(int level, string script, string codes, string ansCode)
    {
        var random = new ScriptedDraws(Draws(script));

        var field = new FieldGenerator(random, Shapes).GenerateFieldsGrid(2, level);

        Assert.Equal(codes.Split(' '), Codes(field));
        Assert.Equal(ansCode, field.m_ansCode);
        // An empty script shows that no shared value was drawn again and none was left out.
        Assert.Equal(0, random.Remaining);
        // the answer is drawn as a row and a column of the board
        Assert.Equal([(0, 2), (0, 2)], random.Asked.TakeLast(2));
    }

    [Fact]
    public void A_repeated_look_is_drawn_again_also_when_it_differs_only_in_colours_a_deuteranope_confuses()
    {
        var random = new ScriptedDraws(Draws(
            "2,0,1,4,3,0 " +
            "2,0,1,4,3,0  5,1,6,0,2,5 " +  // the very same look, then a new one
            "2,0,1,4,5,0  0,0,0,6,6,1 " +  // the first look on background 5 instead of 3, then a new one
            "1,1,2,3,4,2  0,0"));

        var field = new FieldGenerator(random, Shapes).GenerateFieldsGrid(2, 0);

        Assert.Equal(["214300", "560215", "006601", "123412"], Codes(field));
        // Six looks of six draws each and two draws for the answer: a refused look is thrown away
        // whole, not patched in one colour.
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// Both boards come from one generator, so values kept from the first would show up in the
    /// second: it has to take shape 5 and background 6 from its own first box.
    /// </summary>
    [Fact]
    public void Each_board_chooses_its_own_shared_shape_and_background()
    {
        var random = new ScriptedDraws(Draws(
            "2,0,1,4,3,0  1,6,0,2  0,0,6,1  1,2,3,1  0,0 " +
            "5,0,1,4,6,0  1,6,0,2  0,0,6,2  1,2,3,1  0,0"));
        var generator = new FieldGenerator(random, Shapes);

        generator.GenerateFieldsGrid(2, 12);
        var second = generator.GenerateFieldsGrid(2, 12);

        Assert.All(second.Looks, l => Assert.Equal((5, 6), (l.Shape, l.BackgroundColor)));
        Assert.Equal(0, random.Remaining);
    }

    /// <summary>
    /// The level counts modulo 18: 43 is place 7 and 121 is place 13. Despite its name, the Outline
    /// flag goes with the boards whose shape is shared; their outline colour is still drawn for
    /// each box.
    /// </summary>
    [Theory]
    [InlineData(0, FieldGenFilter.NoFilter)]
    [InlineData(5, FieldGenFilter.NoFilter)]
    [InlineData(6, FieldGenFilter.BgColor)]
    [InlineData(11, FieldGenFilter.BgColor)]
    [InlineData(12, FieldGenFilter.BgColor | FieldGenFilter.Outline)]
    [InlineData(17, FieldGenFilter.BgColor | FieldGenFilter.Outline)]
    // the schedule starts over with every size block
    [InlineData(18, FieldGenFilter.NoFilter)]
    [InlineData(36 + 7, FieldGenFilter.BgColor)]
    [InlineData(108 + 13, FieldGenFilter.BgColor | FieldGenFilter.Outline)]
    public void The_filters_follow_the_place_of_the_board_in_its_block_of_18(int level, FieldGenFilter filters) =>
        Assert.Equal(filters, FieldGenerator.FiltersFor(level));

    [Fact]
    public void Every_board_of_every_size_and_filter_has_unique_looks_and_one_answer()
    {
        for (var seed = 0; seed < 25; seed++)
        {
            // One generator serves all the sizes of a seed, so anything carried over from board to
            // board would surface here too.
            var generator = new FieldGenerator(new SeededRandom(seed), Shapes);
            for (var size = RunProgress.MinSize; size <= RunProgress.MaxSize; size++)
                for (var m = 0; m < RunProgress.BoardsPerSize; m++)
                    CheckBoard(generator.GenerateFieldsGrid(size, RunProgress.StartLevelOf(size) + m), size, m, seed);
        }
    }

    private static void CheckBoard(PatternField field, int size, int m, int seed)
    {
        var where = "seed " + seed + ", size " + size + ", board " + m;
        var codes = Codes(field);
        Assert.True(codes.Length == size * size, where);
        Assert.True(codes.Distinct().Count() == codes.Length, where + ": a look repeats");
        // Stricter than unique codes: two codes may differ and still share this key when only twin
        // colours set them apart.
        Assert.True(field.Looks.Select(l => l.SeenKey()).Distinct().Count() == codes.Length, where + ": two looks differ only in twin colours");
        var matches = Enumerable.Range(0, codes.Length).Where(i => codes[i] == field.m_ansCode).ToArray();
        // Boxes are numbered row by row, so on a board of size 2 row 1, column 0 is index 2.
        // Comparing with a one-element list also demands that no other box matches.
        Assert.Equal([field.AnswerRow * size + field.AnswerColumn], matches);
        foreach (var look in field.Looks)
        {
            Assert.InRange(look.Shape, 0, Shapes - 1);
            Assert.InRange(look.PatternVariant, 0, 1);
            // Colours from opposite halves can never be equal, which keeps the pattern apart from
            // its fill and, below, the outline from the background.
            Assert.True(BoxLook.InLowerHalf(look.PatternColor) != BoxLook.InLowerHalf(look.FillColor), where + ": " + look.Code);
            Assert.True(BoxLook.InLowerHalf(look.BackgroundColor) != BoxLook.InLowerHalf(look.OutlineColor), where + ": " + look.Code);
            Assert.Equal(look, BoxLook.FromCode(look.Code));
        }
        var backgrounds = field.Looks.Select(l => l.BackgroundColor).Distinct().Count();
        var shapes = field.Looks.Select(l => l.Shape).Distinct().Count();
        // Only the shared cases are asserted, as an unfiltered board might repeat a value by
        // chance.
        if (m >= 6) Assert.True(backgrounds == 1, where + ": backgrounds differ");
        if (m >= 12) Assert.True(shapes == 1, where + ": shapes differ");
    }

    /// <summary>
    /// Guards the other side of the filters: a generator that shared shape and background on all
    /// boards would pass the checks above. With 49 boxes there is ample room for variety.
    /// </summary>
    [Fact]
    public void Unfiltered_boards_vary_shape_and_background()
    {
        var generator = new FieldGenerator(new SeededRandom(3), Shapes);
        var field = generator.GenerateFieldsGrid(7, RunProgress.StartLevelOf(7));

        Assert.True(field.Looks.Select(l => l.Shape).Distinct().Count() > 1);
        Assert.True(field.Looks.Select(l => l.BackgroundColor).Distinct().Count() > 1);
    }

    /// <summary>
    /// One digit short, one too many, and the right length with a letter in it.
    /// </summary>
    [Theory]
    [InlineData("12345")]
    [InlineData("1234567")]
    [InlineData("12a456")]
    public void A_code_that_is_not_six_digits_is_refused(string code) =>
        Assert.Throws<FormatException>(() => BoxLook.FromCode(code));
}
