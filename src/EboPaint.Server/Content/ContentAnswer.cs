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
    public static IResult Json<T>(T record) => Results.Bytes(Encoding.ASCII.GetBytes(Data.Json.ToJson(record)), JsonType);

    public static IResult File(byte[]? bytes, string contentType) => bytes is { Length: > 0 } ? Results.Bytes(bytes, contentType) : NotFound;

    /// <summary>A malformed request or an unknown action: 400 with an empty body.</summary>
    public static IResult BadRequest { get; } = Results.StatusCode(StatusCodes.Status400BadRequest);

    /// <summary>An artwork, page or file the service does not have: 404 with an empty body.</summary>
    public static IResult NotFound { get; } = Results.StatusCode(StatusCodes.Status404NotFound);

    /// <summary>The answer of a commit: a small JSON object the app ignores.</summary>
    public static IResult Accepted { get; } = Results.Bytes("{}"u8.ToArray(), JsonType);
}
