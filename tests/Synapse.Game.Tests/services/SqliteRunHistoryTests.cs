using System.Runtime.InteropServices;
using Microsoft.Data.Sqlite;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

/// <summary>
/// The history's file as the next session meets it: every field read back as written, values a hand
/// edit put out of range left out, and a damaged or foreign file of any kind set aside whole while a
/// new one takes the runs.
/// </summary>
public sealed class SqliteRunHistoryTests : IDisposable
{
    private static readonly DateTimeOffset s_now = new(2027, 1, 15, 10, 30, 0, TimeSpan.Zero);

    private readonly TempFolder m_folder = new();

    public void Dispose()
    {
        // The engine keeps no pool (the store turns it off), so nothing holds the files once closed.
        m_folder.Dispose();
    }

    private SqliteRunHistory Open() => new(m_folder.Path, new FixedClock(s_now));

    private string DbPath => m_folder.File(SqliteRunHistory.FileName);

    private static RunSummary Run(int minute, string game = "Ships", int score = 120) =>
        new(new DateTime(2027, 1, 14, 9, minute, 7, 250, DateTimeKind.Utc), game, "Tactical", 2, score, score, 13, 95.5, 3, 4, 5,
            $"{game}-20270114-09{minute:D2}07250-{score:D4}.run", Daily: false);

    private static List<HistoryNote> Notes(SqliteRunHistory history)
    {
        var notes = new List<HistoryNote>();
        while (history.TryTakeNote(out var note)) notes.Add(note);
        return notes;
    }

    [Fact]
    public void Every_field_of_every_run_reads_back_in_the_next_session_oldest_first()
    {
        RunSummary[] runs =
        [
            Run(40) with { Daily = true, OpenedStartLevel = true },
            Run(10, "Warehouse", 0) with { Category = "Fast", RecordName = null, Seconds = 0, WrongMoves = 1, CategoryLevelAfter = 4 },
            Run(20, "Kakurasu", HistoryRanges.MaxScore) with { Category = "Math", StartLevel = 0, WrongMoves = 0, Boards = 0 },
        ];
        using (var first = Open())
        {
            first.Add(runs[0]);
            first.AddAll(runs[1..]);
            Assert.Empty(Notes(first));
        }

        using var next = Open();
        Assert.Equal(runs.OrderBy(r => r.EndedUtc), next.ReadAll());
        Assert.All(next.ReadAll(), r => Assert.Equal(DateTimeKind.Utc, r.EndedUtc.Kind));
        Assert.Empty(Notes(next));
        Assert.DoesNotContain(m_folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void Runs_written_later_come_in_the_order_they_were_given_and_a_read_waits_for_them()
    {
        using var history = Open();
        var runs = Enumerable.Range(0, 40).Select(i => Run(i % 60, score: i)).ToArray();
        foreach (var run in runs) history.AddLater(run);

        Assert.Equal(runs.Select(r => r.Score), history.ReadAll().Select(r => r.Score));
        Assert.True(history.IsIdle);
    }

    /// <summary>A hand edit, as SQL on the stored row; whether the run is still read (with its record name, or without).</summary>
    public static TheoryData<string, string, bool> HandEdits => new()
    {
        { "a negative score", "UPDATE runs SET score = -5", false },
        { "a score past any run", "UPDATE runs SET score = 99999999999", false },
        { "a time in the year 9000", "UPDATE runs SET ended_ms = 221845392000000", false },
        { "a time before the game's years", "UPDATE runs SET ended_ms = -1", false },
        { "a game name of ten thousand letters", "UPDATE runs SET game = replace(hex(zeroblob(5000)), '0', 'x')", false },
        { "a game name with a line break", "UPDATE runs SET game = 'Ships' || char(10) || 'x'", false },
        { "a level lower after the run than before", "UPDATE runs SET level_after = 1, level_before = 9", false },
        { "a run of a thousand days", "UPDATE runs SET seconds = 86400000", false },
        { "a daily flag of 7", "UPDATE runs SET daily = 7", false },
        { "text in a number's place", "UPDATE runs SET boards = 'many'", true },
        { "a record name that climbs out of the folder", "UPDATE runs SET record = '../../../etc/passwd'", true },
        { "a record name that is a number", "UPDATE runs SET record = 12", true },
    };

    [Theory]
    [MemberData(nameof(HandEdits))]
    public void A_run_edited_by_hand_out_of_its_ranges_is_left_out_and_the_others_still_read(string what, string edit, bool stillRead)
    {
        using (var history = Open()) history.AddAll([Run(1, score: 10), Run(2, score: 20)]);
        Edit($"{edit} WHERE score = 20 OR id = 2");

        using var next = Open();
        var read = next.ReadAll();

        Assert.True(stillRead ? read.Count == 2 : read.Count == 1 && read[0].Score == 10, what);
        Assert.All(read, r => Assert.True(r.RecordName is null || HistoryRanges.IsRecordName(r.RecordName), what));
        if (!stillRead) Assert.Contains(Notes(next), n => n.Line.Contains("1 runs in", StringComparison.Ordinal));
        Assert.DoesNotContain(m_folder.Names(), n => n.Contains("damaged", StringComparison.Ordinal));
    }

    /// <summary>What stands where the history should be: how to make it, and whether the old runs can be had back from it.</summary>
    public static TheoryData<string> Damages => new()
    {
        "not a database",
        "damaged pages",
        "another program's tables",
        "another program's database",
        "the runs table without some columns",
        "a newer version's schema",
        "a folder",
        "a FIFO",
        "a file the player may not read",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_history_is_set_aside_whole_with_a_card_and_a_new_one_keeps_the_runs(string damage)
    {
        if (!Make(damage, out var salvageable)) return;
        var original = Snapshot(DbPath);
        HistoryNote card;

        using (var history = Open())
        {
            var notes = new List<HistoryNote>();
            IReadOnlyList<RunSummary> read = [];
            // On this thread as the player's user, so a file's mode binds even for root.
            PlainUser.Run(() =>
            {
                // Whatever stands there, reading neither throws nor waits on it.
                read = history.ReadAll();
                history.Add(Run(30, score: 77));
                notes = Notes(history);
            });

            card = Assert.Single(notes, n => n.SetAsideCopy is not null);
            Assert.Equal(m_folder.File(SqliteRunHistory.FileName + ".damaged-20270115-103000"), card.SetAsideCopy);
            // Of damaged pages, the rows before the first bad one may still read; of the others all or none.
            if (salvageable is { } all) Assert.Equal(all ? 1 : 0, card.Kept);
            Assert.Equal(card.Kept, read.Count);
            // Moved, never written over: the very bytes (or the very thing) that stood there.
            Assert.Equal(original, Snapshot(card.SetAsideCopy!));
        }
        using var next = Open();
        Assert.Equal([.. Enumerable.Repeat(10, card.Kept), 77], next.ReadAll().Select(r => r.Score));
        Assert.Empty(Notes(next));
    }

    /// <summary>Puts <paramref name="damage"/> in the history's place; false when this system cannot make it.</summary>
    /// <param name="salvageable">Whether its one run can be read back; null when that depends on where the damage fell.</param>
    private bool Make(string damage, out bool? salvageable)
    {
        salvageable = false;
        switch (damage)
        {
            case "not a database":
                File.WriteAllText(DbPath, "<SavedData>this is no database</SavedData>");
                break;
            case "damaged pages":
                using (var history = Open()) history.AddAll(Enumerable.Range(0, 300).Select(i => Run(i % 60, score: 10)).ToArray());
                // Past the header and the first pages: the rows' pages hold noise, the header still says SQLite.
                using (var file = new FileStream(DbPath, FileMode.Open))
                {
                    file.Position = 4096 * 2;
                    file.Write(Enumerable.Repeat((byte)0xA5, 4096 * 3).ToArray());
                }
                salvageable = null;
                break;
            case "another program's tables":
                Edit("CREATE TABLE notes (id INTEGER PRIMARY KEY, text TEXT)");
                break;
            case "another program's database":
                Edit("PRAGMA application_id = 1234; CREATE TABLE notes (id INTEGER PRIMARY KEY)");
                break;
            case "the runs table without some columns":
                Edit("CREATE TABLE runs (id INTEGER PRIMARY KEY, ended_ms INTEGER, game TEXT); PRAGMA user_version = 1");
                break;
            case "a newer version's schema":
                using (var history = Open()) history.Add(Run(1, score: 10));
                Edit("PRAGMA user_version = 99");
                salvageable = true;
                break;
            case "a folder":
                Directory.CreateDirectory(DbPath);
                File.WriteAllText(Path.Combine(DbPath, "inside.txt"), "kept");
                break;
            case "a FIFO":
                if (!OperatingSystem.IsLinux()) return false;
                Assert.Equal(0, mkfifo(DbPath, 0b110_000_000));
                break;
            case "a file the player may not read":
                if (!OperatingSystem.IsLinux()) return false;
                using (var history = Open()) history.Add(Run(1, score: 10));
                File.SetUnixFileMode(DbPath, UnixFileMode.None);
                break;
        }
        return true;
    }

    [Fact]
    public void The_log_of_a_damaged_history_goes_aside_with_it_and_never_into_the_new_one()
    {
        using (var history = Open()) history.Add(Run(1, score: 10));
        // As a killed session leaves it: a log beside the file, here with the file's own rows in it.
        File.Copy(DbPath, DbPath + "-wal");
        File.WriteAllText(DbPath, "garbage in place of the database");

        using var fresh = Open();
        Assert.Empty(fresh.ReadAll());
        var aside = Assert.Single(Notes(fresh), n => n.SetAsideCopy is not null).SetAsideCopy!;

        Assert.True(File.Exists(aside + "-wal"));
        fresh.Add(Run(2, score: 20));
        Assert.Equal([20], fresh.ReadAll().Select(r => r.Score));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_session_s_runs_in_memory_and_writes_them_once_it_can()
    {
        if (!OperatingSystem.IsLinux()) return;
        var folder = Path.Combine(m_folder.Path, "data");
        Directory.CreateDirectory(folder);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var history = new SqliteRunHistory(folder, new FixedClock(s_now));
            PlainUser.Run(() =>
            {
                history.Add(Run(1, score: 10));
                history.Add(Run(2, score: 20));
                Assert.Equal([10, 20], history.ReadAll().Select(r => r.Score));
            });
            var notes = Notes(history);
            // Said once however often it fails, and nothing moved aside.
            Assert.Single(notes);
            Assert.Null(notes[0].SetAsideCopy);
            Assert.Empty(Directory.GetFileSystemEntries(folder));

            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            history.Add(Run(3, score: 30));
        }
        finally
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        using var next = new SqliteRunHistory(folder);
        Assert.Equal([10, 20, 30], next.ReadAll().Select(r => r.Score));
    }

    [Fact]
    public void Nothing_is_opened_or_made_until_the_history_is_used()
    {
        using var history = Open();
        Assert.False(history.IsOpen);
        Assert.Empty(m_folder.Names());

        Assert.Empty(history.ReadAll());
        Assert.True(history.IsOpen);
        Assert.Contains(SqliteRunHistory.FileName, m_folder.Names());
    }

    /// <summary>Runs SQL on the history file as a person with a database tool would.</summary>
    private void Edit(string sql)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The bytes of a file, or for anything else what it is.</summary>
    private static string Snapshot(string path)
    {
        if (Directory.Exists(path)) return "folder: " + string.Join(",", Directory.GetFiles(path).Select(Path.GetFileName));
        if (!OperatingSystem.IsLinux()) return Convert.ToBase64String(File.ReadAllBytes(path));
        var mode = File.GetUnixFileMode(path);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        try
        {
            Synapse.Game.Platform.StoredFile.RequireRegularFile(path);
            return Convert.ToBase64String(File.ReadAllBytes(path));
        }
        catch (IOException e)
        {
            return e.Message.Replace(path, "", StringComparison.Ordinal);
        }
        finally
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
