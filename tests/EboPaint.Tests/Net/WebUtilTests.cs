/*
 * Checks the request layer by sending real HTTP posts to a small web server started on the
 * loopback address. WebUtil sends on its own and hands its answers to the headless host's main
 * thread, so a test sees nothing until it steps the host's frames. InitializeAsync must finish
 * first: it starts the server, learns its address and points WebUtil at the host. Tests then send
 * through Send or WebUtil directly, step until the Recorder holds the answer, and compare what it
 * kept.
 */
using System.IO.Compression;
using System.Text;
using EboPaint.Data;
using EboPaint.Engine.Testing;
using EboPaint.Foundation.Isolation;
using EboPaint.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace EboPaint.Tests.Net;

/// <summary>The request layer against a real Kestrel on loopback, with answers delivered through a headless host's frames.</summary>
public sealed class WebUtilTests : IAsyncLifetime
{
    // First of all: every process-wide store this test touches is its own (see IsolationScope).
    private readonly IsolationScope _isolation = IsolationScope.Begin();

    /// <summary>
    /// Both this and the base address are filled in by InitializeAsync, which xUnit runs before the
    /// test method, so tests can use them without a null check.
    /// </summary>
    private WebApplication _app = null!;
    private string _base = "";
    private readonly HeadlessHost _host = HeadlessHost.Create();

    public async Task InitializeAsync()
    {
        var builder = WebApplication.CreateBuilder();
        // Port 0 lets the system pick a free port, so runs side by side don't collide; the real
        // number is known only after the start.
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        _app = builder.Build();
        _app.MapPost("/echo", async (HttpContext c) => Results.Text(await new StreamReader(c.Request.Body).ReadToEndAsync()));
        _app.MapPost("/form", async (HttpContext c) =>
        {
            var fields = await c.Request.ReadFormAsync();
            return Results.Text(string.Join(" ", fields.Select(f => $"{f.Key}=[{f.Value}]")), "text/plain");
        });
        // A successful status with no body, which the client must still report as an error.
        _app.MapPost("/empty", () => Results.Bytes([]));
        _app.MapPost("/missing", () => Results.NotFound("an error page"));
        _app.MapPost("/broken", () => Results.Problem("an error page"));
        _app.MapPost("/gzip", (HttpContext c) =>
        {
            c.Response.Headers.ContentEncoding = "gzip";
            var packed = new MemoryStream();
            // The braceless using closes the gzip stream before ToArray runs. That matters because
            // the last compressed block and the trailer are written on close; taken earlier, the
            // bytes would be an incomplete archive.
            using (var gzip = new GZipStream(packed, CompressionLevel.Fastest, leaveOpen: true)) gzip.Write("decoded body"u8);
            return Results.Bytes(packed.ToArray(), "text/plain");
        });
        // Sends back only the header names, sorted, so a test can compare the full set without
        // depending on the order they were sent in.
        _app.MapPost("/headers", (HttpContext c) => Results.Text(string.Join("|", c.Request.Headers.Keys.Order())));
        _app.MapPost("/upload", async (HttpContext c) =>
        {
            // The part is looked up by the name "file"; under another name the lookup gives null,
            // the handler throws and the client sees an error instead of this text.
            var form = await c.Request.ReadFormAsync();
            var file = form.Files["file"]!;
            return Results.Text($"{file.FileName}:{file.Length}:{c.Request.Headers["X-Game"]}");
        });
        await _app.StartAsync();
        // Read after StartAsync, because until then the address still carries port 0 rather than
        // the bound one.
        _base = _app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        // Answers are queued on this host's main thread and run when a test steps it.
        WebUtil.UseMainThread(_host.MainThread.Post);
    }

    public async Task DisposeAsync()
    {
        // Taken down in reverse of the setup: the host that receives answers, then the server, and
        // the isolation scope last because the other two were created inside it.
        _host.Dispose();
        await _app.DisposeAsync();
        _isolation.Dispose();
    }

    /// <summary>
    /// Keeps each callback as one tuple: Body is null for an error and Error is null for an answer,
    /// so one comparison tells which method was called. The plain list has no lock and relies on
    /// the callbacks running on the thread that steps the host.
    /// </summary>
    private sealed class Recorder : WebRequestHandler
    {
        public readonly List<(int Key, int Tag, string? Body, string? Error, int Thread)> Calls = new();
        public void OnNetworkError(int key, int tag, string message) => Calls.Add((key, tag, null, message, Environment.CurrentManagedThreadId));
        public void OnRequestDone(int key, int tag, byte[] resultBuffer) => Calls.Add((key, tag, Encoding.UTF8.GetString(resultBuffer), null, Environment.CurrentManagedThreadId));
    }

    /// <summary>
    /// Blocks by stepping frames until the first callback, then returns the recorder. Callers wrap
    /// Calls in Assert.Single, which also catches a second callback delivered by then.
    /// </summary>
    private Recorder Send(string path, FormParameters? form = null, int key = 7, int tag = -1)
    {
        var recorder = new Recorder();
        WebUtil.SendWebRequest(_base + path, form ?? new FormParameters().Add("a", "1"), key, tag, recorder);
        Assert.True(_host.StepUntil(() => recorder.Calls.Count > 0), "no answer");
        return recorder;
    }

    /// <summary>
    /// Four ways to get no usable body: an empty success, a 404 and a server error that both carry
    /// text, and a path that isn't mapped. The server's own text must not reach the handler.
    /// </summary>
    [Theory]
    [InlineData("/empty")]
    [InlineData("/missing")]
    [InlineData("/broken")]
    [InlineData("/nowhere")]
    public void Empty_answers_and_error_statuses_are_the_network_error_with_the_fixed_text(string path)
    {
        var call = Assert.Single(Send(path, key: 12, tag: 34).Calls);
        Assert.Equal((12, 34, null, "Oops...Network not reachable!\r\nPlease check your network connection"), (call.Key, call.Tag, call.Body, call.Error));
    }

    [Fact]
    public void A_refused_connection_and_an_unset_address_are_network_errors_too()
    {
        // One recorder takes both failures, so the wait is for two calls; the empty address must
        // come back through the callback rather than as an exception from SendWebRequest.
        var recorder = new Recorder();
        WebUtil.SendWebRequest("http://127.0.0.1:1/ebo/PostVantusv2.ashx", new FormParameters(), 1, 2, recorder);
        WebUtil.SendWebRequest("", new FormParameters(), 3, 4, recorder);
        Assert.True(_host.StepUntil(() => recorder.Calls.Count == 2));
        Assert.All(recorder.Calls, c => Assert.Equal(WebUtil.ERROR_NETWORK_NOT_REACHABLE, c.Error));
    }

    [Fact]
    public void The_form_sends_names_once_in_first_order_with_repeated_values_joined_by_commas()
    {
        // RQAction is added first and third. It keeps its first place and its values merge, giving
        // "4001,x&y" ahead of Name.
        var form = new FormParameters().Add("RQAction", "4001").Add("Name", "a b").Add("RQAction", "x&y").Add("Émile", "ü");
        var call = Assert.Single(Send("/form", form).Calls);
        Assert.Equal("RQAction=[4001,x&y] Name=[a b] \u00C9mile=[\u00FC]", call.Body);
        // The same form on the wire: the joining comma becomes %2C, the ampersand inside a value
        // %26, the space a plus, and É its two UTF-8 bytes, %C3%89.
        Assert.Equal("RQAction=4001%2Cx%26y&Name=a+b&%C3%89mile=%C3%BC", FormBody.Encode(form));
    }

    [Fact]
    public void A_gzip_answer_arrives_decoded_and_no_cookie_or_default_header_is_sent()
    {
        Assert.Equal("decoded body", Assert.Single(Send("/gzip").Calls).Body);
        var headers = Assert.Single(Send("/headers").Calls).Body!.Split('|');
        Assert.DoesNotContain("Cookie", headers);
        // The exact list also fails on an addition such as User-Agent, so a new default header has
        // to be a deliberate change here.
        Assert.Equal(["Accept-Encoding", "Content-Length", "Content-Type", "Host"], headers);
    }

    [Fact]
    public void Answers_arrive_on_the_main_thread_between_frames_and_a_null_handler_gets_nothing()
    {
        var recorder = new Recorder();
        WebUtil.SendWebRequest(_base + "/echo", new FormParameters().Add("k", "first"), 1, -1, recorder);
        WebUtil.SendWebRequest(_base + "/echo", new FormParameters().Add("k", "second"), 2, -1, recorder);
        WebUtil.SendWebRequest(_base + "/missing", new FormParameters(), 3, -1, null);
        // Leaves time for the local answers to come in while no frame is stepped; the list must
        // stay empty, which shows that delivery waits for a frame.
        Thread.Sleep(300);
        Assert.Empty(recorder.Calls);
        Assert.True(_host.StepUntil(() => recorder.Calls.Count == 2));
        Assert.All(recorder.Calls, c => Assert.Equal(Environment.CurrentManagedThreadId, c.Thread));
        // The two requests may finish in either order, so the keys are sorted before comparing.
        Assert.Equal([1, 2], recorder.Calls.Select(c => c.Key).Order());
        // A few more frames give the request with the null handler a chance to be delivered; it
        // must neither throw nor add a call.
        _host.Step(5);
        Assert.Equal(2, recorder.Calls.Count);
    }

    [Fact]
    public void The_file_upload_sends_one_part_named_file_with_the_given_headers()
    {
        string file = Path.Combine(Path.GetTempPath(), $"ebo-upload-{Guid.NewGuid():N}.bin");
        File.WriteAllBytes(file, new byte[1234]);
        var recorder = new Recorder();
        WebUtil.UploadFile(_base + "/upload", file, new System.Collections.Specialized.NameValueCollection { ["X-Game"] = "42" }, 5, 6, recorder);
        Assert.True(_host.StepUntil(() => recorder.Calls.Count > 0));
        // The server answers name:length:header, so a full match proves the file name, all 1234
        // bytes and the extra X-Game header arrived.
        Assert.Equal($"{Path.GetFileName(file)}:1234:42", recorder.Calls[0].Body);
        File.Delete(file);
    }
}
