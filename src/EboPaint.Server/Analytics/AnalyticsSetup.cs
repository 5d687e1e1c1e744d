using EboPaint.Server.Analytics.Storage;
using EboPaint.Server.Content.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace EboPaint.Server.Analytics;

/// <summary>The analytics service's part of the server: its store, in the content service's database, migrated at start.</summary>
public static class AnalyticsSetup
{
    public static WebApplicationBuilder AddAnalyticsService(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<IAnalyticsStore>(services => new SqlAnalyticsStore(services.GetRequiredService<StorageOptions>().CreateDialect()));
        return builder;
    }

    public static Task PrepareAnalyticsAsync(this WebApplication app, CancellationToken cancel = default) =>
        app.Services.GetRequiredService<IAnalyticsStore>().MigrateAsync(cancel);
}
