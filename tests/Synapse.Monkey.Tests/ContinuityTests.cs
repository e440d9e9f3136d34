/*
 * Feeds hand-made files to Continuity and checks whether it reports a break. The landing tests
 * write a valid profile, then a changed one, and expect a complaint only if nothing accounts for
 * the change. The start tests leave files in a world's folder, start a game on it and look for the
 * expected words in what AfterStart returns. Land writes a file and then announces its path, while
 * a file written or deleted directly is a change Continuity is not told about.
 */
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Monkey.Tests;

/// <summary>The checks across writes and restarts catch what a kill could break, and let normal play through.</summary>
public class ContinuityTests
{
    private const string Profile = SaveManager.SaveKey + FilePreferenceStore.FileEnding;
    private const string Journal = PurchaseJournal.Key + FilePreferenceStore.FileEnding;
    /// <summary>
    /// One transaction still pending. Its product is the 150 energy pack, which is the amount the
    /// pack cases below add to the paid energy: 10 becomes 160.
    /// </summary>
    private const string PendingPack = "<purchases><transaction id=\"t-1\" product=\"vlq_energy_150\" store=\"pending\" /></purchases>";

    /// <summary>Free 2, paid 10, a six-day streak, Math at level 3, a full Kakurasu table, Kakurasu's second start level open.</summary>
    private static SavedData Before()
    {
        var d = new SavedData { m_playerEnergy = 2, m_paidPlayerEnergy = 10, m_daysInStreak = 6, m_kakurasuLevel = 1 };
        d.m_kakurasuBestScores = [40, 30, 20, 20, 20];
        Points(d, Category.Math, 85);
        return d;
    }

    /// <summary>
    /// Adds the points to the category's total, the overall total and the level together, through
    /// the references CategoryFields returns. If one were left out, the profile would contradict
    /// itself and a case could be caught for the wrong reason.
    /// </summary>
    private static void Points(SavedData d, Category c, int points)
    {
        CategoryFields.AllPoints(d, c) += points;
        d.m_allPoints += points;
        d.calculateLevel(ref CategoryFields.Level(d, c), ref CategoryFields.PointsLeft(d, c), points);
    }

    /// <summary>
    /// Each row holds a name, the change made to the profile from Before, whether a pack is
    /// journaled first, and whether the change must be caught. Most cases come in pairs that differ
    /// in one fact. Paid energy going from 10 to 15 passes when the streak moves from 6 to 7 and is
    /// caught when it does not. Ten Math points pass without a new best score because the full
    /// Kakurasu table ends at 20, while 7 Visual points are caught because the Network table would
    /// have taken them.
    /// </summary>
    public static TheoryData<string, Action<SavedData>, bool, bool> Landings() => new()
    {
        { "a run's end: its best score and its points", d => { d.m_networkBestScores = [7, -1, -1, -1, -1]; Points(d, Category.Visual, 7); }, false, false },
        { "a run's end below its table: its points alone", d => Points(d, Category.Math, 10), false, false },
        { "a best score without its points", d => d.m_networkBestScores = [7, -1, -1, -1, -1], false, true },
        { "points without the best score they make", d => Points(d, Category.Visual, 7), false, true },
        { "a best score and points of another skill", d => { d.m_networkBestScores = [7, -1, -1, -1, -1]; Points(d, Category.Memory, 7); }, false, true },
        { "a best score that went down", d => d.m_kakurasuBestScores = [40, 30, 20, 20, -1], false, true },
        { "a game's level that went down", d => d.m_kakurasuLevel = 0, false, true },
        { "a refill by the hours", d => d.m_playerEnergy = 4, false, false },
        { "free energy beyond the full level from nowhere", d => d.m_playerEnergy = 7, false, true },
        { "paid energy from nowhere", d => d.m_paidPlayerEnergy = 13, false, true },
        { "a streak prize", d => { d.m_daysInStreak = 7; d.m_paidPlayerEnergy = 15; }, false, false },
        { "a prize with no streak to earn it", d => d.m_paidPlayerEnergy = 15, false, true },
        { "a pack the store sold", d => d.m_paidPlayerEnergy = 160, true, false },
        { "a pack nobody bought", d => d.m_paidPlayerEnergy = 160, false, true },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_profile_that_lands_is_checked_against_the_one_before_it(string what, Action<SavedData> change, bool packBought, bool caught)
    {
        using var world = new MonkeyWorld();
        var continuity = new Continuity(world, () => null);
        var before = Before();
        // The first landing gives Continuity the profile that the next one is measured against.
        Land(world, continuity, Profile, Helper.Serialize(before));
        // The journal has to land before the profile that holds its energy, otherwise the 150
        // would come from nowhere.
        if (packBought) Land(world, continuity, Journal, PendingPack);
        // The change is made to a copy read back from the serialized text, so it starts from just
        // what the first landing put on the disk.
        var after = Helper.Deserialize(Helper.Serialize(before));
        change(after);

        Land(world, continuity, Profile, Helper.Serialize(after));

        // Both directions are tested: a missed break fails, and so does a complaint about normal
        // play. The message names the row and what was reported.
        Assert.True(continuity.Broken is not null == caught, $"{what}: {continuity.Broken ?? "nothing caught"}");
    }

    /// <summary>
    /// The last column is a piece of text the report must contain, or null where nothing may be
    /// reported.
    /// </summary>
    public static TheoryData<string, Action<MonkeyWorld, Continuity>, string?> Starts() => new()
    {
        { "a clean start", (_, _) => { }, null },
        { "a pack bought and lost with its journal", (w, c) => { Land(w, c, Journal, PendingPack); File.Delete(Path.Combine(w.Folder, Journal)); }, "a pack was lost" },
        { "an achievement lost", (w, c) =>
            {
                // The achievement lands first, so Continuity has seen it. Deleting the file
                // afterwards without a word leaves the game to start with no trace of it.
                Land(w, c, FileGameServices.FileName, "{\"achievements\":{\"streak7Days\":\"2027-01-01T10:00:00+00:00\"}}");
                File.Delete(Path.Combine(w.Folder, FileGameServices.FileName));
            }, "streak7Days" },
        { "a leaderboard ahead of the profile", (w, _) => File.WriteAllText(Path.Combine(w.Folder, FileGameServices.FileName),
            "{\"achievements\":{},\"leaderboards\":{\"HighScores\":[{\"score\":50,\"date\":\"2027-01-01T10:00:00+00:00\"}]}}"), "leaderboard" },
        { "a write a kill left in a folder no start tidies", (w, _) =>
            {
                // The leftover lies in a subfolder and has the file's name, 32 characters and
                // .tmp. Its lone brace is the start of a write that never finished.
                Directory.CreateDirectory(Path.Combine(w.Folder, "history"));
                File.WriteAllText(Path.Combine(w.Folder, "history", "runs.json." + new string('a', 32) + ".tmp"), "{");
            }, "left by a write a kill cut short" },
        { "a file set aside as damaged", (w, _) => File.WriteAllText(Path.Combine(w.Folder, Profile), "<SavedData><m_playerEnergy>x"), "damaged" },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void What_a_start_finds_on_the_disk_is_checked_against_what_was_kept(string what, Action<MonkeyWorld, Continuity> leave, string? caught)
    {
        using var world = new MonkeyWorld();
        var continuity = new Continuity(world, () => null);
        // The files must be in place before the game is built, because the start is what reads
        // them, and AfterStart judges the state that start leaves.
        leave(world, continuity);

        using var game = new MonkeyGame(world, 3, null);
        var broken = continuity.AfterStart(game);

        if (caught is null) Assert.True(broken is null, $"{what}: {broken}");
        else Assert.True(broken?.Contains(caught, StringComparison.Ordinal) == true, $"{what}: {broken ?? "nothing caught"}");
    }

    private static void Land(MonkeyWorld world, Continuity continuity, string file, string text)
    {
        var path = Path.Combine(world.Folder, file);
        // Landed is given only the path, so the new text has to be on the disk before the call.
        File.WriteAllText(path, text);
        continuity.Landed(path);
    }
}
