using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Synapse.Engine;
using Synapse.Game.Platform;

namespace Synapse.Game.Services;

/// <summary>
/// The desktop's game services: unlocked achievements with the time of each unlock and the
/// leaderboards' submitted scores with their dates, kept in <see cref="FileName"/> in the data
/// folder and written durably after every change. A new unlock shows an <see cref="AchievementToast"/>.
/// </summary>
public sealed partial class FileGameServices : IGameServices, IMergeableAchievements
{
    public const string FileName = "achievements.json";

    /// <summary>
    /// Submissions kept per leaderboard, newest last. The one board holds the grand total of points,
    /// which only grows, so the newest is also the best and older ones are only history.
    /// </summary>
    public const int KeptScores = 100;

    // Generated when the game is built, so that reading the file at start-up needs no reflection.
    [JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase, RespectNullableAnnotations = true, WriteIndented = true)]
    [JsonSerializable(typeof(StoredServices))]
    private sealed partial class StoredJson : JsonSerializerContext;

    public const string RepairedTitle = "ACHIEVEMENTS REPAIRED";

    private readonly ILog m_log;
    private readonly FileRepairs? m_repairs;
    private readonly TimeProvider m_time;
    private readonly Dictionary<string, string> m_titles = new(StringComparer.Ordinal);
    private readonly StoredServices m_stored = new();
    private bool m_writesHeld;

    /// <param name="directory">The data folder; created when missing.</param>
    /// <param name="settings">Gives each achievement identifier its key, for the notice's title.</param>
    /// <param name="log">Where problems with the file are written.</param>
    /// <param name="time">The clock that dates unlocks and scores; the system clock when null.</param>
    /// <param name="repairs">Told of a damaged file that was repaired, so the player hears of it.</param>
    public FileGameServices(string directory, GameSettings settings, ILog log, TimeProvider? time = null, FileRepairs? repairs = null)
    {
        m_repairs = repairs;
        Directory.CreateDirectory(directory);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        m_log = log;
        m_time = time ?? TimeProvider.System;
        foreach (var (key, id) in settings.AchievementIds) m_titles[id] = OnlineServices.AchievementTitle(key);
        DurableFile.RemoveLeftovers(directory);
        Load();
    }

    /// <summary>
    /// The services in <paramref name="directory"/>, or in memory for this session when that folder
    /// cannot be used (said in the log), so the game stays playable.
    /// </summary>
    public static IGameServices OpenOrInMemory(string directory, GameSettings settings, ILog log, FileRepairs? repairs = null)
    {
        try
        {
            return new FileGameServices(directory, settings, log, repairs: repairs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Achievements: the folder {directory} is unusable ({e.Message}); this session's unlocks will not be kept.");
            return new MemoryGameServices();
        }
    }

    public string Path { get; }

    /// <summary>Unlocked achievement identifiers with the local time of each unlock.</summary>
    public IReadOnlyDictionary<string, DateTimeOffset> Unlocked => m_stored.Achievements;

    /// <summary>The kept submissions of a leaderboard, oldest first.</summary>
    public IReadOnlyList<SubmittedScore> Scores(string leaderboardId) =>
        m_stored.Leaderboards.TryGetValue(leaderboardId, out var list) ? list : [];

    public bool IsAchievementUnlocked(string achievementId) => m_stored.Achievements.ContainsKey(achievementId);

    public void UnlockAchievement(string achievementId)
    {
        if (!m_stored.Achievements.TryAdd(achievementId, m_time.GetLocalNow())) return;
        Write();
        var title = m_titles.GetValueOrDefault(achievementId, achievementId);
        m_log.Write(AchievementToast.Prefix + title);
        if (Runtime.Current is { } runtime) AchievementToast.Show(runtime, title);
    }

    public IReadOnlyList<string> MergeUnlocked(IEnumerable<string> achievementIds)
    {
        var added = new List<string>();
        var now = m_time.GetLocalNow();
        foreach (var id in achievementIds)
            if (m_stored.Achievements.TryAdd(id, now)) added.Add(id);
        if (added.Count > 0) Write();
        return added;
    }

    public IEnumerable<string> UnlockedIds => m_stored.Achievements.Keys;

    public void SubmitScore(string leaderboardId, long score)
    {
        if (!m_stored.Leaderboards.TryGetValue(leaderboardId, out var list))
            m_stored.Leaderboards[leaderboardId] = list = new List<SubmittedScore>();
        list.Add(new SubmittedScore(score, m_time.GetLocalNow()));
        if (list.Count > KeptScores) list.RemoveRange(0, list.Count - KeptScores);
        Write();
    }

    private void Load()
    {
        string text;
        try
        {
            if (!File.Exists(Path)) return;
            text = StoredFile.ReadText(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // There but unreadable now: writing would destroy what it holds.
            m_writesHeld = true;
            m_log.Write($"Achievements: {Path} could not be read ({e.Message}); this session's unlocks will not be kept.");
            return;
        }
        Read(text);
    }

    // Apart: it loads the JSON library, which a start without the file never needs.
    private void Read(string text)
    {
        StoredServices? stored;
        try
        {
            stored = JsonSerializer.Deserialize(text, StoredJson.Default.StoredServices);
            if (stored is null) throw new JsonException("it holds null instead of an object");
        }
        catch (JsonException e)
        {
            // One damaged entry must not cost the others: keep what reads, entry by entry.
            var kept = Salvage(text, m_stored);
            if (SetAside(e.Message, kept) is { } aside)
            {
                if (kept > 0) Write();
                m_repairs?.Report(RepairedTitle, FileName, aside, kept);
            }
            return;
        }
        // A part the file leaves out is read as absent, never as a null to trip over later: the
        // generated reader leaves such a property unset.
        if (stored.Achievements is { } achievements)
            foreach (var (id, when) in achievements) m_stored.Achievements[id] = when;
        if (stored.Leaderboards is { } leaderboards)
            foreach (var (board, list) in leaderboards) m_stored.Leaderboards[board] = list;
    }

    private string? SetAside(string problem, int kept)
    {
        try
        {
            var aside = FilePreferenceStore.SetAsideFile(Path, m_time);
            m_log.Write($"Achievements: {Path} could not be read ({problem}); it was moved to {aside}, and the {kept} entries that still read were kept.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_writesHeld = true;
            m_log.Write($"Achievements: {Path} could not be read ({problem}) nor moved aside ({e.Message}); this session's unlocks will not be kept.");
            return null;
        }
    }

    /// <summary>
    /// The entries of a damaged file that read, into <paramref name="into"/>: each unlock and each
    /// submission on its own, up to where the text stops being JSON; the count kept.
    /// </summary>
    private static int Salvage(string text, StoredServices into)
    {
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return 0;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var part = reader.GetString();
                reader.Read();
                if (reader.TokenType != JsonTokenType.StartObject) reader.Skip();
                else if (part == "achievements") SalvageUnlocks(ref reader, into.Achievements);
                else if (part == "leaderboards") SalvageBoards(ref reader, into.Leaderboards);
                else reader.Skip();
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON from here on (or half of a surrogate pair, which is no text): what came before is kept.
        }
        var kept = into.Achievements.Count;
        foreach (var list in into.Leaderboards.Values) kept += list.Count;
        return kept;
    }

    private static void SalvageUnlocks(ref Utf8JsonReader reader, Dictionary<string, DateTimeOffset> into)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var id = reader.GetString()!;
            reader.Read();
            if (reader.TokenType == JsonTokenType.String && reader.TryGetDateTimeOffset(out var when)) into.TryAdd(id, when);
            else reader.Skip();
        }
    }

    private static void SalvageBoards(ref Utf8JsonReader reader, Dictionary<string, List<SubmittedScore>> into)
    {
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var board = reader.GetString()!;
            reader.Read();
            if (reader.TokenType != JsonTokenType.StartArray)
            {
                reader.Skip();
                continue;
            }
            // Into the board at once: a fault further on keeps the submissions before it.
            var list = new List<SubmittedScore>();
            into[board] = list;
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                if (SalvageScore(ref reader) is { } score) list.Add(score);
                if (list.Count > KeptScores) list.RemoveAt(0);
            }
        }
    }

    /// <summary>One submission, {"score": n, "date": "..."}, or null when it lacks either; the reader is left on its end.</summary>
    private static SubmittedScore? SalvageScore(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        long? score = null;
        DateTimeOffset? date = null;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            if (name == "score" && reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var n)) score = n;
            else if (name == "date" && reader.TokenType == JsonTokenType.String && reader.TryGetDateTimeOffset(out var d)) date = d;
            else reader.Skip();
        }
        return score is { } s && date is { } when ? new SubmittedScore(s, when) : null;
    }

    private void Write()
    {
        if (m_writesHeld) return;
        try
        {
            DurableFile.WriteAllTextDurably(Path, JsonSerializer.Serialize(m_stored, StoredJson.Default.StoredServices) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; the next change tries again.
            m_log.Write($"Achievements: {Path} could not be written: {e.Message}");
        }
    }

    /// <summary>The file's content.</summary>
    private sealed class StoredServices
    {
        public Dictionary<string, DateTimeOffset> Achievements { get; init; } = new(StringComparer.Ordinal);
        public Dictionary<string, List<SubmittedScore>> Leaderboards { get; init; } = new(StringComparer.Ordinal);
    }
}

/// <summary>A score sent to a leaderboard, and when.</summary>
public sealed record SubmittedScore(long Score, DateTimeOffset Date);
