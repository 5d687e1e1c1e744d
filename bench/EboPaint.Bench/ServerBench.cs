using System.Globalization;
using System.Text;
using System.Text.Json;
using EboPaint.Bench.Loopback;
using EboPaint.Data;
using EboPaint.Net;
using EboPaint.Server.Content;
using EboPaint.Testing;

namespace EboPaint.Bench;

/// <summary>
/// Throughput of the content server as it ships (its own process, the built-in library synced in) at 64
/// connections on loopback, driven by wrk: the configuration, a first article page and a package file, each
/// printed beside Kestrel's floor measured in the same run (a bare endpoint returning a fixed body of the same
/// size), on SQLite and on a throwaway PostgreSQL cluster. Floor and server runs alternate, so a machine busy
/// with other work slows both alike; each figure is the better of the rounds. "--seconds=N" sets a run's length.
/// </summary>
public sealed class ServerBench : IBenchSuite
{
    private const int Rounds = 2;

    public string Name => "server";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        int seconds = BenchArguments.Integer("seconds", 5);
        string library = ChildServer.BuiltLibrary();
        BenchTools.Require("wrk", Wrk.IsInstalled);
        BenchTools.Require("postgresql", () => Directory.Exists("/usr/lib/postgresql"));

        output.WriteLine($"wrk: {Wrk.Threads} threads, {Wrk.Connections} connections, {seconds} s a run, best of {Rounds} rounds; floor = bare Kestrel, same body size");
        string folder = Directory.CreateTempSubdirectory("ebo-bench-server-").FullName;
        try
        {
            Measure(output, "SQLite", library, folder, ["--Storage:Provider", "sqlite", "--Storage:ConnectionString", $"Data Source={Path.Combine(folder, "content.db")}"], seconds);
            using var cluster = new PostgresCluster();
            Measure(output, "PostgreSQL", library, folder, ["--Storage:Provider", "postgres", "--Storage:ConnectionString", cluster.CreateDatabase()], seconds);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(TextWriter output, string store, string library, string folder, string[] storage, int seconds)
    {
        using var server = ChildServer.StartContentServer(library, storage);
        string content = server.BaseUrl + ContentEndpoints.Path;

        var requests = ContentRequests.Build(content);
        foreach (var r in requests) File.WriteAllBytes(Path.Combine(folder, r.Name), r.Answer);
        string bench = Path.Combine(AppContext.BaseDirectory, "EboPaint.Bench.dll");
        using var floor = ChildServer.Start(bench, port =>
            [KestrelFloor.Command, port.ToString(CultureInfo.InvariantCulture), .. requests.Select(r => $"{r.Name}={Path.Combine(folder, r.Name)}={r.ContentType}")]);
        floor.WaitReady("/floor/" + requests[0].Name, "x=1");

        output.WriteLine($"-- {store}");
        foreach (var r in requests)
        {
            string floorUrl = $"{floor.BaseUrl}/floor/{r.Name}";
            // A short warm-up of both: JIT, connection pools, the database's caches.
            Wrk.Run(floorUrl, r.Form, 1);
            Wrk.Run(content, r.Form, 1);
            LoadFigures? best = null, bestFloor = null;
            for (int round = 0; round < Rounds; round++)
            {
                var f = Wrk.Run(floorUrl, r.Form, seconds);
                var s = Wrk.Run(content, r.Form, seconds);
                if (bestFloor is null || f.RequestsPerSecond > bestFloor.RequestsPerSecond) bestFloor = f;
                if (best is null || s.RequestsPerSecond > best.RequestsPerSecond) best = s;
            }
            output.WriteLine($"{r.Title,-22} {r.Answer.Length,7:N0} B  server {best}");
            output.WriteLine($"{"",-22} {"",7}    floor  {bestFloor}   server/floor {best!.RequestsPerSecond / bestFloor!.RequestsPerSecond:0.00}");
        }
    }
}

/// <summary>The three measured requests, with the forms the app itself builds, and the server's answer to each.</summary>
internal sealed record ContentRequests(string Name, string Title, string Form, byte[] Answer, string ContentType)
{
    public static IReadOnlyList<ContentRequests> Build(string content)
    {
        EboPaint.Device.DeviceUtil.Configure(new EboPaint.Device.DeviceFacts(1280, 720, 96f, "desktop", "bench", "Linux"));
        using var client = new HttpClient();
        string Form(FormParameters p) => FormBody.Encode(p);
        byte[] Post(string form)
        {
            using var body = new StringContent(form, Encoding.ASCII, FormBody.ContentType);
            using var response = client.PostAsync(content, body).GetAwaiter().GetResult();
            response.EnsureSuccessStatusCode();
            return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
        }

        string configForm = Form(ServerUtil.GetParameters(ServerUtil.RQ_AUTHENTIC_DEVICE));
        byte[] configAnswer = Post(configForm);
        var config = Json.Parse<GameConfig>(Encoding.ASCII.GetString(configAnswer));

        var categories = Json.Parse<CategoryList>(Encoding.ASCII.GetString(Post(Form(ServerUtil.GetParameters(config.RQCategory)))));
        var pageParameters = ServerUtil.GetParameters(config.RQArticle);
        categories.dataList[0].FetchParameters(pageParameters);
        string pageForm = Form(pageParameters);
        byte[] pageAnswer = Post(pageForm);

        var first = Json.Parse<GameDataList>(Encoding.ASCII.GetString(pageAnswer)).dataList[0];
        var fileParameters = ServerUtil.GetParameters(config.RQArticleRaw);
        first.FetchParameters(fileParameters);
        string fileForm = Form(fileParameters);
        return
        [
            new("config", "configuration", configForm, configAnswer, ContentAnswer.JsonType),
            new("page", "first article page", pageForm, pageAnswer, ContentAnswer.JsonType),
            new("file", $"package file raw_{first.itemID}", fileForm, Post(fileForm), ContentAnswer.BinaryType),
        ];
    }
}
