using System.Globalization;
using System.Text;
using System.Text.Json;
using Synapse.Engine;

namespace Synapse.Game.Platform;

/// <summary>How far a day's challenge of one game went.</summary>
public enum DailyOutcome
{
    /// <summary>The scored attempt began; it was left (or the game ended) before its score screen.</summary>
    Started = 0,
    /// <summary>The scored attempt reached its score screen.</summary>
    Finished = 1,
}

/// <summary>The one scored attempt at a day's challenge of a game: how far it went, its score, and the archive's name of its record.</summary>
public sealed record DailyAttempt(string Game, DailyOutcome Outcome, int Score = 0, string? Record = null);

/// <summary>The scored attempts at the days' challenges, kept apart from the profile so that its stored form stays as it is.</summary>
public interface IDailyAttempts
{
    /// <summary>The attempts of <paramref name="day"/>, one per game at most.</summary>
    IReadOnlyList<DailyAttempt> Of(DateOnly day);

    /// <summary>Keeps the day's attempt of its game, in place of the one kept before; durable when it returns (or told to the log).</summary>
    void Keep(DateOnly day, DailyAttempt attempt);
}

/// <summary>The attempts in memory; for tests, replays and a data folder that cannot be used.</summary>
public sealed class MemoryDailyAttempts : IDailyAttempts
{
    private readonly DailyDays m_days = new();

    public IReadOnlyList<DailyAttempt> Of(DateOnly day) => m_days.Of(day);

    public void Keep(DateOnly day, DailyAttempt attempt) => m_days.Keep(day, attempt);
}

/// <summary>The days kept and their attempts, newest days only: a challenge older than a week is never asked about.</summary>
internal sealed class DailyDays
{
    public const int KeptDays = 7;

    public readonly SortedDictionary<DateOnly, Dictionary<string, DailyAttempt>> Days = new();

    public IReadOnlyList<DailyAttempt> Of(DateOnly day) =>
        Days.TryGetValue(day, out var games) ? games.Values.OrderBy(a => a.Game, StringComparer.Ordinal).ToArray() : [];

    public void Keep(DateOnly day, DailyAttempt attempt)
    {
        if (!Days.TryGetValue(day, out var games)) Days[day] = games = new Dictionary<string, DailyAttempt>(StringComparer.Ordinal);
        games[attempt.Game] = attempt;
        var newest = Days.Keys.Last();
        foreach (var old in Days.Keys.Where(d => d.DayNumber <= newest.DayNumber - KeptDays).ToArray()) Days.Remove(old);
    }

    public int Count => Days.Values.Sum(g => g.Count);
}

/// <summary>
/// The attempts in <see cref="FileName"/> in the data folder, written durably after every change. A
/// damaged file is set aside, what still reads of it is kept, and the player is told.
/// </summary>
public sealed class FileDailyAttempts : IDailyAttempts
{
    public const string FileName = "daily.json";
    public const string RepairedTitle = "DAILY CHALLENGES REPAIRED";
    private const string DayFormat = "yyyy-MM-dd";

    private readonly ILog m_log;
    private readonly FileRepairs? m_repairs;
    private readonly TimeProvider m_time;
    private readonly DailyDays m_days = new();
    private bool m_writesHeld;

    /// <param name="directory">The data folder; created when missing.</param>
    /// <param name="time">Dates the name of a damaged copy; the system clock when null.</param>
    public FileDailyAttempts(string directory, ILog log, FileRepairs? repairs = null, TimeProvider? time = null)
    {
        Directory.CreateDirectory(directory);
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(directory), FileName);
        m_log = log;
        m_repairs = repairs;
        m_time = time ?? TimeProvider.System;
        DurableFile.RemoveLeftovers(directory);
        Load();
    }

    /// <summary>The attempts in <paramref name="directory"/>, or in memory for this session when that folder cannot be used (said in the log).</summary>
    public static IDailyAttempts OpenOrInMemory(string directory, ILog log, FileRepairs? repairs = null)
    {
        try
        {
            return new FileDailyAttempts(directory, log, repairs);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Daily challenges: the folder {directory} is unusable ({e.Message}); this session's attempts will not be kept.");
            return new MemoryDailyAttempts();
        }
    }

    public string Path { get; }

    public IReadOnlyList<DailyAttempt> Of(DateOnly day) => m_days.Of(day);

    public void Keep(DateOnly day, DailyAttempt attempt)
    {
        m_days.Keep(day, attempt);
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
            m_log.Write($"Daily challenges: {Path} could not be read ({e.Message}); this session's attempts will not be kept.");
            return;
        }
        if (Read(text, m_days) is not { } problem) return;
        var kept = m_days.Count;
        try
        {
            var aside = FilePreferenceStore.SetAsideFile(Path, m_time);
            m_log.Write($"Daily challenges: {Path} could not be read ({problem}); it was moved to {aside}, and the {kept} attempts that still read were kept.");
            if (kept > 0) Write();
            m_repairs?.Report(RepairedTitle, FileName, aside, kept);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            m_writesHeld = true;
            m_log.Write($"Daily challenges: {Path} could not be read ({problem}) nor moved aside ({e.Message}); this session's attempts will not be kept.");
        }
    }

    /// <summary>
    /// Reads the file's days into <paramref name="into"/>, attempt by attempt, so one damaged attempt
    /// costs no other; returns what was wrong with it, or null when all of it read.
    /// </summary>
    internal static string? Read(string text, DailyDays into)
    {
        string? problem = null;
        var reader = new Utf8JsonReader(Encoding.UTF8.GetBytes(text), new JsonReaderOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return "it is not a JSON object";
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var part = reader.GetString();
                reader.Read();
                if (part != "days")
                {
                    reader.Skip();
                    continue;
                }
                if (reader.TokenType != JsonTokenType.StartObject) return "its days are not an object";
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var name = reader.GetString()!;
                    reader.Read();
                    if (!DateOnly.TryParseExact(name, DayFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var day) || reader.TokenType != JsonTokenType.StartObject)
                    {
                        problem ??= $"\"{name}\" is not a day with its games";
                        reader.Skip();
                        continue;
                    }
                    while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                    {
                        var game = reader.GetString()!;
                        reader.Read();
                        if (ReadAttempt(ref reader, game) is { } attempt) into.Keep(day, attempt);
                        else problem ??= $"the attempt at {game} on {name} is damaged";
                    }
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject || reader.CurrentDepth != 0) return problem ?? "it ends early";
            // Anything after the object is not part of the file the game wrote.
            if (reader.Read()) return problem ?? "there is more after its end";
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Not JSON from here on (or half of a surrogate pair, which is no text): what came before is kept.
            return e.Message;
        }
        return problem;
    }

    /// <summary>One attempt, {"outcome": "finished", "score": n, "record": "..."}, or null when it is not one; the reader is left on its end.</summary>
    private static DailyAttempt? ReadAttempt(ref Utf8JsonReader reader, string game)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            reader.Skip();
            return null;
        }
        DailyOutcome? outcome = null;
        var score = 0;
        string? record = null;
        var sound = true;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "outcome" when reader.TokenType == JsonTokenType.String:
                    outcome = reader.GetString() switch { "started" => DailyOutcome.Started, "finished" => DailyOutcome.Finished, _ => null };
                    sound &= outcome is not null;
                    break;
                case "score" when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out var n) && n >= 0:
                    score = n;
                    break;
                case "record" when reader.TokenType is JsonTokenType.String or JsonTokenType.Null:
                    record = reader.GetString();
                    break;
                default:
                    sound = false;
                    reader.Skip();
                    break;
            }
        }
        return sound && outcome is { } o && game.Length > 0 ? new DailyAttempt(game, o, score, record) : null;
    }

    internal static string Text(DailyDays days)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("days");
            foreach (var (day, games) in days.Days)
            {
                w.WriteStartObject(day.ToString(DayFormat, CultureInfo.InvariantCulture));
                foreach (var a in games.Values.OrderBy(a => a.Game, StringComparer.Ordinal))
                {
                    w.WriteStartObject(a.Game);
                    w.WriteString("outcome", a.Outcome == DailyOutcome.Finished ? "finished" : "started");
                    w.WriteNumber("score", a.Score);
                    if (a.Record is not null) w.WriteString("record", a.Record);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray()) + "\n";
    }

    private void Write()
    {
        if (m_writesHeld) return;
        try
        {
            DurableFile.WriteAllTextDurably(Path, Text(m_days));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full or read-only disk must not stop the game; this session still knows the attempt.
            m_log.Write($"Daily challenges: {Path} could not be written: {e.Message}");
        }
    }
}
