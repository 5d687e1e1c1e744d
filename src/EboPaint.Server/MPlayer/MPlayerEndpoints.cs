using System.Diagnostics;
using System.Globalization;
using EboPaint.Data;
using EboPaint.Server.Content;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using StackExchange.Redis;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// The multiplayer endpoint: a form POST whose RQAction names what is asked, or the progress upload, a multipart
/// file whose fields travel as HTTP headers. Forms are read with tight limits; a malformed request gets an empty
/// 400, a failing store an empty 503, and the server goes on serving.
/// </summary>
public static class MPlayerEndpoints
{
    /// <summary>The largest form taken: an exchange's two lists of up to 512 numbers and the common fields.</summary>
    public const long MaxFormBytes = 64 * 1024;

    private static FormOptions FormLimits(MPlayerOptions options) => new()
    {
        MultipartBodyLengthLimit = options.MaxUploadBytes + 8 * 1024,
        BufferBody = false,
        ValueCountLimit = 64,
        KeyLengthLimit = 64,
        ValueLengthLimit = 8 * 1024,
        MultipartHeadersCountLimit = 8,
        MultipartHeadersLengthLimit = 2048,
    };

    public static IEndpointRouteBuilder MapMPlayerEndpoints(this IEndpointRouteBuilder routes)
    {
        // One logger for every request: making it per request takes the logger factory's lock each time.
        var logger = routes.ServiceProvider.GetRequiredService<ILoggerFactory>().CreateLogger(ContentEndpoints.RequestLogCategory);
        routes.MapPost(MPlayerConfig.Path, (HttpContext context, MPlayerService service, MPlayerOptions options) => AnswerAsync(context, service, options, logger))
            .DisableAntiforgery();
        return routes;
    }

    private static async Task<IResult> AnswerAsync(HttpContext context, MPlayerService service, MPlayerOptions options, ILogger logger)
    {
        long started = Stopwatch.GetTimestamp();
        int? action = null;
        IResult answer;
        try
        {
            var request = context.Request;
            bool multipart = request.HasFormContentType && request.ContentType!.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase);
            if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
                size.MaxRequestBodySize = multipart ? options.MaxUploadBytes + 16 * 1024 : MaxFormBytes;
            if (!request.HasFormContentType)
            {
                answer = MPlayerAnswer.BadRequest;
            }
            else
            {
                var form = await new FormFeature(request, FormLimits(options)).ReadFormAsync(context.RequestAborted);
                // The upload's fields are its headers; every other request's are its form fields.
                var fields = multipart ? MPlayerFields.Of(request.Headers) : MPlayerFields.Of(form);
                action = fields.Integer(Constant.RQAction);
                answer = action is null
                    ? MPlayerAnswer.BadRequest
                    : await service.AnswerAsync(action.Value, fields, multipart ? form.Files.GetFile(MPlayerConfig.UploadPart) : null,
                        context.Connection.RemoteIpAddress);
            }
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            return Results.Empty;
        }
        catch (InvalidDataException e)
        {
            logger.LogInformation("Multiplayer request refused: {Reason}", e.Message);
            answer = MPlayerAnswer.BadRequest;
        }
        catch (BadHttpRequestException e)
        {
            logger.LogInformation("Multiplayer request refused: {Reason}", e.Message);
            answer = Results.StatusCode(e.StatusCode);
        }
        catch (Exception e) when (e is RedisException or System.Data.Common.DbException or TimeoutException or InvalidOperationException)
        {
            logger.LogError(e, "Multiplayer action {Action} failed in the store", action);
            answer = Results.StatusCode(StatusCodes.Status503ServiceUnavailable);
        }
        if (logger.IsEnabled(LogLevel.Information))
            logger.LogInformation("Multiplayer action {Action} answered {Status} in {Elapsed} ms", action?.ToString(CultureInfo.InvariantCulture) ?? "none",
                (answer as IStatusCodeHttpResult)?.StatusCode ?? StatusCodes.Status200OK, Stopwatch.GetElapsedTime(started).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture));
        return answer;
    }
}
