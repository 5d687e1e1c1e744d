using System.Net;
using EboPaint.Data;

namespace EboPaint.Net;

/// <summary>
/// The HTTP client every transfer goes through: gzip- and deflate-encoded answers are decoded on the way in,
/// no cookies are kept and no default headers are sent. One client and its connection pool serve all
/// transfers, so a burst of card thumbnails reuses a few connections instead of opening (and, over HTTPS,
/// handshaking) one per request; what goes over the wire for each request is the same either way.
/// </summary>
public static class ExternWebClient
{
    /// <summary>
    /// The longest answer taken in. Packages are well under a megabyte; the cap keeps an answer that
    /// inflates without end (a gzip bomb) from exhausting memory, as the archive readers' cap does.
    /// </summary>
    public const long MaxResponseBytes = ContentLimit.MaxBytes;

    private static readonly Lazy<HttpClient> Shared = new(() => Create(), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>The client of the running app.</summary>
    public static HttpClient Client => Shared.Value;

    /// <summary>A new client with the transfer rules above (the benchmark makes one per transfer to compare).</summary>
    public static HttpClient Create()
    {
        var handler = new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            UseCookies = false,
            AllowAutoRedirect = true,
            // Lets a long run follow a service that moved to another address.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        };
        return new HttpClient(handler, disposeHandler: true) { MaxResponseContentBufferSize = MaxResponseBytes };
    }
}
