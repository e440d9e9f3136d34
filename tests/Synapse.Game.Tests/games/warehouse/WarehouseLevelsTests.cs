/*
 * Pins the table of twelve levels in WarehouseLevels and the way LevelProgress moves through it.
 * SelectedLevelToGameLevel puts the progress at the start of a row, CountAnswer adds one right
 * answer, and EnterLevelStartingHere switches to the next row once the running count equals that
 * row's Start. The Answer helper repeats the last two calls and records the level text around the
 * switch, so the tests can compare whole runs as lists of strings.
 */
using Synapse.Game.Games.Warehouse;

namespace Synapse.Game.Tests.Games.Warehouse;

public class WarehouseLevelsTests
{
    [Theory]
    // selected, start, points, colours, spawn, send, ask, questions (0 = the row keeps the count)
    [InlineData(1, 0, 12, 1, 4f, 5f, 5f, 6f, 10f, 13f, 5)]
    [InlineData(2, 5, 20, 1, 3f, 4f, 4f, 5f, 12f, 15f, 5)]
    [InlineData(3, 10, 40, 1, 2.5f, 3f, 3f, 4f, 15f, 15f, 4)]
    [InlineData(4, 14, 50, 2, 4f, 4.5f, 4.5f, 5.5f, 10f, 13f, 5)]
    [InlineData(5, 19, 60, 2, 3f, 4f, 4f, 5f, 12f, 15f, 4)]
    [InlineData(6, 23, 80, 2, 2.75f, 3.5f, 3.5f, 4f, 13f, 15f, 4)]
    [InlineData(7, 27, 110, 2, 2.5f, 3f, 3f, 3.75f, 15f, 16f, 4)]
    [InlineData(8, 31, 90, 3, 3.5f, 4.5f, 4.5f, 5.5f, 10f, 13f, 5)]
    [InlineData(9, 36, 120, 3, 3.25f, 4.25f, 4f, 5f, 12f, 15f, 4)]
    [InlineData(10, 40, 150, 3, 3f, 4f, 3.5f, 4.5f, 14f, 16f, 5)]
    [InlineData(11, 45, 200, 3, 2.75f, 3.5f, 3.5f, 4f, 15f, 17f, 6)]
    [InlineData(12, 51, 300, 3, 2.5f, 3f, 3.25f, 3.75f, 15f, 19f, 0)]
    public void Each_start_level_applies_its_row(int selected, int start, int points, int colours,
        float minSpawn, float maxSpawn, float minSend, float maxSend, float minAsk, float maxAsk, int questions)
    {
        var progress = new LevelProgress();

        progress.SelectedLevelToGameLevel(selected);

        // Despite its name, m_currentLevel is a running count of right answers over the whole
        // table: selecting level 3 sets it to 10, not 3.
        Assert.Equal(start, progress.m_currentLevel);
        Assert.Equal(0, progress.m_boardsCounter);
        Assert.Equal(points, progress.m_pointsForLevel);
        Assert.Equal(questions, progress.m_numberOfBoards);
        var row = progress.m_row;
        Assert.Equal(colours, row.Colours);
        Assert.Equal((minSpawn, maxSpawn), (row.MinSpawnDelay, row.MaxSpawnDelay));
        Assert.Equal((minSend, maxSend), (row.MinSendDelay, row.MaxSendDelay));
        Assert.Equal((minAsk, maxAsk), (row.MinAskDelay, row.MaxAskDelay));
    }

    [Fact]
    public void Each_level_starts_where_the_previous_levels_questions_end()
    {
        var rows = WarehouseLevels.Rows;
        // Starts add up: 0 + 5 = 5, 5 + 5 = 10, 10 + 4 = 14. With a gap or an overlap, the next
        // row would be entered after or before the text reaches its full count. The top row's 0
        // questions are not used, since no row follows it.
        for (var i = 1; i < rows.Length; i++)
            Assert.Equal(rows[i - 1].Start + rows[i - 1].Questions, rows[i].Start);
    }

    /// <summary>
    /// Values below the table give level 1 and values above it level 12; int.MaxValue also shows
    /// that no arithmetic overflows on the way.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(13, 12)]
    [InlineData(int.MaxValue, 12)]
    public void A_level_outside_the_table_is_brought_into_range(int stored, int used)
    {
        Assert.Equal(used, WarehouseLevels.ForLevel(stored).Level);
        Assert.Equal(used, WarehouseLevels.ClampUnlocked(stored));
    }

    /// <summary>Answers the given number of questions right from a start level, noting what each answer shows.</summary>
    private static List<string> Answer(int startLevel, int answers)
    {
        var progress = new LevelProgress();
        progress.SelectedLevelToGameLevel(startLevel);
        // The first entry is the text before any answer, so seen[n] belongs to the nth answer.
        var seen = new List<string> { progress.LevelText };
        for (var i = 0; i < answers; i++)
        {
            progress.CountAnswer();
            // Read before the next level is entered, because entering resets the counter: the
            // fifth answer shows 5/5 here and 0/5 after the switch.
            var first = progress.LevelText + (progress.LevelTextBringsPopup ? " +popup" : "");
            // Null unless a level starts exactly at the current count, so for most answers the
            // entry has no ">L" part.
            var entered = progress.EnterLevelStartingHere();
            var entry = first + (entered is { } row ? " >L" + row.Level : "") + " | " + progress.LevelText
                + (progress.LevelTextBringsPopup ? " +popup" : "") + " pays " + progress.m_pointsForLevel;
            seen.Add(entry);
        }
        return seen;
    }

    /// <summary>
    /// Level 1 starts at 0, so the fifth answer brings the count to 5, the start of level 2, and
    /// the points read after the switch are 20 instead of 12.
    /// </summary>
    [Fact]
    public void From_level_1_the_fifth_right_answer_completes_the_level_and_is_paid_as_level_2()
    {
        Assert.Equal(
        [
            "QUESTIONS 0/5",
            "QUESTIONS 1/5 | QUESTIONS 1/5 pays 12",
            "QUESTIONS 2/5 | QUESTIONS 2/5 pays 12",
            "QUESTIONS 3/5 | QUESTIONS 3/5 pays 12",
            "QUESTIONS 4/5 | QUESTIONS 4/5 pays 12",
            "QUESTIONS 5/5 +popup >L2 | QUESTIONS 0/5 pays 20",
            "QUESTIONS 1/5 | QUESTIONS 1/5 pays 20",
        ], Answer(1, 6));
    }

    [Fact]
    public void From_level_11_the_sixth_answer_reaches_the_top_level()
    {
        // Level 11 starts at 45 and has 6 questions: the sixth answer reaches 51, the start of
        // level 12, and the seventh shows that the top level stays.
        var seen = Answer(11, 7);

        Assert.Equal("QUESTIONS 0/6", seen[0]);
        Assert.Equal("QUESTIONS 5/6 | QUESTIONS 5/6 pays 200", seen[5]);
        // Counted aloud without the popup: the top level brings its own.
        Assert.Equal("QUESTIONS 6/6 >L12 | MAX LEVEL pays 300", seen[6]);
        Assert.Equal("MAX LEVEL | MAX LEVEL pays 300", seen[7]);
    }

    [Fact]
    public void The_top_level_keeps_counting_answers_and_paying_its_points()
    {
        // The count goes from 51 to 91 and meets no further start, so no entry shows a new level
        // or a popup.
        var seen = Answer(12, 40);

        Assert.Equal("MAX LEVEL", seen[0]);
        Assert.All(seen.Skip(1), s => Assert.Equal("MAX LEVEL | MAX LEVEL pays 300", s));
    }

    [Fact]
    public void Passing_through_every_level_enters_each_row_once_in_order()
    {
        var progress = new LevelProgress();
        progress.SelectedLevelToGameLevel(1);
        var entered = new List<int>();
        // Eighty answers pass the last start, 51, by 29, enough to show that no row is entered
        // again.
        for (var i = 0; i < 80; i++)
        {
            progress.CountAnswer();
            if (progress.EnterLevelStartingHere() is { } row) entered.Add(row.Level);
        }

        // The range is 2 to 12: level 1 was selected, not entered by answering, so it is missing.
        Assert.Equal(Enumerable.Range(2, 11), entered);
        Assert.Equal(80, progress.m_currentLevel);
    }
}
