using EboPaint.Data;
using EboPaint.Server.Analytics.Storage;
using EboPaint.Server.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Analytics;

/// <summary>
/// The analytics endpoint beside the content endpoint: a form POST with the device id ("DeviceID") and a batch of
/// events ("Events", JSON). It answers how many events it received and how many it stored; a malformed request
/// gets an empty 400, a failing database a 503 (the app keeps the batch and sends it again).
/// </summary>
public static class AnalyticsEndpoints
{
    public const string Path = "/ebo/analytics";
    public const string FieldDeviceID = "DeviceID";
    public const string FieldEvents = "Events";
    public const long MaxBodyBytes = 512 * 1024;

    private static readonly FormOptions FormLimits = new()
    {
        BufferBody = false,
        ValueCountLimit = 8,
        KeyLengthLimit = 32,
        ValueLengthLimit = (int)MaxBodyBytes,
        MultipartBodyLengthLimit = MaxBodyBytes,
    };

    public static IEndpointRouteBuilder MapAnalyticsEndpoints(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(Path, StoreAsync).DisableAntiforgery();
        return routes;
    }

    private static async Task<IResult> StoreAsync(HttpContext context, IAnalyticsStore store, TimeProvider clock, ILoggerFactory loggers)
    {
        var logger = loggers.CreateLogger("EboPaint.Server.Analytics");
        try
        {
            var form = await ServiceForms.ReadAsync(context, FormLimits, MaxBodyBytes);
            string? device = form is null ? null : ServiceForms.Text(form, FieldDeviceID, AnalyticsBatch.MaxIdLength);
            string? events = form is null ? null : ServiceForms.Text(form, FieldEvents, (int)MaxBodyBytes);
            if (!ServiceForms.IsToken(device, AnalyticsBatch.MaxIdLength) || Json.ParseOrNull<AnalyticsEventDataList>(events) is not { dataList: not null } batch
                || batch.dataList.Count > AnalyticsBatch.MaxEvents)
                return ContentAnswer.BadRequest;
            var rows = AnalyticsBatch.Rows(device!, batch, clock.GetUtcNow().UtcDateTime);
            await store.AddEventsAsync(rows, context.RequestAborted);
            if (rows.Count < batch.dataList.Count)
                logger.LogInformation("Analytics: {Left} of {Count} events from one device were malformed and left out", batch.dataList.Count - rows.Count, batch.dataList.Count);
            return ContentAnswer.Json(new AnalyticsReceipt { received = batch.dataList.Count, stored = rows.Count });
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (BadHttpRequestException e)
        {
            return Results.StatusCode(e.StatusCode);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            logger.LogError(e, "Analytics: a batch could not be stored");
            return Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
    }
}

/// <summary>The answer to a batch: the events received and those stored.</summary>
public sealed class AnalyticsReceipt
{
    public int received;
    public int stored;
}
