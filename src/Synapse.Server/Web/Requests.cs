using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Microsoft.AspNetCore.Http.Features;

namespace Synapse.Server.Web;

/// <summary>Reading request bodies within a bound, answering the request itself when it cannot.</summary>
internal static class Requests
{
    /// <summary>The body, or null once the request has been answered (too large, or cut off).</summary>
    public static async Task<byte[]?> BodyAsync(HttpContext context, int limit)
    {
        if (context.Request.ContentLength > limit)
        {
            await TooLarge(context, limit).ConfigureAwait(false);
            return null;
        }
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        try
        {
            int read;
            while ((read = await context.Request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + read > limit)
                {
                    await TooLarge(context, limit).ConfigureAwait(false);
                    return null;
                }
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e)
        {
            if (e.StatusCode == StatusCodes.Status413PayloadTooLarge) await TooLarge(context, limit).ConfigureAwait(false);
            else await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_body", "the request body could not be read").ConfigureAwait(false);
            return null;
        }
        return buffer.ToArray();
    }

    /// <summary>The body read as <typeparamref name="T"/>, or null once the request has been answered.</summary>
    public static async Task<T?> JsonAsync<T>(HttpContext context, int limit, JsonTypeInfo<T> type) where T : class
    {
        var body = await BodyAsync(context, limit).ConfigureAwait(false);
        if (body is null) return null;
        try
        {
            if (JsonSerializer.Deserialize(body, type) is { } value) return value;
        }
        catch (JsonException)
        {
            // Answered below: the parser's own message names its internals, not what the client should fix.
        }
        await Reply.Error(context, StatusCodes.Status400BadRequest, "bad_json",
            $"the body must be a JSON object of this request's fields ({typeof(T).Name.Replace("Request", "", StringComparison.Ordinal)})").ConfigureAwait(false);
        return null;
    }

    private static Task TooLarge(HttpContext context, int limit) =>
        Reply.Error(context, StatusCodes.Status413PayloadTooLarge, "too_large", $"the body is over {limit} bytes");
}
