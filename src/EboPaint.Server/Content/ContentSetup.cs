using EboPaint.Data;
using EboPaint.Server.Content.Library;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.Content;

/// <summary>
/// The content service's part of the server: its store (from "Storage:Provider" and "Storage:ConnectionString"),
/// its clock, and at start the schema migration and the sync with the built library "Library:Path" names: by
/// default the built-in library the build put beside the server; an empty value turns the sync off.
/// </summary>
public static class ContentSetup
{
    public const string LibraryPathKey = "Library:Path";

    public static WebApplicationBuilder AddContentService(this WebApplicationBuilder builder)
    {
        var storage = StorageOptions.From(builder.Configuration, builder.Environment.ContentRootPath);
        builder.Services.AddSingleton(storage);
        builder.Services.AddSingleton(storage.CreateStore());
        builder.Services.AddSingleton<ServingCalendar>();
        builder.Services.AddSingleton<MonthKeeper>();
        builder.Services.AddSingleton<ContentService>();
        long cacheBytes = Math.Max(1, builder.Configuration.GetValue(AnswerCache.SizeKey, AnswerCache.DefaultMegabytes)) * 1024L * 1024L;
        builder.Services.AddSingleton(services => new AnswerCache(services.GetRequiredService<IContentStore>(),
            services.GetRequiredService<TimeProvider>(), cacheBytes));
        // A host that registered a clock of its own (a test pinning the date) keeps it.
        builder.Services.TryAddSingleton(TimeProvider.System);
        return builder;
    }

    /// <summary>Migrates the schema and keeps the catalog in step with the configured library.</summary>
    public static async Task PrepareContentAsync(this WebApplication app, CancellationToken cancel = default)
    {
        var store = app.Services.GetRequiredService<IContentStore>();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("EboPaint.Server.Content");
        var storage = app.Services.GetRequiredService<StorageOptions>();
        logger.LogInformation("Content store: {Store}", storage.Describe());
        await store.MigrateAsync(cancel);
        string library = app.Configuration[LibraryPathKey] ?? LibraryLocation.BesideApp;
        if (library.Trim().Length > 0)
            await new LibrarySync(store, logger).SyncAsync(Path.GetFullPath(library), app.Services.GetRequiredService<ServingCalendar>().LocalNow, cancel);
        await app.Services.GetRequiredService<MonthKeeper>().EnsureCurrentAsync(cancel);
    }
}
