using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>The store the ad service's game identifier is chosen for.</summary>
public enum TargetStore
{
    Android = 0,
    Apple = 1,
}

/// <summary>
/// Every setting of the game with its default, and the ranges its values must keep. The data folder
/// keeps them in a file that a player can see and edit (<see cref="GameSettingsFile"/>).
/// </summary>
public sealed class GameSettings
{
    /// <summary>The path of the time answer that the local service serves and an empty address gets.</summary>
    public const string TimerPath = "/timer/";

    /// <summary>Every achievement key the game unlocks: score achievements first, then streak ones, then the days' challenges.</summary>
    public static readonly IReadOnlyList<string> AchievementKeys =
    [
        "pointsInOneGame10", "pointsInOneGame50", "pointsInOneGame100", "pointsInOneGame200",
        "pointsInOneGame500", "pointsInOneGame1000", "pointsInOneGame2000", "pointsInOneGame5000",
        "pointsInOneGame10000",
        "streak7Days", "streak14Days", "streak30Days", "streak60Days", "streak180Days", "streak360Days",
        "dailyAllTen",
    ];

    /// <summary>
    /// The address the game asks for the time (a "?t=" query is added to it), for example
    /// http://127.0.0.1:5080/timer/. Empty: the game runs its own time service on this machine.
    /// </summary>
    public string TimeServiceUrl { get; set; } = "";

    /// <summary>IANA time zone of the game's own time service; empty means UTC. Unused when <see cref="TimeServiceUrl"/> is set.</summary>
    public string TimeServiceTimeZone { get; set; } = "";

    /// <summary>
    /// The game-services server that keeps shared leaderboards and achievements, for example
    /// http://127.0.0.1:5090/. Empty (the default): the game keeps them on this computer only.
    /// </summary>
    public string ServicesUrl { get; set; } = "";

    /// <summary>How long one time request may take, in seconds, before it counts as a network error.</summary>
    public double TimeRequestTimeoutSeconds { get; set; } = 10;

    /// <summary>The free-energy cap and refill level (<c>m_defaultEnergyLevel</c>).</summary>
    public int DefaultEnergyLevel { get; set; } = 5;

    /// <summary>The application's identifier in the store; the review page is "market://details?id=" followed by it.</summary>
    public string StoreAppId { get; set; } = "com.synapse.brain";

    /// <summary>The ad service's game identifier for the Android store (<c>m_playStoreId</c>).</summary>
    public string AdGameIdAndroid { get; set; } = "";

    /// <summary>The ad service's game identifier for the Apple store (<c>m_appStoreId</c>).</summary>
    public string AdGameIdApple { get; set; } = "";

    public TargetStore TargetStore { get; set; } = TargetStore.Android;

    /// <summary>Start the ad service in test mode (<c>m_isTestAd</c>).</summary>
    public bool AdTestMode { get; set; } = true;

    public string InterstitialAdPlacement { get; set; } = "video";
    public string RewardedAdPlacement { get; set; } = "rewardedVideo";

    public string Energy50ProductId { get; set; } = "vlq_energy_50";
    public string Energy150ProductId { get; set; } = "vlq_energy_150";
    public string Energy1000ProductId { get; set; } = "vlq_energy_1000";

    /// <summary>
    /// The game-services identifier of each achievement, by the key the game uses (see
    /// <see cref="AchievementKeys"/>). By default each identifier is its key. A file names only
    /// the ones it changes: the others keep their defaults.
    /// </summary>
    public Dictionary<string, string> AchievementIds { get; } = DefaultAchievementIds();

    private static Dictionary<string, string> DefaultAchievementIds()
    {
        var ids = new Dictionary<string, string>(AchievementKeys.Count, StringComparer.Ordinal);
        foreach (var key in AchievementKeys) ids[key] = key;
        return ids;
    }

    /// <summary>The game-services identifier of the leaderboard <c>HighScores</c>.</summary>
    public string HighScoresLeaderboardId { get; set; } = "HighScores";

    /// <summary>
    /// Skyscrapers gives more cells of its stored square, after its own draws, until a board has exactly
    /// one solution (the PLAYER tab's "One-answer boards"). Off: the boards as the rules draw them, where
    /// any filling that keeps every rule wins.
    /// </summary>
    public bool OneAnswerBoards { get; set; }

    /// <summary>The settings file these were read from and a change made in the game is written to; null when none is used.</summary>
    public string? FilePath { get; internal set; }

    /// <summary>Set by a host that started the game's own service and put its address in <see cref="TimeServiceUrl"/>.</summary>
    public bool TimeServiceIsLocal { get; set; }

    public TimeSpan TimeRequestTimeout => TimeSpan.FromSeconds(TimeRequestTimeoutSeconds);

    /// <summary>True when no time service is named and the game must run its own.</summary>
    public bool UsesLocalTimeService => TimeServiceUrl.Length == 0;

    /// <summary>True when a game-services server is named.</summary>
    public bool UsesServer => ServicesUrl.Length > 0;

    /// <summary>
    /// Set when the settings file was damaged and has been repaired at this start: where the damaged
    /// copy was kept. The game tells the player once, then clears it.
    /// </summary>
    public string? RepairedFromCopy { get; set; }

    /// <summary>The settings kept in the data folder <paramref name="dataDirectory"/>, as <see cref="GameSettingsFile.Load"/> reads them.</summary>
    public static GameSettings Load(string dataDirectory, ILog log) => GameSettingsFile.Load(dataDirectory, log);

    /// <summary>
    /// Replaces the time service address with one from the command line (the desktop's
    /// <c>--time-url</c>). False, and nothing changed, unless it is an absolute http or https address.
    /// </summary>
    public bool TryOverrideTimeServiceUrl(string? address)
    {
        if (!TryNormalizeTimeServiceUrl(address, out var url)) return false;
        TimeServiceUrl = url;
        return true;
    }

    /// <summary>
    /// An absolute http or https address with no query or fragment (the request adds its own
    /// query). An address with no path gets <see cref="TimerPath"/>, so "http://host:5080" names
    /// the service's time answer.
    /// </summary>
    public static bool TryNormalizeTimeServiceUrl(string? address, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(address)) return false;
        // On Unix "/timer/" parses as an absolute file address; the scheme test below refuses it.
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0) return false;
        url = uri.AbsolutePath == "/" ? new Uri(uri, TimerPath).AbsoluteUri : uri.AbsoluteUri;
        return true;
    }

    /// <summary>
    /// Replaces the game-services server with one from the command line (the desktop's
    /// <c>--services-url</c>). False, and nothing changed, unless it is an absolute http or https address.
    /// </summary>
    public bool TryOverrideServicesUrl(string? address)
    {
        if (!TryNormalizeServicesUrl(address, out var url)) return false;
        ServicesUrl = url;
        return true;
    }

    /// <summary>
    /// An absolute http or https address with no query, fragment or user name, ending in '/' so that
    /// the server's requests (v1/...) are made below it: a server behind a proxy's path keeps it.
    /// </summary>
    public static bool TryNormalizeServicesUrl(string? address, out string url)
    {
        url = "";
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!Uri.TryCreate(address.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (uri.Host.Length == 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0 || uri.UserInfo.Length > 0) return false;
        url = uri.AbsoluteUri.EndsWith('/') ? uri.AbsoluteUri : uri.AbsoluteUri + "/";
        return true;
    }

    /// <summary>Whether the game has an achievement of this key, named exactly.</summary>
    internal static bool IsAchievementKey(string name)
    {
        foreach (var key in AchievementKeys)
            if (key == name) return true;
        return false;
    }

    /// <summary>The first value out of range, or null when all are usable.</summary>
    internal string? Check()
    {
        if (TimeServiceUrl.Length > 0)
        {
            if (!TryNormalizeTimeServiceUrl(TimeServiceUrl, out var url))
                return $"timeServiceUrl '{TimeServiceUrl}' is not an absolute http or https address without a query";
            TimeServiceUrl = url;
        }
        if (ServicesUrl.Length > 0)
        {
            if (!TryNormalizeServicesUrl(ServicesUrl, out var services))
                return $"servicesUrl '{ServicesUrl}' is not an absolute http or https address without a query";
            ServicesUrl = services;
        }
        // A request with no time to run would fail forever; one over an hour would hide every failure.
        if (!(TimeRequestTimeoutSeconds > 0 && TimeRequestTimeoutSeconds <= 3600))
            return $"timeRequestTimeoutSeconds {TimeRequestTimeoutSeconds} is not above 0 and at most 3600";
        if (DefaultEnergyLevel < 0) return $"defaultEnergyLevel {DefaultEnergyLevel} is below 0";
        if (!Enum.IsDefined(TargetStore)) return $"targetStore {TargetStore} is unknown";

        // The store, the ad service and the game services find nothing under an empty name.
        (string Key, string Value)[] names =
        [
            ("interstitialAdPlacement", InterstitialAdPlacement), ("rewardedAdPlacement", RewardedAdPlacement),
            ("energy50ProductId", Energy50ProductId), ("energy150ProductId", Energy150ProductId),
            ("energy1000ProductId", Energy1000ProductId), ("highScoresLeaderboardId", HighScoresLeaderboardId),
        ];
        foreach (var (key, value) in names)
            if (string.IsNullOrWhiteSpace(value)) return $"{key} is empty";
        foreach (var (key, value) in AchievementIds)
            if (string.IsNullOrWhiteSpace(value)) return $"achievementIds.{key} is empty";
        return null;
    }
}
