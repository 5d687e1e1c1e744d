/*
 * Turns a parsed multiplayer request into a JSON record or a refusal. The endpoint calls
 * AnswerAsync, which requires a device id, takes from a rate limit and hands over to one handler
 * per action; exceptions pass through to the endpoint, which maps them to status codes. Handlers
 * check fields and artwork here, then leave session changes to the store, whose outcome code picks
 * the answer. No session state is held in this class: sessions live in the store, artwork shapes
 * in a cache and allowances in the limiter. Participant lists go out through Users, which swaps
 * other devices' ids for aliases.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.MPlayer.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.MPlayer;

/// <summary>
/// Answers the multiplayer endpoint. The server, not the client, decides who may do what: the session's owner is
/// the device that opened it; only the owner blocks, unblocks and shares its saved progress; a blocked device is
/// refused (102) and its messages are not applied; every message is checked against the session's artwork (known
/// kinds, pieces of the artwork, numbers of its palette) and the ones that fail are dropped. A device id is a bearer
/// identity, so each device is sent its own id and a per-session alias for every other participant, and an alias
/// is mapped back when a block names it.
/// </summary>
public sealed class MPlayerService(ISessionStore store, ArtworkShapes shapes, IContentStore content, MPlayerOptions options, RateLimits limits,
    TimeProvider time, ILogger<MPlayerService> logger)
{
    /// <summary>
    /// Counted in UTF-16 chars after cleaning. A longer name is cut to this length, not refused.
    /// </summary>
    public const int MaxNameLength = 32;

    /// <summary>Artworks and sessions a list shows at most.</summary>
    public const int ListLimit = 60;

    /// <summary>The rate of requests other than exchanges per device (opening, joining, lists, blocks).</summary>
    private const double RequestsPerSecond = 2;
    /// <summary>
    /// The burst that goes with RequestsPerSecond under the "a:" key. Refreshes draw on their own
    /// "x:" allowance instead.
    /// </summary>
    private const int RequestBurst = 10;

    /// <summary>
    /// UTC Unix milliseconds, the unit of all times passed to the store. Handlers that also build a
    /// participant list read it once, so the store and the list agree on the moment.
    /// </summary>
    private long NowMs => time.GetUtcNow().ToUnixTimeMilliseconds();

    public async Task<IResult> AnswerAsync(int action, MPlayerFields fields, IFormFile? upload, IPAddress? client)
    {
        // Comes first because the id is part of the limiter keys and is what the store knows a
        // participant by.
        if (fields.DeviceId() is not { } device) return MPlayerAnswer.BadRequest;
        // A missing or unreadable number is null and compares unequal, so such a request counts as
        // an outdated app, not as a malformed one.
        bool current = fields.Integer(MPlayerConfig.ApplicationID) == MPlayerConfig.APP_EBO && fields.Integer(MPlayerConfig.Version) == MPlayerConfig.MPLAYER_VERSION;
        // Branches off before the shared allowance is taken, so regular polling does not use up
        // what a device needs to join, leave or block.
        if (action == MPlayerConfig.RQ_REFRESH)
            return current ? await RefreshAsync(fields, device, client) : MPlayerAnswer.RefreshFailed(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, 0);
        if (!limits.TryTake("a:" + device, RequestsPerSecond, RequestBurst)) return MPlayerAnswer.Limited;
        // An outdated app gets a text it can show for open and join and an empty record for the
        // lists, while leave, block and upload run whatever the version. An unknown action is a
        // 400, but it has already used one request of the allowance.
        return action switch
        {
            MPlayerConfig.RQ_OPEN_SESSION => current ? await OpenAsync(fields, device) : MPlayerAnswer.Failed(MPlayerAnswer.OldAppMessage),
            MPlayerConfig.RQ_JOIN_SESSION => current ? await JoinAsync(fields, device, client) : MPlayerAnswer.Failed(MPlayerAnswer.OldAppMessage),
            MPlayerConfig.RQ_LEAVE_SESSION => await LeaveAsync(fields, device),
            MPlayerConfig.RQ_KICK_OFF_SESSION => await ToggleBlockAsync(fields, device),
            MPlayerConfig.RQ_SESSION_UPLOAD_ONPROGRESS => await UploadAsync(fields, device, upload),
            MPlayerConfig.RQ_SESSION_LIST => MPlayerAnswer.Json(current ? await SessionListAsync() : GameDataList.Create()),
            MPlayerConfig.RQ_SESSION_LIST_DETAIL => MPlayerAnswer.Json(current ? await SessionDetailAsync(fields) : new SessionDetailDataList()),
            _ => MPlayerAnswer.BadRequest,
        };
    }

    private async Task<IResult> OpenAsync(MPlayerFields fields, string device)
    {
        // A missing article number and an artwork without a shape get the same answer. Without a
        // shape, no later message could be checked.
        if (fields.Integer(MPlayerConfig.ArticleID) is not { } articleId || await shapes.GetAsync(articleId) is null)
            return MPlayerAnswer.Failed(MPlayerAnswer.NotPlayableMessage);
        // The 256 limits the raw field, MaxNameLength the cleaned one: a 40-character name is cut
        // to 32, but one of 300 characters reads as absent and is answered as a missing name.
        if (CleanName(fields.Text(MPlayerConfig.FullName, 256)) is not { } name) return MPlayerAnswer.Failed(MPlayerAnswer.NameMissingMessage);
        // Taken after the checks above, so a wrong picture or name costs no opening. The divisor
        // is a double because integer division would give a rate of 0; with the default of 30 per
        // hour the rate is 30 / 3600, or one opening every 120 seconds.
        if (!limits.TryTake("o:" + device, options.OpensPerHour / 3600.0, options.OpensPerHour)) return MPlayerAnswer.Failed(MPlayerAnswer.TooManyOpensMessage);
        long now = NowMs;
        var owner = new Participant(device, SessionNumbers.NewAlias(), name, MPlayerConfig.DEVICE_STATUS_ACTIVE, 0, now, now, 0);
        // When the store returns false, the next round draws a new session number; the owner's
        // row, with its alias, is reused. The bound keeps a crowded number range from looping
        // forever.
        for (int attempt = 0; attempt < 32; attempt++)
        {
            var info = new SessionInfo(SessionNumbers.Next(), articleId, device, fields.Flag(MPlayerConfig.Unlocked), now, now, false);
            if (!await store.CreateAsync(info, owner, options.Bounds)) continue;
            logger.LogInformation("Multiplayer session opened for artwork {Article} ({Listing})", articleId, info.Unlocked ? "public" : "private");
            return MPlayerAnswer.Json(new RequestResult
            {
                Success = true, ArticleID = articleId, SessionID = info.SessionId, MessageIndex = 0,
                ColorUsers = Users(new SessionView(info, [owner]), device, now),
            });
        }
        // Reached when all 32 attempts were turned down; the opening allowance has been spent by
        // then.
        return MPlayerAnswer.Failed(MPlayerAnswer.BusyMessage);
    }

    private async Task<IResult> JoinAsync(MPlayerFields fields, string device, IPAddress? client)
    {
        if (CleanName(fields.Text(MPlayerConfig.FullName, 256)) is not { } name) return MPlayerAnswer.Failed(MPlayerAnswer.NameMissingMessage);
        // Checked before the store is asked, so once the allowance is used up even a correct
        // number gets 429, and guessing on yields nothing.
        if (LookupsExhausted(device, client)) return MPlayerAnswer.Limited;
        int id = fields.Integer(MPlayerConfig.SessionID) ?? -1;
        long now = NowMs;
        // A number of the wrong form, including the -1 for a missing field, skips the store but
        // takes the same NotExists path and so counts as a failed lookup.
        var outcome = SessionNumbers.IsSessionNumber(id)
            ? await store.JoinAsync(id, new Participant(device, SessionNumbers.NewAlias(), name, MPlayerConfig.DEVICE_STATUS_ACTIVE, 0, now, now, 0), options.Bounds)
            : JoinOutcome.Failed(JoinCode.NotExists);
        switch (outcome.Code)
        {
            // Only this outcome is charged as a failed lookup. Blocked, finished and full mean the
            // session was found.
            case JoinCode.NotExists:
                CountFailedLookup(device, client);
                return MPlayerAnswer.Failed(MPlayerAnswer.NotExistsMessage);
            case JoinCode.Blocked: return MPlayerAnswer.Failed(MPlayerAnswer.BlockedMessage);
            case JoinCode.Finished: return MPlayerAnswer.Failed(MPlayerAnswer.FinishedMessage);
            case JoinCode.Full: return MPlayerAnswer.Failed(MPlayerAnswer.FullMessage);
        }
        var session = outcome.Session!;
        // The index is the log's length at the join and goes out with the pieces already held, so
        // the newcomer gets the present state and the position to go on from.
        return MPlayerAnswer.Json(new RequestResult
        {
            Success = true, ArticleID = session.Info.ArticleId, SessionID = id, MessageIndex = outcome.LogLength,
            ColorUsers = Users(session, device, now), OnProgress = outcome.Held.ToList(),
        });
    }

    private async Task<IResult> LeaveAsync(MPlayerFields fields, string device)
    {
        // A missing or unreadable session number is not a 400 here: it gives Success = false, like
        // a leave the store turns down, and the store is not called.
        bool left = fields.Integer(MPlayerConfig.SessionID) is { } id && await store.LeaveAsync(id, device, NowMs);
        return MPlayerAnswer.Json(new RequestResult { Success = left });
    }

    private async Task<IResult> ToggleBlockAsync(MPlayerFields fields, string device)
    {
        if (fields.Integer(MPlayerConfig.SessionID) is not { } id || fields.Text(MPlayerConfig.TargetDeviceID) is not { } target)
            return MPlayerAnswer.BadRequest;
        long now = NowMs;
        // The target is passed on as the client sent it. The store also gets the requester's
        // device, because it decides ownership and reports NotOwner.
        var outcome = await store.ToggleBlockAsync(id, device, target, now);
        switch (outcome.Code)
        {
            case ToggleCode.NotExists: return MPlayerAnswer.Failed(MPlayerAnswer.NotExistsMessage);
            case ToggleCode.NotOwner:
                logger.LogWarning("Multiplayer block refused: the requester does not own session {Session}", id);
                return MPlayerAnswer.Failed(MPlayerAnswer.NotOwnerMessage);
            case ToggleCode.NoSuchParticipant: return MPlayerAnswer.Failed(MPlayerAnswer.NoSuchParticipantMessage);
        }
        var session = outcome.Session!;
        return MPlayerAnswer.Json(new RequestResult
        {
            Success = true, ArticleID = session.Info.ArticleId, SessionID = id,
            // The owner's client takes this index as its own: the one it last sent is one it has certainly applied.
            MessageIndex = session.Find(device)?.AckIndex ?? 0,
            ColorUsers = Users(session, device, now),
        });
    }

    private async Task<IResult> RefreshAsync(MPlayerFields fields, string device, IPAddress? client)
    {
        int id = fields.Integer(MPlayerConfig.SessionID) ?? -1;
        int articleId = fields.Integer(MPlayerConfig.ArticleID) ?? -1;
        // Taken before the lists are parsed, so a malformed exchange costs as much as a good one.
        // The defaults allow 4 per second with a burst of 12.
        if (!limits.TryTake("x:" + device, options.ExchangesPerSecond, options.ExchangeBurst)) return MPlayerAnswer.Limited;
        var kinds = fields.Numbers(MPlayerConfig.MessageKind, options.MaxMessagesPerExchange);
        var parameters = fields.Numbers(MPlayerConfig.ParamID, options.MaxMessagesPerExchange);
        // The lists are parallel: kinds[i] belongs to parameters[i]. Two empty fields are a valid
        // exchange without messages, while a missing field, a bad number, too many entries or
        // unequal counts refuse the whole request.
        if (kinds is null || parameters is null || kinds.Count != parameters.Count) return MPlayerAnswer.BadRequest;
        if (!SessionNumbers.IsSessionNumber(id) || await shapes.GetAsync(articleId) is not { } shape)
        {
            // Unlike a join, the lookup allowance matters only after a miss, so a device that has
            // used it up can go on exchanging in a session that exists.
            if (LookupsExhausted(device, client)) return MPlayerAnswer.Limited;
            CountFailedLookup(device, client);
            return MPlayerAnswer.RefreshFailed(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, articleId);
        }
        var messages = Validate(kinds, parameters, shape);
        long now = NowMs;
        // A missing index reads as 0. The store receives only the validated messages, with the
        // read limits for the entries it sends back.
        var request = new ExchangeRequest(id, articleId, device, fields.Integer(MPlayerConfig.MessageIndex) ?? 0,
            fields.Flag(MPlayerConfig.ForceRefresh), messages, now, options.Read);
        var outcome = await store.ExchangeAsync(request, options.Bounds);
        switch (outcome.Code)
        {
            case ExchangeCode.NotExists:
                if (LookupsExhausted(device, client)) return MPlayerAnswer.Limited;
                CountFailedLookup(device, client);
                return MPlayerAnswer.RefreshFailed(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, articleId);
            case ExchangeCode.NoAccess: return MPlayerAnswer.RefreshFailed(MPlayerConfig.ERROR_SESSION_NO_ACCESS_RIGHTS, articleId);
            case ExchangeCode.Finished: return MPlayerAnswer.RefreshFailed(MPlayerConfig.ERROR_SESSION_HAS_FINISHED, articleId);
        }
        return MPlayerAnswer.Json(new RequestResult
        {
            Success = true, ArticleID = articleId, SessionID = id, MessageIndex = outcome.NextIndex,
            ColorMessages = outcome.Entries.ToList(), ColorUsers = Users(outcome.Session!, device, now),
        });
    }

    /// <summary>The messages that fit the artwork, in order; a piece outside it, a number not in its palette or an unknown kind is dropped.</summary>
    public static List<ValidMessage> Validate(IReadOnlyList<int> kinds, IReadOnlyList<int> parameters, ArtworkShape shape)
    {
        var valid = new List<ValidMessage>(kinds.Count);
        for (int i = 0; i < kinds.Count; i++)
        {
            int kind = kinds[i], value = parameters[i];
            // There is no default case: a message that matches no case, or fails its condition, is
            // skipped and the rest go on. With pieces 0 to 9, piece messages for 5 and 99 leave
            // just the 5.
            switch (kind)
            {
                case MessageKind.RQ_PIECE when shape.Pieces.Contains(value):
                    valid.Add(new ValidMessage(kind, value, []));
                    break;
                // A fill names a palette number, so its pieces are looked up here and travel with
                // the message; the store needs no artwork data.
                case MessageKind.RQ_FILL when shape.Numbers.TryGetValue(value, out var pieces):
                    valid.Add(new ValidMessage(kind, value, pieces));
                    break;
                case MessageKind.RQ_FINSHED when value == -1:
                    valid.Add(new ValidMessage(kind, value, []));
                    break;
            }
        }
        return valid;
    }

    private async Task<IResult> UploadAsync(MPlayerFields fields, string device, IFormFile? upload)
    {
        // This limits the compressed size; ReadProgressAsync limits the inflated size separately.
        if (fields.Integer(MPlayerConfig.SessionID) is not { } id || upload is null || upload.Length > options.MaxUploadBytes)
            return MPlayerAnswer.BadRequest;
        if (await store.GetAsync(id) is not { } session) return MPlayerAnswer.Failed(MPlayerAnswer.NotExistsMessage);
        // Refuses other devices before the file is unpacked. The merge below reports existence and
        // ownership again, since the session can change while the upload is read.
        if (session.Info.OwnerDevice != device) return MPlayerAnswer.Failed(MPlayerAnswer.NotOwnerMessage);
        if (await shapes.GetAsync(session.Info.ArticleId) is not { } shape || await ReadProgressAsync(upload) is not { } progress)
            return MPlayerAnswer.BadRequest;
        // Indexes outside the artwork are dropped without an error, and repeats are removed: with
        // pieces 0 to 4, the upload 3, 9, 1, 3 becomes 1, 3.
        var pieces = progress.dataList.Where(shape.Pieces.Contains).Distinct().Order().ToList();
        var merged = await store.MergeStartAsync(id, device, pieces, NowMs, options.Bounds);
        if (!merged.Found) return MPlayerAnswer.Failed(MPlayerAnswer.NotExistsMessage);
        if (!merged.IsOwner) return MPlayerAnswer.Failed(MPlayerAnswer.NotOwnerMessage);
        return MPlayerAnswer.Json(new RequestResult { Success = true, ArticleID = session.Info.ArticleId, SessionID = id });
    }

    /// <summary>The uploaded progress document: gzip of its JSON text, inflated no further than the limit; null when it is not one.</summary>
    private async Task<IntDataList?> ReadProgressAsync(IFormFile upload)
    {
        try
        {
            await using var gzip = new GZipStream(upload.OpenReadStream(), CompressionMode.Decompress);
            // Gzip can shrink repetitive data about a thousandfold, so a file within the upload
            // limit could still fill memory if inflated without a bound. Null means the limit was
            // passed.
            var bytes = ContentLimit.ReadAtMost(gzip, options.MaxUploadDocumentBytes);
            return bytes is null ? null : Json.ParseAsciiOrNull<IntDataList>(bytes);
        }
        catch (InvalidDataException)
        {
            // GZipStream throws this for data that is not valid gzip. Null makes the caller answer
            // 400.
            return null;
        }
    }

    private async Task<GameDataList> SessionListAsync()
    {
        var list = GameDataList.Create();
        // The first argument is the oldest activity that still counts: with the default of 5
        // minutes, now minus 300,000 ms.
        foreach (int articleId in await store.ListPublicArticlesAsync(NowMs - (long)options.ListedWithin.TotalMilliseconds, ListLimit))
        {
            // An artwork with live sessions but no catalog row is left out, so the list can be
            // shorter than what the store returned.
            if (await content.GetArtworkAsync(articleId) is not { } row) continue;
            var record = ContentService.ToGameData(row);
            // A card of the multiplayer list opens the artwork's sessions, not the game.
            record.itemKind = GameData.ITEM_KIND_MPLAYER;
            list.dataList.Add(record);
        }
        return list;
    }

    private async Task<SessionDetailDataList> SessionDetailAsync(MPlayerFields fields)
    {
        var list = new SessionDetailDataList();
        // A missing article number gives an empty list, not a refusal.
        if (fields.Integer(MPlayerConfig.ArticleID) is not { } articleId) return list;
        foreach (var session in await store.ListPublicSessionsAsync(articleId, NowMs - (long)options.ListedWithin.TotalMilliseconds, ListLimit))
        {
            // The owner's row may be absent, which leaves name and id empty. The id shown is the
            // alias, because anyone can ask for this list.
            var owner = session.Find(session.Info.OwnerDevice);
            list.dataList.Add(new SessionDetail
            {
                sessionID = session.Info.SessionId, fullName = owner?.Name ?? "", deviceID = owner?.Alias ?? "", unlocked = true,
            });
        }
        return list;
    }

    /// <summary>The participants as <paramref name="viewer"/> sees them: its own id on its own row, aliases on the others.</summary>
    private List<ColorUser> Users(SessionView session, string viewer, long now)
    {
        long timeout = (long)options.ParticipantTimeout.TotalMilliseconds;
        // The timeout changes only what is shown, not the stored state. With the default of
        // 120,000 ms, an active participant last seen 130,000 ms ago appears as out, one at
        // exactly 120,000 ms still as active; other states pass unchanged.
        return session.Participants.Select(p => new ColorUser
        {
            sid = session.Info.SessionId,
            did = p.DeviceId == viewer ? viewer : p.Alias,
            fn = p.Name,
            o = p.DeviceId == session.Info.OwnerDevice,
            s = p.State == MPlayerConfig.DEVICE_STATUS_ACTIVE && now - p.LastSeenMs > timeout ? MPlayerConfig.DEVICE_STATUS_OUT : p.State,
        }).ToList();
    }

    /// <summary>A display name without control characters or surrounding spaces, at most <see cref="MaxNameLength"/> characters; null when empty.</summary>
    public static string? CleanName(string? name)
    {
        if (name is null) return null;
        var text = new StringBuilder();
        // Surrogates are dropped, so emoji vanish and the cut at the maximum length cannot split a
        // pair.
        foreach (char c in name.Trim())
            if (!char.IsControl(c) && !char.IsSurrogate(c) && text.Length < MaxNameLength) text.Append(c);
        // The second trim is needed because dropping or cutting characters can expose a space: an
        // emoji followed by " Ann" leaves " Ann", which becomes "Ann".
        string cleaned = text.ToString().Trim();
        return cleaned.Length == 0 ? null : cleaned;
    }

    /// <summary>
    /// Only looks; CountFailedLookup does the charging. Either allowance being empty is enough: the
    /// device's, or the address's, which catches one place using many device ids. Keys, rates and
    /// bursts must match those in CountFailedLookup.
    /// </summary>
    private bool LookupsExhausted(string device, IPAddress? client) =>
        limits.IsEmpty("l:" + device, options.FailedLookupsPerMinute / 60.0, options.FailedLookupsPerMinute)
        || limits.IsEmpty("L:" + ContentService.ClientAddress(client), options.FailedLookupsPerMinutePerAddress / 60.0, options.FailedLookupsPerMinutePerAddress);

    /// <summary>
    /// Charges both allowances for one miss. The results are ignored because refusing is left to
    /// LookupsExhausted.
    /// </summary>
    private void CountFailedLookup(string device, IPAddress? client)
    {
        limits.TryTake("l:" + device, options.FailedLookupsPerMinute / 60.0, options.FailedLookupsPerMinute);
        limits.TryTake("L:" + ContentService.ClientAddress(client), options.FailedLookupsPerMinutePerAddress / 60.0, options.FailedLookupsPerMinutePerAddress);
    }
}
