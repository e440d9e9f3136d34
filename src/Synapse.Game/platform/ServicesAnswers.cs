using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Synapse.Game.Platform;

/// <summary>One line of a board: the place, the player's name (null for one who chose none), the score, and whether it is the reader's own.</summary>
public sealed record BoardLine(long Rank, string? Name, long Score, bool Me);

/// <summary>A board as the server answered it: its first lines and, for a signed-in reader on it, their line with the lines around it.</summary>
public sealed record BoardAnswer(string Board, string Period, IReadOnlyList<BoardLine> Top, BoardLine? Me, IReadOnlyList<BoardLine> Around);

/// <summary>A credited run's place on its day's challenge board, when the server says it.</summary>
public sealed record DailyRank(string? Day, long? Rank);

/// <summary>What the server made of a submitted run: its replay's numbers, whether this submission credited it, and the day's place if any.</summary>
public sealed record RunAnswer(bool Credited, string Game, int Score, int Points, int Boards, string? Reason, DailyRank? Daily);

/// <summary>
/// The server's JSON answers, read tolerantly: a field the game does not know is skipped (a newer server
/// may say more), a missing one takes its empty value, and text that is not the answer's shape gives null.
/// The bodies the game sends are written here too.
/// </summary>
public static class ServicesJson
{
    public static PlayerCredentials? NewPlayer(string json) =>
        Object(json, root => Text(root, "id") is { } id && Text(root, "secret") is { } secret ? new PlayerCredentials(id, secret) : null);

    public static RunAnswer? Run(string json) => Object(json, root =>
    {
        DailyRank? daily = null;
        if (root.TryGetProperty("daily", out var d) && d.ValueKind == JsonValueKind.Object)
            daily = new DailyRank(Text(d, "day"), Whole(d, "rank"));
        return new RunAnswer(Flag(root, "credited"), Text(root, "game") ?? "", (int)(Whole(root, "score") ?? 0), (int)(Whole(root, "points") ?? 0),
            (int)(Whole(root, "boards") ?? 0), Text(root, "reason"), daily);
    });

    public static IReadOnlyList<string>? Keys(string json) => Object<IReadOnlyList<string>>(json, root =>
    {
        if (!root.TryGetProperty("keys", out var keys) || keys.ValueKind != JsonValueKind.Array) return null;
        var list = new List<string>();
        foreach (var k in keys.EnumerateArray())
            if (k.ValueKind == JsonValueKind.String && k.GetString() is { } key) list.Add(key);
        return list;
    });

    public static BoardAnswer? Board(string json) => Object(json, root =>
    {
        if (Lines(root, "top") is not { } top) return null;
        BoardLine? me = root.TryGetProperty("me", out var m) && m.ValueKind == JsonValueKind.Object ? Line(m) : null;
        return new BoardAnswer(Text(root, "board") ?? "", Text(root, "period") ?? "", top, me, Lines(root, "around") ?? []);
    });

    /// <summary>The most bins a histogram is drawn with; a server answering more is not believed.</summary>
    public const int MaxBins = 200;

    /// <summary>
    /// All players' bests of a game ({"players", "bins": [{"from", "to", "players"}], "me": {"best", "percentile"}});
    /// null when the reader has no verified run of it (there is no place to mark) or the answer is not of that shape.
    /// </summary>
    public static DistributionAnswer? Distribution(string json) => Object(json, root =>
    {
        if (!root.TryGetProperty("bins", out var bins) || bins.ValueKind != JsonValueKind.Array || bins.GetArrayLength() > MaxBins) return null;
        if (!root.TryGetProperty("me", out var me) || me.ValueKind != JsonValueKind.Object || Whole(me, "best") is not { } best
            || !me.TryGetProperty("percentile", out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetDouble(out var percentile)) return null;
        var list = new List<DistributionBin>();
        foreach (var b in bins.EnumerateArray())
        {
            if (b.ValueKind != JsonValueKind.Object || Whole(b, "from") is not { } from || Whole(b, "to") is not { } to || Whole(b, "players") is not { } players
                || from < 0 || to < from || players < 0) return null;
            list.Add(new DistributionBin(Clamp(from), Clamp(to), Clamp(players)));
        }
        return new DistributionAnswer(list, Clamp(best), Math.Clamp(percentile, 0, 100));
    });

    private static int Clamp(long value) => (int)Math.Clamp(value, 0, int.MaxValue);

    /// <summary>The reason of a refusal ({"error", "reason"}), or a plain description of the status when the body says none.</summary>
    public static string Reason(int status, string body) =>
        Object(body, root => Text(root, "reason")) is { Length: > 0 } reason ? reason : $"the server answered {status}";

    public static byte[] KeysBody(IEnumerable<string> keys) => Write(w =>
    {
        w.WriteStartArray("keys");
        foreach (var k in keys) w.WriteStringValue(k);
        w.WriteEndArray();
    });

    public static byte[] NameBody(string name) => Write(w => w.WriteString("name", name));

    private static byte[] Write(Action<Utf8JsonWriter> body)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            body(w);
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private static IReadOnlyList<BoardLine>? Lines(JsonElement root, string property)
    {
        if (!root.TryGetProperty(property, out var lines) || lines.ValueKind != JsonValueKind.Array) return null;
        var list = new List<BoardLine>();
        foreach (var l in lines.EnumerateArray())
            if (l.ValueKind == JsonValueKind.Object && Line(l) is { } line) list.Add(line);
        return list;
    }

    private static BoardLine? Line(JsonElement e) =>
        Whole(e, "rank") is { } rank && Whole(e, "score") is { } score ? new BoardLine(rank, Text(e, "name"), score, Flag(e, "me")) : null;

    private static T? Object<T>(string json, Func<JsonElement, T?> read) where T : class
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object ? read(doc.RootElement) : null;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    private static string? Text(JsonElement e, string property) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    private static long? Whole(JsonElement e, string property) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out var n) ? n : null;

    private static bool Flag(JsonElement e, string property) =>
        e.TryGetProperty(property, out var v) && v.ValueKind == JsonValueKind.True;

    /// <summary>A board's answer as the cache keeps it, with where and when it was read.</summary>
    internal static string Cached(string server, DateTimeOffset fetched, string answer)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("server", server);
            w.WriteString("fetched", fetched.UtcDateTime.ToString("O", CultureInfo.InvariantCulture));
            w.WritePropertyName("answer");
            w.WriteRawValue(answer);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A cached answer: its server, when it was read and the answer; null for a text that is not one.</summary>
    internal static CachedBoard? FromCache(string text) => Object(text, root =>
    {
        if (Text(root, "server") is not { } server || Text(root, "fetched") is not { } fetched
            || !DateTimeOffset.TryParse(fetched, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var when)
            || !root.TryGetProperty("answer", out var answer) || Board(answer.GetRawText()) is not { } board) return null;
        return new CachedBoard(server, when, board);
    });
}

internal sealed record CachedBoard(string Server, DateTimeOffset Fetched, BoardAnswer Answer);

/// <summary>A step of the histogram of best scores: how many players' bests lie from <see cref="From"/> up to (not including) <see cref="To"/>.</summary>
public readonly record struct DistributionBin(int From, int To, int Players);

/// <summary>
/// The distribution of all players' best scores in one game, and the player's place in it.
/// <see cref="Percentile"/> is the share of players (0 to 100) whose best is below the player's.
/// </summary>
public sealed record DistributionAnswer(IReadOnlyList<DistributionBin> Bins, int PlayerBest, double Percentile);
