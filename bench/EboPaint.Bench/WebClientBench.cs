using System.Diagnostics;
using EboPaint.Bench.Loopback;
using EboPaint.Data;
using EboPaint.Net;
using EboPaint.Server.Content;

namespace EboPaint.Bench;

/// <summary>
/// The app's request layer against the content server on loopback (the configuration action, gzip and all):
/// one shared client with its connection pool, as the app runs, beside a new client for every transfer. One
/// request at a time (the start scene's chain, the background services) and eight at once (a burst of card
/// thumbnails); requests per second and latency.
/// </summary>
public sealed class WebClientBench : IBenchSuite
{
    private const int Warmup = 200;
    private const int Sequential = 2000;
    private const int Workers = 8;
    private const int PerWorker = 400;

    public string Name => "webclient";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        string folder = Directory.CreateTempSubdirectory("ebo-bench-client-").FullName;
        try
        {
            using var server = ChildServer.StartContentServer(ChildServer.BuiltLibrary(),
                ["--Storage:ConnectionString", $"Data Source={Path.Combine(folder, "content.db")}"]);
            string url = server.BaseUrl + ContentEndpoints.Path;
            EboPaint.Device.DeviceUtil.Configure(new EboPaint.Device.DeviceFacts(1280, 720, 96f, "desktop", "bench", "Linux"));
            var form = ServerUtil.GetParameters(ServerUtil.RQ_AUTHENTIC_DEVICE);

            using var shared = ExternWebClient.Create();
            var ways = new (string Name, Func<Task<byte[]>> Transfer)[]
            {
                ("shared client (as the app)", () => TransferAsync(shared, url, form)),
                ("a new client per transfer", async () =>
                {
                    using var own = ExternWebClient.Create();
                    return await TransferAsync(own, url, form);
                }),
            };
            output.WriteLine($"configuration action on loopback; {Sequential} requests one at a time, then {Workers} at once × {PerWorker}");
            foreach (var (name, transfer) in ways)
            {
                Measure(transfer, 1, Warmup);
                output.WriteLine($"{name,-28} one at a time  {Measure(transfer, 1, Sequential)}");
                output.WriteLine($"{"",-28} {Workers} at once      {Measure(transfer, Workers, PerWorker)}");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>What the request layer does for one form POST.</summary>
    private static async Task<byte[]> TransferAsync(HttpClient client, string url, FormParameters form)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = FormBody.Content(form) };
        using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
        response.EnsureSuccessStatusCode();
        return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
    }

    private static LoadFigures Measure(Func<Task<byte[]>> transfer, int workers, int each)
    {
        var times = new double[workers * each];
        var total = Stopwatch.StartNew();
        var tasks = Enumerable.Range(0, workers).Select(w => Task.Run(async () =>
        {
            for (int i = 0; i < each; i++)
            {
                long start = Stopwatch.GetTimestamp();
                if ((await transfer()).Length == 0) throw new InvalidOperationException("an empty answer");
                times[w * each + i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            }
        })).ToArray();
        Task.WaitAll(tasks);
        double seconds = total.Elapsed.TotalSeconds;
        Array.Sort(times);
        return new LoadFigures(times.Length / seconds, times[times.Length / 2], times[(int)(times.Length * 0.99)], 0);
    }
}
