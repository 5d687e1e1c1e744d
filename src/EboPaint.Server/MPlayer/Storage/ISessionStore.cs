namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// Where sessions live. Every operation is atomic for its session, so that several server instances over one
/// store (Redis) serve one session consistently: one log order, each piece logged once.
/// <para>
/// The log holds one entry per change of the session's picture: a run of new pieces from one exchange, a
/// number filled at once, the finish. A piece, fill or finish the session already holds adds nothing, so a
/// client that sends a message again after a lost answer changes nothing.
/// </para>
/// </summary>
public interface ISessionStore
{
    /// <summary>"memory", "sqlite" or "redis".</summary>
    string Kind { get; }

    /// <summary>Readies the store (schema, restore of persisted sessions, scripts).</summary>
    Task PrepareAsync(CancellationToken cancel = default);

    /// <summary>Adds a session with its owner as the first participant; false when the id is taken by a live session.</summary>
    Task<bool> CreateAsync(SessionInfo session, Participant owner, SessionBounds bounds);

    Task<SessionView?> GetAsync(int sessionId);

    /// <summary>Adds the device (or makes it active again), unless it is blocked, the session finished or full.</summary>
    Task<JoinOutcome> JoinAsync(int sessionId, Participant candidate, SessionBounds bounds);

    /// <summary>Marks the device as having left; false when it is not in the session.</summary>
    Task<bool> LeaveAsync(int sessionId, string deviceId, long nowMs);

    /// <summary>
    /// Blocks the participant known by <paramref name="targetAlias"/>, or unblocks it (it then counts as having
    /// left until it joins again); only the session's creator may.
    /// </summary>
    Task<ToggleOutcome> ToggleBlockAsync(int sessionId, string requesterDevice, string targetAlias, long nowMs);

    /// <summary>Applies the device's messages and reads what it has not seen.</summary>
    Task<ExchangeOutcome> ExchangeAsync(ExchangeRequest request, SessionBounds bounds);

    /// <summary>Adds the creator's saved pieces to the session's picture; only the creator may.</summary>
    Task<MergeOutcome> MergeStartAsync(int sessionId, string requesterDevice, IReadOnlyList<int> pieces, long nowMs, SessionBounds bounds);

    /// <summary>Artworks with a listed session active since <paramref name="activeSinceMs"/>, most recently active first.</summary>
    Task<IReadOnlyList<int>> ListPublicArticlesAsync(long activeSinceMs, int limit);

    /// <summary>An artwork's listed sessions active since <paramref name="activeSinceMs"/>, most recently active first.</summary>
    Task<IReadOnlyList<SessionView>> ListPublicSessionsAsync(int articleId, long activeSinceMs, int limit);

    /// <summary>Removes sessions idle or finished past their lifetime; the count removed.</summary>
    Task<int> ExpireAsync(long nowMs, SessionBounds bounds);
}
