using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;

namespace Synapse.Monkey;

/// <summary>One event the monkey sent, as the report lists it.</summary>
public readonly record struct MonkeyEvent(long Index, double Time, string Screen, string What)
{
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"#{Index} t={Time:0.000} [{Screen}] {What}");
}

/// <summary>How often the game was restarted in a run, and how.</summary>
public sealed record RestartCounts(long Restarts, long Quits, long Kills, long KillsAtStart, long Writes, long Purchases)
{
    /// <summary>The kills by the file they struck, e.g. "save.xml 40, runs/*.run 3".</summary>
    public string KillsByFile { get; init; } = "";

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Restarts} restarts ({Kills} kills at a write, {KillsAtStart} of them during a start; {Quits} quits), {Writes} writes landed, {Purchases} packs bought")
        + (KillsByFile.Length > 0 ? "\nkills by file: " + KillsByFile : "");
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
    /// <summary>Virtual time over every process of the run, with the time between them.</summary>
    public double VirtualSeconds { get; init; }
    public IReadOnlyDictionary<string, long> EventsPerScreen { get; init; } = new Dictionary<string, long>();
    public RestartCounts Restarts { get; init; } = new(0, 0, 0, 0, 0, 0);
    /// <summary>The file the record of the run in progress at the broken invariant was written to, or null.</summary>
    public string? RecordPath { get; init; }
    /// <summary>The data folder as the broken invariant left it (kept for a person to look at), or null.</summary>
    public string? DataFolder { get; init; }
    /// <summary>With <see cref="MonkeyOptions.KeepRecords"/>: the record of every run played, in order, the last possibly still in progress.</summary>
    public IReadOnlyList<RunRecord> Records { get; init; } = [];
    public double EventsPerSecond => WallSeconds > 0 ? EventsRun / WallSeconds : 0;

    public string Report()
    {
        var text = new StringBuilder();
        var screen = Options.Screen is null ? "" : " --screen " + Options.Screen;
        var restarts = Options.RestartEvery == MonkeyOptions.DefaultRestartEvery ? "" : " --restart-every " + Options.RestartEvery.ToString(CultureInfo.InvariantCulture);
        if (Broken is null)
            text.Append(CultureInfo.InvariantCulture, $"seed {Options.Seed}{screen}: {EventsRun} events, every invariant held\n");
        else
        {
            text.Append(CultureInfo.InvariantCulture, $"seed {Options.Seed}{screen}: invariant broken after event {BrokenAt}\n{Broken}\n");
            text.Append(CultureInfo.InvariantCulture, $"last {LastEvents.Count} events:\n");
            foreach (var e in LastEvents) text.Append("  ").Append(e).Append('\n');
            text.Append(CultureInfo.InvariantCulture, $"replay: --seed {Options.Seed} --events {BrokenAt + 1}{screen}{restarts}\n");
            if (RecordPath is not null)
                text.Append(CultureInfo.InvariantCulture, $"the run in progress: {RecordPath} (watch it: Synapse.Desktop --replay {RecordPath})\n");
            if (DataFolder is not null) text.Append(CultureInfo.InvariantCulture, $"the data folder as it was: {DataFolder}\n");
        }
        text.Append(Restarts).Append('\n');
        text.Append("events per screen:");
        foreach (var (name, count) in EventsPerScreen.OrderBy(p => p.Key, StringComparer.Ordinal))
            text.Append(CultureInfo.InvariantCulture, $" {name} {count};");
        return text.ToString();
    }
}

/// <summary>
/// A seeded stream of player events over the whole game: taps on shown tappable elements and at
/// random points, the back key, keys, focus lost and regained, and waits from one frame to a
/// minute; now and then the game is restarted over its data folder, by a quit or by a kill at one
/// of its writes (<see cref="KillSwitch"/>). The invariants are checked after every event, and
/// across every write and restart (<see cref="Continuity"/>); the first broken one stops the run.
/// The game's own random draws, the restarts and the kills come from the same seed, so a seed and
/// an event count replay a run. Nothing kept grows with the events: the last
/// <see cref="KeptEvents"/> events, counts, and the newest state of the files.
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

    private static readonly string[] s_keyNames = Array.ConvertAll(s_keys, k => k.ToString());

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

    /// <summary>How far a long run has got: told about once a minute.</summary>
    public readonly record struct Progress(TimeSpan Wall, long Events, RestartCounts Restarts);

    private static readonly TimeSpan s_progressEvery = TimeSpan.FromMinutes(1);

    /// <param name="progress">Hears how far the run has got, about once a minute.</param>
    /// <param name="stop">Ends the run after the event under way, as a time limit does (Ctrl+C on a long run).</param>
    public static MonkeyResult Run(MonkeyOptions options, Action<Progress>? progress = null, CancellationToken stop = default)
    {
        if (options.Screen is { } s && s != MainMenuScreen.Name && !MonkeyGame.GameScreens.Contains(s))
            throw new ArgumentException($"No screen named '{s}'; the screens are {MainMenuScreen.Name}, {string.Join(", ", MonkeyGame.GameScreens)}.");
        var watch = Stopwatch.StartNew();
        var random = new Random(options.Seed);
        var last = new Queue<MonkeyEvent>(KeptEvents + 1);
        var perScreen = new Dictionary<string, long>(StringComparer.Ordinal);
        using var session = new Session(options);
        string? broken = null;
        long index = 0;
        var awayFromScreen = 0;
        var tappable = new List<Element>();
        var screens = MonkeyGame.GameScreens;
        var startedAt = 0.0;
        var startedOn = "";
        var doing = new Doing();
        var until = options.Minutes is { } minutes ? TimeSpan.FromMinutes(minutes) : TimeSpan.MaxValue;
        var nextProgress = s_progressEvery;
        try
        {
            broken = session.Start() ?? session.Invariants.Check();
            for (; broken is null && index < options.Events; index++)
            {
                var game = session.Game;
                var screen = game.Runtime.ActiveScreen ?? "";
                (startedAt, startedOn) = (session.VirtualSeconds, screen);
                perScreen[screen] = perScreen.GetValueOrDefault(screen) + 1;
                doing.What = "";
                string what;
                try
                {
                    if (session.MaybeQuit() is { } quit) what = quit;
                    else
                    {
                        if (options.Screen is { } keep && screen != keep && (screen != MainMenuScreen.Name || ++awayFromScreen > EventsAwayFromScreen))
                        {
                            awayFromScreen = 0;
                            what = doing.What = "open " + keep;
                            game.Runtime.LoadScreen(keep);
                        }
                        else if (options.Screen is null && screen == MainMenuScreen.Name && random.Next(OpenGameEvery) == 0
                                 && OpenGame(game.Runtime, screens[random.Next(screens.Count)], doing) is { } opened)
                            what = opened;
                        else what = Next(game, random, tappable, doing);
                        game.AnswerTime();
                        session.Continuity.AfterEvent(game);
                    }
                }
                catch (ProcessStoppedException) when (session.Kill.Dead)
                {
                    what = doing.What + ": " + session.Killed();
                }
                last.Enqueue(new MonkeyEvent(index, startedAt, screen, what));
                if (last.Count > KeptEvents) last.Dequeue();
                broken = session.Broken ?? session.Invariants.Check();
                if (s_trace >= 0 && index >= s_trace) Console.WriteLine(last.Last() + " || " + Trace(session.Game.Runtime));
                if (broken is not null) break;
                // The clock is read once in a while: a read per event would cost more than some events.
                if ((index & 1023) != 0) continue;
                var wall = watch.Elapsed;
                if (wall >= until || stop.IsCancellationRequested)
                {
                    index++;
                    break;
                }
                if (progress is not null && wall >= nextProgress)
                {
                    nextProgress += s_progressEvery;
                    progress(new Progress(wall, index + 1, session.Counts));
                }
            }
        }
        catch (Exception e)
        {
            broken = "exception: " + e;
            // The event that threw never got its line.
            if (last.Count == 0 || last.Last().Index != index)
            {
                last.Enqueue(new MonkeyEvent(index, startedAt, startedOn, (doing.What.Length > 0 ? doing.What + " " : "") + "(this event threw)"));
                if (last.Count > KeptEvents) last.Dequeue();
            }
        }
        session.World.KeepFolder = broken is not null;
        return new MonkeyResult
        {
            RecordPath = broken is null ? null : WriteRecord(options, session.GameOrNull, index),
            DataFolder = broken is null ? null : session.World.Folder,
            Records = session.Records(),
            Options = options,
            EventsRun = broken is null ? index : index + 1,
            Broken = broken,
            BrokenAt = index,
            LastEvents = last.ToList(),
            WallSeconds = watch.Elapsed.TotalSeconds,
            VirtualSeconds = session.VirtualSeconds,
            EventsPerScreen = perScreen,
            Restarts = session.Counts,
        };
    }

    /// <summary>What the event under way is doing, said before it acts: a kill in the middle of it leaves this to tell.</summary>
    private sealed class Doing
    {
        public string What = "";
    }

    /// <summary>
    /// The game processes of one run, one after another over the same world: the first on the run's
    /// seed, each later one started when the one before quit between events or was killed at a write.
    /// Restarts, kills and the time that passes between two processes come from a stream of their own.
    /// </summary>
    private sealed class Session : IDisposable
    {
        private readonly MonkeyOptions m_options;
        private readonly Random m_lives;
        private readonly IDisposable m_watching;
        private readonly LogWatch m_log;
        private MonkeyGame? m_game;
        private int m_processes;
        private long m_quits, m_kills, m_killsAtStart;

        public Session(MonkeyOptions options)
        {
            m_options = options;
            m_lives = new Random(unchecked(options.Seed * 7919 + 104_729));
            World = new MonkeyWorld();
            m_log = new LogWatch(World);
            Kill = new KillSwitch(m_lives) { DataFolder = World.Folder };
            Continuity = new Continuity(World, () => m_game);
            Kill.Landed = Continuity.Landed;
            m_watching = DurableFile.Watch(Kill);
        }

        public MonkeyWorld World { get; }
        public KillSwitch Kill { get; }
        public Continuity Continuity { get; }
        public MonkeyGame Game => m_game ?? throw new InvalidOperationException("No game process runs.");
        public MonkeyGame? GameOrNull => m_game;
        public Invariants Invariants { get; private set; } = null!;
        // With KeepRecords: the records of the processes gone, and the recorders of the one running
        // (a recorder holds its whole game, so a process's are made records when it goes).
        private readonly List<RunRecord> m_records = new();
        private readonly List<RunRecorder> m_recorders = new();

        /// <summary>With <see cref="MonkeyOptions.KeepRecords"/>: the record of every run played, over every process.</summary>
        public List<RunRecord> Records()
        {
            var all = new List<RunRecord>(m_records);
            foreach (var r in m_recorders) all.Add(r.Snapshot());
            return all;
        }
        /// <summary>A rule broken across a restart or by a write that landed.</summary>
        public string? Broken => m_broken ?? Continuity.Broken;
        private string? m_broken;

        public double VirtualSeconds => ((m_game?.Now ?? World.ProcessStarted) - MonkeyWorld.Start).TotalSeconds;

        public RestartCounts Counts => new(m_quits + m_kills - m_killsAtStart, m_quits, m_kills, m_killsAtStart, Kill.Writes, Continuity.Purchases)
        {
            KillsByFile = string.Join(", ", Kill.KillsByFile.Select(p => $"{p.Key} {p.Value}")),
        };

        /// <summary>The first process, on the run's own seed.</summary>
        public string? Start()
        {
            StartProcess(m_options.Seed);
            return Broken;
        }

        /// <summary>
        /// Before an event: now and then the game is restarted. Three times in four the next write
        /// is armed to kill the process (null: the event goes ahead); otherwise the player quits now,
        /// and what happened is returned as the event.
        /// </summary>
        public string? MaybeQuit()
        {
            if (m_options.RestartEvery <= 0 || Kill.Armed || m_lives.Next(m_options.RestartEvery) != 0) return null;
            if (m_lives.Next(4) != 0)
            {
                Kill.Arm();
                return null;
            }
            m_quits++;
            return "quit; " + Restart();
        }

        /// <summary>The process died at a write during the event: what it left, and the next one.</summary>
        public string Killed()
        {
            m_kills++;
            Continuity.AfterEvent(Game);
            return "killed at " + Kill.KilledAt + "; " + Restart();
        }

        private string Restart()
        {
            var gap = Gap();
            World.ProcessStarted = Game.Now + gap;
            foreach (var r in m_recorders) m_records.Add(r.Snapshot());
            m_recorders.Clear();
            m_game = null;
            var killedAtStart = 0;
            while (true)
            {
                Kill.Revive();
                // Now and then the start itself dies at one of its writes.
                if (killedAtStart < 3 && m_lives.Next(8) == 0) Kill.Arm();
                try
                {
                    StartProcess(unchecked(m_options.Seed + 7919 * ++m_processes));
                    break;
                }
                catch (ProcessStoppedException) when (Kill.Dead)
                {
                    m_kills++;
                    m_killsAtStart++;
                    killedAtStart++;
                    World.ProcessStarted += TimeSpan.FromSeconds(1 + m_lives.Next(30));
                }
            }
            var said = "started again " + Said(gap) + " later";
            return killedAtStart == 0 ? said : said + string.Create(CultureInfo.InvariantCulture, $" (killed {killedAtStart} times during the start)");
        }

        private void StartProcess(int seed)
        {
            m_game = null;
            var game = new MonkeyGame(World, seed, m_options.Screen, m_log);
            m_game = game;
            if (m_options.KeepRecords) game.Runtime.Shared.Require<RunRecords>().Started += m_recorders.Add;
            Invariants = new Invariants(game, m_log);
            m_broken ??= Continuity.AfterStart(game);
        }

        // Seconds to days: a restart at once, after a break, overnight, after a weekend.
        private TimeSpan Gap()
        {
            var roll = m_lives.Next(10);
            var seconds = roll < 5 ? 1 + m_lives.NextDouble() * 59
                : roll < 8 ? 60 + m_lives.NextDouble() * 3 * 3600
                : roll < 9 ? 3 * 3600 + m_lives.NextDouble() * 27 * 3600
                : 86400 + m_lives.NextDouble() * 2 * 86400;
            return TimeSpan.FromSeconds(Math.Round(seconds));
        }

        private static string Said(TimeSpan gap) => gap.TotalMinutes < 1
            ? string.Create(CultureInfo.InvariantCulture, $"{gap.TotalSeconds:0} s")
            : gap.TotalHours < 1 ? string.Create(CultureInfo.InvariantCulture, $"{gap.TotalMinutes:0} min")
            : string.Create(CultureInfo.InvariantCulture, $"{gap.TotalHours:0.0} h");

        public void Dispose()
        {
            m_watching.Dispose();
            World.Dispose();
        }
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

    /// <summary>Sends one event and says what it was; <paramref name="doing"/> says it before the event acts.</summary>
    private static string Next(MonkeyGame game, Random random, List<Element> tappable, Doing doing)
    {
        var rt = game.Runtime;
        if (!rt.HasFocus && random.Next(4) == 0)
        {
            doing.What = "focus regained";
            rt.SetAppFocus(true);
            return doing.What;
        }
        var roll = random.Next(100);
        if (roll == 0 && random.Next(4) == 0) return Clocks(game.World, random);
        if (roll < 3 && s_solve && Solve(rt, doing) is { } solved) return solved;
        if (roll < 38) return TapElement(rt, random, tappable, secondary: false, doing);
        if (roll < 40) return TapElement(rt, random, tappable, secondary: true, doing);
        if (roll < 48)
        {
            var point = new Vector2(random.NextSingle() * rt.CanvasSize.X, random.NextSingle() * rt.CanvasSize.Y);
            doing.What = string.Create(CultureInfo.InvariantCulture, $"tap at ({point.X:0}, {point.Y:0})");
            var hit = rt.Tap(point);
            return doing.What + " -> " + (hit?.Name ?? "nothing");
        }
        if (roll < 52 && (rt.ActiveScreen == MainMenuScreen.Name || random.Next(6) == 0))
        {
            doing.What = "back";
            rt.PressBack();
            return doing.What;
        }
        if (roll < 62)
        {
            var key = s_keys[random.Next(s_keys.Length)];
            doing.What = "key " + s_keyNames[Array.IndexOf(s_keys, key)];
            var used = rt.PressKey(key);
            return used ? doing.What : doing.What + " (unused)";
        }
        if (roll < 67) return Scroll(rt, random, doing);
        if (roll < 69 && rt.HasFocus)
        {
            doing.What = "focus lost";
            rt.SetAppFocus(false);
            return doing.What;
        }
        return Wait(game.Host, random, doing);
    }

    private static string TapElement(Runtime rt, Random random, List<Element> tappable, bool secondary, Doing doing)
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
                doing.What = "right click " + path;
                rt.SecondaryTap(point);
                return doing.What;
            }
            doing.What = "tap " + path;
            rt.Tap(point);
            return doing.What;
        }
        return "tap: nothing reachable";
    }

    /// <summary>
    /// The games list scrolls and holds "Coming soon" cards: left to taps alone, the games at its end
    /// are seldom reached. This scrolls a game's card into view and taps it, as a player looking for
    /// that game would; null when its card is not shown or something covers it.
    /// </summary>
    private static string? OpenGame(Runtime rt, string screen, Doing doing)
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
        doing.What = "scroll to and tap " + PathOf(card);
        rt.Tap(point);
        return doing.What;
    }

    /// <summary>
    /// Random taps seldom solve a board, and without solved boards no points, levels or best scores
    /// move. Now and then the board on screen is counted solved as its game counts a solve.
    /// </summary>
    private static string? Solve(Runtime rt, Doing doing)
    {
        if (rt.ScreenRoot.GetInChildren<Synapse.Game.Run.RunController>() is not { } run) return null;
        if (run.m_isTutorial || run.m_currentBoard is not { ActiveInHierarchy: true } || !run.AcceptsBoardInput) return null;
        if (run.m_timer is { IsCounting: false }) return null;
        // Through the game's own way of counting a solve, so the run goes on as it would for a player.
        doing.What = "solve the board";
        run.CountBoardSolved();
        return doing.What;
    }

    private static readonly (string What, TimeSpan Offset)[] s_offsets =
    [
        ("right", TimeSpan.Zero), ("right", TimeSpan.Zero), ("back a day", TimeSpan.FromDays(-1)), ("back an hour", TimeSpan.FromHours(-1)),
        ("a day ahead", TimeSpan.FromDays(1)), ("a year ahead", TimeSpan.FromDays(365)), ("back a year", TimeSpan.FromDays(-365)),
    ];

    /// <summary>The time service goes wrong or comes right, or the player sets the device's clock.</summary>
    private static string Clocks(MonkeyWorld world, Random random)
    {
        var (what, offset) = s_offsets[random.Next(s_offsets.Length)];
        switch (random.Next(3))
        {
            case 0:
                world.DeviceOffset = offset;
                return "device clock " + what;
            case 1:
                world.ServiceMode = MonkeyWorld.TimeServiceMode.Answers;
                world.ServiceOffset = offset;
                return "time service " + what;
            default:
                world.ServiceMode = (MonkeyWorld.TimeServiceMode)random.Next(4);
                return "time service " + world.ServiceMode;
        }
    }

    /// <summary>Wheel steps over a shown scroll view, as the desktop turns them into scrolling.</summary>
    private static string Scroll(Runtime rt, Random random, Doing doing)
    {
        var views = new List<ScrollView>();
        CollectScrollViews(rt.PersistentRoot, views);
        CollectScrollViews(rt.ScreenRoot, views);
        if (views.Count == 0) return "scroll: no scroll view";
        var view = views[random.Next(views.Count)];
        var steps = random.Next(-6, 7);
        var delta = steps * WheelStep;
        doing.What = "scroll " + PathOf(view.Owner) + " by " + steps.ToString(CultureInfo.InvariantCulture) + " steps";
        view.ScrollBy(view.Vertical ? new Vector2(0, delta) : new Vector2(delta, 0));
        return doing.What;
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

    private static string Wait(HeadlessHost host, Random random, Doing doing)
    {
        var roll = random.Next(100);
        if (roll < 43)
        {
            doing.What = "wait 1 frame";
            host.Frames(1, 1f / FramesPerSecond);
            return doing.What;
        }
        if (roll < 45)
        {
            // A stall: the machine was busy and one frame covers all of it.
            var stall = 0.1f + random.NextSingle() * 1.9f;
            doing.What = string.Create(CultureInfo.InvariantCulture, $"one frame of {stall:0.00} s");
            host.Frames(1, stall);
            return doing.What;
        }
        if (roll < 80)
        {
            var frames = 2 + random.Next(29);
            doing.What = s_waitFrames[frames];
            host.Frames(frames, 1f / FramesPerSecond);
            return doing.What;
        }
        var seconds = roll < 96 ? 0.5 + random.NextDouble() * 4.5 : SlowFromSeconds + random.NextDouble() * 55;
        var fps = seconds < SlowFromSeconds ? FramesPerSecond : SlowFramesPerSecond;
        doing.What = string.Create(CultureInfo.InvariantCulture, $"wait {seconds:0.00} s at {fps:0} fps");
        host.Frames((int)Math.Round(seconds * fps), 1f / fps);
        return doing.What;
    }

    private static readonly string[] s_waitFrames =
        Enumerable.Range(0, 31).Select(n => "wait " + n.ToString(CultureInfo.InvariantCulture) + " frames").ToArray();

    internal static string PathOf(Element e)
    {
        var parts = new List<string>();
        for (var p = e; p is not null && p.Parent is not null; p = p.Parent) parts.Add(p.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }
}
