using System.Collections.Specialized;
using System.Net.Http.Headers;
using EboPaint.Data;
using EboPaint.Engine.Core;
using EboPaint.Foundation.Isolation;

namespace EboPaint.Net;

/// <summary>
/// The one gateway to the two services: form POST, GET and multipart upload, each delivering the whole body.
/// Every failure (no route, refused connection, HTTP error status, time-out, broken stream) becomes an empty
/// body, and an empty body reaches a <see cref="WebRequestHandler"/> as <see cref="WebRequestHandler.OnNetworkError"/>
/// with <see cref="ERROR_NETWORK_NOT_REACHABLE"/>. Handlers are called on the main thread between frames,
/// through the queue bound by <see cref="UseMainThread"/>; nothing here ever throws to a caller.
/// </summary>
public sealed class WebUtil
{
    public const string ERROR_NETWORK_NOT_REACHABLE = "Oops...Network not reachable!\r\nPlease check your network connection";

    private static readonly Isolated<Action<Action>> MainThread = new(() => action => action());

    private bool isDone;
    private bool requestAbort;

    /// <summary>
    /// Where completions run: the engine's main-thread queue in the app (<c>host.MainThread.Post</c>).
    /// Unbound, they run on the thread that finished the transfer.
    /// </summary>
    public static void UseMainThread(Action<Action> post) => MainThread.Value = post ?? throw new ArgumentNullException(nameof(post));

    public bool IsDone() => isDone;

    /// <summary>Marks the request as unwanted unless it is done; a started transfer is never cancelled.</summary>
    public void Abort()
    {
        if (!isDone) requestAbort = true;
    }

    /// <summary>True after <see cref="Abort"/> on a request that was not done.</summary>
    public bool AbortRequested => requestAbort;

    internal void MarkDone() => isDone = true;

    // Awaitable transfers: never fail; an empty array stands for failure.

    /// <summary>Form POST of <paramref name="parameters"/> to <paramref name="RequestUrl"/>.</summary>
    public static Task<byte[]> UploadValues(string RequestUrl, FormParameters parameters) =>
        Transfer(RequestUrl, () => new HttpRequestMessage(HttpMethod.Post, RequestUrl) { Content = FormBody.Content(parameters) }, logUrl: true);

    /// <summary>GET of <paramref name="RequestUrl"/>.</summary>
    public static Task<byte[]> DownloadContent(string RequestUrl) =>
        Transfer(RequestUrl, () => new HttpRequestMessage(HttpMethod.Get, RequestUrl), logUrl: false);

    /// <summary>Multipart POST of one file, part name "file", under its own file name.</summary>
    public static Task<byte[]> UploadFile(string RequestUrl, string filePath) => UploadFile(RequestUrl, filePath, null);

    private static Task<byte[]> UploadFile(string RequestUrl, string filePath, NameValueCollection? headers) =>
        Transfer(RequestUrl, () =>
        {
            var request = new HttpRequestMessage(HttpMethod.Post, RequestUrl) { Content = MultipartFile(filePath) };
            if (headers is not null)
                foreach (string? name in headers.AllKeys)
                    if (name is not null) request.Headers.TryAddWithoutValidation(name, headers[name]);
            return request;
        }, logUrl: false);

    /// <summary>The form POST performed on the calling thread, which it blocks for the whole transfer.</summary>
    public static byte[] SyncDownloadContent(string RequestUrl, FormParameters parameters)
    {
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, RequestUrl) { Content = FormBody.Content(parameters) };
            using var response = ExternWebClient.Client.Send(request, HttpCompletionOption.ResponseContentRead);
            response.EnsureSuccessStatusCode();
            using var body = response.Content.ReadAsStream();
            return Data.ContentLimit.ReadAtMost(body, ExternWebClient.MaxResponseBytes) ?? throw new HttpRequestException("the answer is too large");
        }
        catch (Exception e)
        {
            EngineLog.Info(e.Message);
            return [];
        }
    }

    // Callback transfers: start and return at once; the outcome reaches the handler on the main thread.

    public static void SendWebRequest(string requestUrl, FormParameters parameters, int requestKey, int tag, WebRequestHandler? handler) =>
        Complete(UploadValues(requestUrl, parameters), requestKey, tag, handler);

    public static void SendWebRequest(string requestUrl, string filePath, int requestKey, int tag, WebRequestHandler? handler) =>
        Complete(UploadFile(requestUrl, filePath), requestKey, tag, handler);

    public static void SendWebGetRequest(string requestUrl, int requestKey, int tag, WebRequestHandler? handler) =>
        Complete(DownloadContent(requestUrl), requestKey, tag, handler);

    /// <summary>The multipart upload with every pair of <paramref name="headers"/> added as an HTTP header.</summary>
    public static void UploadFile(string RequestUrl, string filePath, NameValueCollection headers, int requestKey, int tag, WebRequestHandler? handler) =>
        Complete(UploadFile(RequestUrl, filePath, headers), requestKey, tag, handler);

    private static void Complete(Task<byte[]> transfer, int key, int tag, WebRequestHandler? handler)
    {
        // Without a handler the outcome is not wanted: the request goes out and its result is dropped.
        if (handler is null) return;
        var post = MainThread.Value;
        transfer.ContinueWith(t =>
        {
            byte[] body = t.Result;
            post(() =>
            {
                if (body.Length > 0) handler.OnRequestDone(key, tag, body);
                else handler.OnNetworkError(key, tag, ERROR_NETWORK_NOT_REACHABLE);
            });
        }, TaskScheduler.Default);
    }

    private static async Task<byte[]> Transfer(string url, Func<HttpRequestMessage> makeRequest, bool logUrl)
    {
        if (string.IsNullOrEmpty(url))
        {
            // No service is set (the embedded one is off): nothing goes out.
            EngineLog.Info("no service address is set; the request is not sent");
            return [];
        }
        try
        {
            using var request = makeRequest();
            using var response = await ExternWebClient.Client.SendAsync(request, HttpCompletionOption.ResponseContentRead).ConfigureAwait(false);
            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            EngineLog.Info(logUrl ? $"{url}: {e.Message}" : e.Message);
            return [];
        }
    }

    private static MultipartFormDataContent MultipartFile(string filePath)
    {
        var content = new MultipartFormDataContent();
        var file = new ByteArrayContent(File.ReadAllBytes(filePath));
        file.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        file.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data")
        {
            Name = "\"file\"",
            FileName = "\"" + Path.GetFileName(filePath) + "\"",
        };
        content.Add(file);
        return content;
    }
}
