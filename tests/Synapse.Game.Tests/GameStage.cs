using Synapse.Engine;
using Synapse.Game.Menu;
using Synapse.Game.Platform;
using Synapse.Game.Profile;
using Synapse.Game.Run;
using Synapse.Game.Services;

namespace Synapse.Game.Tests;

/// <summary>
/// The whole game in a runtime with no window, opened on one screen past its loading screen, with the
/// platform's doubles (a time service that answers at once, scripted ads, a memory store, a hand-set
/// device clock), tapped, keyed and read by element name as a player would. Game folders derive their
/// own stage from it (<c>class NetworkStage : ScreenStage&lt;NetworkStage&gt;</c>) for their board's reading.
/// </summary>
internal abstract class ScreenStage<TSelf> where TSelf : ScreenStage<TSelf>
{
    /// <summary>The time answer the loading screen waits for.</summary>
    public const string TimeAnswer = "12-23-2026/10:00:00";
    /// <summary>A time service that never answers: the game has no trusted time.</summary>
    public const string NoAnswer = "";
    /// <summary>The loading screen stays at least 3 s; a little more lets the first screen settle.</summary>
    public const double LoadingSeconds = 3.2;
    /// <summary>From a start-level tap to the first board: the 3-2-1 countdown.</summary>
    public const double CountdownSeconds = 3.0;

    public HeadlessHost Host { get; private set; } = null!;
    public Runtime Runtime => Host.Runtime;
    public RecordingAudio Audio => Host.Audio;
    public IPreferenceStore Preferences { get; private set; } = null!;
    public GamePlatform Platform { get; private set; } = null!;
    public ScriptedAdService Ads { get; private set; } = null!;
    public SavedData Profile => Runtime.Shared.Require<SaveManager>().m_savedData;
    /// <summary>The profile as it was last written to the store: what a restart would load.</summary>
    public SavedData StoredProfile => Helper.Deserialize(Preferences.GetString(SaveManager.SaveKey)!);
    public string? Screen => Runtime.ActiveScreen;

    /// <summary>
    /// Opens <paramref name="screen"/> of the whole game. <paramref name="profile"/> changes the stored profile of a
    /// returning player who last played at the moment of the time answer (so the refill leaves the stored
    /// energy as it is); without it the game starts on an empty store, as a first start does.
    /// </summary>
    /// <param name="install">Screens of the test's own beside the game's.</param>
    protected static TSelf Boot(TSelf stage, string screen, IRandomSource random, Action<SavedData>? profile,
        Action<Runtime, GamePlatform>? install = null) =>
        Boot(stage, screen, random, profile is null ? null : ReturningPlayer(profile), DevicePlatform.Linux, install);

    /// <param name="stored">The profile in the store before the game starts; null for an empty store.</param>
    /// <param name="store">The store the game keeps its files in (in memory unless given); what it holds is used as it is.</param>
    /// <param name="services">Achievements and leaderboards (in memory unless given).</param>
    /// <param name="cardAds">Ads as the desktop shows them (a card the player closes) instead of scripted by the test.</param>
    /// <param name="timeAnswer">The time service's answer in place of <see cref="TimeAnswer"/>; <see cref="NoAnswer"/> for none at all.</param>
    /// <param name="daily">Where the days' challenge attempts are kept (in memory unless given).</param>
    /// <param name="history">The run history (in memory unless given).</param>
    /// <param name="online">The game-services server's client; none (no server configured) unless given.</param>
    protected static TSelf Boot(TSelf stage, string screen, IRandomSource random, SavedData? stored, DevicePlatform device,
        Action<Runtime, GamePlatform>? install = null, IPreferenceStore? store = null, IGameServices? services = null, GameSettings? settings = null,
        FileRepairs? repairs = null, bool cardAds = false, string? timeAnswer = null, IDailyAttempts? daily = null, IRunHistory? history = null,
        ServicesClient? online = null)
    {
        var preferences = store ?? new MemoryPreferenceStore();
        if (stored is not null) preferences.SetString(SaveManager.SaveKey, Helper.Serialize(stored));
        var ads = new ScriptedAdService();
        var platform = new GamePlatform(preferences)
        {
            TimeRequester = timeAnswer == NoAnswer ? new ScriptedTimeRequester() : new ScriptedTimeRequester().Answer(timeAnswer ?? TimeAnswer),
            Ads = cardAds ? new CardAdService() : ads,
            Device = device,
            DeviceClock = new ManualDeviceClock(),
            GameServices = services ?? (online is null ? new MemoryGameServices() : new Synapse.Game.Services.ServerGameServices(new MemoryGameServices(), online)),
            Online = online,
            Settings = settings ?? new GameSettings(),
            Repairs = repairs ?? new FileRepairs(),
            DailyAttempts = daily ?? new MemoryDailyAttempts(),
        };
        stage.Platform = platform;
        stage.Host = new HeadlessHost(rt =>
        {
            SynapseGame.Install(rt, platform, history);
            install?.Invoke(rt, platform);
        }, random);
        stage.Preferences = preferences;
        stage.Ads = ads;
        stage.Host.Open(screen).Advance(LoadingSeconds);
        return stage;
    }

    /// <summary>A profile that last played at the time answer's moment, changed by <paramref name="change"/>.</summary>
    public static SavedData ReturningPlayer(Action<SavedData>? change = null, SavedData? data = null)
    {
        data ??= new SavedData();
        var parts = TimeAnswer.Split('/');
        EnergyBookkeeping.TryParseDate(parts[0], out data.m_currentDate, out _);
        EnergyBookkeeping.TryParseTime(parts[1], out data.m_currentTime, out _);
        change?.Invoke(data);
        return data;
    }

    private TSelf Self => (TSelf)this;

    public T Controller<T>() where T : RunController => Runtime.ScreenRoot.GetInChildren<T>() ?? throw new InvalidOperationException("No " + typeof(T).Name + " on " + Screen + ".");
    public RunController Run => Runtime.ScreenRoot.GetInChildren<RunController>() ?? throw new InvalidOperationException("No run controller on " + Screen + ".");
    /// <summary>Whether a board is on the screen (inside a run or the tutorial).</summary>
    public bool HasBoard => Run.m_currentBoard is { IsDestroyed: false };

    public Element Get(string name) => Host.Get(name);
    public bool IsShown(string name) => Host.IsShown(name);
    public string Text(string name) => Host.Text(name);
    public Text Label(string name) => Get(name).Require<Text>();

    public TSelf Tap(string name)
    {
        Host.Tap(name);
        return Self;
    }

    public TSelf Key(Key key)
    {
        Host.Key(key);
        return Self;
    }

    public TSelf Advance(double seconds)
    {
        Host.Advance(seconds);
        return Self;
    }

    public TSelf Frames(int count)
    {
        Host.Frames(count);
        return Self;
    }

    public TSelf Back()
    {
        Host.Back();
        return Self;
    }

    /// <summary>The player leaves a run: the back button, and LEAVE when the game asks whether to throw the run away.</summary>
    public TSelf LeaveRun()
    {
        Host.Tap(TopBar.BackButtonName);
        if (Host.IsShown(RunPopups.LeaveRunPopupName)) Host.Tap(RunPopups.LeaveButtonName);
        return Self;
    }

    /// <summary>Runs single frames until <paramref name="done"/> holds; returns the virtual seconds that took.</summary>
    public double FramesUntil(Func<bool> done, double limit)
    {
        var start = Host.Time;
        while (!done())
        {
            if (Host.Time - start > limit) throw new TimeoutException($"Still waiting after {limit} s.");
            Host.Frames(1);
        }
        return Host.Time - start;
    }

    public TSelf WaitUntil(Func<bool> done, double limit = 10)
    {
        FramesUntil(done, limit);
        return Self;
    }

    /// <summary>
    /// Taps the start-level button, waits out the countdown and then the frames in which its dimmed
    /// panel slides away (it takes the taps it covers): the first board is on screen and can be played.
    /// </summary>
    public TSelf StartRun(int button = 0) => BeginRun(button).WaitUntilPlayable();

    /// <summary>Taps the start-level button and runs frames until the countdown has ended and the first board is placed.</summary>
    public TSelf BeginRun(int button = 0)
    {
        Tap("LevelButton" + button);
        return WaitForBoard();
    }

    public TSelf WaitForBoard()
    {
        FramesUntil(() => HasBoard, CountdownSeconds + 1);
        return Self;
    }

    /// <summary>Runs frames until no sliding panel covers the board.</summary>
    public TSelf WaitUntilPlayable()
    {
        var countdown = Runtime.FindAnywhere(CountdownPanel.Name)!.Require<MenuPanelMove>();
        var menu = Runtime.FindAnywhere(StartMenuPanel.Name)!.Require<MenuPanelMove>();
        FramesUntil(() => !countdown.m_shouldMoveOut && !menu.m_shouldMoveOut, 3);
        return Self;
    }

    /// <summary>Runs frames until the board on screen is another one than now.</summary>
    public TSelf WaitForNextBoard(double limit = 5)
    {
        var current = Run.m_currentBoard;
        FramesUntil(() => HasBoard && !ReferenceEquals(Run.m_currentBoard, current), limit);
        return Self;
    }

    /// <summary>Lets the clock run down to zero: the offer of more time, or the end of the run once it was used.</summary>
    public TSelf RunOutTheClock()
    {
        var timer = Run.m_timer!;
        FramesUntil(() => !timer.IsCounting && timer.m_currentTime <= 0 && timer.m_timeRewards.Count == 0, 600);
        return Self;
    }

    /// <summary>Ends the run at the offer of more time and waits until the score screen has faded in.</summary>
    public TSelf EndRunAndWaitForScores()
    {
        Tap("EndRunButton");
        var fader = Runtime.FindAnywhere("GameFader")!.Require<GameFader>();
        FramesUntil(() => !fader.m_wasLostEventCalled, 10);
        return Self;
    }

    /// <summary>The clock as the player reads it.</summary>
    public string Clock => Runtime.FindAnywhere("TimeText")!.Require<Text>().Value;

    /// <summary>Elements with this name anywhere on the screen, shown or not.</summary>
    public int Count(string name) => CountIn(Runtime.ScreenRoot, name);

    private static int CountIn(Element e, string name)
    {
        var n = 0;
        foreach (var child in e.Children) n += (child.Name == name ? 1 : 0) + CountIn(child, name);
        return n;
    }

    /// <summary>Every text on the screen, shown or not (for the smallest-print check).</summary>
    public List<Text> AllTexts()
    {
        var texts = new List<Text>();
        CollectTexts(Runtime.ScreenRoot, texts);
        return texts;
    }

    private static void CollectTexts(Element e, List<Text> into)
    {
        if (e.Get<Text>() is { } t) into.Add(t);
        foreach (var child in e.Children) CollectTexts(child, into);
    }
}

/// <summary>A stage for any screen, when a test needs no game-specific reading.</summary>
internal sealed class GameStage : ScreenStage<GameStage>
{
    public static GameStage Open(string screen, int seed = 1, Action<SavedData>? profile = null) =>
        Boot(new GameStage(), screen, new SeededRandom(seed), profile);

    public static GameStage Open(string screen, IRandomSource random, Action<SavedData>? profile = null) =>
        Boot(new GameStage(), screen, random, profile);
}
