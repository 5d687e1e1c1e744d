/*
 * Builds the form posts and the upload of the multiplayer protocol and turns the answers into
 * records. Actions go through PostAsync, which adds the common fields and picks the address, and
 * then through ReadAsync, which insists on status 200 and parses the body. Index is the device's
 * place in a session's log: JoinAsync and ExchangeAsync set it after a success, while
 * SendExchangeAsync hands back the raw response and leaves it alone. The HttpClient belongs to the
 * caller and is not disposed here.
 */
using System.Globalization;
using System.IO.Compression;
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using EboPaint.Data;

namespace EboPaint.Server.Tests.MPlayer;

/// <summary>
/// One device speaking the multiplayer protocol by hand: form fields as the app sends them, answers read as the
/// wire records. Each request goes to the next address of <paramref name="urls"/> in turn (a round-robin balancer).
/// </summary>
public sealed class WireDevice(string id, IReadOnlyList<string> urls, HttpClient http)
{
    private int _next;

    public string Id { get; } = id;

    /// <summary>The message index of the last successful exchange.</summary>
    public int Index { get; set; }

    /// <summary>
    /// The counter is raised before use, so with two addresses the first request goes to urls[1]
    /// and the second to urls[0]. Interlocked keeps the turns distinct when a test sends many
    /// requests at once.
    /// </summary>
    private string NextUrl() => urls[Interlocked.Increment(ref _next) % urls.Count];

    /// <summary>
    /// Sends the common fields first, then the given ones, URL-encoded. The caller has to dispose
    /// the response, or pass it to ReadAsync, which does so.
    /// </summary>
    public async Task<HttpResponseMessage> PostAsync(int action, params (string Name, string Value)[] fields)
    {
        var all = new List<KeyValuePair<string, string>>
        {
            new(Constant.RQAction, Number(action)), new(MPlayerConfig.DeviceID, Id),
            new(MPlayerConfig.ApplicationID, Number(MPlayerConfig.APP_EBO)), new(MPlayerConfig.Version, Number(MPlayerConfig.MPLAYER_VERSION)),
        };
        all.AddRange(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        return await http.PostAsync(NextUrl(), new FormUrlEncodedContent(all));
    }

    /// <summary>
    /// Fails the test on any status but 200, so a test that expects a refusal by status must look
    /// at the raw response instead. A refusal inside a 200 answer comes back as a normal result
    /// with Success false.
    /// </summary>
    public async Task<T> ReadAsync<T>(HttpResponseMessage response) where T : class
    {
        using (response)
        {
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            byte[] body = await response.Content.ReadAsByteArrayAsync();
            Assert.All(body, b => Assert.True(b < 128, "answers are pure ASCII"));
            return Json.ParseAsciiOrNull<T>(body) ?? throw new InvalidOperationException("the answer is not a " + typeof(T).Name);
        }
    }

    public async Task<RequestResult> ResultAsync(int action, params (string, string)[] fields) => await ReadAsync<RequestResult>(await PostAsync(action, fields));

    /// <summary>
    /// Leaves Index untouched, so a new device's first exchange starts from 0.
    /// </summary>
    public Task<RequestResult> OpenAsync(int articleId, bool unlocked = false, string name = "Ann") =>
        ResultAsync(MPlayerConfig.RQ_OPEN_SESSION, (MPlayerConfig.FullName, name), (MPlayerConfig.ArticleID, Number(articleId)),
            (MPlayerConfig.Unlocked, unlocked ? "True" : "False"), (MPlayerConfig.TotalPiece, "0"), (MPlayerConfig.TotalColor, "0"),
            (MPlayerConfig.Width, "8"), (MPlayerConfig.Height, "8"));

    public async Task<RequestResult> JoinAsync(int sessionId, string name = "Bob")
    {
        var result = await ResultAsync(MPlayerConfig.RQ_JOIN_SESSION, (MPlayerConfig.FullName, name), (MPlayerConfig.SessionID, Number(sessionId)));
        // The joiner already has the picture up to this index; a refused join leaves the old index
        // in place.
        if (result.Success) Index = result.MessageIndex;
        return result;
    }

    /// <summary>One exchange from <see cref="Index"/>, sending the given messages; a successful answer moves the index on.</summary>
    public async Task<RequestResult> ExchangeAsync(int sessionId, int articleId, IReadOnlyList<(int Kind, int Param)>? messages = null,
        bool force = false, bool owner = false)
    {
        var result = await ReadAsync<RequestResult>(await SendExchangeAsync(sessionId, articleId, messages, force, owner));
        if (result.Success) Index = result.MessageIndex;
        return result;
    }

    public Task<HttpResponseMessage> SendExchangeAsync(int sessionId, int articleId, IReadOnlyList<(int Kind, int Param)>? messages = null,
        bool force = false, bool owner = false)
    {
        // Kinds and parameters go out as two parallel comma lists, matched by position: pieces 3
        // and 4 send the piece kind twice and "3,4" as parameters. Without messages both fields
        // are empty.
        messages ??= [];
        return PostAsync(MPlayerConfig.RQ_REFRESH, (MPlayerConfig.SessionID, Number(sessionId)), (MPlayerConfig.ArticleID, Number(articleId)),
            (MPlayerConfig.MessageIndex, Number(Index)), (MPlayerConfig.MessageKind, string.Join(",", messages.Select(m => Number(m.Kind)))),
            (MPlayerConfig.ParamID, string.Join(",", messages.Select(m => Number(m.Param)))), (MPlayerConfig.Owner, owner ? "True" : "False"),
            (MPlayerConfig.ForceRefresh, force ? "True" : "False"));
    }

    /// <summary>
    /// The name sent is "Ann" whoever calls, so a guest that is refused here is refused despite
    /// giving the owner's name.
    /// </summary>
    public Task<RequestResult> ToggleAsync(int sessionId, string target) =>
        ResultAsync(MPlayerConfig.RQ_KICK_OFF_SESSION, (MPlayerConfig.FullName, "Ann"), (MPlayerConfig.SessionID, Number(sessionId)),
            (MPlayerConfig.TargetDeviceID, target));

    public Task<RequestResult> LeaveAsync(int sessionId) => ResultAsync(MPlayerConfig.RQ_LEAVE_SESSION, (MPlayerConfig.SessionID, Number(sessionId)));

    public async Task<GameDataList> ListAsync() => await ReadAsync<GameDataList>(await PostAsync(MPlayerConfig.RQ_SESSION_LIST));

    public async Task<SessionDetailDataList> DetailAsync(int articleId) =>
        await ReadAsync<SessionDetailDataList>(await PostAsync(MPlayerConfig.RQ_SESSION_LIST_DETAIL, (MPlayerConfig.ArticleID, Number(articleId))));

    /// <summary>The owner's progress upload: the fields as headers, the gzip of the progress JSON as the one file.</summary>
    public async Task<HttpResponseMessage> UploadAsync(int sessionId, int articleId, byte[] file)
    {
        var content = new MultipartFormDataContent();
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        // The quotes are part of the values, so that they appear in the header that is sent.
        part.Headers.ContentDisposition = new ContentDispositionHeaderValue("form-data") { Name = "\"file\"", FileName = "\"mplayer_tmp\"" };
        content.Add(part);
        var request = new HttpRequestMessage(HttpMethod.Post, NextUrl()) { Content = content };
        foreach (var (name, value) in new[]
                 {
                     (Constant.RQAction, Number(MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS)), (MPlayerConfig.DeviceID, Id),
                     (MPlayerConfig.ApplicationID, Number(MPlayerConfig.APP_EBO)), (MPlayerConfig.SessionID, Number(sessionId)),
                     (MPlayerConfig.ArticleID, Number(articleId)), (MPlayerConfig.Version, Number(MPlayerConfig.MPLAYER_VERSION)),
                 })
            request.Headers.TryAddWithoutValidation(name, value);
        return await http.SendAsync(request);
    }

    /// <summary>
    /// Packs the pieces unfiltered, duplicates and impossible indexes included, so the server has
    /// to sort them out.
    /// </summary>
    public static byte[] Progress(IEnumerable<int> pieces)
    {
        var output = new MemoryStream();
        // Disposing the gzip stream writes its end, so this must happen before ToArray.
        using (var gzip = new GZipStream(output, CompressionLevel.Fastest, leaveOpen: true))
            gzip.Write(Encoding.ASCII.GetBytes(Json.ToJson(new IntDataList { dataList = pieces.ToList() })));
        return output.ToArray();
    }

    /// <summary>
    /// The invariant culture keeps the digits and the minus sign the same whatever the machine's
    /// locale.
    /// </summary>
    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
