using System.Text;
using EboPaint.Data;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.Content;

/// <summary>The answers of the content service: JSON records in ASCII with \u escapes, files as stored, or a refusal.</summary>
public static class ContentAnswer
{
    public const string JsonType = "application/json";
    public const string BinaryType = "application/octet-stream";
    public const string PngType = "image/png";

    /// <summary>The record's compact JSON; every non-ASCII character is a \u escape, so the bytes are pure ASCII.</summary>
    public static IResult Json<T>(T record) => Bytes(JsonBytes(record));

    /// <summary>The JSON answer of <see cref="Json{T}"/> as bytes, to keep.</summary>
    public static CachedAnswer JsonBytes<T>(T record) => new(Encoding.ASCII.GetBytes(Data.Json.ToJson(record)), JsonType);

    /// <summary>A stored file as it is, or null (404) when there is none.</summary>
    public static CachedAnswer? FileBytes(byte[]? bytes, string contentType) => bytes is { Length: > 0 } ? new CachedAnswer(bytes, contentType) : null;

    public static IResult Bytes(CachedAnswer answer) => Results.Bytes(answer.Body, answer.ContentType);

    /// <summary>A malformed request or an unknown action: 400 with an empty body.</summary>
    public static IResult BadRequest { get; } = Results.StatusCode(StatusCodes.Status400BadRequest);

    /// <summary>An artwork, page or file the service does not have: 404 with an empty body.</summary>
    public static IResult NotFound { get; } = Results.StatusCode(StatusCodes.Status404NotFound);

    /// <summary>The answer of a commit: a small JSON object the app ignores.</summary>
    public static IResult Accepted { get; } = Results.Bytes("{}"u8.ToArray(), JsonType);
}
