using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EboPaint.Net;

/// <summary>
/// The content server run inside the app: the same server as the standalone one, on 127.0.0.1 (a free port
/// unless the settings fix one), over SQLite in the data folder, kept in step with the built-in library.
/// It starts in the background; <see cref="Ready"/> completes with its endpoints once it answers, or with
/// null when it could not start (the app then plays offline). Its log lines go to the app's log.
/// </summary>
public sealed class EmbeddedServer : IAsyncDisposable
{
    /// <summary>The catalog's database file in the data folder.</summary>
    public const string DatabaseFile = "content.db";

    private WebApplication? _app;

    private EmbeddedServer(Task<ServerEndpoints?> ready) => Ready = ready;

    /// <summary>The server's endpoints once it serves; null when it could not start.</summary>
    public Task<ServerEndpoints?> Ready { get; }

    /// <summary>Starts the server; never throws (a failure ends as a null <see cref="Ready"/> and a log line).</summary>
    public static EmbeddedServer Start(string dataFolder, string? libraryFolder, int port, Action<string> log)
    {
        EmbeddedServer? server = null;
        var ready = new TaskCompletionSource<ServerEndpoints?>(TaskCreationOptions.RunContinuationsAsynchronously);
        server = new EmbeddedServer(ready.Task);
        _ = Task.Run(async () =>
        {
            try
            {
                ready.SetResult(await server.RunAsync(dataFolder, libraryFolder, port, log));
            }
            catch (Exception e)
            {
                log($"the embedded content server could not start ({e.GetType().Name}: {e.Message}); the app plays offline");
                ready.TrySetResult(null);
            }
        });
        return server;
    }

    private async Task<ServerEndpoints> RunAsync(string dataFolder, string? libraryFolder, int port, Action<string> log)
    {
        if (libraryFolder is null) log("no built-in library was found; the embedded server starts with the catalog it has");
        try
        {
            return await ListenAsync(dataFolder, libraryFolder, port, log);
        }
        catch (IOException e) when (port != 0)
        {
            // Another program holds the fixed port: a free one still gives the full online flow.
            log($"port {port} is taken ({e.Message}); the embedded server takes a free port instead");
            return await ListenAsync(dataFolder, libraryFolder, 0, log);
        }
    }

    private async Task<ServerEndpoints> ListenAsync(string dataFolder, string? libraryFolder, int port, Action<string> log)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = dataFolder, Args = [] });
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            [StorageOptions.ProviderKey] = StorageOptions.Sqlite,
            [StorageOptions.ConnectionStringKey] = StorageOptions.ForSqliteFile(Path.Combine(dataFolder, DatabaseFile)).ConnectionString,
            [ContentSetup.LibraryPathKey] = libraryFolder ?? string.Empty,
        });
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new AppLogProvider(log));
        builder.Logging.AddFilter(ContentEndpoints.RequestLogCategory, LogLevel.Warning);

        var app = EboPaint.Server.Program.Create(builder);
        await EboPaint.Server.Program.PrepareAsync(app);
        await app.StartAsync();
        _app = app;
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/');
        log($"the embedded content server serves on {address}");
        return new ServerEndpoints(address + ContentEndpoints.Path, address + MPlayerConfig.Path);
    }

    public async ValueTask DisposeAsync()
    {
        try
        {
            await Ready.ConfigureAwait(false);
        }
        catch (Exception)
        {
        }
        if (_app is { } app)
        {
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(patience.Token).ConfigureAwait(false);
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>Server log lines as app log lines.</summary>
    private sealed class AppLogProvider(Action<string> log) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new Logger(log);

        public void Dispose() { }

        private sealed class Logger(Action<string> log) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                log($"server {logLevel.ToString().ToLowerInvariant()}: {formatter(state, exception)}{(exception is null ? "" : $" ({exception.Message})")}");
        }
    }
}

/// <summary>Where the app's two services answer.</summary>
public sealed record ServerEndpoints(string Content, string Multiplayer);
