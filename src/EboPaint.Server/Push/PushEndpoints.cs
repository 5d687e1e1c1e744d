/*
 * Handles two form posts from devices: storing a device's push token and taking a device off a
 * topic. MapPushEndpoints binds both routes, and both handlers run inside Guarded, which turns
 * exceptions into HTTP answers. Within it a handler reads the form under shared size limits,
 * checks the two fields, calls the store and answers with JSON. The store calls carry the
 * request's abort token, so a disconnected client cancels the work.
 */
using System.Globalization;
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Push.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Push;

/// <summary>
/// The push service's document store beside the content endpoint: a device writes its token document whole
/// ("DeviceID", "Token"; the server stamps the time and answers the stored document), and leaves a topic
/// ("DeviceID", "Topic"). Malformed requests get an empty 400, a failing database a 503.
/// </summary>
public static class PushEndpoints
{
    public const string DeviceTokensPath = "/ebo/device_tokens";
    public const string UnsubscribePath = "/ebo/topics/unsubscribe";
    public const int MaxIdLength = 64;
    public const int MaxTokenLength = 256;
    /// <summary>
    /// 4096 bytes leave room for the longest id and token, 64 and 256 characters, together with
    /// field names and form framing.
    /// </summary>
    public const long MaxBodyBytes = 4 * 1024;

    /// <summary>
    /// The per-value limit follows the longest field, the token; the shorter limit on ids is
    /// applied when the handler reads the field.
    /// </summary>
    private static readonly FormOptions FormLimits = new()
    {
        BufferBody = false,
        ValueCountLimit = 8,
        KeyLengthLimit = 32,
        ValueLengthLimit = MaxTokenLength,
        MultipartBodyLengthLimit = MaxBodyBytes,
    };

    public static IEndpointRouteBuilder MapPushEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(DeviceTokensPath, SaveTokenAsync).DisableAntiforgery();
        routes.MapPost(UnsubscribePath, UnsubscribeAsync).DisableAntiforgery();
        return routes;
    }

    private static Task<IResult> SaveTokenAsync(HttpContext context, IPushStore store, TimeProvider clock, ILoggerFactory loggers) =>
        Guarded(context, loggers, async () =>
        {
            var form = await ServiceForms.ReadAsync(context, FormLimits, MaxBodyBytes);
            // A null form leaves both fields null, and one check then covers an unreadable form, a
            // missing field and a malformed one. The "!" uses below rely on IsToken refusing null.
            string? device = form is null ? null : ServiceForms.Text(form, "DeviceID", MaxIdLength);
            string? token = form is null ? null : ServiceForms.Text(form, "Token", MaxTokenLength);
            if (!ServiceForms.IsToken(device, MaxIdLength) || !ServiceForms.IsToken(token, MaxTokenLength)) return ContentAnswer.BadRequest;
            // The same row is stored and answered, so the device sees the time from the one clock
            // reading that was saved.
            var row = new DeviceTokenRow(device!, token!, clock.GetUtcNow().UtcDateTime);
            await store.SaveTokenAsync(row, context.RequestAborted);
            return ContentAnswer.Json(Document(row));
        });

    private static Task<IResult> UnsubscribeAsync(HttpContext context, IPushStore store, ILoggerFactory loggers) =>
        Guarded(context, loggers, async () =>
        {
            var form = await ServiceForms.ReadAsync(context, FormLimits, MaxBodyBytes);
            string? device = form is null ? null : ServiceForms.Text(form, "DeviceID", MaxIdLength);
            string? topic = form is null ? null : ServiceForms.Text(form, "Topic", MaxIdLength);
            if (!ServiceForms.IsToken(device, MaxIdLength) || !ServiceForms.IsToken(topic, MaxIdLength)) return ContentAnswer.BadRequest;
            // False is not treated as an error: it goes back in the receipt's wasSubscribed.
            bool was = await store.UnsubscribeAsync(device!, topic!, context.RequestAborted);
            return ContentAnswer.Json(new UnsubscribeReceipt { topic = topic!, wasSubscribed = was });
        });

    /// <summary>
    /// The quoted Z is literal text, not a conversion, so UpdatedAt must already be in UTC, as
    /// SaveTokenAsync makes it. Fractions are cut, not rounded, to milliseconds.
    /// </summary>
    public static DeviceTokenDocument Document(DeviceTokenRow row) => new()
    {
        token = row.Token,
        timestamp = row.UpdatedAt.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture),
        deviceId = row.DeviceId,
    };

    private static async Task<IResult> Guarded(HttpContext context, ILoggerFactory loggers, Func<Task<IResult>> answer)
    {
        try
        {
            // The await has to stay inside the try: returning the task itself would let its later
            // exceptions bypass these handlers.
            return await answer();
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client has gone, so there is nobody to answer. The filter lets a cancellation
            // with any other cause pass on to the caller.
            return Results.Empty;
        }
        catch (BadHttpRequestException e)
        {
            // Keeps the status the exception carries, such as 413 for a body over the size limit.
            return Results.StatusCode(e.StatusCode);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            // The exception goes to the log only; the client receives a bare status code.
            loggers.CreateLogger("EboPaint.Server.Push").LogError(e, "Push: a document could not be stored");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }
}

/// <summary>The answer to leaving a topic.</summary>
public sealed class UnsubscribeReceipt
{
    public string topic = "";
    public bool wasSubscribed;
}
