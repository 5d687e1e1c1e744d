using EboPaint.Data;
using EboPaint.Server.Content;
using Microsoft.AspNetCore.Http;

namespace EboPaint.Server.MPlayer;

/// <summary>The multiplayer service's answers: ASCII JSON records, or an empty refusal.</summary>
public static class MPlayerAnswer
{
    public const string NotExistsMessage = "Oops... this session does not exist or has ended...";
    public const string BlockedMessage = "You have been blocked from this session.";
    public const string FinishedMessage = "This session has finished.";
    public const string FullMessage = "This session is full.";
    public const string NotPlayableMessage = "Oops... this picture cannot be played together...";
    public const string NameMissingMessage = "Please input your display name!";
    public const string TooManyOpensMessage = "Too many sessions opened; please try again later.";
    public const string BusyMessage = "The service is busy; please try again later.";
    public const string NotOwnerMessage = "Only the session's owner can do this.";
    public const string NoSuchParticipantMessage = "This participant is not in the session.";
    public const string OldAppMessage = "Please update to the latest version to play together.";

    public static IResult Json<T>(T record) => ContentAnswer.Json(record);

    public static IResult Failed(string message) => Json(new RequestResult { Success = false, Message = message });

    /// <summary>A refresh that failed: the code (101, 102, 103) travels in SessionID.</summary>
    public static IResult RefreshFailed(int code, int articleId) => Json(new RequestResult { Success = false, SessionID = code, ArticleID = articleId });

    public static IResult BadRequest => ContentAnswer.BadRequest;

    /// <summary>Too many requests: 429 with an empty body, which the app takes as a network error and tries again later.</summary>
    public static IResult Limited { get; } = Results.StatusCode(StatusCodes.Status429TooManyRequests);
}
