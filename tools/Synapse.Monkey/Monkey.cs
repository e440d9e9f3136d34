using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Monkey;

/// <summary>One event the monkey sent, as the report lists it.</summary>
public readonly record struct MonkeyEvent(long Index, double Time, string Screen, string What)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{Index} t={Time:0.000} [{Screen}] {What}");
}

/// <summary>What a run found: the events it ran, and the first broken invariant with the events before it.</summary>
public sealed class MonkeyResult
{
    public required MonkeyOptions Options { get; init; }
    public long EventsRun { get; init; }
    /// <summary>The broken invariant or the exception; null when every check held.</summary>
    public string? Broken { get; init; }
    /// <summary>The index of the event after which the check failed.</summary>
    public long BrokenAt { get; init; }
    public IReadOnlyList<MonkeyEvent> LastEvents { get; init; } = [];
    public double WallSeconds { get; init; }
    public double VirtualSeconds { get; init; }
    public IReadOnlyDictionary<string, long> EventsPerScreen { get; init; } = new Dictionary<string, long>();
    /// <summary>The file the record of the run in progress at the broken invariant was written to, or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>With <see cref="MonkeyOptions.KeepRecords"/>: the record of every run played, in order, the last possibly still in progress.</summary>
    public IReadOnlyList<RunRecord> Records { get; init; } = [];
    public double EventsPerSecond => WallSeconds > 0 ? EventsRun / WallSeconds : 0;

    public string Report()
    {
        var text = new StringBuilder();
        var screen = Options.Screen is null ? "" : " --screen " + Options.Screen;
        if (Broken is null)
            text.Append(CultureInfo.InvariantCulture, $"seed {Options.Seed}{screen}: {EventsRun} events, every invariant held\n");
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"seed {Options.Seed}{screen}: invariant broken after event {BrokenAt}\n{Broken}\n");
            text.Append(CultureInfo.InvariantCulture, $"last {LastEvents.Count} events:\n");
            foreach (var e in LastEvents) text.Append("  ").Append(e).Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"replay: --seed {Options.Seed} --events {BrokenAt + 1}{screen}\n");
            if (RecordPath is not null)
                text.Append(CultureInfo.InvariantCulture, $"the run in progress: {RecordPath} (watch it: Synapse.Desktop --replay {RecordPath})\n");
        }
        text.Append("events per screen:");
        foreach (var (name, count) in EventsPerScreen.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $" {name} {count};");
        return text.ToString();
    }
}

/// <summary>
/// A seeded stream of player events over the whole game: taps on shown tappable elements and at
/// random points, the back key, keys, focus lost and regained, and waits from one frame to a
/// minute. The invariants are checked after every event; the first broken one stops the run. The
/// game's own random draws come from the same seed, so a seed and an event count replay a run.
/// </summary>
public static class Monkey
{
    public const int KeptEvents = 20;
    private const float FramesPerSecond = 60f;
    // Long waits run at a slow frame rate, as on a loaded machine: the clock moves as far in fewer frames.
    private const float SlowFramesPerSecond = 10f;
    private const double SlowFromSeconds = 5;
    // With a screen to keep to, the main menu may be visited for this many events before the screen opens again.
    private const int EventsAwayFromScreen = 15;
    // On the main menu, about one event in this many looks for a game's card and taps it.
    private const int OpenGameEvery = 15;
    private const string LeaveButton = "BackToMainMenuButton";
    // Canvas units of one mouse-wheel step.
    private const float WheelStep = 120f;

    private static readonly Key[] s_keys =
    [
        Key.Digit0, Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9,
        Key.Backspace, Key.Delete, Key.Enter, Key.Left, Key.Right, Key.Up, Key.Down, Key.Space,
    ];

    private static readonly bool s_solve = Environment.GetEnvironmentVariable("MONKEY_SOLVE") == "1";
    private static readonly long s_trace = long.TryParse(Environment.GetEnvironmentVariable("MONKEY_TRACE"), out var t) ? t : -1;

    private static string Trace(Runtime rt)
    {
        var run = rt.ScreenRoot.GetInChildren<Synapse.Game.Run.RunController>();
        if (run is null) return "";
        var boards = new List<string>();
        if (rt.ScreenRoot.FindChild("BoardArea") is { } area) foreach (var c in area.Children) boards.Add(c.Name + (c.ActiveSelf ? "" : "(hidden)"));
        var menu = run.m_startGameMenu;
        return string.Create(CultureInfo.InvariantCulture, $"score={run.m_scoreValue} menu x={menu?.Owner.Position.X:0} moving={menu?.IsMoving} tut={run.m_isTutorial} step={run.m_currentTutorialStep} end={run.m_isEndOfGame} boards=[{string.Join(",", boards)}]");
    }

    public static MonkeyResult Run(MonkeyOptions options)
    {
        if (options.Screen is { } s && s != MainMenuScreen.Name && !MonkeyGame.GameScreens.Contains(s))
            throw new ArgumentException($"No screen named '{s}'; the screens are {MainMenuScreen.Name}, {string.Join(", ", MonkeyGame.GameScreens)}.");
        var watch = Stopwatch.StartNew();
        var random = new Random(options.Seed);
        var last = new Queue<MonkeyEvent>(KeptEvents + 1);
        var perScreen = new Dictionary<string, long>(StringComparer.Ordinal);
        MonkeyGame? game = null;
        Invariants? invariants = null;
        string? broken = null;
        long index = 0;
        var awayFromScreen = 0;
        var tappable = new List<Element>();
        var screens = MonkeyGame.GameScreens;
        var startedAt = 0.0;
        var startedOn = "";
        var recorders = new List<RunRecorder>();
        try
        {
            game = new MonkeyGame(options.Seed, options.Screen);
            if (options.KeepRecords) game.Runtime.Shared.Require<RunRecords>().Started += recorders.Add;
            invariants = new Invariants(game, random);
            broken = invariants.Check();
            for (; broken is null && index < options.Events; index++)
            {
                var screen = game.Runtime.ActiveScreen ?? "";
                (startedAt, startedOn) = (game.Runtime.Time, screen);
                perScreen[screen] = perScreen.GetValueOrDefault(screen) + 1;
                string what;
                if (options.Screen is { } keep && screen != keep && (screen != MainMenuScreen.Name || ++awayFromScreen > EventsAwayFromScreen))
                {
                    awayFromScreen = 0;
                    game.Runtime.LoadScreen(keep);
                    what = "open " + keep;
                }
                else if (options.Screen is null && screen == MainMenuScreen.Name && random.Next(OpenGameEvery) == 0
                         && OpenGame(game.Runtime, screens[random.Next(screens.Count)]) is { } opened)
                    what = opened;
                else what = Next(game, random, tappable);
                game.AnswerTime();
                last.Enqueue(new MonkeyEvent(index, game.Runtime.Time, screen, what));
                if (last.Count > KeptEvents) last.Dequeue();
                broken = invariants.Check();
                if (s_trace >= 0 && index >= s_trace) Console.WriteLine(last.Last() + " || " + Trace(game.Runtime));
                if (broken is not null) break;
            }
        }
        catch (Exception e)
        {
            broken = "exception: " + e;
            // The event that threw never got its line.
            if (game is not null && (last.Count == 0 || last.Last().Index != index))
            {
                last.Enqueue(new MonkeyEvent(index, startedAt, startedOn, "(this event threw)"));
                if (last.Count > KeptEvents) last.Dequeue();
            }
        }
        return new MonkeyResult
        {
            RecordPath = broken is null ? null : WriteRecord(options, game, index),
            Records = recorders.Select(r => r.Snapshot()).ToList(),
            Options = options,
            EventsRun = broken is null ? index : index + 1,
            Broken = broken,
            BrokenAt = index,
            LastEvents = last.ToList(),
            WallSeconds = watch.Elapsed.TotalSeconds,
            VirtualSeconds = game?.Runtime.Time ?? 0,
            EventsPerScreen = perScreen,
        };
    }

    /// <summary>Writes the record of the run in progress, if one is, for watching or replaying it; returns its path.</summary>
    internal static string? WriteRecord(MonkeyOptions options, MonkeyGame? game, long index)
    {
        if (options.RecordFolder is not { } folder || game?.Runtime.Shared.Get<RunRecords>()?.Current is not { } current) return null;
        var record = current.Snapshot();
        var path = Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"monkey-{options.Seed}-{index}-{record.Game}.run"));
        try
        {
            File.WriteAllBytes(path, record.ToBytes());
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"the record of the run in progress could not be written to {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>Sends one event and says what it was.</summary>
    private static string Next(MonkeyGame game, Random random, List<Element> tappable)
    {
        var rt = game.Runtime;
        if (!rt.HasFocus && random.Next(4) == 0)
        {
            rt.SetAppFocus(true);
            return "focus regained";
        }
        var roll = random.Next(100);
        if (roll == 0 && random.Next(4) == 0) return Clocks(game, random);
        if (roll < 3 && s_solve && Solve(rt, random) is { } solved) return solved;
        if (roll < 38) return TapElement(rt, random, tappable, secondary: false);
        if (roll < 40) return TapElement(rt, random, tappable, secondary: true);
        if (roll < 48)
        {
            var point = new Vector2(random.NextSingle() * rt.CanvasSize.X, random.NextSingle() * rt.CanvasSize.Y);
            var hit = rt.Tap(point);
            return string.Create(CultureInfo.InvariantCulture, $"tap at ({point.X:0}, {point.Y:0}) -> {hit?.Name ?? "nothing"}");
        }
        if (roll < 52 && (rt.ActiveScreen == MainMenuScreen.Name || random.Next(6) == 0))
        {
            rt.PressBack();
            return "back";
        }
        if (roll < 62)
        {
            var key = s_keys[random.Next(s_keys.Length)];
            var used = rt.PressKey(key);
            return "key " + key + (used ? "" : " (unused)");
        }
        if (roll < 67) return Scroll(rt, random);
        if (roll < 69 && rt.HasFocus)
        {
            rt.SetAppFocus(false);
            return "focus lost";
        }
        return Wait(game.Host, random);
    }

    private static string TapElement(Runtime rt, Random random, List<Element> tappable, bool secondary)
    {
        tappable.Clear();
        CollectTappable(rt.PersistentRoot, tappable);
        CollectTappable(rt.ScreenRoot, tappable);
        // Picks among the ones a click at their centre reaches: a covered button or one off the canvas is no choice for a player.
        for (var tries = 0; tappable.Count > 0; tries++)
        {
            var i = random.Next(tappable.Count);
            var target = tappable[i];
            var point = target.WorldCenter;
            var onCanvas = point.X >= 0 && point.Y >= 0 && point.X <= rt.CanvasSize.X && point.Y <= rt.CanvasSize.Y;
            var hit = onCanvas ? rt.HitTest(point) : null;
            if (hit is null || (hit != target && !hit.IsDescendantOf(target) && !target.IsDescendantOf(hit)))
            {
                tappable[i] = tappable[^1];
                tappable.RemoveAt(tappable.Count - 1);
                continue;
            }
            // Leaving (back, or the energy counter that opens the shop) is one button among a few on a game's
            // screen; taken at face value it cuts every run short.
            if ((target.Name == LeaveButton || (target.Name == PlayerEnergy.ElementName && rt.ActiveScreen != MainMenuScreen.Name))
                && tries < 5 && random.Next(10) != 0) continue;
            // Named before the tap: a tap that changes the screen takes the element with it.
            var path = PathOf(target);
            if (secondary)
            {
                rt.SecondaryTap(point);
                return "right click " + path;
            }
            rt.Tap(point);
            return "tap " + path;
        }
        return "tap: nothing reachable";
    }

    /// <summary>
    /// The games list scrolls and holds "Coming soon" cards: left to taps alone, the games at its end
    /// are seldom reached. This scrolls a game's card into view and taps it, as a player looking for
    /// that game would; null when its card is not shown or something covers it.
    /// </summary>
    private static string? OpenGame(Runtime rt, string screen)
    {
        if (rt.Find(screen + "Card") is not { ActiveInHierarchy: true } card) return null;
        for (var p = card.Parent; p is not null; p = p.Parent)
        {
            if (p.Get<ScrollView>() is not { } view) continue;
            // A positive scroll moves the content up (left).
            var delta = card.WorldCenter - p.WorldCenter;
            view.ScrollBy(view.Vertical ? new Vector2(0, delta.Y) : new Vector2(delta.X, 0));
            break;
        }
        var point = card.WorldCenter;
        if (point.X < 0 || point.Y < 0 || point.X > rt.CanvasSize.X || point.Y > rt.CanvasSize.Y) return null;
        var hit = rt.HitTest(point);
        if (hit is null || (hit != card && !hit.IsDescendantOf(card))) return null;
        rt.Tap(point);
        return "scroll to and tap " + PathOf(card);
    }

    /// <summary>
    /// Random taps seldom solve a board, and without solved boards no points, levels or best scores
    /// move. Now and then the board on screen is counted solved as its game counts a solve.
    /// </summary>
    private static string? Solve(Runtime rt, Random random)
    {
        if (rt.ScreenRoot.GetInChildren<Synapse.Game.Run.RunController>() is not { } run) return null;
        if (run.m_isTutorial || run.m_currentBoard is not { ActiveInHierarchy: true } || !run.AcceptsBoardInput) return null;
        if (run.m_timer is { IsCounting: false }) return null;
        // Through the game's own way of counting a solve, so the run goes on as it would for a player.
        run.CountBoardSolved();
        return "solve the board";
    }

    private static readonly (string What, TimeSpan Offset)[] s_offsets =
    [
        ("right", TimeSpan.Zero), ("right", TimeSpan.Zero), ("back a day", TimeSpan.FromDays(-1)), ("back an hour", TimeSpan.FromHours(-1)),
        ("a day ahead", TimeSpan.FromDays(1)), ("a year ahead", TimeSpan.FromDays(365)), ("back a year", TimeSpan.FromDays(-365)),
    ];

    /// <summary>The time service goes wrong or comes right, or the player sets the device's clock.</summary>
    private static string Clocks(MonkeyGame game, Random random)
    {
        var (what, offset) = s_offsets[random.Next(s_offsets.Length)];
        switch (random.Next(3))
        {
            case 0:
                game.DeviceOffset = offset;
                return "device clock " + what;
            case 1:
                game.ServiceMode = MonkeyGame.TimeServiceMode.Answers;
                game.ServiceOffset = offset;
                return "time service " + what;
            default:
                game.ServiceMode = (MonkeyGame.TimeServiceMode)random.Next(4);
                return "time service " + game.ServiceMode;
        }
    }

    /// <summary>Wheel steps over a shown scroll view, as the desktop turns them into scrolling.</summary>
    private static string Scroll(Runtime rt, Random random)
    {
        var views = new List<ScrollView>();
        CollectScrollViews(rt.PersistentRoot, views);
        CollectScrollViews(rt.ScreenRoot, views);
        if (views.Count == 0) return "scroll: no scroll view";
        var view = views[random.Next(views.Count)];
        var steps = random.Next(-6, 7);
        var delta = steps * WheelStep;
        view.ScrollBy(view.Vertical ? new Vector2(0, delta) : new Vector2(delta, 0));
        return "scroll " + PathOf(view.Owner) + " by " + steps.ToString(CultureInfo.InvariantCulture) + " steps";
    }

    private static void CollectScrollViews(Element e, List<ScrollView> into)
    {
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.Get<ScrollView>() is { } view) into.Add(view);
            CollectScrollViews(child, into);
        }
    }

    private static void CollectTappable(Element e, List<Element> into)
    {
        var children = e.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (TakesTaps(child)) into.Add(child);
            CollectTappable(child, into);
        }
    }

    private static bool TakesTaps(Element e)
    {
        if (e.Get<Button>() is not null) return true;
        var components = e.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is ITapHandler) return true;
        return false;
    }

    private static string Wait(HeadlessHost host, Random random)
    {
        var roll = random.Next(100);
        if (roll < 43)
        {
            host.Frames(1, 1f / FramesPerSecond);
            return "wait 1 frame";
        }
        if (roll < 45)
        {
            // A stall: the machine was busy and one frame covers all of it.
            var stall = 0.1f + random.NextSingle() * 1.9f;
            host.Frames(1, stall);
            return string.Create(CultureInfo.InvariantCulture, $"one frame of {stall:0.00} s");
        }
        if (roll < 80)
        {
            var frames = 2 + random.Next(29);
            host.Frames(frames, 1f / FramesPerSecond);
            return "wait " + frames.ToString(CultureInfo.InvariantCulture) + " frames";
        }
        var seconds = roll < 96 ? 0.5 + random.NextDouble() * 4.5 : SlowFromSeconds + random.NextDouble() * 55;
        var fps = seconds < SlowFromSeconds ? FramesPerSecond : SlowFramesPerSecond;
        host.Frames((int)Math.Round(seconds * fps), 1f / fps);
        return string.Create(CultureInfo.InvariantCulture, $"wait {seconds:0.00} s at {fps:0} fps");
    }

    internal static string PathOf(Element e)
    {
        var parts = new List<string>();
        for (var p = e; p is not null && p.Parent is not null; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
