/*
 * Relays form posts to a target multiplayer endpoint and, when told to, loses one of them so that
 * a test can watch a device recover. StartAsync maps POST on every path to RelayAsync and can fill
 * Url only after the server has started, because the port is not known earlier. The arming flag is
 * set from the test's thread and taken back by RelayAsync on a request thread, so both sides touch
 * it through Interlocked.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EboPaint.Tests.MPlayer;

/// <summary>
/// A loopback relay in front of the multiplayer endpoint that can lose exchanges: while armed, the next exchange
/// that carries messages never reaches the server and its device gets an error instead of an answer.
/// </summary>
internal sealed class DroppingProxy : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly HttpClient _http = new();
    private int _armed;

    private DroppingProxy(WebApplication app, string target)
    {
        _app = app;
        Target = target;
    }

    public string Target { get; }
    public string Url { get; private set; } = "";
    public int Dropped;

    public void DropNextExchangeWithMessages() => Interlocked.Exchange(ref _armed, 1);

    public static async Task<DroppingProxy> StartAsync(string target)
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system pick a free one; the real address is read back from the server's
        // address feature after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        var app = builder.Build();
        var proxy = new DroppingProxy(app, target);
        app.MapPost("/{**path}", proxy.RelayAsync);
        await app.StartAsync();
        proxy.Url = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First() + Data.MPlayerConfig.Path;
        return proxy;
    }

    private async Task RelayAsync(HttpContext context)
    {
        var form = await context.Request.ReadFormAsync();
        bool exchangeWithMessages = form["RQAction"] == "1007" && !string.IsNullOrEmpty(form["MessageKind"]);
        // The message test comes first, so an exchange without messages passes through and leaves
        // the proxy armed. The atomic swap to 0 makes one arming cost one exchange even when
        // requests arrive together.
        if (exchangeWithMessages && Interlocked.Exchange(ref _armed, 0) == 1)
        {
            Interlocked.Increment(ref Dropped);
            context.Response.StatusCode = StatusCodes.Status502BadGateway;
            return;
        }
        // A field with several values becomes several pairs under the same key, so repeated fields
        // reach the target separately; a null value goes out as empty text.
        var forwarded = new FormUrlEncodedContent(form.SelectMany(f => f.Value.Select(v => new KeyValuePair<string, string>(f.Key, v ?? ""))));
        using var answer = await _http.PostAsync(Target, forwarded);
        context.Response.StatusCode = (int)answer.StatusCode;
        await context.Response.Body.WriteAsync(await answer.Content.ReadAsByteArrayAsync());
    }

    public async ValueTask DisposeAsync()
    {
        await _app.StopAsync();
        await _app.DisposeAsync();
        _http.Dispose();
    }
}
