/*
 * Keeps multiplayer sessions, their participants and their message logs in SQLite and rebuilds
 * them after a restart. PrepareAsync must run first: it creates the tables and starts the one
 * background writer. After that WriteAsync only queues changes, WriteLoopAsync takes them in
 * batches, and ApplyAsync turns each change into SQL inside the batch's transaction. LoadAsync
 * reads on its own connection and merges the three tables into RestoredSession objects.
 * DisposeAsync closes the queue and waits until the writer has drained it.
 */
using System.Globalization;
using System.Threading.Channels;
using EboPaint.Data;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Logging;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// The sessions' journal in a SQLite file. One writer commits everything queued since its last commit in one
/// transaction (a group commit), so thousands of exchanges a second cost a few transactions; each caller's task
/// completes when its changes are committed. Write-ahead logging with synchronous NORMAL: a commit survives the
/// process ending at any moment.
/// </summary>
public sealed class SqliteSessionJournal : ISessionJournal
{
    public const string DefaultFile = "mplayer.db";

    private readonly string _connectionString;
    private readonly ILogger _logger;
    /// <summary>
    /// With no size limit, TryWrite fails only once DisposeAsync has completed the channel.
    /// SingleReader holds because WriteLoopAsync is the sole reader and is started once.
    /// </summary>
    private readonly Channel<Pending> _queue = Channel.CreateUnbounded<Pending>(new UnboundedChannelOptions { SingleReader = true });
    private Task? _writer;

    public SqliteSessionJournal(string path, ILogger logger)
    {
        // DefaultTimeout is in seconds: a command that finds the file locked retries for that long
        // before it fails.
        _connectionString = new SqliteConnectionStringBuilder { DataSource = path, Pooling = true, DefaultTimeout = 30 }.ToString();
        _logger = logger;
    }

    /// <summary>
    /// Changes from one WriteAsync call stay together in one Pending, so they land in one
    /// transaction and commit or fail as a unit.
    /// </summary>
    private sealed record Pending(IReadOnlyList<JournalChange> Changes, TaskCompletionSource Done);

    public async Task PrepareAsync(CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        // WAL mode is recorded in the database file, so setting it here once also covers the
        // connections opened later.
        await ExecuteAsync(connection, null, "PRAGMA journal_mode = WAL;");
        // start_pieces needs its default because the insert for SessionSaved leaves that column
        // out; a later StartSaved fills it. The key (session_id, idx) is what lets a log entry
        // written again replace its earlier row.
        await ExecuteAsync(connection, null,
            "CREATE TABLE IF NOT EXISTS mp_sessions (session_id INTEGER PRIMARY KEY, article_id INTEGER NOT NULL, owner_device TEXT NOT NULL, " +
            "unlocked INTEGER NOT NULL, created_ms INTEGER NOT NULL, last_active_ms INTEGER NOT NULL, finished INTEGER NOT NULL, " +
            "start_pieces TEXT NOT NULL DEFAULT '');" +
            "CREATE TABLE IF NOT EXISTS mp_participants (session_id INTEGER NOT NULL, device_id TEXT NOT NULL, alias TEXT NOT NULL, " +
            "name TEXT NOT NULL, state INTEGER NOT NULL, ord INTEGER NOT NULL, joined_ms INTEGER NOT NULL, last_seen_ms INTEGER NOT NULL, " +
            "PRIMARY KEY (session_id, device_id));" +
            "CREATE TABLE IF NOT EXISTS mp_log (session_id INTEGER NOT NULL, idx INTEGER NOT NULL, kind INTEGER NOT NULL, " +
            "params TEXT NOT NULL, held TEXT NOT NULL, PRIMARY KEY (session_id, idx));");
        // A second call repeats the harmless table statements but keeps the running writer, so
        // there are never two readers on the queue.
        _writer ??= Task.Run(WriteLoopAsync);
    }

    public Task WriteAsync(IReadOnlyList<JournalChange> changes)
    {
        // Without RunContinuationsAsynchronously, completing the task could run the caller's next
        // code on the writer's loop and hold up the following batch.
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // After disposal the failure arrives through the returned task, not as an exception thrown
        // by this call.
        if (!_queue.Writer.TryWrite(new Pending(changes, done))) done.SetException(new ObjectDisposedException(nameof(SqliteSessionJournal)));
        return done.Task;
    }

    private async Task WriteLoopAsync()
    {
        await using var connection = await OpenAsync(CancellationToken.None);
        var batch = new List<Pending>();
        // Returns false only when the channel is completed and empty, so changes queued before
        // DisposeAsync are still written.
        while (await _queue.Reader.WaitToReadAsync())
        {
            // The cap counts WriteAsync calls, not single changes: with 5000 waiting, the first
            // pass takes 4096 and the next 904.
            batch.Clear();
            while (batch.Count < 4096 && _queue.Reader.TryRead(out var pending)) batch.Add(pending);
            try
            {
                // Leaving this block without a commit disposes the transaction, which rolls it
                // back. The block ends before the callers' tasks complete, so the transaction is
                // already closed when they continue.
                await using (var transaction = (SqliteTransaction)await connection.BeginTransactionAsync())
                {
                    // Queue order matters: StartSaved is a plain update and changes nothing unless
                    // the session's row has been inserted before it.
                    foreach (var pending in batch)
                        foreach (var change in pending.Changes)
                            await ApplyAsync(connection, transaction, change);
                    await transaction.CommitAsync();
                }
                foreach (var pending in batch) pending.Done.TrySetResult();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                _logger.LogError(e, "Multiplayer journal: {Count} changes could not be written", batch.Sum(p => p.Changes.Count));
                // One failing change rolls back the whole batch, so callers whose own changes were
                // fine get the same exception. The loop then goes on with the next batch.
                foreach (var pending in batch) pending.Done.TrySetException(e);
            }
        }
    }

    /// <summary>
    /// Saving a session again updates only its last activity and finished flag; the upsert leaves
    /// start_pieces alone, where a replace would reset it. A participant saved again keeps the
    /// first alias, order and join time. For RQ_PIECE entries held is stored empty, because
    /// LoadAsync takes the held pieces from the entry's own numbers. A change of another type
    /// completes without writing.
    /// </summary>
    private static Task ApplyAsync(SqliteConnection connection, SqliteTransaction transaction, JournalChange change) => change switch
    {
        SessionSaved s => ExecuteAsync(connection, transaction,
            "INSERT INTO mp_sessions (session_id, article_id, owner_device, unlocked, created_ms, last_active_ms, finished) " +
            "VALUES (@id, @a, @o, @u, @c, @l, @f) ON CONFLICT (session_id) DO UPDATE SET last_active_ms = excluded.last_active_ms, finished = excluded.finished",
            ("@id", s.Info.SessionId), ("@a", s.Info.ArticleId), ("@o", s.Info.OwnerDevice), ("@u", s.Info.Unlocked ? 1 : 0),
            ("@c", s.Info.CreatedMs), ("@l", s.Info.LastActiveMs), ("@f", s.Info.Finished ? 1 : 0)),
        ParticipantSaved p => ExecuteAsync(connection, transaction,
            "INSERT INTO mp_participants (session_id, device_id, alias, name, state, ord, joined_ms, last_seen_ms) " +
            "VALUES (@id, @d, @al, @n, @s, @o, @j, @l) ON CONFLICT (session_id, device_id) DO UPDATE SET name = excluded.name, " +
            "state = excluded.state, last_seen_ms = excluded.last_seen_ms",
            ("@id", p.Session), ("@d", p.Participant.DeviceId), ("@al", p.Participant.Alias), ("@n", p.Participant.Name),
            ("@s", p.Participant.State), ("@o", p.Participant.Order), ("@j", p.Participant.JoinedMs), ("@l", p.Participant.LastSeenMs)),
        EntryAppended e => ExecuteAsync(connection, transaction,
            "INSERT OR REPLACE INTO mp_log (session_id, idx, kind, params, held) VALUES (@id, @i, @k, @p, @h)",
            ("@id", e.Session), ("@i", e.Index), ("@k", e.Entry.mk), ("@p", Numbers(e.Entry.p)),
            ("@h", e.Entry.mk == MessageKind.RQ_PIECE ? "" : Numbers(e.Held))),
        StartSaved s => ExecuteAsync(connection, transaction, "UPDATE mp_sessions SET start_pieces = @p WHERE session_id = @id",
            ("@id", s.Session), ("@p", Numbers(s.Pieces))),
        SessionRemoved r => ExecuteAsync(connection, transaction,
            "DELETE FROM mp_log WHERE session_id = @id; DELETE FROM mp_participants WHERE session_id = @id; DELETE FROM mp_sessions WHERE session_id = @id",
            ("@id", r.Session)),
        _ => Task.CompletedTask,
    };

    /// <summary>
    /// Only reads: sessions past their lifetime are left out of the result, but their rows stay in
    /// the file.
    /// </summary>
    public async Task<IReadOnlyList<RestoredSession>> LoadAsync(long nowMs, SessionBounds bounds, CancellationToken cancel = default)
    {
        await using var connection = await OpenAsync(cancel);
        var infos = new Dictionary<int, (SessionInfo Info, List<int> Start)>();
        await ReadAsync(connection, "SELECT session_id, article_id, owner_device, unlocked, created_ms, last_active_ms, finished, start_pieces FROM mp_sessions", r =>
        {
            var info = new SessionInfo(r.GetInt32(0), r.GetInt32(1), r.GetString(2), r.GetInt32(3) != 0, r.GetInt64(4), r.GetInt64(5), r.GetInt32(6) != 0);
            // The limit is inclusive. With an idle lifetime of 1000 ms and last activity at 5000,
            // a session is kept at 6000 and dropped at 6001.
            if (nowMs - info.LastActiveMs <= (info.Finished ? bounds.FinishedLifetimeMs : bounds.IdleLifetimeMs))
                infos[info.SessionId] = (info, ParseNumbers(r.GetString(7)));
        }, cancel);
        // Each kept session gets a list up front, so the lookups by id below cannot miss, and rows
        // of dropped sessions find no list and are skipped.
        var participants = infos.Keys.ToDictionary(id => id, _ => new List<Participant>());
        await ReadAsync(connection, "SELECT session_id, device_id, alias, name, state, ord, joined_ms, last_seen_ms FROM mp_participants", r =>
        {
            if (participants.TryGetValue(r.GetInt32(0), out var list))
                list.Add(new Participant(r.GetString(1), r.GetString(2), r.GetString(3), r.GetInt32(4), r.GetInt32(5), r.GetInt64(6), r.GetInt64(7), 0));
        }, cancel);
        var logs = infos.Keys.ToDictionary(id => id, _ => new List<(ColorMessage Entry, List<int> Held)>());
        // The list order becomes the restored log's order and idx itself is not returned, so the
        // ORDER BY is essential.
        await ReadAsync(connection, "SELECT session_id, kind, params, held FROM mp_log ORDER BY session_id, idx", r =>
        {
            if (!logs.TryGetValue(r.GetInt32(0), out var list)) return;
            var entry = new ColorMessage { mk = r.GetInt32(1), p = ParseNumbers(r.GetString(2)) };
            list.Add((entry, entry.mk == MessageKind.RQ_PIECE ? entry.p : ParseNumbers(r.GetString(3))));
        }, cancel);

        var sessions = new List<RestoredSession>();
        foreach (var (id, (info, start)) in infos)
        {
            var log = logs[id];
            // Held pieces are the union of the start and the log: a start of 1,2 and an entry
            // holding 2,3 give 1,2,3.
            var held = new HashSet<int>(start);
            foreach (var (_, pieces) in log) held.UnionWith(pieces);
            // Unlike held, filled keeps log order and any repeated piece.
            var filled = log.Where(e => e.Entry.mk == MessageKind.RQ_FILL).SelectMany(e => e.Entry.p).ToList();
            sessions.Add(new RestoredSession(info, participants[id], log.Select(e => e.Entry).ToList(), held.ToList(), filled, start));
        }
        return sessions;
    }

    public async ValueTask DisposeAsync()
    {
        // The order matters: closing the queue lets the writer's loop end, awaiting it finishes
        // the last batches, and only then are pooled connections closed. ClearAllPools affects the
        // SQLite pools of the whole process.
        _queue.Writer.TryComplete();
        if (_writer is not null) await _writer.ConfigureAwait(false);
        SqliteConnection.ClearAllPools();
    }

    /// <summary>
    /// The synchronous setting belongs to a connection and is not stored in the file, so it is set
    /// at every open. The caller owns and disposes the connection.
    /// </summary>
    private async Task<SqliteConnection> OpenAsync(CancellationToken cancel)
    {
        var connection = new SqliteConnection(_connectionString);
        await connection.OpenAsync(cancel);
        await ExecuteAsync(connection, null, "PRAGMA synchronous = NORMAL;");
        return connection;
    }

    private static async Task ExecuteAsync(SqliteConnection connection, SqliteTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters) command.Parameters.AddWithValue(name, value);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// The row callback runs while the reader stands on that row, so it must take its values out
    /// before it returns.
    /// </summary>
    private static async Task ReadAsync(SqliteConnection connection, string sql, Action<SqliteDataReader> row, CancellationToken cancel)
    {
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync(cancel);
        while (await reader.ReadAsync(cancel)) row(reader);
    }

    private static string Numbers(IEnumerable<int> values) => string.Join(",", values.Select(v => v.ToString(CultureInfo.InvariantCulture)));

    /// <summary>
    /// Reverses Numbers: "3,-1,12" gives 3, -1 and 12. Empty text needs its own case, since Split
    /// would return one empty item that int.Parse rejects.
    /// </summary>
    private static List<int> ParseNumbers(string text) =>
        text.Length == 0 ? [] : text.Split(',').Select(v => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture)).ToList();
}
