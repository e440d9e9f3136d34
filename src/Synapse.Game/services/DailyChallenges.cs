using Synapse.Engine;
using Synapse.Game.Platform;
using Synapse.Game.Profile;

namespace Synapse.Game.Services;

/// <summary>A day's challenge of one game as a run takes it: its day, its seed, and whether it is practice (the day's scored attempt was used).</summary>
public sealed record DailyStart(DateOnly Day, int Seed, bool Practice)
{
    /// <summary>The bits the run's record carries in its play options.</summary>
    public uint OptionBits => DailyChallenge.PlayOptionBit | (Practice ? DailyChallenge.PracticeOptionBit : 0);

    /// <summary>The day's challenge of <paramref name="game"/>, scored or practice.</summary>
    public static DailyStart Of(DateOnly day, string game, bool practice) => new(day, DailyChallenge.SeedFor(day, game), practice);
}

/// <summary>
/// The days' challenges: the trusted day, which games' scored attempts are used, the request a
/// tap on the DAILY card leaves for the game screen it opens, and the all-ten achievement. A day's
/// scored attempt is used the moment its run begins, before its first board, so leaving a bad run
/// does not buy a second one. One per process, made with the first screen like the other services.
/// </summary>
public sealed class DailyChallenges : Behaviour
{
    /// <summary>The achievement for finishing every game's challenge of one day.</summary>
    public const string AllTenAchievement = "dailyAllTen";

    private readonly IDailyAttempts m_attempts;
    private readonly GamePlatform m_platform;
    private readonly IReadOnlyList<string> m_games;
    private (string Game, DailyStart Start, bool TutorialFirst)? m_request;

    /// <param name="games">The screens of every game that has a challenge: finishing all of them in a day is the achievement.</param>
    public DailyChallenges(GamePlatform platform, IReadOnlyList<string> games)
    {
        m_platform = platform;
        m_attempts = platform.DailyAttempts;
        m_games = games;
    }

    public IReadOnlyList<string> Games => m_games;

    protected override void Awake() => World.RegisterProcessWide(this);

    protected override bool WantsUpdate => false;

    /// <summary>The trusted moment now (see <see cref="TimeManager.TrustedUtcNow"/>); null until the time service has answered.</summary>
    public DateTime? TrustedNow => World.Shared.Get<TimeManager>()?.TrustedUtcNow;

    /// <summary>The day whose challenges are on now: the UTC date of the trusted time; null without trusted time, and then none is offered.</summary>
    public DateOnly? Today => TrustedNow is { } now ? DateOnly.FromDateTime(now) : null;

    public DailyAttempt? AttemptOf(DateOnly day, string game)
    {
        foreach (var a in m_attempts.Of(day))
            if (a.Game == game) return a;
        return null;
    }

    /// <summary>Today's challenge of <paramref name="game"/>: scored while its attempt is unused, practice after. Null without trusted time.</summary>
    public DailyStart? Prepare(string game) =>
        Today is { } day ? DailyStart.Of(day, game, practice: AttemptOf(day, game) is not null) : null;

    /// <summary>Leaves <paramref name="start"/> for the screen of <paramref name="game"/> about to open; with <paramref name="tutorialFirst"/> it opens the tutorial instead.</summary>
    public void Request(string game, DailyStart start, bool tutorialFirst = false) => m_request = (game, start, tutorialFirst);

    /// <summary>The request left for <paramref name="game"/>'s screen, taken once; any other is dropped (its screen did not open).</summary>
    public (DailyStart Start, bool TutorialFirst)? TakeRequest(string game)
    {
        var request = m_request;
        m_request = null;
        return request is { } r && r.Game == game ? (r.Start, r.TutorialFirst) : null;
    }

    /// <summary>
    /// The run of <paramref name="start"/> begins. A scored start uses the day's attempt, kept before
    /// the run's first board; one whose attempt was used meanwhile (another screen's run) turns to practice.
    /// </summary>
    public DailyStart Begin(string game, DailyStart start)
    {
        if (start.Practice) return start;
        if (AttemptOf(start.Day, game) is not null) return start with { Practice = true };
        m_attempts.Keep(start.Day, new DailyAttempt(game, DailyOutcome.Started));
        return start;
    }

    /// <summary>
    /// The scored run of <paramref name="start"/> reached its score screen with <paramref name="score"/>;
    /// <paramref name="record"/> is the archive's name of its record. The day's last game finished unlocks the achievement.
    /// </summary>
    public void Finish(string game, DailyStart start, int score, string? record)
    {
        if (start.Practice) return;
        m_attempts.Keep(start.Day, new DailyAttempt(game, DailyOutcome.Finished, Math.Max(0, score), record));
        if (AllFinished(start.Day)) World.Shared.Get<OnlineServices>()?.UnlockAchievement(AllTenAchievement);
    }

    /// <summary>How many of the day's games were finished as scored attempts.</summary>
    public int FinishedOn(DateOnly day)
    {
        var n = 0;
        foreach (var game in m_games)
            if (AttemptOf(day, game) is { Outcome: DailyOutcome.Finished }) n++;
        return n;
    }

    public bool AllFinished(DateOnly day) => FinishedOn(day) == m_games.Count;

    /// <summary>The rank on its day's board of the daily run kept as <paramref name="record"/>, once the server has answered; null until then.</summary>
    /// <summary>Whether a server ranks the day's runs (a game-services server is configured).</summary>
    public bool Ranked => m_platform.DailyRank is not null;

    public int? RankOf(string? record) => record is null ? null : m_platform.DailyRank?.Invoke(record);
}
