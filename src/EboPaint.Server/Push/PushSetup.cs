using EboPaint.Server.Content.Storage;
using EboPaint.Server.Push.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;

namespace EboPaint.Server.Push;

/// <summary>The push service's part of the server: its store, in the content service's database, migrated at start.</summary>
public static class PushSetup
{
    public static WebApplicationBuilder AddPushService(this WebApplicationBuilder builder)
    {
        builder.Services.AddSingleton<IPushStore>(services => new SqlPushStore(services.GetRequiredService<StorageOptions>().CreateDialect()));
        return builder;
    }

    public static Task PreparePushAsync(this WebApplication app, CancellationToken cancel = default) =>
        app.Services.GetRequiredService<IPushStore>().MigrateAsync(cancel);
}
