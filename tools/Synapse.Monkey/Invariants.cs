using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Monkey;

/// <summary>
/// What must hold after every event, whatever the player did: nothing thrown and no error in the
/// log, no energy below zero, best-score tables in order, category levels that match their points,
/// at most one board, no clock running behind a menu, no elements piling up, no energy spent on the
/// day's challenge, and the stored profile the same as the one in play.
/// </summary>
public sealed class Invariants
{
    // Log lines that report a fault rather than the normal course of the game.
    private static readonly string[] s_errorMarks =
        ["Error", "FAIL", "xception", "could not", "cannot", "does not exist", "not built yet", "There is no", "Too many"];
    // The player said no on the store's card: the store reports it as a failed purchase.
    private static readonly string[] s_normalMarks = ["PurchaseFailureReason: UserCancelled"];

    /// <summary>The stored profile is compared with the one in play after about one event in this many.</summary>
    public const int ProfileCheckEvery = 25;
    /// <summary>Elements a screen may hold beyond its size when first seen (boards, popups, effects).</summary>
    public const int ElementHeadroom = 1500;
    public const int ElementFactor = 3;
    /// <summary>Delayed calls and routines waiting at once; beyond this something schedules without end.</summary>
    public const int MaxPending = 400;

    private readonly MonkeyGame m_game;
    private readonly Random m_random;
    private int m_logRead;
    private readonly Dictionary<string, int> m_elementBase = new(StringComparer.Ordinal);
    private readonly List<Element> m_boards = new();
    private string? m_screen;
    private readonly List<Element> m_counters = new();
    // The daily check writes the same tag.
    private static readonly string[] s_energyTexts = [PlayerEnergy.TotalTextTag];

    public Invariants(MonkeyGame game, Random random)
    {
        m_game = game;
        m_random = random;
    }

    /// <summary>The first broken invariant, or null.</summary>
    public string? Check()
    {
        var rt = m_game.Runtime;
        if (rt.ActiveScreen != m_screen)
        {
            m_screen = rt.ActiveScreen;
            m_boards.Clear();
        }
        return Log(rt) ?? Profile(m_game.Saves.m_savedData) ?? Shown(rt) ?? Boards(rt) ?? Clock(rt) ?? Elements(rt) ?? DailyEnergy(rt) ?? Stored();
    }

    // The energy at the last check, and while the day's challenge is on, the energy before it began.
    private (int Free, int Paid) m_lastEnergy;
    private (int Free, int Paid)? m_dailyFloor;

    /// <summary>
    /// The day's challenge costs nothing: from before it began to its end the energy never drops, but
    /// for the time service's bookkeeping, which cuts free energy above its level back to it.
    /// </summary>
    private string? DailyEnergy(Runtime rt)
    {
        var d = m_game.Saves.m_savedData;
        string? broken = null;
        if (rt.ScreenRoot.GetInChildren<RunController>()?.m_daily is not null)
        {
            m_dailyFloor ??= m_lastEnergy;
            var (free, paid) = m_dailyFloor.Value;
            if (d.m_paidPlayerEnergy < paid || d.m_playerEnergy < Math.Min(free, m_game.Platform.Settings.DefaultEnergyLevel))
                broken = $"the day's challenge took energy: free {free} -> {d.m_playerEnergy}, paid {paid} -> {d.m_paidPlayerEnergy}";
        }
        else m_dailyFloor = null;
        m_lastEnergy = (d.m_playerEnergy, d.m_paidPlayerEnergy);
        return broken;
    }

    private string? Log(Runtime rt)
    {
        var lines = m_game.Host.Log.Lines;
        for (; m_logRead < lines.Count; m_logRead++)
        {
            var line = lines[m_logRead];
            if (Array.Exists(s_normalMarks, m => line.Contains(m, StringComparison.Ordinal))) continue;
            if (m_game.ServiceHasFailed && IsTimeServiceError(line)) continue;
            foreach (var mark in s_errorMarks)
                if (line.Contains(mark, StringComparison.Ordinal)) return "error in the log: " + line;
        }
        return null;
    }

    // The time manager names the request ("?t=…") or its address when an answer fails or never comes.
    private static bool IsTimeServiceError(string line) =>
        (line.StartsWith("?t=", StringComparison.Ordinal) && line.Contains(": Error: ", StringComparison.Ordinal))
        || line.Contains(": no answer in ", StringComparison.Ordinal);

    /// <summary>The profile's own rules: energy, best-score tables, category levels and totals.</summary>
    public static string? Profile(SavedData d)
    {
        if (d.m_playerEnergy < 0 || d.m_paidPlayerEnergy < 0)
            return $"energy below zero: free {d.m_playerEnergy}, paid {d.m_paidPlayerEnergy}";
        foreach (var field in typeof(SavedData).GetFields())
        {
            if (field.FieldType != typeof(int[]) || field.GetValue(d) is not int[] table) continue;
            if (table.Length != SavedData.ScoreTableLength) return $"{field.Name} holds {table.Length} entries";
            for (var i = 0; i < table.Length; i++)
            {
                if (table[i] < -1) return $"{field.Name} holds {table[i]}: {string.Join(", ", table)}";
                if (i > 0 && (table[i] > table[i - 1] || (table[i - 1] == -1 && table[i] != -1)))
                    return $"{field.Name} is not best first with -1 at its end: {string.Join(", ", table)}";
            }
        }
        var total = 0;
        foreach (var c in MiniGames.Categories)
        {
            var (level, left, all) = Category(d, c);
            if (level < 1 || left < 0 || left >= d.calculateReqPointsForLevel(level))
                return $"{c}: level {level} with {left} points inside it, outside the level curve";
            var expected = left;
            for (var l = 1; l < level; l++) expected += d.calculateReqPointsForLevel(l);
            if (all != expected) return $"{c}: {all} points in all, but level {level} with {left} inside it means {expected}";
            total += all;
        }
        if (d.m_allPoints != total) return $"all points {d.m_allPoints}, but the categories hold {total}";
        return null;
    }

    private static (int Level, int Left, int All) Category(SavedData d, Category c) => c switch
    {
        Synapse.Game.Run.Category.Math => (d.m_mathCategoryLevel, d.m_mathCategoryPointsLeft, d.m_mathCategoryAllPoints),
        Synapse.Game.Run.Category.Visual => (d.m_visualCategoryLevel, d.m_visualCategoryPointsLeft, d.m_visualCategoryAllPoints),
        Synapse.Game.Run.Category.Tactical => (d.m_tacticalCategoryLevel, d.m_tacticalCategoryPointsLeft, d.m_tacticalCategoryAllPoints),
        Synapse.Game.Run.Category.Fast => (d.m_fastCategoryLevel, d.m_fastCategoryPointsLeft, d.m_fastCategoryAllPoints),
        _ => (d.m_memoryCategoryLevel, d.m_memoryCategoryPointsLeft, d.m_memoryCategoryAllPoints),
    };

    /// <summary>What the player reads: every energy counter shown says the energy in play; a run's clock and score are never negative.</summary>
    private string? Shown(Runtime rt)
    {
        var total = PlayerEnergy.EnergyTotalText(m_game.Saves.m_savedData);
        foreach (var tag in s_energyTexts)
        {
            m_counters.Clear();
            rt.FindAllWithTag(tag, m_counters);
            foreach (var counter in m_counters)
                if (counter.ActiveInHierarchy && counter.GetInChildren<Text>() is { } text && text.Value != total)
                    return $"{Monkey.PathOf(counter)} shows \"{text.Value}\" energy, the profile holds {total}";
        }
        if (rt.ScreenRoot.GetInChildren<RunController>() is { } run)
        {
            if (run.m_scoreValue < 0) return $"the score is {run.m_scoreValue}";
            if (run.m_timer is { m_currentTime: < 0 } timer) return $"the clock reads {timer.m_currentTime} s";
        }
        return null;
    }

    /// <summary>Every board the controller ever placed on this screen, of which at most one may still be shown.</summary>
    private string? Boards(Runtime rt)
    {
        var run = rt.ScreenRoot.GetInChildren<RunController>();
        if (run?.m_currentBoard is { } board && !m_boards.Contains(board)) m_boards.Add(board);
        var shown = new List<string>();
        for (var i = m_boards.Count - 1; i >= 0; i--)
        {
            if (m_boards[i].IsDestroyed) m_boards.RemoveAt(i);
            else if (m_boards[i].ActiveInHierarchy) shown.Add(Monkey.PathOf(m_boards[i]) + (ReferenceEquals(m_boards[i], run?.m_currentBoard) ? " (current)" : ""));
        }
        return shown.Count > 1 ? $"{shown.Count} boards on the screen at once: {string.Join(", ", shown)}" : null;
    }

    private static string? Clock(Runtime rt)
    {
        var run = rt.ScreenRoot.GetInChildren<RunController>();
        if (run is null)
            return rt.ScreenRoot.GetInChildren<Synapse.Game.Run.Timer>() is { IsCounting: true } || rt.PersistentRoot.GetInChildren<Synapse.Game.Run.Timer>() is { IsCounting: true }
                ? "a run clock counts on " + rt.ActiveScreen : null;
        if (run.m_timer is not { IsCounting: true } timer) return null;
        if (run.m_startGameMenu is { } menu && menu.Owner.ActiveInHierarchy && !menu.m_shouldMoveIn && !menu.m_shouldMoveOut
            && MathF.Abs(menu.Owner.Position.X) < 1f)
            return string.Create(CultureInfo.InvariantCulture, $"the run clock counts ({timer.m_currentTime} s) while the start menu shows");
        return null;
    }

    private string? Elements(Runtime rt)
    {
        var count = Count(rt.ScreenRoot) + Count(rt.PersistentRoot);
        var screen = rt.ActiveScreen ?? "";
        if (!m_elementBase.TryGetValue(screen, out var start)) m_elementBase[screen] = start = count;
        var bound = start * ElementFactor + ElementHeadroom;
        if (count > bound) return $"{count} live elements on {screen}, which started with {start}: something piles up";
        var pending = rt.Scheduler.Pending;
        if (pending > MaxPending) return $"{pending} delayed calls and routines waiting at once";
        return null;
    }

    private static int Count(Element e)
    {
        var n = 1;
        var children = e.Children;
        for (var i = 0; i < children.Count; i++) n += Count(children[i]);
        return n;
    }

    private string? Stored()
    {
        if (m_random.Next(ProfileCheckEvery) != 0) return null;
        var inPlay = m_game.Saves.m_savedData;
        var text = m_game.Store.GetString(SaveManager.SaveKey);
        if (text is null) return "no profile in the store";
        var stored = Helper.Deserialize(text);
        // The tab request is kept in memory only until the menu takes it.
        stored.m_changeNavigationBarIdx = inPlay.m_changeNavigationBarIdx;
        var a = Helper.Serialize(inPlay);
        var b = Helper.Serialize(stored);
        if (a == b) return null;
        return "the stored profile differs from the one in play: " + FirstDifference(a, b);
    }

    private static string FirstDifference(string inPlay, string stored)
    {
        var a = inPlay.Split('\n');
        var b = stored.Split('\n');
        for (var i = 0; i < Math.Min(a.Length, b.Length); i++)
            if (a[i] != b[i]) return $"in play {a[i].Trim()}, stored {b[i].Trim()} (line {i + 1})";
        return "the texts differ in length";
    }
}
