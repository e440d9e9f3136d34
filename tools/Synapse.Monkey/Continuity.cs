using System.Text.Json;
using System.Xml;
using System.Xml.Linq;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Monkey;

/// <summary>
/// What must hold of the data folder from one landed write to the next and across every restart,
/// whatever write a kill struck. Each profile that lands keeps the profile's own rules; its progress
/// (category levels and points, per-game levels, best-score tables) never goes back; a best score
/// enters a table in the same write as the run's points; energy moves only by a refill, a spend or its
/// refund, a pack, a streak prize or an ad. Every pack the store completed is credited once: never
/// more than were bought, and all of them once the next start has run. Unlocked achievements are never
/// lost; the leaderboard never holds more points than the profile; a finished run keeps its points;
/// no temporary file and no damaged file is left after a start, and every kept run's record reads.
/// Only the newest state is held: nothing here grows with the events.
/// </summary>
public sealed class Continuity
{
    private static readonly string s_profileFile = SaveManager.SaveKey + FilePreferenceStore.FileEnding;
    private static readonly string s_journalFile = PurchaseJournal.Key + FilePreferenceStore.FileEnding;
    // The paid energy of the three packs.
    private static readonly int[] s_packs = [50, 150, 1000];

    private readonly MonkeyWorld m_world;
    private readonly Func<MonkeyGame?> m_game;
    private SavedData? m_profile;
    private HashSet<string> m_journal = new(StringComparer.Ordinal);
    private HashSet<string> m_unlocked = new(StringComparer.Ordinal);
    // Records written to the archive since the last start, checked (and let go) at the next one.
    private readonly List<string> m_newRecords = new();
    private int m_lastCost;
    private RunRecord? m_lastFinished;

    public Continuity(MonkeyWorld world, Func<MonkeyGame?> game)
    {
        m_world = world;
        m_game = game;
    }

    /// <summary>The first broken rule, or null.</summary>
    public string? Broken { get; private set; }

    /// <summary>Paid energy of every pack the store completed, and of the packs credited to the profile.</summary>
    public long Bought { get; private set; }
    public long Credited { get; private set; }
    public long ProfileWrites { get; private set; }
    public long Purchases { get; private set; }
    /// <summary>The points the profile held when the last finished run's end returned: a restart keeps at least these.</summary>
    public int KeptPoints { get; private set; }

    /// <summary>A write landed (the game is still inside it): the file on the disk is checked against the last one.</summary>
    public void Landed(string path)
    {
        if (Broken is not null) return;
        var name = Path.GetFileName(path);
        var folder = Path.GetDirectoryName(path);
        try
        {
            if (folder == m_world.Folder)
            {
                if (name == s_profileFile) Broken = ProfileLanded(Helper.Deserialize(File.ReadAllText(path)));
                else if (name == s_journalFile) Broken = JournalLanded(File.ReadAllText(path));
                else if (name == FileGameServices.FileName) Broken = ServicesLanded(File.ReadAllText(path));
            }
            else if (Path.GetFileName(folder) == FolderRunArchive.FolderName && m_newRecords.Count < 64) m_newRecords.Add(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or XmlException or JsonException)
        {
            Broken = $"{name} as it landed does not read: {e.Message}";
        }
    }

    /// <summary>After every event and at a kill: a run that finished in this process kept its points once its end returned.</summary>
    public void AfterEvent(MonkeyGame game)
    {
        var runs = game.Runtime.Shared.Get<RunRecords>();
        if (runs?.Last is not { } last || ReferenceEquals(last, m_lastFinished)) return;
        m_lastFinished = last;
        if (last.Result.Outcome == RunOutcome.Finished) KeptPoints = game.Saves.m_savedData.m_allPoints;
    }

    /// <summary>What must hold once a new process has started over the folder (its first frame run).</summary>
    public string? AfterStart(MonkeyGame game)
    {
        if (Broken is not null) return Broken;
        m_lastFinished = null;
        var inPlay = game.Saves.m_savedData;
        if (m_profile is not null && Progress(m_profile, inPlay, "after the restart the profile in play") is { } lost) return lost;
        if (inPlay.m_allPoints < KeptPoints)
            return $"a finished run's points were lost: the profile held {KeptPoints} points once its end returned, {inPlay.m_allPoints} after the restart";
        if (Credited != Bought)
            return $"after the restart {Bought} paid energy was bought and {Credited} credited: " + (Credited < Bought ? "a pack was lost" : "a pack was credited twice");
        foreach (var id in m_unlocked)
            if (!game.Services.IsAchievementUnlocked(id)) return $"the achievement {id} was unlocked before the restart and is not after it";
        var board = game.Platform.Settings.HighScoresLeaderboardId;
        if (game.Services.Scores(board) is { Count: > 0 } scores && scores[^1].Score > inPlay.m_allPoints)
            return $"the leaderboard's newest total is {scores[^1].Score}, but the profile holds {inPlay.m_allPoints} points after the restart";
        return Folder();
    }

    /// <summary>No write a kill cut short is left after a start, nothing was found damaged, and every record kept since the last start reads.</summary>
    private string? Folder()
    {
        foreach (var path in Directory.EnumerateFiles(m_world.Folder, "*", SearchOption.AllDirectories))
        {
            var name = Path.GetFileName(path);
            var where = Path.GetRelativePath(m_world.Folder, path);
            if (DurableFile.IsOwnTemporary(name)) return $"{where}, left by a write a kill cut short, is still there after the start";
            if (name.Contains(".damaged-", StringComparison.Ordinal)) return $"{where}: a file was found damaged after a kill";
        }
        foreach (var path in m_newRecords)
        {
            if (!File.Exists(path)) continue;
            if (RunRecord.Read(File.ReadAllBytes(path), out var problem, out var detail) is null)
                return $"the kept run {Path.GetFileName(path)} does not read: {problem} {detail}";
        }
        m_newRecords.Clear();
        return null;
    }

    private string? ProfileLanded(SavedData next)
    {
        ProfileWrites++;
        if (Invariants.Profile(next) is { } bad) return "the profile as it landed: " + bad;
        var prev = m_profile;
        m_profile = next;
        if (prev is null) return null;
        return Progress(prev, next, "a profile that landed") ?? ScoresAndPoints(prev, next) ?? Energy(prev, next);
    }

    /// <summary>Levels, points and best scores never go back.</summary>
    private static string? Progress(SavedData before, SavedData after, string what)
    {
        foreach (var c in MiniGames.Categories)
        {
            if (CategoryFields.Level(after, c) < CategoryFields.Level(before, c))
                return $"{what}: the {c} level went down from {CategoryFields.Level(before, c)} to {CategoryFields.Level(after, c)}";
            if (CategoryFields.AllPoints(after, c) < CategoryFields.AllPoints(before, c))
                return $"{what}: the {c} points went down from {CategoryFields.AllPoints(before, c)} to {CategoryFields.AllPoints(after, c)}";
        }
        if (after.m_allPoints < before.m_allPoints) return $"{what}: all points went down from {before.m_allPoints} to {after.m_allPoints}";
        foreach (var g in MiniGames.All)
        {
            if (g.UnlockedLevel(after) < g.UnlockedLevel(before))
                return $"{what}: {g.Screen}'s level went down from {g.UnlockedLevel(before)} to {g.UnlockedLevel(after)}";
            var (a, b) = (g.BestScores(before), g.BestScores(after));
            for (var i = 0; i < a.Length && i < b.Length; i++)
                if (b[i] < a[i]) return $"{what}: {g.Screen}'s best scores went from {string.Join(", ", a)} to {string.Join(", ", b)}";
        }
        return null;
    }

    /// <summary>A run's end enters its score in its game's table and credits the same points to that game's category, in one write.</summary>
    private static string? ScoresAndPoints(SavedData before, SavedData after)
    {
        var gained = after.m_allPoints - before.m_allPoints;
        MiniGame? entered = null;
        foreach (var g in MiniGames.All)
        {
            if (g.BestScores(before).AsSpan().SequenceEqual(g.BestScores(after))) continue;
            if (entered is not null) return $"{entered.Screen}'s and {g.Screen}'s best scores changed in one write";
            entered = g;
        }
        Category? grew = null;
        foreach (var c in MiniGames.Categories)
        {
            if (CategoryFields.AllPoints(after, c) == CategoryFields.AllPoints(before, c)) continue;
            if (grew is not null) return $"the {grew} and {c} points grew in one write";
            grew = c;
        }
        if (entered is not null)
        {
            var expected = (int[])entered.BestScores(before).Clone();
            new SavedData().CompareScores(gained, expected);
            if (!expected.AsSpan().SequenceEqual(entered.BestScores(after)))
                return $"{entered.Screen}'s best scores went from {string.Join(", ", entered.BestScores(before))} to {string.Join(", ", entered.BestScores(after))}, but the points grew by {gained}";
            if (gained > 0 && grew != entered.Category) return $"{entered.Screen}'s table took {gained}, but the {grew?.ToString() ?? "no"} category's points grew";
            return null;
        }
        if (gained == 0) return null;
        // The score stayed out of its game's table (below its fifth entry): some game of that category must have kept it out.
        foreach (var g in MiniGames.All)
        {
            if (g.Category != grew) continue;
            var table = (int[])g.BestScores(before).Clone();
            new SavedData().CompareScores(gained, table);
            if (table.AsSpan().SequenceEqual(g.BestScores(before))) return null;
        }
        return $"the {grew} points grew by {gained} and no best-score table of that category took the score";
    }

    private string? Energy(SavedData before, SavedData after)
    {
        var free = after.m_playerEnergy - before.m_playerEnergy;
        var paid = after.m_paidPlayerEnergy - before.m_paidPlayerEnergy;
        if (free == 0 && paid == 0) return null;
        var game = m_game();
        var cost = game?.Runtime.ScreenRoot.GetInChildren<RunController>()?.m_energyValue ?? m_lastCost;
        if (cost > 0) m_lastCost = cost;
        var settings = game?.Platform.Settings ?? new GameSettings();
        // A spend (free first, else paid, else both), or the refund of one when a run is called off.
        if (cost > 0 && ((free <= 0 && paid <= 0 && free + paid == -cost) || (free >= 0 && paid >= 0 && free + paid == cost))) return null;
        if (paid == 0)
        {
            // The refill: whole hours up to the level, or back to the level from above it.
            if (after.m_playerEnergy == settings.DefaultEnergyLevel || (free > 0 && after.m_playerEnergy < settings.DefaultEnergyLevel)) return null;
            // A rewarded ad's unit.
            if (free == 1) return null;
        }
        if (free == 0 && paid > 0)
        {
            if (Array.IndexOf(s_packs, paid) >= 0) return Credit(paid);
            if (after.m_daysInStreak != before.m_daysInStreak && paid == DailyStreak.PaidEnergyFor(after.m_daysInStreak)) return null;
        }
        return $"energy went from free {before.m_playerEnergy}, paid {before.m_paidPlayerEnergy} to free {after.m_playerEnergy}, paid {after.m_paidPlayerEnergy}: "
            + "no refill, spend, pack, prize or ad makes that";
    }

    private static int PackEnergy(GameSettings settings, string product) =>
        product == settings.Energy50ProductId ? 50 : product == settings.Energy150ProductId ? 150 : product == settings.Energy1000ProductId ? 1000 : 0;

    private string? Credit(int energy)
    {
        Credited += energy;
        return Credited > Bought ? $"{Credited} paid energy credited, but only {Bought} bought: a pack was credited twice" : null;
    }

    /// <summary>Transactions new to the journal are packs the store completed (it journals before it delivers).</summary>
    private string? JournalLanded(string text)
    {
        var settings = m_game()?.Platform.Settings ?? new GameSettings();
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in XElement.Parse(text).Elements("transaction"))
        {
            var id = (string?)t.Attribute("id") ?? "";
            ids.Add(id);
            if (m_journal.Contains(id)) continue;
            Bought += PackEnergy(settings, (string?)t.Attribute("product") ?? "");
            Purchases++;
        }
        m_journal = ids;
        return null;
    }

    private string? ServicesLanded(string text)
    {
        using var doc = JsonDocument.Parse(text);
        var unlocked = new HashSet<string>(StringComparer.Ordinal);
        if (doc.RootElement.TryGetProperty("achievements", out var achievements))
            foreach (var a in achievements.EnumerateObject()) unlocked.Add(a.Name);
        foreach (var id in m_unlocked)
            if (!unlocked.Contains(id)) return $"{FileGameServices.FileName} lost the unlocked achievement {id}";
        m_unlocked = unlocked;
        return null;
    }
}
