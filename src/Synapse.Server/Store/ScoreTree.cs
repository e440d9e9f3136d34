using System.Text;

namespace Synapse.Server.Store;

/// <summary>
/// How many lines of a board score above a given score, in a few dozen row reads whatever the board's
/// size. board_counts holds, for each level L, the number of lines in each bucket of scores
/// score >> (6 L): level 0 counts each score, level 1 each run of 64 scores, and so on. The lines
/// above s are those in the buckets that follow s's own at each level inside the same parent
/// bucket (at most 63 a level), plus every bucket above s's at the top level.
/// </summary>
public static class ScoreTree
{
    public const int Bits = 6;
    /// <summary>Levels 0 to 8: the top level's buckets are scores 2^48 apart, so it never holds more than a few.</summary>
    public const int Levels = 9;

    public static long Bucket(long score, int level) => score >> (Bits * level);

    public static string CountAboveSql { get; } = Build();

    public static (string, object?)[] CountAboveParameters(long score)
    {
        var parameters = new (string, object?)[2 * Levels];
        for (var level = 0; level < Levels; level++)
        {
            var bucket = Bucket(score, level);
            parameters[2 * level] = ($"b{level}", bucket);
            // The first bucket of the next parent; the top level has no parent and no end.
            parameters[2 * level + 1] = ($"e{level}", level == Levels - 1 ? long.MaxValue : ((bucket >> Bits) + 1) << Bits);
        }
        return parameters;
    }

    /// <summary>Counts every board's lines afresh from board_entries into an empty board_counts (a migration step runs it: never change it).</summary>
    public static string RecountSql { get; } = string.Concat(Enumerable.Range(0, Levels).Select(level => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"INSERT INTO board_counts (board, level, bucket, lines) SELECT board, {level}, score >> {Bits * level}, COUNT(*) FROM board_entries GROUP BY board, score >> {Bits * level};\n")));

    private static string Build()
    {
        var sql = new StringBuilder("SELECT COALESCE(SUM(lines), 0) FROM (");
        for (var level = 0; level < Levels; level++)
        {
            if (level > 0) sql.Append(" UNION ALL ");
            sql.Append(System.Globalization.CultureInfo.InvariantCulture,
                $"SELECT lines FROM board_counts WHERE board = @board AND level = {level} AND bucket > @b{level} AND bucket < @e{level}");
        }
        return sql.Append(") counted").ToString();
    }
}
