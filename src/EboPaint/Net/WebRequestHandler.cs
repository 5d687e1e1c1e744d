namespace EboPaint.Net;

/// <summary>
/// The callback side of a request. <paramref name="key"/> and <paramref name="tag"/> are the two numbers the
/// caller passed when it started the request, handed back unchanged so one handler can tell its requests apart.
/// Both calls arrive on the main thread between frames.
/// </summary>
public interface WebRequestHandler
{
    /// <summary>The request failed or its answer was empty.</summary>
    void OnNetworkError(int key, int tag, string message);

    /// <summary>The request returned a non-empty body (already decoded when it came gzip or deflate encoded).</summary>
    void OnRequestDone(int key, int tag, byte[] resultBuffer);
}
