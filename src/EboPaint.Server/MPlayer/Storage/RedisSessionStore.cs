/*
 * Carries out session operations by packing the model records into positional script arguments and
 * unpacking the positional replies into model records. Operations that change a session run one
 * script each, while lookups and the public listing use plain Redis reads. A reply's first number
 * is the outcome code, checked before anything else in the array is read. The array positions, the
 * key order and the short JSON names form a contract with RedisScripts, so a change on one side
 * needs the same change on the other.
 */
using System.Globalization;
using System.Text.Json;
using EboPaint.Data;
using StackExchange.Redis;

namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// Sessions in one Redis server shared by any number of stateless server instances. Each operation is one Lua
/// script (atomic in Redis), so two instances answering the same session's devices in turn keep one log order
/// and log each piece once. Lifetimes are Redis key expiries; the public listing is two sorted sets by last
/// activity. Needs a single Redis server (a primary with replicas is fine), not a Redis Cluster: a script
/// touches a session's keys and the listing's.
/// </summary>
public sealed class RedisSessionStore(IConnectionMultiplexer redis, string prefix = "mp") : ISessionStore
{
    /// <summary>
    /// The wire classes expose public fields, which System.Text.Json skips by default; without this
    /// option they would serialise as empty objects.
    /// </summary>
    private static readonly JsonSerializerOptions Wire = new() { IncludeFields = true };

    private IDatabase Db => redis.GetDatabase();

    public string Kind => "redis";

    public Task PrepareAsync(CancellationToken cancel = default) => Db.PingAsync();

    /// <summary>
    /// The order is the scripts' KEYS[1] to KEYS[8]. With prefix mp, session 42 and artwork 7, the
    /// first key is mp:{42}:m and the seventh mp:pub:7; the braces are literal characters of the
    /// key.
    /// </summary>
    private RedisKey[] Keys(int sessionId, int articleId)
    {
        string tag = $"{prefix}:{{{sessionId.ToString(CultureInfo.InvariantCulture)}}}";
        return
        [
            tag + ":m", tag + ":u", tag + ":al", tag + ":log", tag + ":h", tag + ":f",
            $"{prefix}:pub:{articleId.ToString(CultureInfo.InvariantCulture)}", $"{prefix}:pub",
        ];
    }

    /// <summary>The keys of a session whose artwork is not known yet (the listing's keys are then placeholders the script does not write).</summary>
    private RedisKey[] Keys(int sessionId) => Keys(sessionId, -1);

    /// <summary>
    /// The script tests for a live id before it deletes or writes anything, so a false result
    /// leaves the existing session untouched.
    /// </summary>
    public async Task<bool> CreateAsync(SessionInfo session, Participant owner, SessionBounds bounds)
    {
        var result = await Db.ScriptEvaluateAsync(RedisScripts.Create, Keys(session.SessionId, session.ArticleId),
        [
            session.SessionId, session.ArticleId, session.OwnerDevice, session.Unlocked ? 1 : 0, session.CreatedMs,
            ParticipantJson(owner), owner.Alias, bounds.IdleLifetimeMs,
        ]);
        return (int)result == 1;
    }

    public async Task<SessionView?> GetAsync(int sessionId)
    {
        // Batched commands are sent only by Execute, so awaiting either task before that call
        // would never finish. Redis returns an empty hash for a missing key, which is how an
        // absent session becomes null.
        var keys = Keys(sessionId);
        var batch = Db.CreateBatch();
        var meta = batch.HashGetAllAsync(keys[0]);
        var users = batch.HashGetAllAsync(keys[1]);
        batch.Execute();
        var fields = await meta;
        return fields.Length == 0 ? null : new SessionView(Info(fields.ToDictionary(e => e.Name.ToString(), e => e.Value.ToString())), Participants(await users));
    }

    public async Task<JoinOutcome> JoinAsync(int sessionId, Participant candidate, SessionBounds bounds)
    {
        // The join script refreshes the artwork's listing set, whose key contains the artwork id,
        // so the id has to be looked up first. For a missing session the -1 does no harm, since
        // the script returns 101 before it writes.
        int article = (await GetAsync(sessionId))?.Info.ArticleId ?? -1;
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Join, Keys(sessionId, article),
        [
            candidate.DeviceId, ParticipantJson(candidate), candidate.Alias, candidate.LastSeenMs, bounds.MaxParticipants, bounds.IdleLifetimeMs,
        ]))!;
        switch ((int)result[0])
        {
            case 101: return JoinOutcome.Failed(JoinCode.NotExists);
            case 102: return JoinOutcome.Failed(JoinCode.Blocked);
            case 103: return JoinOutcome.Failed(JoinCode.Finished);
            case 104: return JoinOutcome.Failed(JoinCode.Full);
        }
        // The join reply holds no meta hash, so the view takes a second read and can be slightly
        // newer than the held pieces and log length, which come from the script.
        var view = await GetAsync(sessionId);
        if (view is null) return JoinOutcome.Failed(JoinCode.NotExists);
        return new JoinOutcome(JoinCode.Joined, view, Numbers((RedisResult[])result[2]!).Order().ToList(), (int)result[1]);
    }

    public async Task<bool> LeaveAsync(int sessionId, string deviceId, long nowMs) =>
        (int)await Db.ScriptEvaluateAsync(RedisScripts.Leave, Keys(sessionId), [deviceId, nowMs]) == 1;

    /// <summary>
    /// The owner's own alias yields NoSuchParticipant, so owners cannot block themselves.
    /// Unblocking sets state 1001, not 1000; the device's next join or exchange sets 1000.
    /// </summary>
    public async Task<ToggleOutcome> ToggleBlockAsync(int sessionId, string requesterDevice, string targetAlias, long nowMs)
    {
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Toggle, Keys(sessionId), [requesterDevice, targetAlias]))!;
        return (int)result[0] switch
        {
            101 => new ToggleOutcome(ToggleCode.NotExists, null),
            1 => new ToggleOutcome(ToggleCode.NotOwner, null),
            2 => new ToggleOutcome(ToggleCode.NoSuchParticipant, null),
            _ => new ToggleOutcome(ToggleCode.Toggled, new SessionView(Info(Flat((RedisResult[])result[1]!)), Participants((RedisResult[])result[2]!))),
        };
    }

    public async Task<ExchangeOutcome> ExchangeAsync(ExchangeRequest request, SessionBounds bounds)
    {
        var messages = request.Messages.Select(m => new WireMessage { k = m.Kind, p = m.Param, h = m.FillPieces }).ToList();
        var read = request.Read;
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Exchange, Keys(request.SessionId, request.ArticleId),
        [
            request.DeviceId, request.NowMs, request.FromIndex, request.Force ? 1 : 0, read.MaxEntries, read.RepairWindow, read.MaxBacklog,
            bounds.IdleLifetimeMs, bounds.FinishedLifetimeMs, JsonSerializer.Serialize(messages, Wire), request.ArticleId,
        ]))!;
        switch ((int)result[0])
        {
            case 101: return ExchangeOutcome.Failed(ExchangeCode.NotExists);
            case 102: return ExchangeOutcome.Failed(ExchangeCode.NoAccess);
            case 103: return ExchangeOutcome.Failed(ExchangeCode.Finished);
        }
        // The index is where the returned entries stop, or the log length for a snapshot. With
        // length 100, from 90, force on, repair window 20 and at most 50 entries, the script
        // returns entries 70 to 99 and next is 100. With length 500, from 100 and a backlog limit
        // of 300, the 400 missing entries exceed the limit, so one snapshot of the held pieces is
        // sent and next is 500.
        int next = (int)result[1];
        var items = (RedisResult[])result[3]!;
        List<ColorMessage> entries = (int)result[2] == 1
            ? [LogReading.Snapshot(Numbers(items))]
            : items.Select(e => Json.Parse<ColorMessage>((string)e!)).ToList();
        var view = new SessionView(Info(Flat((RedisResult[])result[6]!)), Participants((RedisResult[])result[4]!));
        return new ExchangeOutcome(ExchangeCode.Ok, entries, next, view, (int)result[5]);
    }

    /// <summary>
    /// Only pieces not yet held count as added: merging 5, 5 and 9 when 9 is held adds 1. They
    /// reach the log only if the session has more than one participant record. A finished session
    /// accepts nothing and reports 0.
    /// </summary>
    public async Task<MergeOutcome> MergeStartAsync(int sessionId, string requesterDevice, IReadOnlyList<int> pieces, long nowMs, SessionBounds bounds)
    {
        var result = (RedisResult[])(await Db.ScriptEvaluateAsync(RedisScripts.Merge, Keys(sessionId),
            [requesterDevice, nowMs, bounds.IdleLifetimeMs, JsonSerializer.Serialize(pieces)]))!;
        return (int)result[0] switch
        {
            101 => new MergeOutcome(false, false, 0),
            1 => new MergeOutcome(true, false, 0),
            _ => new MergeOutcome(true, true, (int)result[1]),
        };
    }

    public async Task<IReadOnlyList<int>> ListPublicArticlesAsync(long activeSinceMs, int limit)
    {
        // Twice the limit is read, newest first, because some candidates may have no open session
        // left and are skipped; the result can still be shorter than the limit.
        var articles = await Db.SortedSetRangeByScoreAsync($"{prefix}:pub", activeSinceMs, double.PositiveInfinity, Exclude.None, Order.Descending, 0, limit * 2);
        var listed = new List<int>();
        foreach (var article in articles.Select(a => (int)a))
        {
            if ((await ListPublicSessionsAsync(article, activeSinceMs, 1)).Count > 0) listed.Add(article);
            if (listed.Count == limit) break;
        }
        return listed;
    }

    public async Task<IReadOnlyList<SessionView>> ListPublicSessionsAsync(int articleId, long activeSinceMs, int limit)
    {
        var ids = await Db.SortedSetRangeByScoreAsync($"{prefix}:pub:{articleId.ToString(CultureInfo.InvariantCulture)}",
            activeSinceMs, double.PositiveInfinity, Exclude.None, Order.Descending, 0, limit * 2);
        var sessions = new List<SessionView>();
        foreach (int id in ids.Select(v => (int)v))
        {
            // The listing can still name a session whose keys have expired; GetAsync then gives
            // null, which fails this pattern just as a finished session does.
            if (await GetAsync(id) is { Info.Finished: false } view) sessions.Add(view);
            if (sessions.Count == limit) break;
        }
        return sessions;
    }

    /// <summary>Redis expires the sessions' keys itself; this only trims the listing's stale members.</summary>
    public async Task<int> ExpireAsync(long nowMs, SessionBounds bounds)
    {
        double before = nowMs - bounds.IdleLifetimeMs;
        // The artworks are read before their own set is trimmed, because they name the per-artwork
        // sets to visit; trimming first would leave the dropped artworks' sets behind.
        var articles = await Db.SortedSetRangeByScoreAsync($"{prefix}:pub", double.NegativeInfinity, double.PositiveInfinity);
        foreach (var article in articles)
            await Db.SortedSetRemoveRangeByScoreAsync($"{prefix}:pub:{article}", double.NegativeInfinity, before);
        await Db.SortedSetRemoveRangeByScoreAsync($"{prefix}:pub", double.NegativeInfinity, before);
        return 0;
    }

    private sealed class WireMessage
    {
        public int k;
        public int p;
        public IReadOnlyList<int> h = [];
    }

    /// <summary>
    /// These field names are the JSON keys the scripts read and rewrite, and they sit in stored
    /// sessions, so renaming one breaks both.
    /// </summary>
    private sealed class WireParticipant
    {
        public string d = "";
        public string al = "";
        public string n = "";
        /// <summary>
        /// Join and exchange write 1000, leaving or unblocking 1001, and blocking 1002.
        /// </summary>
        public int s;
        /// <summary>
        /// For a new device the join script replaces this value from the session's counter, which
        /// starts at 1, so the first joiner gets 1.
        /// </summary>
        public int o;
        public long j;
        public long l;
        public int k;
    }

    private static string ParticipantJson(Participant p) => JsonSerializer.Serialize(new WireParticipant
    {
        d = p.DeviceId, al = p.Alias, n = p.Name, s = p.State, o = p.Order, j = p.JoinedMs, l = p.LastSeenMs, k = p.AckIndex,
    }, Wire);

    private static List<Participant> Participants(HashEntry[] entries) =>
        entries.Select(e => Participant((string)e.Value!)).OrderBy(p => p.Order).ToList();

    private static List<Participant> Participants(RedisResult[] flat)
    {
        var list = new List<Participant>();
        // The flat reply alternates field and value, so the participant JSON sits at the odd
        // indexes.
        for (int i = 1; i < flat.Length; i += 2) list.Add(Participant((string)flat[i]!));
        return list.OrderBy(p => p.Order).ToList();
    }

    private static Participant Participant(string json)
    {
        var w = JsonSerializer.Deserialize<WireParticipant>(json, Wire)!;
        return new Participant(w.d, w.al, w.n, w.s, w.o, w.j, w.l, w.k);
    }

    private static Dictionary<string, string> Flat(RedisResult[] flat)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i + 1 < flat.Length; i += 2) map[(string)flat[i]!] = (string)flat[i + 1]!;
        return map;
    }

    /// <summary>
    /// Absent text or flag fields read as empty or false, but a missing number throws.
    /// </summary>
    private static SessionInfo Info(Dictionary<string, string> m) => new(
        Int(m, "id"), Int(m, "a"), m.GetValueOrDefault("o") ?? "", m.GetValueOrDefault("u") == "1", Long(m, "c"), Long(m, "l"), m.GetValueOrDefault("f") == "1");

    private static int Int(Dictionary<string, string> m, string key) => int.Parse(m[key], CultureInfo.InvariantCulture);

    /// <summary>
    /// Scripts store some times as Lua numbers, whose text may use an exponent that long.Parse
    /// would reject.
    /// </summary>
    private static long Long(Dictionary<string, string> m, string key) => (long)double.Parse(m[key], CultureInfo.InvariantCulture);

    private static List<int> Numbers(RedisResult[] items) => items.Select(i => (int)double.Parse((string)i!, CultureInfo.InvariantCulture)).ToList();
}
