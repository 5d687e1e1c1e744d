using EboPaint.Server.Analytics;
using EboPaint.Server.Content;
using EboPaint.Server.MPlayer;
using EboPaint.Server.Push;
using EboPaint.Server.Operator;
using Microsoft.AspNetCore.Builder;

namespace EboPaint.Server;

/// <summary>
/// The Ebo Paint server. Run without a command it serves; with one of the operator's commands
/// (<c>help</c> lists them) it changes the catalog and exits.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        if (OperatorCommands.IsCommand(args)) return await OperatorCommands.RunAsync(args);
        var app = Create(WebApplication.CreateBuilder(args));
        await app.PrepareAsync();
        await app.RunAsync();
        return 0;
    }

    /// <summary>The whole server: its services, then one endpoint group per service folder.</summary>
    public static WebApplication Create(WebApplicationBuilder builder)
    {
        builder.AddServerBasics();
        builder.AddContentService();
        builder.AddMPlayerService();
        builder.AddAnalyticsService();
        builder.AddPushService();

        var app = builder.Build();
        app.UseServerBasics();
        app.MapContentEndpoints();
        app.MapMPlayerEndpoints();
        app.MapAnalyticsEndpoints();
        app.MapPushEndpoints();
        return app;
    }

    /// <summary>Readies each service's storage before the first request.</summary>
    public static async Task PrepareAsync(this WebApplication app, CancellationToken cancel = default)
    {
        await app.PrepareContentAsync(cancel);
        await app.PrepareMPlayerAsync(cancel);
        await app.PrepareAnalyticsAsync(cancel);
        await app.PreparePushAsync(cancel);
    }
}
