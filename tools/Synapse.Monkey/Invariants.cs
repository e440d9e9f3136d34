using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Monkey;

/// <summary>
/// What must hold after every event, whatever the player did: nothing thrown and no error in the
/// log, no energy below zero, best-score tables in order, category levels that match their points,
/// at most one board, no clock running behind a menu, no energy spent on the day's challenge, and,
/// every <see cref="FullCheckEvery"/> events, no elements piling up and the stored profile the same as
/// the one in play.
/// </summary>
public sealed class Invariants
{
    /// <summary>The checks that walk the whole screen or read the disk run after one event in this many.</summary>
    public const int FullCheckEvery = 32;
    /// <summary>Elements a screen may hold beyond its size when first seen (boards, popups, effects).</summary>
    public const int ElementHeadroom = 1500;
    public const int ElementFactor = 3;
    /// <summary>Delayed calls and routines waiting at once; beyond this something schedules without end.</summary>
    public const int MaxPending = 400;

    private readonly MonkeyGame m_game;
    private readonly LogWatch m_log;
    private readonly Dictionary<string, int> m_elementBase = new(StringComparer.Ordinal);
    private readonly List<Element> m_boards = new();
    private string? m_screen;
    private readonly List<Element> m_counters = new();
    private long m_checks;
    // The daily check writes the same tag.
    private static readonly string[] s_energyTexts = [PlayerEnergy.TotalTextTag];

    public Invariants(MonkeyGame game, LogWatch log)
    {
        m_game = game;
        m_log = log;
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
        var full = m_checks++ % FullCheckEvery == 0;
        return m_log.Broken ?? Profile(m_game.Saves.m_savedData) ?? Shown(rt) ?? Boards(rt) ?? Clock(rt) ?? DailyEnergy(rt)
            ?? (full ? Elements(rt) ?? Stored() : null);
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

    /// <summary>The profile's own rules: energy, best-score tables, category levels and totals.</summary>
    public static string? Profile(SavedData d)
    {
        if (d.m_playerEnergy < 0 || d.m_paidPlayerEnergy < 0)
            return $"energy below zero: free {d.m_playerEnergy}, paid {d.m_paidPlayerEnergy}";
        foreach (var game in MiniGames.All)
        {
            var table = game.BestScores(d);
            if (table.Length != SavedData.ScoreTableLength) return $"{game.Screen}'s best scores hold {table.Length} entries";
            for (var i = 0; i < table.Length; i++)
            {
                if (table[i] < -1) return $"{game.Screen}'s best scores hold {table[i]}: {string.Join(", ", table)}";
                if (i > 0 && (table[i] > table[i - 1] || (table[i - 1] == -1 && table[i] != -1)))
                    return $"{game.Screen}'s best scores are not best first with -1 at their end: {string.Join(", ", table)}";
            }
        }
        var total = 0;
        foreach (var c in MiniGames.Categories)
        {
            var (level, left, all) = (CategoryFields.Level(d, c), CategoryFields.PointsLeft(d, c), CategoryFields.AllPoints(d, c));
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
        var shown = 0;
        for (var i = m_boards.Count - 1; i >= 0; i--)
        {
            if (m_boards[i].IsDestroyed) m_boards.RemoveAt(i);
            else if (m_boards[i].ActiveInHierarchy) shown++;
        }
        if (shown < 2) return null;
        var names = m_boards.Where(b => b.ActiveInHierarchy).Select(b => Monkey.PathOf(b) + (ReferenceEquals(b, run?.m_currentBoard) ? " (current)" : ""));
        return $"{shown} boards on the screen at once: {string.Join(", ", names)}";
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
