using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace EboPaint.Bench.Loopback;

/// <summary>
/// Kestrel's own floor: a bare server whose POST endpoints each return one fixed body, as large as the content
/// server's answer it stands beside, with the same content type. No middleware, no logging of requests, nothing
/// read from the form. Run as "floor PORT NAME=FILE=TYPE ...": POST /floor/NAME answers FILE's bytes as TYPE.
/// </summary>
public static class KestrelFloor
{
    public const string Command = "floor";

    public static void Run(IReadOnlyList<string> args)
    {
        var builder = WebApplication.CreateBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls($"http://127.0.0.1:{args[0]}");
        var app = builder.Build();
        foreach (string spec in args.Skip(1))
        {
            var parts = spec.Split('=', 3);
            byte[] body = File.ReadAllBytes(parts[1]);
            string type = parts[2];
            app.MapPost("/floor/" + parts[0], () => Results.Bytes(body, type));
        }
        app.Run();
    }
}
