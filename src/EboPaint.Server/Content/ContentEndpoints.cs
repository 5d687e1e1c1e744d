using System.Diagnostics;
using System.Globalization;
using EboPaint.Data;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Content;

/// <summary>
/// The content endpoint: a form POST whose RQAction names what is asked. The form is read with tight limits;
/// a malformed or oversize request, an unknown action or a failing database gets an empty error answer,
/// and the server goes on serving.
/// </summary>
public static class ContentEndpoints
{
    public const string Path = "/ebo/PostVantusv2.ashx";

    /// <summary>The log category of the one line per request (action, status, time; never a field's value).</summary>
    public const string RequestLogCategory = "EboPaint.Server.Requests";

    /// <summary>The largest request body taken: a content request is a few hundred bytes of form fields.</summary>
    public const long MaxBodyBytes = 16 * 1024;

    private static readonly FormOptions FormLimits = new()
    {
        BufferBody = false,
        ValueCountLimit = 64,
        KeyLengthLimit = 64,
        ValueLengthLimit = 1024,
        MultipartBodyLengthLimit = MaxBodyBytes,
        MultipartHeadersCountLimit = 8,
        MultipartHeadersLengthLimit = 2048,
    };

    public static IEndpointRouteBuilder MapContentEndpoints(this IEndpointRouteBuilder routes)
    {
        // One logger for every request: making it per request takes the logger factory's lock each time.
        var logger = routes.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger(RequestLogCategory);
        routes.MapPost(Path, (HttpContext context, ContentService service) => AnswerAsync(context, service, logger)).DisableAntiforgery();
        return routes;
    }

    private static async Task<IResult> AnswerAsync(HttpContext context, ContentService service, ILogger logger)
    {
        long started = Stopwatch.GetTimestamp();
        int? action = null;
        IResult answer;
        try
        {
            var form = await ReadFormAsync(context);
            action = form?.Integer(Constant.RQAction);
            answer = form is null || action is null
                ? ContentAnswer.BadRequest
                : await service.AnswerAsync(action.Value, form, context.Connection.RemoteIpAddress, context.RequestAborted);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (BadHttpRequestException e)
        {
            logger.LogInformation("Content request refused: {Reason}", e.Message);
            answer = Results.StatusCode(e.StatusCode);
        }
        catch (Exception e) when (e is System.Data.Common.DbException or InvalidOperationException or TimeoutException)
        {
            logger.LogError(e, "Content action {Action} failed in the store", action);
            answer = Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        if (logger.IsEnabled(LogLevel.Information))
            logger.LogInformation("Content action {Action} answered {Status} in {Elapsed} ms", action?.ToString(CultureInfo.InvariantCulture) ?? "none",
                (answer as IStatusCodeHttpResult)?.StatusCode ?? StatusCodes.Status200OK,
                Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        return answer;
    }

    /// <summary>The request's form, or null when it is not a form or breaks a limit.</summary>
    private static async Task<ContentForm?> ReadFormAsync(HttpContext context)
    {
        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = MaxBodyBytes;
        if (!context.Request.HasFormContentType) return null;
        try
        {
            var form = await new FormFeature(context.Request, FormLimits).ReadFormAsync(context.RequestAborted);
            return new ContentForm(form);
        }
        catch (InvalidDataException)
        {
            return null;
        }
    }
}
