/*
 * Keeps live sessions in a dictionary and applies joins, exchanges, merges and expiry to them in
 * memory. A changing operation finds its session under _gate, alters it under the session's own
 * lock while collecting journal changes, then leaves the lock and awaits the write before it
 * answers. _gate guards both dictionaries, which change together in Add and Remove. Where both
 * locks are held, _gate is taken first; code holding a session's lock must not ask for _gate, or
 * two threads could deadlock. With a journal, PrepareAsync and then RestoreAsync run before the
 * store is used.
 */
using EboPaint.Data;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// Sessions in this process's memory, each behind its own lock; with a journal ("sqlite") every change is written
/// through to disk and the sessions come back after a restart, without one ("memory") they end with the process.
/// Changes that add log entries are answered once the journal has them on disk.
/// </summary>
public sealed class MemorySessionStore(ISessionJournal? journal) : ISessionStore, IAsyncDisposable
{
    /// <summary>How often a session's last activity is written when nothing else about it changes.</summary>
    public const long ActivityWriteIntervalMs = 60_000;

    private readonly Dictionary<int, LiveSession> _sessions = new();
    /// <summary>
    /// Ids of the unlocked sessions by article. Add and Remove keep it in step with _sessions, so
    /// an id found here can be looked up there without a check.
    /// </summary>
    private readonly Dictionary<int, HashSet<int>> _publicByArticle = new();
    private readonly Lock _gate = new();

    public string Kind => journal is null ? "memory" : "sqlite";

    public async Task PrepareAsync(CancellationToken cancel = default)
    {
        if (journal is null) return;
        await journal.PrepareAsync(cancel);
    }

    /// <summary>Reads the journal's live sessions back into memory (at start).</summary>
    public async Task RestoreAsync(long nowMs, SessionBounds bounds, CancellationToken cancel = default)
    {
        if (journal is null) return;
        foreach (var restored in await journal.LoadAsync(nowMs, bounds, cancel))
        {
            var session = new LiveSession(restored.Info);
            // Sorted so that list positions follow the order of joining again, whatever order the
            // journal returned.
            session.Participants.AddRange(restored.Participants.OrderBy(p => p.Order));
            session.Log.AddRange(restored.Log);
            session.Held.UnionWith(restored.Held);
            session.Filled.UnionWith(restored.Filled);
            session.Start.AddRange(restored.Start);
            // The restored time is the one already on disk, so the next plain activity write is
            // due a full interval after it.
            session.ActivityWrittenMs = restored.Info.LastActiveMs;
            lock (_gate) Add(session);
        }
    }

    public int Count
    {
        get
        {
            lock (_gate) return _sessions.Count;
        }
    }

    public async Task<bool> CreateAsync(SessionInfo session, Participant owner, SessionBounds bounds)
    {
        var live = new LiveSession(session);
        live.Participants.Add(owner);
        live.ActivityWrittenMs = session.LastActiveMs;
        lock (_gate)
        {
            // A number is free again once its session has expired, even before a sweep; the new
            // session's CreatedMs serves as the current time. Check, removal and insertion share
            // one hold of _gate, so two creators cannot both get the number.
            if (_sessions.TryGetValue(session.SessionId, out var existing) && !existing.IsExpired(session.CreatedMs, bounds)) return false;
            if (existing is not null) Remove(existing);
            Add(live);
        }
        // Whatever an expired session of the same number left on disk goes first.
        await WriteAsync([new SessionRemoved(session.SessionId), new SessionSaved(session), new ParticipantSaved(session.SessionId, owner)]);
        return true;
    }

    public Task<SessionView?> GetAsync(int sessionId) => Task.FromResult(Find(sessionId) is { } s ? s.Locked(() => s.View()) : null);

    public async Task<JoinOutcome> JoinAsync(int sessionId, Participant candidate, SessionBounds bounds)
    {
        if (Find(sessionId) is not { } session || session.IsExpired(candidate.LastSeenMs, bounds)) return JoinOutcome.Failed(JoinCode.NotExists);
        JoinOutcome outcome;
        Participant? saved = null;
        lock (session)
        {
            // The session may have been removed between Find and this lock. Without this check the
            // join would change an object no longer in the dictionary and write a participant for
            // a session already ended.
            if (session.Removed) return JoinOutcome.Failed(JoinCode.NotExists);
            if (session.Finished) return JoinOutcome.Failed(JoinCode.Finished);
            int index = session.Participants.FindIndex(p => p.DeviceId == candidate.DeviceId);
            if (index >= 0)
            {
                var known = session.Participants[index];
                if (known.Blocked) return JoinOutcome.Failed(JoinCode.Blocked);
                // A returning device keeps its alias and Order and takes no new place, so it can
                // come back even when the session is full.
                saved = session.Participants[index] = known with
                {
                    Name = candidate.Name, State = MPlayerConfig.DEVICE_STATUS_ACTIVE, LastSeenMs = candidate.LastSeenMs, AckIndex = session.Log.Count,
                };
            }
            else
            {
                // Participants who left or were blocked stay in the list and count towards the
                // limit. As nobody is taken out, the count also gives the next Order: with only
                // the creator present, the first to join gets 1.
                if (session.Participants.Count >= bounds.MaxParticipants) return JoinOutcome.Failed(JoinCode.Full);
                saved = candidate with { Order = session.Participants.Count, AckIndex = session.Log.Count };
                session.Participants.Add(saved);
            }
            session.LastActiveMs = candidate.LastSeenMs;
            // Pieces and log length are taken under one lock, so they match. With 7 entries in the
            // log, the joiner receives their combined effect and can read on from index 7 without
            // missing or repeating any.
            outcome = new JoinOutcome(JoinCode.Joined, session.View(), session.Held.Order().ToList(), session.Log.Count);
        }
        await WriteAsync([new ParticipantSaved(sessionId, saved)]);
        return outcome;
    }

    public async Task<bool> LeaveAsync(int sessionId, string deviceId, long nowMs)
    {
        if (Find(sessionId) is not { } session) return false;
        Participant saved;
        lock (session)
        {
            int index = session.Participants.FindIndex(p => p.DeviceId == deviceId);
            if (session.Removed || index < 0) return false;
            var known = session.Participants[index];
            // A blocked device keeps its state: setting it to OUT here would lift the block and
            // let it join again.
            if (known.Blocked) return true;
            saved = session.Participants[index] = known with { State = MPlayerConfig.DEVICE_STATUS_OUT, LastSeenMs = nowMs };
        }
        await WriteAsync([new ParticipantSaved(sessionId, saved)]);
        return true;
    }

    public async Task<ToggleOutcome> ToggleBlockAsync(int sessionId, string requesterDevice, string targetAlias, long nowMs)
    {
        if (Find(sessionId) is not { } session) return new ToggleOutcome(ToggleCode.NotExists, null);
        Participant saved;
        SessionView view;
        lock (session)
        {
            if (session.Removed) return new ToggleOutcome(ToggleCode.NotExists, null);
            if (session.OwnerDevice != requesterDevice) return new ToggleOutcome(ToggleCode.NotOwner, null);
            // The creator's own device is left out of the search, so creators cannot block
            // themselves; their own alias gives NoSuchParticipant.
            int index = session.Participants.FindIndex(p => p.Alias == targetAlias && p.DeviceId != requesterDevice);
            if (index < 0) return new ToggleOutcome(ToggleCode.NoSuchParticipant, null);
            var target = session.Participants[index];
            saved = session.Participants[index] = target with
            {
                State = target.Blocked ? MPlayerConfig.DEVICE_STATUS_OUT : MPlayerConfig.DEVICE_STATUS_BLOCK,
            };
            view = session.View();
        }
        await WriteAsync([new ParticipantSaved(sessionId, saved)]);
        return new ToggleOutcome(ToggleCode.Toggled, view);
    }

    public async Task<ExchangeOutcome> ExchangeAsync(ExchangeRequest request, SessionBounds bounds)
    {
        // A session past its lifetime is gone at once, whenever the sweep gets to it.
        if (Find(request.SessionId) is not { } session || session.IsExpired(request.NowMs, bounds)) return ExchangeOutcome.Failed(ExchangeCode.NotExists);
        var changes = new List<JournalChange>();
        ExchangeOutcome outcome;
        lock (session)
        {
            if (session.Removed || session.ArticleId != request.ArticleId) return ExchangeOutcome.Failed(ExchangeCode.NotExists);
            int index = session.Participants.FindIndex(p => p.DeviceId == request.DeviceId);
            if (index < 0 || session.Participants[index].Blocked) return ExchangeOutcome.Failed(ExchangeCode.NoAccess);
            // Applied before the log is read, so the answer can include entries this very request
            // added. A finished session takes no more messages, but its participants can still
            // read it.
            int appended = session.Finished ? 0 : Apply(session, request.Messages, changes);
            var known = session.Participants[index];
            // AckIndex is kept within the log: with 5 entries, a FromIndex of 9 is stored as 5 and
            // -2 as 0. The read below still gets the raw value, because an index outside the log
            // is what makes it answer with a snapshot.
            var seen = known with
            {
                State = MPlayerConfig.DEVICE_STATUS_ACTIVE,
                LastSeenMs = request.NowMs,
                AckIndex = Math.Clamp(request.FromIndex, 0, session.Log.Count),
            };
            session.Participants[index] = seen;
            // Only a changed state is queued. A new LastSeenMs or AckIndex alone stays in memory,
            // which spares the journal a participant write on each poll.
            if (known.State != seen.State) changes.Add(new ParticipantSaved(session.SessionId, seen));
            // A finished session's lifetime runs from its finish, however long stragglers keep asking.
            if (!session.Finished || appended > 0) session.LastActiveMs = request.NowMs;
            // Saves the session along with other changes, or alone once the interval has passed:
            // last written at 1,000, a poll at 60,999 writes nothing and one at 61,000 does. It is
            // queued after the entries and takes Info now, so it carries the finish and activity
            // time just set.
            if (changes.Count > 0 || request.NowMs - session.ActivityWrittenMs >= ActivityWriteIntervalMs)
            {
                session.ActivityWrittenMs = request.NowMs;
                changes.Add(new SessionSaved(session.Info));
            }
            var log = session.Log;
            // Both callbacks run inside Read, while the lock is still held, and their results are
            // copied into lists there. With 5 entries, FromIndex 3, no force and room for at least
            // two entries, the answer holds entries 3 and 4 and the next index is 5.
            var (code, entries, next) = LogReading.Read(log.Count, request.FromIndex, request.Force, session.Finished, request.Read,
                (start, stop) => log.GetRange(start, stop - start), () => session.Held);
            outcome = new ExchangeOutcome(code, entries, next, session.View(), appended);
        }
        // Awaited after the lock is released, since C# allows no await inside one. An empty list
        // completes at once, so a poll that changed nothing does not wait for the disk.
        await WriteAsync(changes);
        return outcome;
    }

    /// <summary>Applies an exchange's messages in order; consecutive new pieces become one entry.</summary>
    private static int Apply(LiveSession session, IReadOnlyList<ValidMessage> messages, List<JournalChange> changes)
    {
        int before = session.Log.Count;
        // Say Held is {1} and the messages are pieces 1, 2 and 3, then fill 9 with pieces 3 and 4.
        // Piece 1 adds nothing, 2 and 3 form the run, and the fill adds only 4. The log gains [2,
        // 3] and then the fill entry [9], and the method returns 2.
        var run = new List<int>();
        void Flush()
        {
            if (run.Count == 0) return;
            session.Append(new ColorMessage { mk = MessageKind.RQ_PIECE, p = run }, run, changes);
            // The logged entry and the queued change keep the old list, so a new one is started;
            // clearing it would empty them both.
            run = new List<int>();
        }
        foreach (var message in messages)
        {
            switch (message.Kind)
            {
                case MessageKind.RQ_PIECE:
                    if (session.Held.Add(message.Param)) run.Add(message.Param);
                    break;
                case MessageKind.RQ_FILL:
                    if (!session.Filled.Add(message.Param)) break;
                    // Held.Add filters and records in one step, so the query must run exactly
                    // once, which ToList ensures; a second pass would find nothing new. A fill
                    // whose pieces are all held already logs nothing.
                    var added = message.FillPieces.Where(session.Held.Add).ToList();
                    if (added.Count == 0) break;
                    // Logs the pieces that came before the fill first, so the log keeps the order
                    // of the messages.
                    Flush();
                    session.Append(new ColorMessage { mk = MessageKind.RQ_FILL, p = [message.Param] }, added, changes);
                    break;
                case MessageKind.RQ_FINSHED:
                    Flush();
                    session.Finished = true;
                    session.Append(new ColorMessage { mk = MessageKind.RQ_FINSHED, p = [-1] }, [], changes);
                    // The finish is the last entry a session gets from an exchange; messages after
                    // it in the same request are dropped.
                    return session.Log.Count - before;
            }
        }
        Flush();
        return session.Log.Count - before;
    }

    public async Task<MergeOutcome> MergeStartAsync(int sessionId, string requesterDevice, IReadOnlyList<int> pieces, long nowMs, SessionBounds bounds)
    {
        if (Find(sessionId) is not { } session) return new MergeOutcome(false, false, 0);
        var changes = new List<JournalChange>();
        int added;
        lock (session)
        {
            if (session.Removed) return new MergeOutcome(false, false, 0);
            if (session.OwnerDevice != requesterDevice) return new MergeOutcome(true, false, 0);
            // Keeps only pieces the session lacks and marks them as held on the way. A finished
            // session takes none, so its creator gets a count of 0.
            var fresh = session.Finished ? [] : pieces.Where(session.Held.Add).Order().ToList();
            added = fresh.Count;
            if (added == 0) return new MergeOutcome(true, true, 0);
            // Before anyone else joined the pieces are the session's start; later joiners would otherwise miss them in the log.
            if (session.Participants.Count == 1)
            {
                session.Start.AddRange(fresh);
                // The change carries the whole start, not just the new pieces: with Start [2, 5],
                // merging 5 and 8 saves [2, 5, 8]. It is a copy because Start may grow while the
                // journal still has the change queued.
                changes.Add(new StartSaved(sessionId, session.Start.ToList()));
            }
            else
            {
                session.Append(new ColorMessage { mk = MessageKind.RQ_PIECE, p = fresh }, fresh, changes);
            }
            session.LastActiveMs = nowMs;
        }
        await WriteAsync(changes);
        return new MergeOutcome(true, true, added);
    }

    public Task<IReadOnlyList<int>> ListPublicArticlesAsync(long activeSinceMs, int limit)
    {
        List<(int Article, long Active)> articles = new();
        lock (_gate)
        {
            foreach (var (article, ids) in _publicByArticle)
            {
                // Takes the latest activity among the article's listed sessions. With sessions
                // active at 500 and 900 and a limit of 600, the result is 900; with a limit of
                // 1,000 none is left, -1 stands in and the article is skipped.
                long latest = ids.Select(id => _sessions[id]).Where(s => Listed(s, activeSinceMs)).Select(s => s.LastActiveMs).DefaultIfEmpty(-1).Max();
                if (latest >= 0) articles.Add((article, latest));
            }
        }
        IReadOnlyList<int> list = articles.OrderByDescending(a => a.Active).ThenBy(a => a.Article).Take(limit).Select(a => a.Article).ToList();
        return Task.FromResult(list);
    }

    public Task<IReadOnlyList<SessionView>> ListPublicSessionsAsync(int articleId, long activeSinceMs, int limit)
    {
        List<LiveSession> sessions;
        // Only the lookup needs _gate. The views are built after its release, each under its own
        // session's lock, so a long list does not hold up other calls.
        lock (_gate)
            sessions = _publicByArticle.TryGetValue(articleId, out var ids) ? ids.Select(id => _sessions[id]).ToList() : [];
        IReadOnlyList<SessionView> list = sessions.Where(s => Listed(s, activeSinceMs)).OrderByDescending(s => s.LastActiveMs).Take(limit)
            .Select(s => s.Locked(() => s.View())).ToList();
        return Task.FromResult(list);
    }

    private static bool Listed(LiveSession s, long activeSinceMs) => !s.Finished && s.LastActiveMs >= activeSinceMs;

    public async Task<int> ExpireAsync(long nowMs, SessionBounds bounds)
    {
        List<LiveSession> gone;
        lock (_gate)
        {
            gone = _sessions.Values.Where(s => s.IsExpired(nowMs, bounds)).ToList();
            foreach (var session in gone) Remove(session);
        }
        if (gone.Count > 0) await WriteAsync(gone.Select(s => (JournalChange)new SessionRemoved(s.SessionId)).ToList());
        return gone.Count;
    }

    private LiveSession? Find(int sessionId)
    {
        lock (_gate) return _sessions.GetValueOrDefault(sessionId);
    }

    private void Add(LiveSession session)
    {
        // Callers hold _gate. Locked sessions go into _sessions only, which keeps them out of the
        // public lists while they can still be reached by number.
        _sessions[session.SessionId] = session;
        if (!session.Unlocked) return;
        if (!_publicByArticle.TryGetValue(session.ArticleId, out var ids)) _publicByArticle[session.ArticleId] = ids = new HashSet<int>();
        ids.Add(session.SessionId);
    }

    private void Remove(LiveSession session)
    {
        // Callers hold _gate. Taking the session's lock waits for a change in progress; an
        // operation that found the session earlier but locks it later sees the flag and gives up.
        lock (session) session.Removed = true;
        _sessions.Remove(session.SessionId);
        if (_publicByArticle.TryGetValue(session.ArticleId, out var ids) && ids.Remove(session.SessionId) && ids.Count == 0)
            _publicByArticle.Remove(session.ArticleId);
    }

    /// <summary>Lets the journal commit what is queued and closes it.</summary>
    public ValueTask DisposeAsync() => journal?.DisposeAsync() ?? ValueTask.CompletedTask;

    private Task WriteAsync(IReadOnlyList<JournalChange> changes) =>
        journal is null || changes.Count == 0 ? Task.CompletedTask : journal.WriteAsync(changes);

    /// <summary>One session's mutable state; every member is read and written under the session's own lock.</summary>
    private sealed class LiveSession(SessionInfo info)
    {
        public readonly int SessionId = info.SessionId;
        public readonly int ArticleId = info.ArticleId;
        public readonly string OwnerDevice = info.OwnerDevice;
        public readonly bool Unlocked = info.Unlocked;
        public readonly long CreatedMs = info.CreatedMs;
        public long LastActiveMs = info.LastActiveMs;
        /// <summary>
        /// When the session's activity was last handed to the journal; ExchangeAsync compares it
        /// with the request's time.
        /// </summary>
        public long ActivityWrittenMs;
        public bool Finished = info.Finished;
        public bool Removed;
        public readonly List<Participant> Participants = new();
        public readonly List<ColorMessage> Log = new();
        public readonly HashSet<int> Held = new();
        public readonly HashSet<int> Filled = new();
        public readonly List<int> Start = new();

        /// <summary>
        /// Builds a new record from the current fields on each call, so a queued SessionSaved is
        /// not altered by later changes.
        /// </summary>
        public SessionInfo Info => new(SessionId, ArticleId, OwnerDevice, Unlocked, CreatedMs, LastActiveMs, Finished);

        public SessionView View() => new(Info, Participants.ToList());

        public T Locked<T>(Func<T> read)
        {
            lock (this) return read();
        }

        public void Append(ColorMessage entry, IReadOnlyList<int> held, List<JournalChange> changes)
        {
            Log.Add(entry);
            // The index is taken after the add, so the first entry gets 0. The pieces travel
            // separately because a fill's entry names only its number, from which Held could not
            // be rebuilt.
            changes.Add(new EntryAppended(SessionId, Log.Count - 1, entry, held));
        }

        public bool IsExpired(long nowMs, SessionBounds bounds)
        {
            // The lifetime itself still counts as alive: with a lifetime of 1,000 and last
            // activity at 5,000, the session lives at 6,000 and is expired at 6,001.
            lock (this) return nowMs - LastActiveMs > (Finished ? bounds.FinishedLifetimeMs : bounds.IdleLifetimeMs);
        }
    }
}
