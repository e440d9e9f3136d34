using System.Buffers;
using System.Runtime.CompilerServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Synapse.Server.Store;

namespace Synapse.Server.Web;

public sealed record ErrorAnswer(string Error, string Reason);
public sealed record NewPlayerAnswer(string Id, string Secret);
public sealed record PlayerAnswer(string Id, string? Name);
public sealed record NameRequest(string? Name);
public sealed record DailyAnswer(string Day, long Rank, bool Scored);
public sealed record RunAnswer(bool Credited, string Game, int Score, int Points, int Boards, string? Reason, DailyAnswer? Daily);
/// <summary>A board: lines <c>{"rank", "name", "score", "me"}</c>.</summary>
public sealed record BoardAnswer(string Board, string Period, string? Day,
    [property: JsonConverter(typeof(KeptLinesJson))] IReadOnlyList<BoardLine> Top, BoardLine? Me, IReadOnlyList<BoardLine> Around);
public sealed record BinAnswer(long From, long To, long Players);
public sealed record PlaceAnswer(long Best, double Percentile);
public sealed record DistributionAnswer(string Game, long Players, IReadOnlyList<BinAnswer> Bins, PlaceAnswer? Me);
public sealed record AchievementsRequest(IReadOnlyList<string>? Keys);
public sealed record AchievementsAnswer(IReadOnlyList<string> Keys);

/// <summary>Every body the server reads or writes; generated, so no reflection decides what a request may hold.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.Never)]
[JsonSerializable(typeof(ErrorAnswer))]
[JsonSerializable(typeof(NewPlayerAnswer))]
[JsonSerializable(typeof(PlayerAnswer))]
[JsonSerializable(typeof(NameRequest))]
[JsonSerializable(typeof(RunAnswer))]
[JsonSerializable(typeof(BoardAnswer))]
[JsonSerializable(typeof(IReadOnlyList<BoardLine>))]
[JsonSerializable(typeof(BoardLine))]
[JsonSerializable(typeof(DistributionAnswer))]
[JsonSerializable(typeof(AchievementsRequest))]
[JsonSerializable(typeof(AchievementsAnswer))]
public sealed partial class ServerJson : JsonSerializerContext;

/// <summary>
/// A board's top lines as the store keeps them (<see cref="KeptTop"/>) are written once, and the text
/// kept for as long as the list is; a reader's own list (with their line marked) is written as it is.
/// </summary>
public sealed class KeptLinesJson : JsonConverter<IReadOnlyList<BoardLine>>
{
    private static readonly ConditionalWeakTable<KeptTop, byte[]> s_written = [];

    public override IReadOnlyList<BoardLine> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        throw new NotSupportedException("board lines are only written");

    public override void Write(Utf8JsonWriter writer, IReadOnlyList<BoardLine> value, JsonSerializerOptions options)
    {
        if (value is not KeptTop kept)
        {
            JsonSerializer.Serialize(writer, value, ServerJson.Default.IReadOnlyListBoardLine);
            return;
        }
        writer.WriteRawValue(s_written.GetValue(kept, lines => JsonSerializer.SerializeToUtf8Bytes<IReadOnlyList<BoardLine>>(lines, ServerJson.Default.IReadOnlyListBoardLine)),
            skipInputValidation: true);
    }
}

internal static class Reply
{
    // Each thread writes its answers into a buffer of its own, reused, before they are copied out.
    [ThreadStatic] private static ArrayBufferWriter<byte>? t_buffer;
    [ThreadStatic] private static Utf8JsonWriter? t_writer;

    public static Task Json<T>(HttpContext context, int status, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, value, type);
        writer.Flush();
        // Whole, so that its length goes ahead of it and the answer is not sent in chunks; copied into
        // the response's own buffers before anything is awaited, so the thread's buffer is free again.
        Start(context, status, buffer.WrittenCount);
        context.Response.BodyWriter.Write(buffer.WrittenSpan);
        return context.Response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    /// <summary>An answer already written: a board's top lines for a reader who is not on it.</summary>
    public static Task Bytes(HttpContext context, int status, byte[] body)
    {
        Start(context, status, body.Length);
        return context.Response.Body.WriteAsync(body, context.RequestAborted).AsTask();
    }

    // How a board's answer to a reader not on it ends; a reader on it gets their line and neighbours there instead.
    private static ReadOnlySpan<byte> UnplacedEnd => ",\"me\":null,\"around\":[]}"u8;

    public static bool EndsUnplaced(byte[] answer) => answer.AsSpan().EndsWith(UnplacedEnd);

    /// <summary>A board's answer to a reader on it: the answer to readers not on it (see <see cref="EndsUnplaced"/>), with its end made the reader's own.</summary>
    public static Task Placed(HttpContext context, byte[] unplaced, BoardLine me, IReadOnlyList<BoardLine> around)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(16 * 1024);
        buffer.ResetWrittenCount();
        var writer = t_writer ??= new Utf8JsonWriter(buffer);
        buffer.Write(",\"me\":"u8);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, me, ServerJson.Default.BoardLine);
        writer.Flush();
        buffer.Write(",\"around\":"u8);
        writer.Reset(buffer);
        JsonSerializer.Serialize(writer, around, ServerJson.Default.IReadOnlyListBoardLine);
        writer.Flush();
        buffer.Write("}"u8);
        var start = unplaced.AsSpan(0, unplaced.Length - UnplacedEnd.Length);
        Start(context, StatusCodes.Status200OK, start.Length + buffer.WrittenCount);
        context.Response.BodyWriter.Write(start);
        context.Response.BodyWriter.Write(buffer.WrittenSpan);
        return context.Response.BodyWriter.FlushAsync(context.RequestAborted).AsTask();
    }

    private static void Start(HttpContext context, int status, int length)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        context.Response.ContentLength = length;
    }

    public static Task Error(HttpContext context, int status, string error, string reason) =>
        Json(context, status, new ErrorAnswer(error, reason), ServerJson.Default.ErrorAnswer);
}
