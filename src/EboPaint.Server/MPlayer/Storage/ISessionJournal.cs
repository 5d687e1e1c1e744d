using EboPaint.Data;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// What the in-memory store writes through to disk so that sessions survive a restart. A write that
/// <see cref="ISessionJournal.WriteAsync"/> completes is durable; the store answers an exchange that added
/// log entries only after that, so no acknowledged message is lost.
/// </summary>
public interface ISessionJournal : IAsyncDisposable
{
    Task PrepareAsync(CancellationToken cancel = default);

    /// <summary>The sessions still alive at <paramref name="nowMs"/>, as they were written.</summary>
    Task<IReadOnlyList<RestoredSession>> LoadAsync(long nowMs, SessionBounds bounds, CancellationToken cancel = default);

    /// <summary>Queues the changes; the task completes once they are on disk (several callers share one transaction).</summary>
    Task WriteAsync(IReadOnlyList<JournalChange> changes);
}

/// <summary>One change to write.</summary>
public abstract record JournalChange(int SessionId);

public sealed record SessionSaved(SessionInfo Info) : JournalChange(Info.SessionId);

public sealed record ParticipantSaved(int Session, Participant Participant) : JournalChange(Session);

/// <summary>A log entry at its index, with the pieces it added to the session's picture (a fill's pieces).</summary>
public sealed record EntryAppended(int Session, int Index, ColorMessage Entry, IReadOnlyList<int> Held) : JournalChange(Session);

public sealed record StartSaved(int Session, IReadOnlyList<int> Pieces) : JournalChange(Session);

public sealed record SessionRemoved(int Session) : JournalChange(Session);

/// <summary>A session read back from disk.</summary>
public sealed record RestoredSession(SessionInfo Info, IReadOnlyList<Participant> Participants, IReadOnlyList<ColorMessage> Log,
    IReadOnlyList<int> Held, IReadOnlyList<int> Filled, IReadOnlyList<int> Start);
