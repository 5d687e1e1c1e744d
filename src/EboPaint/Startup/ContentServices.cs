using EboPaint.Data;
using EboPaint.Net;

namespace EboPaint.Startup;

/// <summary>
/// The content service of this run: the embedded server when the settings want it (its endpoints then become
/// the app's wherever the settings leave them empty), or whatever the settings name. <see cref="Ready"/>
/// completes once requests can be sent.
/// </summary>
public sealed class ContentServices : IDisposable
{
    private readonly EmbeddedServer? _server;

    private ContentServices(EmbeddedServer? server, Task ready)
    {
        _server = server;
        Ready = ready;
    }

    public Task Ready { get; }

    public static ContentServices Start(AppEnvironment environment)
    {
        var settings = environment.Settings;
        var log = environment.Log;
        if (!settings.embeddedServer)
        {
            log.Info(settings.contentEndpoint.Length == 0
                ? "the embedded content server is off and no content service is set: the app plays offline"
                : $"content service {settings.contentEndpoint}");
            return new ContentServices(null, Task.CompletedTask);
        }

        string? library = ContentLocator.FindPackagesRoot(ContentLocator.FindContentRoot());
        var server = EmbeddedServer.Start(environment.Paths.DataDir, library, settings.embeddedServerPort, log.Info);
        var ready = server.Ready.ContinueWith(t =>
        {
            if (t.Result is { } endpoints) Constant.Configure(settings.WithEndpoints(endpoints.Content, endpoints.Multiplayer));
        }, TaskScheduler.Default);
        return new ContentServices(server, ready);
    }

    public void Dispose() => _server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
}
