/*
 * Runs the application inside the test process, so that tests can reach it both over HTTP and
 * through its service container. StartAsync is the way to get one: it layers the settings, builds
 * the app with Program.Create, awaits PrepareAsync, starts listening and only then reads the
 * address. StopAsync ends the listening but keeps the container, so Services and Store can still
 * be asked for; DisposeAsync stops the app if need be and releases everything.
 */
using EboPaint.Server;
using EboPaint.Server.Content;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace EboPaint.Testing;

/// <summary>The real server on a free loopback port, over the given store, optionally seeded from a library and with a pinned clock.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private RunningServer(WebApplication app, string baseAddress)
    {
        _app = app;
        BaseAddress = baseAddress;
    }

    public string BaseAddress { get; }

    public string ContentUrl => BaseAddress + ContentEndpoints.Path;

    public string MPlayerUrl => BaseAddress + EboPaint.Data.MPlayerConfig.Path;

    public IServiceProvider Services => _app.Services;

    public IContentStore Store => _app.Services.GetRequiredService<IContentStore>();

    public static async Task<RunningServer> StartAsync(StorageOptions storage, string? libraryPath = null, TimeProvider? time = null,
        int port = 0, Action<string>? log = null, IReadOnlyDictionary<string, string?>? settings = null)
    {
        var configuration = new Dictionary<string, string?>
        {
            [StorageOptions.ProviderKey] = storage.Provider,
            [StorageOptions.ConnectionStringKey] = storage.ConnectionString,
            // No library given: none at all, not the built-in one the server would take by default.
            [ContentSetup.LibraryPathKey] = libraryPath ?? string.Empty,
        };
        // Applied last, so a caller's setting replaces one of the three above when the keys are
        // equal.
        foreach (var (key, value) in settings ?? new Dictionary<string, string?>()) configuration[key] = value;
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        // The source added last wins, so these values override the same keys from settings files
        // and environment variables.
        builder.Configuration.AddInMemoryCollection(configuration);
        builder.WebHost.UseUrls($"http://127.0.0.1:{port}");
        // Drops the default console output; the server logs nothing unless a log callback is
        // given.
        builder.Logging.ClearProviders();
        if (log is not null) builder.Logging.AddProvider(new LineLoggerProvider(log));
        // Registered under the static type TimeProvider, whatever class the caller passes. It has
        // to happen before Create, which builds the app and closes the service collection.
        if (time is not null) builder.Services.AddSingleton(time);
        var app = EboPaint.Server.Program.Create(builder);
        await EboPaint.Server.Program.PrepareAsync(app);
        await app.StartAsync();
        // With port 0 the real port is known only after the start, so the address is taken from
        // the server and not from the URL given above.
        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        return new RunningServer(app, address);
    }

    public async Task StopAsync() => await _app.StopAsync();

    public async ValueTask DisposeAsync()
    {
        try
        {
            await _app.StopAsync();
        }
        catch (ObjectDisposedException)
        {
        }
        await _app.DisposeAsync();
    }

    private sealed class LineLoggerProvider(Action<string> write) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new LineLogger(write);
        public void Dispose() { }

        private sealed class LineLogger(Action<string> write) : ILogger
        {
            public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
            /// <summary>
            /// Answers callers that ask first; Log itself does not check the level.
            /// </summary>
            public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;
            /// <summary>
            /// Writes one entry per call, such as "Error: save failed IOException: disk full",
            /// without a stack trace. It runs on whichever thread logs and takes no lock, so the
            /// callback must cope with concurrent calls.
            /// </summary>
            public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
                write($"{logLevel}: {formatter(state, exception)}{(exception is null ? "" : " " + exception.GetType().Name + ": " + exception.Message)}");
        }
    }
}
