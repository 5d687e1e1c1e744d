/*
 * Posts form bodies to one fixed address and returns the raw response, its bytes, its status or
 * its parsed JSON. JsonAsync reads through BytesAsync, so both assert a 200 answer, while
 * StatusAsync takes whatever status comes back.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using System.Text.Json;

namespace EboPaint.Server.Tests;

/// <summary>
/// A client that knows only the wire: form bodies written by hand, answers read as raw JSON or bytes,
/// nothing of the app's request code.
/// </summary>
public sealed class ProtocolClient(string url) : IDisposable
{
    /// <summary>
    /// With automatic decompression off, a gzip answer arrives still compressed, so a test can look
    /// at the encoding itself and unpack the body with Gunzip.
    /// </summary>
    private readonly HttpClient _http = new(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.None });

    public async Task<HttpResponseMessage> PostAsync(string body, string contentType = "application/x-www-form-urlencoded", bool gzip = false)
    {
        var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new StringContent(body, Encoding.UTF8) };
        // StringContent labels its body text/plain with a charset; replacing the whole header
        // sends exactly the given type.
        request.Content.Headers.ContentType = new(contentType);
        if (gzip) request.Headers.AcceptEncoding.ParseAdd("gzip");
        return await _http.SendAsync(request);
    }

    public async Task<byte[]> BytesAsync(string body)
    {
        using var response = await PostAsync(body);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsByteArrayAsync();
    }

    public async Task<JsonElement> JsonAsync(string body)
    {
        byte[] bytes = await BytesAsync(body);
        Assert.All(bytes, b => Assert.True(b < 128, "answers are pure ASCII"));
        // Clone detaches the element from its document, so it stays valid for as long as the
        // caller keeps it.
        return JsonDocument.Parse(bytes).RootElement.Clone();
    }

    public async Task<int> StatusAsync(string body, string contentType = "application/x-www-form-urlencoded")
    {
        using var response = await PostAsync(body, contentType);
        return (int)response.StatusCode;
    }

    public static byte[] Gunzip(byte[] bytes)
    {
        using var input = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    public void Dispose() => _http.Dispose();
}
