/*
 * Checks the arithmetic that refills free energy by the hour, and the parsing of the dates and
 * times it relies on. Refill takes the stored state, the default level, the answered time and
 * date, and whether the countdown asked; it returns the new state and the seconds until the next
 * unit. The table of rows covers the normal and backward-running cases, and a separate theory
 * covers stored values that are not real. Dates are whole numbers in year, month, day order, and
 * times are seconds since midnight.
 */
using Synapse.Game.Profile;

namespace Synapse.Game.Tests.Profile;

public class EnergyBookkeepingTests
{
    /// <summary>
    /// The level that refilling goes up to; in the rows, free energy above it is cut back to it.
    /// </summary>
    private const int Def = 5;
    /// <summary>
    /// Mid-month, so that Day - 1 and Day - 2 are still real calendar dates.
    /// </summary>
    private const int Day = 20240715;

    /// <summary>
    /// Turns a readable time into seconds and fails the test at once if the text itself is not a
    /// valid time.
    /// </summary>
    private static int At(string time)
    {
        Assert.True(EnergyBookkeeping.TryParseTime(time, out var seconds, out _));
        return seconds;
    }

    /// <summary>One case: the stored state and the answer, then what the bookkeeping must give.</summary>
    public sealed record Row(string Case, int StoredDate, string StoredTime, int Free, string AnswerTime, int AnswerDate,
        bool FromCountdown, int ExpectedFree, string ExpectedReference, int ExpectedDate, int ExpectedNext)
    {
        /// <summary>
        /// Gives the test runner the case name to show instead of the full list of values.
        /// </summary>
        public override string ToString() => Case;
    }

    /// <summary>
    /// On the same day, 10:00 to 12:30 credits two whole hours: 2 becomes 4, the reference moves to
    /// 12:00 and the next unit is 1800 seconds away, at 13:00. From the countdown the reference
    /// moves to the answered time instead. When the date goes back, the wait runs to an hour after
    /// the stored reference: from 23:00 to 11:00 the next day is 12 hours. Seven days back still
    /// waits like this; eight days back starts over from the answer.
    /// </summary>
    public static TheoryData<Row> Rows => new()
    {
        //      case,                                      stored date, ref. time, free, answer time, answer date, countdown → free, reference, date, next
        new Row("first bookkeeping ever",                   0,        "00:00:00", 2, "14:25:10", Day,      false, Def, "14:25:10", Day, 3600),
        new Row("two days later",                           Day - 2,  "10:00:00", 1, "08:00:00", Day,      false, Def, "08:00:00", Day, 3600),
        new Row("a new month",                              20240731, "23:00:00", 0, "00:30:00", 20240801, false, Def, "00:30:00", 20240801, 3600),
        new Row("the next day, reference to the hour mark", Day - 1,  "10:00:00", 1, "09:20:00", Day,      false, Def, "09:00:00", Day, 3600),
        new Row("the next day, odd reference",              Day - 1,  "22:15:30", 0, "01:00:00", Day,      false, Def, "00:15:30", Day, 3600),
        new Row("same day, full and partial hours",         Day,      "10:00:00", 2, "12:30:00", Day,      false, 4,   "12:00:00", Day, 1800),
        new Row("same day, part of an hour",                Day,      "10:00:00", 2, "10:20:00", Day,      false, 2,   "10:00:00", Day, 2400),
        new Row("same day, hours reach the level",          Day,      "10:00:00", 3, "12:15:00", Day,      false, Def, "12:00:00", Day, 2700),
        new Row("same day, hours pass the level",           Day,      "10:00:00", 4, "13:00:00", Day,      false, Def, "13:00:00", Day, 3600),
        new Row("energy above the default is cut back",     Day,      "10:00:00", 7, "10:10:00", Day,      false, Def, "10:10:00", Day, 3600),
        new Row("from the countdown, a full hour",          Day,      "10:00:00", 2, "11:00:01", Day,      true,  3,   "11:00:01", Day, 3600),
        new Row("from the countdown, under an hour",        Day,      "10:00:00", 2, "10:59:59", Day,      true,  2,   "10:59:59", Day, 3600),
        // Gone back, nothing changes; the next unit comes an hour after the reference, or when the stored day ends.
        new Row("the date went back",                       Day,      "10:00:00", 3, "23:00:00", Day - 1,  false, 3,   "10:00:00", Day, 12 * 3600),
        new Row("the date went back across a month",        20240801, "10:00:00", 3, "10:00:00", 20240730, false, 3,   "10:00:00", 20240801, 2 * 86400 + 3600),
        new Row("the date went back a week",                Day,      "10:00:00", 3, "10:00:00", 20240708, false, 3,   "10:00:00", Day, 7 * 86400 + 3600),
        // Further back, the stored date came from a wrong answer: the hours count from now, no energy given or taken.
        new Row("the date went back eight days",            Day,      "10:00:00", 3, "09:00:00", 20240707, false, 3,   "09:00:00", 20240707, 3600),
        new Row("a year ahead came right again",            20250715, "10:00:00", 5, "10:30:00", Day,      true,  5,   "10:30:00", Day, 3600),
        new Row("the time went back within the day",        Day,      "10:00:00", 3, "07:30:00", Day,      false, 3,   "10:00:00", Day, 3 * 3600 + 1800),
        new Row("the time went back, from the countdown",   Day,      "10:00:00", 3, "07:30:00", Day,      true,  3,   "10:00:00", Day, 3 * 3600 + 1800),
        new Row("the time went back, the day ends first",   Day,      "23:30:00", 3, "20:00:00", Day,      false, 3,   "23:30:00", Day, 4 * 3600),
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void One_bookkeeping_credits_whole_hours_and_schedules_the_next(Row row)
    {
        var refill = EnergyBookkeeping.Refill(new EnergyClockState(row.Free, At(row.StoredTime), row.StoredDate), Def,
            At(row.AnswerTime), row.AnswerDate, row.FromCountdown);

        // The state and the wait are compared as one value, and the message names the case with
        // both results.
        var expected = new EnergyRefill(new EnergyClockState(row.ExpectedFree, At(row.ExpectedReference), row.ExpectedDate), row.ExpectedNext);
        Assert.True(expected == refill, $"{row.Case}: expected {expected}, got {refill}");
    }

    /// <summary>A profile stored by an older game that took any digits as a date and time ("99-99-9999/99:99:99").</summary>
    [Theory]
    [InlineData(99999999, 99 * 3600 + 99 * 60 + 99)]
    [InlineData(99999999, 36000)]
    [InlineData(20240230, 36000)]
    [InlineData(Day, 86400)]
    [InlineData(Day, -1)]
    [InlineData(Day - 1, 90000)]
    public void A_stored_date_or_time_that_is_not_real_counts_as_never_kept(int storedDate, int storedTime)
    {
        // The outcome must equal a first bookkeeping: energy goes from 0 to the full level, the
        // reference becomes the answered 10:20:00 and the next unit is an hour away. 86400 is one
        // second past the last valid time, 23:59:59, and 20240230 has a valid shape but is no
        // calendar day.
        var refill = EnergyBookkeeping.Refill(new EnergyClockState(0, storedTime, storedDate), Def, At("10:20:00"), Day, false);

        Assert.Equal(new EnergyRefill(new EnergyClockState(Def, At("10:20:00"), Day), 3600), refill);
    }

    /// <summary>
    /// The parts are reordered into one number: 07-15-2024 gives 2024 * 10000 + 7 * 100 + 15 =
    /// 20240715. Spaces around the text are accepted, and 2199 is still within the allowed years.
    /// </summary>
    [Theory]
    [InlineData("07-15-2024", 20240715)]
    [InlineData("02-29-2024", 20240229)]
    [InlineData("12-31-2199", 21991231)]
    [InlineData("01-01-2025", 20250101)]
    [InlineData(" 07-15-2024 ", 20240715)]
    public void A_month_day_year_date_reads_as_year_month_day(string text, int expected)
    {
        // The parser's own problem text is the failure message, so a refused date explains itself.
        Assert.True(EnergyBookkeeping.TryParseDate(text, out var date, out var problem), problem);
        Assert.Equal(expected, date);
    }

    /// <summary>
    /// 10:20:30 is 10 * 3600 + 20 * 60 + 30 = 37230, and the other two rows are the ends of the
    /// range, 0 and 86399.
    /// </summary>
    [Theory]
    [InlineData("10:20:30", 37230)]
    [InlineData("00:00:00", 0)]
    [InlineData("23:59:59", 86399)]
    public void A_time_reads_as_seconds_since_midnight(string text, int expected)
    {
        Assert.True(EnergyBookkeeping.TryParseTime(text, out var seconds, out var problem), problem);
        Assert.Equal(expected, seconds);
    }

    /// <summary>
    /// The rows cover wrong separators or part counts, signs and letters, days missing from the
    /// calendar (February 29 needs a leap year), and years outside the range, such as 1999 and
    /// 2200.
    /// </summary>
    [Theory]
    [InlineData("07/15/2024")]
    [InlineData("07-15")]
    [InlineData("07-15-2024-01")]
    [InlineData("ab-15-2024")]
    [InlineData("07-+5-2024")]
    [InlineData("07--2024")]
    [InlineData("07-15-99999999")]
    [InlineData("")]
    [InlineData("99-99-9999")]
    [InlineData("13-01-2024")]
    [InlineData("00-10-2024")]
    [InlineData("02-30-2024")]
    [InlineData("02-29-2023")]
    [InlineData("04-31-2024")]
    [InlineData("01-01-1970")]
    [InlineData("12-31-1999")]
    [InlineData("01-01-2200")]
    public void A_date_that_is_not_a_real_calendar_date_in_the_game_s_years_is_refused_naming_the_text(string text)
    {
        Assert.False(EnergyBookkeeping.TryParseDate(text, out _, out var problem));
        // The text must appear in quotes, so that even an empty one shows up in the message as a
        // pair of quotes.
        Assert.Contains("\"" + text + "\"", problem);
    }

    /// <summary>
    /// Each part has its own limit: 24 hours, 60 minutes and 60 seconds are each one too many, and
    /// a minus sign is refused in any part tried here.
    /// </summary>
    [Theory]
    [InlineData("10:20")]
    [InlineData("10:20:30:40")]
    [InlineData("10:xx:00")]
    [InlineData("99999999:00:00")]
    [InlineData("")]
    [InlineData("99:99:99")]
    [InlineData("24:00:00")]
    [InlineData("12:60:00")]
    [InlineData("12:00:60")]
    [InlineData("-1:00:00")]
    [InlineData("12:-5:00")]
    public void A_time_that_is_not_a_time_of_day_is_refused_naming_the_text(string text)
    {
        Assert.False(EnergyBookkeeping.TryParseTime(text, out _, out var problem));
        Assert.Contains("\"" + text + "\"", problem);
    }
}
