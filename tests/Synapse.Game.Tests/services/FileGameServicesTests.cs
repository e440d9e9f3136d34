/*
 * Checks that unlocked achievements and submitted scores survive in one JSON file, that damage to
 * the file costs as little as possible, and that a new unlock raises a toast. xUnit builds a new
 * instance of the class for each test, so the folder and the log are not shared between tests. A
 * later session is played by opening another FileGameServices on the same folder, so what it
 * reports must have come from the disk. The toast tests add a HeadlessHost and move its frames and
 * time by hand.
 */
using System.Text.Json;
using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Services;
using Synapse.Game.Tests.Platform;

namespace Synapse.Game.Tests.Services;

public sealed class FileGameServicesTests : IDisposable
{
    /// <summary>
    /// This moment is the date stored with entries and also the stamp in a set-aside file's name,
    /// where 10:15:00 on 1 March 2025 becomes 20250301-101500. Changing it means changing those
    /// literals as well.
    /// </summary>
    private static readonly DateTimeOffset s_now = new(2025, 3, 1, 10, 15, 0, TimeSpan.Zero);

    private readonly TempFolder m_folder = new();
    private readonly MemoryLog m_log = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Opens one more session on the same folder. Nothing closes or flushes the session before it,
    /// so the tests rely on an unlock or a submission being in the file by the time its call
    /// returns.
    /// </summary>
    private FileGameServices Open(DateTimeOffset? now = null) =>
        new(m_folder.Path, new GameSettings(), m_log, new FixedClock(now ?? s_now));

    [Fact]
    public void Unlocks_and_submitted_totals_with_their_dates_are_read_back_by_the_next_session()
    {
        var first = Open();
        first.UnlockAchievement("pointsInOneGame10");
        first.SubmitScore("HighScores", 120);
        // The second session must add to what the first one wrote. If it began empty, its own
        // write would drop the first unlock and the score of 120, and the third session would miss
        // them.
        var later = Open(s_now.AddDays(1));
        later.UnlockAchievement("streak7Days");
        later.SubmitScore("HighScores", 480);

        var third = Open();

        Assert.True(third.IsAchievementUnlocked("pointsInOneGame10"));
        Assert.True(third.IsAchievementUnlocked("streak7Days"));
        Assert.False(third.IsAchievementUnlocked("pointsInOneGame50"));
        Assert.Equal(s_now, third.Unlocked["pointsInOneGame10"]);
        Assert.Equal(s_now.AddDays(1), third.Unlocked["streak7Days"]);
        Assert.Equal([new SubmittedScore(120, s_now), new SubmittedScore(480, s_now.AddDays(1))], third.Scores("HighScores"));
        // Plain JSON a person can read, and nothing left over from the writes.
        using var json = JsonDocument.Parse(File.ReadAllText(m_folder.File(FileGameServices.FileName)));
        Assert.Equal(2, json.RootElement.GetProperty("achievements").EnumerateObject().Count());
        // Comparing the whole list of names also catches a temporary or set-aside file left beside
        // the real one.
        Assert.Equal([FileGameServices.FileName], m_folder.Names());
    }

    [Fact]
    public void Only_the_newest_submissions_are_kept()
    {
        var services = Open();
        // Five submissions more than are kept, so totals 1 to 5 must fall out. The list then runs
        // from 6 to KeptScores + 5, oldest first.
        for (var total = 1; total <= FileGameServices.KeptScores + 5; total++) services.SubmitScore("HighScores", total);

        var kept = Open().Scores("HighScores");

        Assert.Equal(FileGameServices.KeptScores, kept.Count);
        Assert.Equal((6L, FileGameServices.KeptScores + 5L), (kept[0].Score, kept[^1].Score));
    }

    /// <summary>
    /// The cases go from text that does not parse, through JSON whose root is no object, to a
    /// proper root with a wrong value inside. None of them holds an entry that can be kept.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"achievements\": null}")]
    [InlineData("{\"achievements\": {\"pointsInOneGame10\": 5}}")]
    [InlineData("{\"leaderboards\": {\"HighScores\": [{\"score\": \"many\"}]}}")]
    public void A_damaged_file_is_set_aside_and_the_services_start_empty(string content)
    {
        File.WriteAllText(m_folder.File(FileGameServices.FileName), content);

        var services = Open();

        Assert.Empty(services.Unlocked);
        Assert.Empty(services.Scores("HighScores"));
        var aside = m_folder.File(FileGameServices.FileName + ".damaged-20250301-101500");
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.True(m_log.Contains("moved to " + aside));

        // The set-aside copy is compared again after a new unlock has been saved, because that
        // write must go to a new file and leave the evidence as it was.
        services.UnlockAchievement("pointsInOneGame10");
        Assert.True(Open().IsAchievementUnlocked("pointsInOneGame10"));
        Assert.Equal(content, File.ReadAllText(aside));
    }

    /// <summary>
    /// The JSON quotes are part of the value, so it can be joined straight into the texts below. It
    /// has to be a constant because attribute arguments are fixed at compile time.
    /// </summary>
    private const string Date = "\"2025-02-01T09:00:00+00:00\"";

    /// <summary>Damage next to readable entries: the unlocks and submissions that still read, and the count kept.</summary>
    [Theory]
    [InlineData("cut off", "{\"achievements\": {\"pointsInOneGame10\": " + Date + ", \"streak7Days\": " + Date + ", \"x\": \"2025-", "pointsInOneGame10 streak7Days", "")]
    [InlineData("a date that is none", "{\"achievements\": {\"pointsInOneGame10\": \"yesterday\", \"streak7Days\": " + Date + "}, \"leaderboards\": {\"HighScores\": [{\"score\": 90, \"date\": " + Date + "}]}}", "streak7Days", "90")]
    [InlineData("a score that is none", "{\"achievements\": {\"streak7Days\": " + Date + "}, \"leaderboards\": {\"HighScores\": [{\"score\": \"many\", \"date\": " + Date + "}, {\"score\": 120, \"date\": " + Date + "}]}}", "streak7Days", "120")]
    [InlineData("a part of the wrong kind", "{\"leaderboards\": [1], \"achievements\": {\"streak7Days\": " + Date + "}}", "streak7Days", "")]
    [InlineData("half of a surrogate pair", "{\"achievements\": {\"streak7Days\": " + Date + ", \"\\ud800\": " + Date + "}}", "streak7Days", "")]
    public void A_damaged_file_keeps_every_entry_that_still_reads_and_the_player_is_told(string what, string content, string unlocked, string scores)
    {
        File.WriteAllText(m_folder.File(FileGameServices.FileName), content);
        var repairs = new FileRepairs();
        var told = new List<FileRepairs.Repair>();
        // Listening begins before the services are built, so a repair reported while they open is
        // caught in the list.
        repairs.Listen(told.Add);

        var services = new FileGameServices(m_folder.Path, new GameSettings(), m_log, new FixedClock(s_now), repairs);

        // The keys are sorted first because the expected text must not depend on the order of the
        // dictionary. Assert.True is used for its message, which names the failing case.
        Assert.True(unlocked == string.Join(' ', services.Unlocked.Keys.Order(StringComparer.Ordinal)), $"{what}: {string.Join(' ', services.Unlocked.Keys)}");
        Assert.Equal(scores, string.Join(' ', services.Scores("HighScores").Select(s => s.Score)));
        var aside = m_folder.File(FileGameServices.FileName + ".damaged-20250301-101500");
        Assert.Equal(content, File.ReadAllText(aside));
        // The count is the kept unlocks plus one if a score is expected. The case with a bad date
        // keeps streak7Days and the score 90, so 1 + 1 = 2; the cut-off case keeps two unlocks and
        // no score, also 2. A new case needs at least one unlock and at most one score, since
        // splitting an empty text still gives one element.
        Assert.Equal([new FileRepairs.Repair(FileGameServices.RepairedTitle, FileGameServices.FileName, aside, unlocked.Split(' ').Length + (scores.Length > 0 ? 1 : 0))], told);
        // Written back at once: the next start reads what was kept.
        Assert.Equal(services.Unlocked.Keys.Order(), Open().Unlocked.Keys.Order());
    }

    /// <summary>
    /// A missing part counts as empty and does not cost the part that is there: the second case has
    /// no leaderboards and still yields its one unlock.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"achievements\": {\"pointsInOneGame10\": \"2025-03-01T10:00:00+00:00\"}}", 1)]
    [InlineData("{\"leaderboards\": {}}", 0)]
    public void A_file_with_a_part_left_out_keeps_what_it_holds(string content, int unlocked)
    {
        File.WriteAllText(m_folder.File(FileGameServices.FileName), content);

        var services = Open();

        Assert.Equal(unlocked, services.Unlocked.Count);
        Assert.Empty(services.Scores("HighScores"));
        services.UnlockAchievement("streak7Days");
        Assert.True(Open().IsAchievementUnlocked("streak7Days"));
    }

    [Fact]
    public void An_unusable_folder_leaves_the_services_in_memory_for_the_session()
    {
        // A plain file stands where the folder should be, so nothing can be created below it
        // whatever rights the test runs with.
        var notAFolder = m_folder.File("taken");
        File.WriteAllText(notAFolder, "");

        // The opening goes through OpenOrInMemory, which must answer with a working object and a
        // log line where the folder cannot be used.
        var services = FileGameServices.OpenOrInMemory(notAFolder, new GameSettings(), m_log);
        services.UnlockAchievement("pointsInOneGame10");

        Assert.IsType<MemoryGameServices>(services);
        Assert.True(services.IsAchievementUnlocked("pointsInOneGame10"));
        Assert.True(m_log.Contains("unusable"));
    }

    [Fact]
    public void A_new_unlock_shows_a_notice_at_the_top_that_fades_out_and_goes()
    {
        // The host is there before the unlock, and the test passes no reference between it and the
        // services. One frame is then run before the toast is looked up.
        var host = new HeadlessHost();
        var services = Open();

        services.UnlockAchievement("pointsInOneGame10");
        host.Frames(1);

        Assert.Equal("Achievement unlocked: 10 points in one game", host.Text(AchievementToast.TextName));
        var toast = host.Get(AchievementToast.ToastName);
        Assert.True(toast.IsDescendantOf(host.Runtime.PersistentRoot));
        Assert.True(toast.WorldCenter.Y < 400, "the notice sits at the top of the canvas");
        // The steps add up to a timeline: at about 1.5 seconds the toast is still fully opaque, at
        // 2.3 it is partly faded, and at 2.6 it is gone. A change to the toast's timing has to
        // keep these three points or move them.
        host.Advance(1.5);
        Assert.Equal(1f, toast.Require<Animator>().Pose.AlphaFactor);
        host.Advance(0.8);
        Assert.InRange(toast.Require<Animator>().Pose.AlphaFactor, 0.01f, 0.99f);
        host.Advance(0.3);
        Assert.Null(host.Find(AchievementToast.ToastName));
    }

    [Fact]
    public void Unlocking_what_was_unlocked_in_an_earlier_session_shows_no_notice()
    {
        // This unlock happens before the host exists. A toast found later could only come from the
        // second session, which has to know the unlock from the file.
        Open().UnlockAchievement("streak7Days");
        var host = new HeadlessHost();

        Open().UnlockAchievement("streak7Days");
        host.Frames(1);

        Assert.Null(host.Find(AchievementToast.ToastName));
    }

    [Fact]
    public void Notices_of_several_unlocks_follow_one_another_and_a_long_burst_is_cut_short()
    {
        var host = new HeadlessHost();
        var services = Open();
        string[] keys = ["pointsInOneGame10", "pointsInOneGame50", "pointsInOneGame100", "pointsInOneGame200", "pointsInOneGame500", "pointsInOneGame1000"];

        foreach (var key in keys) services.UnlockAchievement(key);
        var shown = new List<string>();
        // One step more than there are keys, so a notice beyond the expected ones would still be
        // collected. Each step runs a frame to let a notice appear, then advances by a notice's
        // whole duration so the next can follow.
        for (var step = 0; step < keys.Length + 1; step++)
        {
            host.Frames(1);
            if (host.Find(AchievementToast.TextName) is not null) shown.Add(host.Text(AchievementToast.TextName));
            Assert.True(CountToasts(host.Runtime) <= 1, "one notice at a time");
            host.Advance(AchievementToast.Seconds);
        }

        // The third word of a notice is its number, as in "Achievement unlocked: 10 points in one
        // game". Four of the six notices appear and the last two are only logged.
        Assert.Equal(["10", "50", "100", "200"], shown.Select(s => s.Split(' ')[2]));
        Assert.True(host.Log.Contains("not shown: Achievement unlocked: 500 points in one game"));
        Assert.True(host.Log.Contains("not shown: Achievement unlocked: 1000 points in one game"));
        // Cutting the burst short concerns the notices alone; the unlocks behind the two missing
        // ones must still count.
        Assert.All(keys, k => Assert.True(services.IsAchievementUnlocked(k)));
    }

    /// <summary>
    /// The holder may not exist, which counts as zero toasts.
    /// </summary>
    private static int CountToasts(Runtime runtime) =>
        runtime.PersistentRoot.FindChild(AchievementToast.HolderName)?.Children.Count ?? 0;
}
