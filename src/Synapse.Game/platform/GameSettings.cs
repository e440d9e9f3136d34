using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>The store the ad service's game identifier is chosen for.</summary>
public enum TargetStore
{
    Android = 0,
    Apple = 1,
}

/// <summary>
/// Every setting of the game with its default. Kept in <see cref="FileName"/> in the data folder,
/// which is written with the defaults when missing so a player can see and edit every key; keys
/// left out of the file keep their defaults.
/// </summary>
public sealed class GameSettings
{
    public const string FileName = "settings.json";

    /// <summary>The path of the time answer that the local service serves and an empty address gets.</summary>
    public const string TimerPath = "/timer/";

    /// <summary>Every achievement key the game unlocks: score achievements first, then streak ones.</summary>
    public static readonly IReadOnlyList<string> AchievementKeys =
    [
        "pointsInOneGame10", "pointsInOneGame50", "pointsInOneGame100", "pointsInOneGame200",
        "pointsInOneGame500", "pointsInOneGame1000", "pointsInOneGame2000", "pointsInOneGame5000",
        "pointsInOneGame10000",
        "streak7Days", "streak14Days", "streak30Days", "streak60Days", "streak180Days", "streak360Days",
    ];

    /// <summary>
    /// The address the game asks for the time (a "?t=" query is added to it), for example
    /// http://127.0.0.1:5080/timer/. Empty: the game runs its own time service on this machine.
    /// </summary>
    public string TimeServiceUrl { get; set; } = "";

    /// <summary>IANA time zone of the game's own time service; empty means UTC. Unused when <see cref="TimeServiceUrl"/> is set.</summary>
    public string TimeServiceTimeZone { get; set; } = "";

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
    [JsonObjectCreationHandling(JsonObjectCreationHandling.Populate)]
    public Dictionary<string, string> AchievementIds { get; } =
        AchievementKeys.ToDictionary(k => k, k => k, StringComparer.Ordinal);

    /// <summary>The game-services identifier of the leaderboard <c>HighScores</c>.</summary>
    public string HighScoresLeaderboardId { get; set; } = "HighScores";

    /// <summary>Set by a host that started the game's own service and put its address in <see cref="TimeServiceUrl"/>.</summary>
    [JsonIgnore]
    public bool TimeServiceIsLocal { get; set; }

    [JsonIgnore]
    public TimeSpan TimeRequestTimeout => TimeSpan.FromSeconds(TimeRequestTimeoutSeconds);

    /// <summary>True when no time service is named and the game must run its own.</summary>
    [JsonIgnore]
    public bool UsesLocalTimeService => TimeServiceUrl.Length == 0;

    // A file edited by hand may carry comments, trailing commas and keys in another case;
    // everything else must be exactly of the setting's type.
    private static readonly JsonSerializerOptions s_json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        RespectNullableAnnotations = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter<TargetStore>(allowIntegerValues: false) },
        TypeInfoResolver = new DefaultJsonTypeInfoResolver(),
    };

    /// <summary>
    /// The settings in <see cref="FileName"/> under <paramref name="dataDirectory"/>. A missing
    /// file gives the defaults and is written with them; a file that cannot be read or is not a
    /// JSON object gives the defaults with one line in the log; a key whose value cannot be used
    /// keeps its default and is named in the log. The file is left as it is for the player to mend.
    /// </summary>
    public static GameSettings Load(string dataDirectory, ILog log)
    {
        var path = Path.Combine(dataDirectory, FileName);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            var defaults = new GameSettings();
            defaults.TryWrite(path, log);
            return defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: cannot read {path} ({e.Message}); using the defaults");
            return new GameSettings();
        }

        if (!TryParse(text, out var settings, out var problem, out var rejected, out var ignored))
        {
            log.Write($"settings: {path} is not usable ({problem}); using the defaults");
            return new GameSettings();
        }
        foreach (var reason in rejected) log.Write($"settings: in {path}, {reason}; that key keeps its default");
        if (ignored.Count > 0) log.Write($"settings: unknown keys in {path} ignored: {string.Join(", ", ignored)}");
        return settings;
    }

    /// <summary>
    /// Reads settings from JSON text key by key. False, with the reason, only when the text is not
    /// a JSON object. A key whose value has the wrong type or is out of range keeps its default and
    /// is named, with the reason, in <paramref name="rejected"/> (an achievement identifier on its
    /// own); <paramref name="ignored"/> names keys no setting has.
    /// </summary>
    public static bool TryParse(string json, out GameSettings settings, out string problem, out List<string> rejected, out List<string> ignored)
    {
        settings = new GameSettings();
        problem = "";
        rejected = [];
        ignored = [];
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_documentOptions);
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"it holds {doc.RootElement.ValueKind.ToString().ToLowerInvariant()} instead of an object";
                return false;
            }
            var properties = s_json.GetTypeInfo(typeof(GameSettings)).Properties;
            foreach (var entry in doc.RootElement.EnumerateObject())
            {
                var property = properties.FirstOrDefault(p => string.Equals(p.Name, entry.Name, StringComparison.OrdinalIgnoreCase));
                if (property is null) ignored.Add(entry.Name);
                else if (property.Name == AchievementIdsKey) ReadAchievementIds(entry, settings, rejected, ignored);
                else if (TryReadOne(entry.Name, entry.Value.GetRawText(), entry.Name + " " + entry.Value.GetRawText(), out var one, out var reason)) property.Set!(settings, property.Get!(one));
                else rejected.Add(reason);
            }
        }
        return true;
    }

    private const string AchievementIdsKey = "achievementIds";

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    // Each identifier on its own, so one bad entry leaves the others as the file has them.
    private static void ReadAchievementIds(JsonProperty entry, GameSettings settings, List<string> rejected, List<string> ignored)
    {
        if (entry.Value.ValueKind != JsonValueKind.Object)
        {
            rejected.Add($"{AchievementIdsKey} holds {entry.Value.ValueKind.ToString().ToLowerInvariant()} instead of an object");
            return;
        }
        foreach (var id in entry.Value.EnumerateObject())
        {
            if (!AchievementKeys.Contains(id.Name))
            {
                ignored.Add(AchievementIdsKey + "." + id.Name);
                continue;
            }
            var only = "{" + JsonSerializer.Serialize(id.Name) + ":" + id.Value.GetRawText() + "}";
            if (TryReadOne(AchievementIdsKey, only, $"{AchievementIdsKey}.{id.Name} {id.Value.GetRawText()}", out var one, out var reason))
                settings.AchievementIds[id.Name] = one.AchievementIds[id.Name];
            else rejected.Add(reason);
        }
    }

    /// <summary>
    /// Settings that hold only this key's value (the rest at their defaults), when that value is
    /// usable; otherwise the reason, naming the key as <paramref name="shown"/>.
    /// </summary>
    private static bool TryReadOne(string key, string value, string shown, out GameSettings one, out string reason)
    {
        one = new GameSettings();
        reason = "";
        try
        {
            var text = "{" + JsonSerializer.Serialize(key) + ":" + value + "}";
            one = JsonSerializer.Deserialize<GameSettings>(text, s_json)!;
            var problem = one.Check();
            if (problem is null) return true;
            reason = problem;
            return false;
        }
        // Most bad values are a JsonException; a null for the achievements table is reported as an
        // invalid operation instead.
        catch (Exception e) when (e is JsonException or InvalidOperationException or NotSupportedException)
        {
            reason = $"{shown} is not usable ({e.Message})";
            return false;
        }
    }

    /// <summary>The settings as the file holds them.</summary>
    public string ToJson() => JsonSerializer.Serialize(this, s_json);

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

    private void TryWrite(string path, ILog log)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            DurableFile.WriteAllTextDurably(path, ToJson() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"settings: cannot write the defaults to {path} ({e.Message})");
        }
    }

    /// <summary>The first value out of range, or null when all are usable.</summary>
    private string? Check()
    {
        if (TimeServiceUrl.Length > 0)
        {
            if (!TryNormalizeTimeServiceUrl(TimeServiceUrl, out var url))
                return $"timeServiceUrl '{TimeServiceUrl}' is not an absolute http or https address without a query";
            TimeServiceUrl = url;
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
