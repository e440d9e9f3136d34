using System.Text.Json;
using System.Text.Json.Serialization;

namespace Synapse.Server.Web;

public sealed record ErrorAnswer(string Error, string Reason);
public sealed record NewPlayerAnswer(string Id, string Secret);
public sealed record PlayerAnswer(string Id, string? Name);
public sealed record NameRequest(string? Name);
public sealed record DailyAnswer(string Day, long Rank, bool Scored);
public sealed record RunAnswer(bool Credited, string Game, int Score, int Points, int Boards, string? Reason, DailyAnswer? Daily);
public sealed record LineAnswer(long Rank, string? Name, long Score, bool Me);
public sealed record BoardAnswer(string Board, string Period, string? Day, IReadOnlyList<LineAnswer> Top, LineAnswer? Me, IReadOnlyList<LineAnswer> Around);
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
[JsonSerializable(typeof(DistributionAnswer))]
[JsonSerializable(typeof(AchievementsRequest))]
[JsonSerializable(typeof(AchievementsAnswer))]
public sealed partial class ServerJson : JsonSerializerContext;

internal static class Reply
{
    public static async Task Json<T>(HttpContext context, int status, T value, System.Text.Json.Serialization.Metadata.JsonTypeInfo<T> type)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        await JsonSerializer.SerializeAsync(context.Response.Body, value, type, context.RequestAborted).ConfigureAwait(false);
    }

    public static Task Error(HttpContext context, int status, string error, string reason) =>
        Json(context, status, new ErrorAnswer(error, reason), ServerJson.Default.ErrorAnswer);
}
