using System.IO.Compression;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.ResponseCompression;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server;

/// <summary>
/// What every service of the server shares: request limits, gzip answers for clients that accept them, and
/// the rule that plain HTTP is served on loopback only (HTTPS comes from Kestrel's own certificate settings,
/// "Kestrel:Endpoints"); "Server:AllowPlainHttp" lifts the rule behind a proxy that ends TLS.
/// </summary>
public static class ServerBasics
{
    public const string AllowPlainHttpKey = "Server:AllowPlainHttp";

    /// <summary>The largest request body any endpoint takes; endpoints lower it for themselves.</summary>
    public const long MaxRequestBodyBytes = 1024 * 1024;

    public static WebApplicationBuilder AddServerBasics(this WebApplicationBuilder builder)
    {
        // The framework's own per-request lines would drown the service's; its warnings and errors still show.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(15);
        });
        builder.Services.AddResponseCompression(options =>
        {
            options.EnableForHttps = true;
            options.Providers.Add<GzipCompressionProvider>();
            // Package files are archives, PNG and gzip already: only the JSON answers shrink.
            options.MimeTypes = ["application/json"];
        });
        builder.Services.Configure<GzipCompressionProviderOptions>(options => options.Level = CompressionLevel.Fastest);
        return builder;
    }

    public static WebApplication UseServerBasics(this WebApplication app)
    {
        app.UseResponseCompression();
        app.Lifetime.ApplicationStarted.Register(() => RefusePlainHttpBeyondLoopback(app));
        return app;
    }

    private static void RefusePlainHttpBeyondLoopback(WebApplication app)
    {
        if (app.Configuration.GetValue<bool>(AllowPlainHttpKey)) return;
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var open = addresses.Where(a => a.StartsWith("http://", StringComparison.OrdinalIgnoreCase) && !IsLoopback(a)).ToList();
        if (open.Count == 0) return;
        app.Logger.LogCritical("Plain HTTP on {Addresses} would reach beyond this machine; serve HTTPS (Kestrel:Endpoints with a certificate) " +
                               "or set {Key}=true behind a proxy that ends TLS. Stopping.", string.Join(", ", open), AllowPlainHttpKey);
        app.Lifetime.StopApplication();
    }

    public static bool IsLoopback(string address)
    {
        if (!Uri.TryCreate(address.Replace("://+", "://0.0.0.0").Replace("://*", "://0.0.0.0"), UriKind.Absolute, out var uri)) return false;
        if (uri.IsLoopback) return true;
        return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip);
    }
}
