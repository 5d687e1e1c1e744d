using EboPaint.Data;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>A session as the store keeps it: its artwork, its creator (the owner), whether it is listed, and its clock.</summary>
public sealed record SessionInfo(int SessionId, int ArticleId, string OwnerDevice, bool Unlocked, long CreatedMs, long LastActiveMs, bool Finished);

/// <summary>
/// One device in a session. <see cref="Alias"/> is how every other device sees it; <see cref="AckIndex"/> is the
/// message index it last sent, which it has certainly applied; <see cref="Order"/> keeps the list in joining order.
/// </summary>
public sealed record Participant(string DeviceId, string Alias, string Name, int State, int Order, long JoinedMs, long LastSeenMs, int AckIndex)
{
    public bool Blocked => State == MPlayerConfig.DEVICE_STATUS_BLOCK;
}

/// <summary>A session with its participants in joining order.</summary>
public sealed record SessionView(SessionInfo Info, IReadOnlyList<Participant> Participants)
{
    public Participant? Find(string deviceId) => Participants.FirstOrDefault(p => p.DeviceId == deviceId);

    public Participant? FindAlias(string alias) => Participants.FirstOrDefault(p => p.Alias == alias);
}

/// <summary>One validated message of an exchange; a fill carries the pieces of its number.</summary>
public sealed record ValidMessage(int Kind, int Param, IReadOnlyList<int> FillPieces);

/// <summary>How an exchange reads the log (see the service's refresh policy).</summary>
public sealed record ReadPolicy(int MaxEntries, int RepairWindow, int MaxBacklog);

/// <summary>One device's exchange; <see cref="ArticleId"/> must be the session's artwork, against which the messages were checked.</summary>
public sealed record ExchangeRequest(int SessionId, int ArticleId, string DeviceId, int FromIndex, bool Force, IReadOnlyList<ValidMessage> Messages, long NowMs, ReadPolicy Read);

public enum ExchangeCode { Ok, NotExists, NoAccess, Finished }

/// <summary>
/// The outcome of one exchange: the entries to send from <see cref="FromIndex"/> on (or one snapshot entry), the
/// index to send next time, the participants, and how many entries this exchange added to the log.
/// </summary>
public sealed record ExchangeOutcome(ExchangeCode Code, IReadOnlyList<ColorMessage> Entries, int NextIndex, SessionView? Session, int Appended)
{
    public static ExchangeOutcome Failed(ExchangeCode code) => new(code, [], 0, null, 0);
}

public enum JoinCode { Joined, NotExists, Blocked, Finished, Full }

/// <summary>A join: the session's coloured pieces and the log's length, read together with the participant added.</summary>
public sealed record JoinOutcome(JoinCode Code, SessionView? Session, IReadOnlyList<int> Held, int LogLength)
{
    public static JoinOutcome Failed(JoinCode code) => new(code, null, [], 0);
}

public enum ToggleCode { Toggled, NotExists, NotOwner, NoSuchParticipant }

public sealed record ToggleOutcome(ToggleCode Code, SessionView? Session);

/// <summary>The owner's saved pieces merged into a session: how many were new, and whether they went to the log.</summary>
public sealed record MergeOutcome(bool Found, bool IsOwner, int Added);

/// <summary>The store's limits that bound what one session holds.</summary>
public sealed record SessionBounds(int MaxParticipants, long IdleLifetimeMs, long FinishedLifetimeMs);
