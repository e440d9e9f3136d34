/*
 * Tests how FileDailyAttempts keeps a day's attempts on disk across sessions and what it does with
 * a file it cannot fully read. Each test gets its own temporary folder, and every call to Open
 * builds a fresh store over it, which stands for the next start of the game. Damaged content is
 * written before the store opens; the test then checks the attempts kept, the copy set aside, the
 * repair reported and the log. A fixed clock makes the name of that copy predictable.
 */
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Tests.Platform;

public sealed class DailyAttemptsTests : IDisposable
{
    /// <summary>
    /// Day must stay the date of this moment, since the store judges a day's age by its clock, and
    /// Aside spells the same moment out in its file name.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2027, 1, 15, 10, 15, 0, TimeSpan.Zero);
    private static readonly DateOnly Day = new(2027, 1, 15);
    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Stores opened without repairs still read and write the same folder; a test passes its own
    /// FileRepairs only to hear what was reported.
    /// </summary>
    private FileDailyAttempts Open(FileRepairs? repairs = null) => new(m_folder.Path, m_log, repairs, new FixedClock(s_now));

    private string Aside => m_folder.File(FileDailyAttempts.FileName + ".damaged-20270115-101500");

    [Fact]
    public void Attempts_are_read_back_by_the_next_session_and_a_week_old_day_is_dropped()
    {
        var attempts = Open();
        // This is 8 January, exactly seven days before the clock's date, which is already too old
        // to be read back.
        attempts.Keep(Day.AddDays(-7), new DailyAttempt("Ships", DailyOutcome.Finished, 80));
        attempts.Keep(Day, new DailyAttempt("Kakurasu", DailyOutcome.Started));
        attempts.Keep(Day, new DailyAttempt("Network", DailyOutcome.Finished, 120, "Network-20270115-101500000-120.run"));
        // The same game again: its attempt is replaced, never doubled.
        attempts.Keep(Day, new DailyAttempt("Kakurasu", DailyOutcome.Finished, 45, "k.run"));

        var next = Open();

        Assert.Equal(
            [new DailyAttempt("Kakurasu", DailyOutcome.Finished, 45, "k.run"), new DailyAttempt("Network", DailyOutcome.Finished, 120, "Network-20270115-101500000-120.run")],
            next.Of(Day));
        Assert.Empty(next.Of(Day.AddDays(-7)));
        Assert.Empty(next.Of(Day.AddDays(1)));
        // The exact list of names also shows that no temporary file and no damaged copy was left
        // behind.
        Assert.Equal([FileDailyAttempts.FileName], m_folder.Names());
    }

    /// <summary>Damage beside attempts that still read: what is kept, and how many.</summary>
    [Theory]
    [InlineData("not JSON at all", "{ not json", "")]
    [InlineData("null", "null", "")]
    [InlineData("a list", "[]", "")]
    [InlineData("cut off", "{\"days\": {\"2027-01-15\": {\"Ships\": {\"outcome\": \"finished\", \"score\": 40}, \"Network\": {\"outc", "Ships")]
    [InlineData("an outcome that is none", "{\"days\": {\"2027-01-15\": {\"Ships\": {\"outcome\": \"won\"}, \"Network\": {\"outcome\": \"started\"}}}}", "Network")]
    [InlineData("a score below nothing", "{\"days\": {\"2027-01-15\": {\"Ships\": {\"outcome\": \"finished\", \"score\": -5}, \"Network\": {\"outcome\": \"started\"}}}}", "Network")]
    [InlineData("a day that is none", "{\"days\": {\"2027-02-30\": {\"Ships\": {\"outcome\": \"started\"}}, \"2027-01-15\": {\"Network\": {\"outcome\": \"started\"}}}}", "Network")]
    [InlineData("an attempt of the wrong kind", "{\"days\": {\"2027-01-15\": {\"Ships\": 3, \"Network\": {\"outcome\": \"started\"}}}}", "Network")]
    [InlineData("more after its end", "{\"days\": {\"2027-01-15\": {\"Network\": {\"outcome\": \"started\"}}}} {}", "Network")]
    public void A_damaged_file_is_set_aside_keeping_every_attempt_that_still_reads_and_the_player_is_told(string what, string content, string kept)
    {
        File.WriteAllText(m_folder.File(FileDailyAttempts.FileName), content);
        var repairs = new FileRepairs();
        var told = new List<FileRepairs.Repair>();
        // The listener is added before the store opens, so that a repair made while opening is
        // heard.
        repairs.Listen(told.Add);

        var attempts = Open(repairs);

        // Assert.True is used for its message, which names the failing case. Games are joined by
        // spaces, so an empty string means that nothing was kept.
        Assert.True(kept == string.Join(' ', attempts.Of(Day).Select(a => a.Game)), $"{what}: {string.Join(' ', attempts.Of(Day))}");
        Assert.Equal(content, File.ReadAllText(Aside));
        // Exactly one repair is expected. Each case keeps one game at most, so the count is 0 or
        // 1; a case that kept two would need this expression changed.
        Assert.Equal([new FileRepairs.Repair(FileDailyAttempts.RepairedTitle, FileDailyAttempts.FileName, Aside, kept.Length == 0 ? 0 : 1)], told);
        Assert.True(m_log.Contains("moved to " + Aside), what);
        // What was kept is written back at once; the damaged copy stays as it was.
        Assert.Equal(attempts.Of(Day), Open().Of(Day));
        // A store that has just repaired its file must go on saving: the new attempt has to reach
        // the fresh file and leave the set-aside copy alone.
        attempts.Keep(Day, new DailyAttempt("Warehouse", DailyOutcome.Started));
        Assert.Contains(new DailyAttempt("Warehouse", DailyOutcome.Started), Open().Of(Day));
        Assert.Equal(content, File.ReadAllText(Aside));
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"days\": {}}")]
    [InlineData("{\"days\": {\"2027-01-15\": {}}, \"note\": \"kept by a later version\"}")]
    public void A_file_that_holds_no_attempt_is_no_damage(string content)
    {
        File.WriteAllText(m_folder.File(FileDailyAttempts.FileName), content);

        Assert.Empty(Open().Of(Day));
        // An empty object, an empty day and an unknown property are all valid content, so nothing
        // may be moved aside.
        Assert.False(File.Exists(Aside));
    }

    [Fact]
    public void An_unusable_folder_keeps_the_session_s_attempts_in_memory()
    {
        // A plain file occupies the path, so no folder can be created or opened there.
        var notAFolder = m_folder.File("taken");
        File.WriteAllText(notAFolder, "");

        var attempts = FileDailyAttempts.OpenOrInMemory(notAFolder, m_log);
        attempts.Keep(Day, new DailyAttempt("Ships", DailyOutcome.Started));

        // The fallback has the same interface, so the caller goes on keeping and reading attempts;
        // only the log tells that they will not outlast the session.
        Assert.IsType<MemoryDailyAttempts>(attempts);
        Assert.Single(attempts.Of(Day));
        Assert.True(m_log.Contains("unusable"));
    }
}
