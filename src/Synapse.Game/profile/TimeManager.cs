using System.Collections;
using System.Globalization;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Profile;

/// <summary>
/// Fetches the trusted date and time from the time service and keeps the free-energy refill on it:
/// at start-up (behind the loading screen), whenever the app regains focus and whenever the next free
/// unit is due. Network errors are retried every second without limit. One per process: created with
/// the first screen, it keeps its element across screen changes, and a later copy removes itself.
/// At any time exactly one of a request in flight, a one-second retry wait or the countdown runs.
/// From the loading screen's third second on, while no answer is handled, the screen says what the
/// last request met (still on its way, no answer, an error answer, an answer that is no time) and
/// which address is asked.
/// </summary>
public sealed class TimeManager : Behaviour
{
    public const int ErrorRetrySeconds = 1;
    public const float LoadingScreenMinimumSeconds = 3f;
    public const float LoadingScreenRestartSeconds = 10f;

    private readonly ITimeRequester m_requester;
    private readonly string m_whereAsked;
    // Whether any request ended since the routines last started: ten seconds with none means nothing answers at all.
    private bool m_anyOutcome;

    public int m_defaultEnergyLevel;
    /// <summary>Seconds until the next bookkeeping is due; counts down once per second. Screens show this value.</summary>
    public int m_secondsNeededForNextEnergy;
    public Element? m_loadingScreen;
    public Element? m_connectionErrorText;
    /// <summary>The time service's address ("/timer/" path), without the query that each request adds.</summary>
    public string m_url;
    public string m_timeData = "";
    public string m_currentDate = "";
    public string m_currentTime = "";

    // The loading-screen handshake: set once, never cleared.
    public bool m_canLoadingScreenBeClosed;
    public bool m_isConnectionError;
    public bool m_connectionErrorCanBeDisplayed;
    public bool m_dataFromServerReceived;

    // The runtime's clock when the last answer was handled: the trusted time moves on from there.
    private double m_answeredAt;
    private DateTime? m_lastAnswer;

    public TimeManager(ITimeRequester requester, GameSettings settings)
    {
        m_requester = requester;
        m_defaultEnergyLevel = settings.DefaultEnergyLevel;
        // With no address the host has not wired a service; requests still go to the requester,
        // which reports the failure (or, under test, answers from its script).
        m_url = settings.UsesLocalTimeService ? GameSettings.TimerPath : settings.TimeServiceUrl;
        m_whereAsked = LoadingScreen.WhereAsked(m_url, settings.UsesLocalTimeService || settings.TimeServiceIsLocal);
    }

    /// <summary>The shared instance of the running game.</summary>
    public static TimeManager sharedInstance =>
        Runtime.Current?.Shared.Get<TimeManager>() ?? throw new InvalidOperationException("The time manager has not started.");

    protected override void Awake()
    {
        if (!World.RegisterProcessWide(this)) return;
        (m_loadingScreen, m_connectionErrorText) = LoadingScreen.Build(Owner, LoadingScreen.ErrorText(LoadingScreen.WaitingMessage, m_whereAsked));
    }

    protected override void Start()
    {
        StopAllRoutines();
        if (m_loadingScreen is not null) LoadingScreen.Show(m_loadingScreen);
        StartTimeRoutines();
    }

    protected override void OnAppFocus(bool focused)
    {
        if (!focused) return;
        // The countdown ran on a clock that may have stopped while the app was away: ask again now.
        StopAllRoutines();
        m_anyOutcome = false;
        StartRoutine(CloseLoadingScreen());
        StartRoutine(GetRequest(m_url, false));
        StartRoutine(CyclicCheckLoadingScreen());
    }

    protected override bool WantsUpdate => false;

    private void StartTimeRoutines()
    {
        m_anyOutcome = false;
        StartRoutine(GetRequest(m_url, false));
        StartRoutine(CloseLoadingScreen());
        StartRoutine(CyclicCheckLoadingScreen());
    }

    // ----- the request --------------------------------------------------------------------

    /// <summary>
    /// One request and, on an answer, one bookkeeping; a network error retries after a second.
    /// <paramref name="isCalledFromWaitThread"/> is set for the request due at the end of the countdown.
    /// </summary>
    public IEnumerator GetRequest(string url, bool isCalledFromWaitThread)
    {
        // Fourteen random digits, so that no cache between here and the service can answer. Not from
        // the game's source: requests come as the network pleases, and a run's draws must not depend on them.
        var noCache = System.Random.Shared.Next(1000000, 8000000).ToString(CultureInfo.InvariantCulture)
            + System.Random.Shared.Next(1000000, 8000000).ToString(CultureInfo.InvariantCulture);
        var address = url + "?t=" + noCache;
        var request = m_requester.Get(address);
        yield return Wait.Until(() => request.IsDone);
        m_anyOutcome = true;

        var where = LastAddressPart(address);
        // An answer that is not a real date and time of day is retried like a lost connection: kept,
        // a date such as 99999999 would stop the refill for good.
        var problem = "";
        if (request.IsError || !EnergyBookkeeping.TryParseAnswer(request.Text, out _, out _, out problem))
        {
            TellProblem(request.IsError ? LoadingScreen.Headline(request.Failure, request.ErrorMessage) : LoadingScreen.NotATimeMessage);
            // What came from the service is written escaped and cut: it could carry a terminal's escape codes.
            World.Log.Write(where + ": Error: " + LogText.Outside(request.IsError ? request.ErrorMessage : problem));
            m_isConnectionError = true;
            yield return Wait.Seconds(ErrorRetrySeconds);
            StartRoutine(GetRequest(m_url, false));
            yield break;
        }

        m_dataFromServerReceived = true;
        World.Shared.Get<IAdPlayer>()?.InitAddServices();
        World.Log.Write(where + ":\nReceived: " + LogText.Outside(request.Text));

        m_timeData = request.Text;
        var parts = m_timeData.Split('/');
        m_currentDate = parts[0];
        m_currentTime = parts[1];
        m_answeredAt = World.Scheduler.Now;
        m_lastAnswer = AnswerMoment(m_timeData);
        var timeNow = GetCurrentTimeNow();
        var dateNow = GetCurrentDateNow();

        var owner = World.Shared.Require<SaveManager>();
        var data = owner.m_savedData;
        var stored = new EnergyClockState(data.m_playerEnergy, data.m_currentTime, data.m_currentDate);
        if (stored.Date != 0 && !EnergyBookkeeping.IsRealStoredState(stored))
            World.Log.Write($"The stored energy date {stored.Date} and time {stored.ReferenceTime} are not a real date and time; counted as never kept.");
        var refill = EnergyBookkeeping.Refill(stored, m_defaultEnergyLevel, timeNow, dateNow, isCalledFromWaitThread);
        (data.m_playerEnergy, data.m_currentTime, data.m_currentDate) = refill.State;
        owner.Save();
        PlayerEnergy.ShowTotal(World);

        if (m_canLoadingScreenBeClosed) HideLoadingScreen();
        else m_canLoadingScreenBeClosed = true;

        StartRoutine(WaitForNextFreeEnergy(refill.SecondsToNext));
    }

    /// <summary>Seconds since midnight in the last answer; the stored reference time when it cannot be read.</summary>
    public int GetCurrentTimeNow()
    {
        if (EnergyBookkeeping.TryParseTime(m_currentTime, out var seconds, out var problem)) return seconds;
        var stored = World.Shared.Require<SaveManager>().m_savedData.m_currentTime;
        World.Log.Write($"GetCurrentTimeNow: cannot read the time: {problem}; using the stored {stored}");
        return stored;
    }

    /// <summary>The date number of the last answer (month-day-year read as year, month, day); the stored date when it cannot be read.</summary>
    public int GetCurrentDateNow()
    {
        if (EnergyBookkeeping.TryParseDate(m_currentDate, out var date, out var problem)) return date;
        var stored = World.Shared.Require<SaveManager>().m_savedData.m_currentDate;
        World.Log.Write($"GetCurrentDateNow: cannot read the date: {problem}; using the stored {stored}");
        return stored;
    }

    /// <summary>
    /// The trusted date and time now, as the service's clock reads it (UTC unless the service was set
    /// to another zone): its last answer moved on by the game's own clock since. Between answers (at
    /// most an hour apart, and one more whenever the app comes back) the game's clock cannot be set
    /// by the player. Null until an answer has been handled.
    /// </summary>
    public DateTime? TrustedUtcNow =>
        m_lastAnswer is { } answer ? answer.AddSeconds(Math.Max(0, World.Scheduler.Now - m_answeredAt)) : null;

    /// <summary>The moment an answer names, read as UTC; null when it names none (it was checked before it got here).</summary>
    public static DateTime? AnswerMoment(string answer)
    {
        if (!EnergyBookkeeping.TryParseAnswer(answer, out var date, out var seconds, out _)) return null;
        var day = new DateOnly(date / 10000, date / 100 % 100, date % 100);
        return day.ToDateTime(TimeOnly.MinValue, DateTimeKind.Utc).AddSeconds(seconds);
    }

    private static string LastAddressPart(string address)
    {
        var slash = address.LastIndexOf('/');
        return slash < 0 ? address : address[(slash + 1)..];
    }

    // ----- the countdown and the loading screen ---------------------------------------------

    /// <summary>Counts <see cref="m_secondsNeededForNextEnergy"/> down once per second, then asks for the time.</summary>
    public IEnumerator WaitForNextFreeEnergy(int secondsToNextResp)
    {
        m_secondsNeededForNextEnergy = secondsToNextResp;
        while (m_secondsNeededForNextEnergy > 0)
        {
            m_secondsNeededForNextEnergy--;
            yield return Wait.Seconds(1f);
        }
        StartRoutine(GetRequest(m_url, true));
    }

    /// <summary>
    /// The loading screen stays at least this long; then it closes as soon as an answer is handled,
    /// and until then the connection-error text shows: what the last request met, or that it is
    /// still on its way (a service that hangs), with the address asked.
    /// </summary>
    public IEnumerator CloseLoadingScreen()
    {
        yield return Wait.Seconds(LoadingScreenMinimumSeconds);
        if (m_dataFromServerReceived && m_canLoadingScreenBeClosed)
        {
            HideLoadingScreen();
            yield break;
        }
        m_connectionErrorCanBeDisplayed = true;
        m_connectionErrorText?.Show();
        m_canLoadingScreenBeClosed = true;
    }

    /// <summary>
    /// Without a handled answer, everything starts over every ten seconds (a request may hang). A
    /// request that hangs that long counts as a connection error that got no answer.
    /// </summary>
    public IEnumerator CyclicCheckLoadingScreen()
    {
        yield return Wait.Seconds(LoadingScreenRestartSeconds);
        if (m_dataFromServerReceived && m_canLoadingScreenBeClosed)
        {
            HideLoadingScreen();
            yield break;
        }
        if (!m_dataFromServerReceived)
        {
            World.Log.Write($"{m_url}: no answer in {LoadingScreenRestartSeconds:0} s; asking again");
            m_isConnectionError = true;
            // A request that failed meanwhile already said how.
            if (!m_anyOutcome) TellProblem(LoadingScreen.NoAnswerMessage);
        }
        StopAllRoutines();
        StartTimeRoutines();
    }

    /// <summary>Puts <paramref name="headline"/> over the address on the connection-error text, shown once it may be.</summary>
    private void TellProblem(string headline)
    {
        if (m_connectionErrorText?.Get<Text>() is not { } text) return;
        var value = LoadingScreen.ErrorText(headline, m_whereAsked);
        if (text.Value != value) text.Value = value;
        if (m_connectionErrorCanBeDisplayed) m_connectionErrorText.Show();
    }

    private void HideLoadingScreen() => m_loadingScreen?.Hide();
}
