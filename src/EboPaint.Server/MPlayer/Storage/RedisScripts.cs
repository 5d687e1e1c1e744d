namespace EboPaint.Server.MPlayer.Storage;

/// <summary>
/// The Lua scripts that make each session operation one atomic step in Redis, whichever server instance runs it.
/// A session's keys share the hash tag {id}: KEYS[1] meta (hash), KEYS[2] participants (device → JSON),
/// KEYS[3] aliases (alias → device), KEYS[4] log (list of entry JSON), KEYS[5] held pieces (set), KEYS[6] filled
/// numbers (set); KEYS[7] and KEYS[8] are the listing's sorted sets (the artwork's sessions, the artworks).
/// Every write renews the six keys' lifetime: the idle lifetime, or the finished lifetime once the session finished;
/// exchanges (the bulk of the traffic, one a second per device) renew it and the listing at most every 30 seconds.
/// </summary>
internal static class RedisScripts
{
    private const string Renew = """
        local function renew(ttl)
          for i = 1, 6 do redis.call('PEXPIRE', KEYS[i], ttl) end
        end
        local function listed(now)
          if redis.call('HGET', KEYS[1], 'u') == '1' and redis.call('HGET', KEYS[1], 'f') ~= '1' then
            redis.call('ZADD', KEYS[7], now, redis.call('HGET', KEYS[1], 'id'))
            redis.call('ZADD', KEYS[8], now, redis.call('HGET', KEYS[1], 'a'))
          end
        end
        """;

    /// <summary>ARGV: id, article, owner device, unlocked (1/0), now, owner JSON, owner alias, idle ttl. Returns 1, or 0 when the id is live.</summary>
    public const string Create = Renew + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 1 then return 0 end
        redis.call('DEL', KEYS[2], KEYS[3], KEYS[4], KEYS[5], KEYS[6])
        redis.call('HSET', KEYS[1], 'id', ARGV[1], 'a', ARGV[2], 'o', ARGV[3], 'u', ARGV[4], 'c', ARGV[5], 'l', ARGV[5], 'f', '0', 'n', '1')
        redis.call('HSET', KEYS[2], ARGV[3], ARGV[6])
        redis.call('HSET', KEYS[3], ARGV[7], ARGV[3])
        listed(tonumber(ARGV[5]))
        renew(ARGV[8])
        return 1
        """;

    /// <summary>
    /// ARGV: device, new participant JSON, alias, now, max participants, idle ttl.
    /// Returns {0, log length, held, participants} or {101} / {102} / {103} / {104} (full).
    /// </summary>
    public const string Join = Renew + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 0 then return {101} end
        if redis.call('HGET', KEYS[1], 'f') == '1' then return {103} end
        local now = tonumber(ARGV[4])
        local length = redis.call('LLEN', KEYS[4])
        local known = redis.call('HGET', KEYS[2], ARGV[1])
        local p
        if known then
          p = cjson.decode(known)
          if p.s == 1002 then return {102} end
          local fresh = cjson.decode(ARGV[2])
          p.n = fresh.n
        else
          if redis.call('HLEN', KEYS[2]) >= tonumber(ARGV[5]) then return {104} end
          p = cjson.decode(ARGV[2])
          p.o = redis.call('HINCRBY', KEYS[1], 'n', 1) - 1
          redis.call('HSET', KEYS[3], ARGV[3], ARGV[1])
        end
        p.s = 1000
        p.l = now
        p.k = length
        redis.call('HSET', KEYS[2], ARGV[1], cjson.encode(p))
        redis.call('HSET', KEYS[1], 'l', now)
        listed(now)
        renew(ARGV[6])
        return {0, length, redis.call('SMEMBERS', KEYS[5]), redis.call('HGETALL', KEYS[2])}
        """;

    /// <summary>ARGV: device, now. Returns 1, or 0 when the device is not in the session.</summary>
    public const string Leave = """
        local known = redis.call('HGET', KEYS[2], ARGV[1])
        if not known then return 0 end
        local p = cjson.decode(known)
        if p.s ~= 1002 then
          p.s = 1001
          p.l = tonumber(ARGV[2])
          redis.call('HSET', KEYS[2], ARGV[1], cjson.encode(p))
        end
        return 1
        """;

    /// <summary>ARGV: requester device, target alias. Returns {0, meta, participants} or {101} / {1} (not owner) / {2} (no such participant).</summary>
    public const string Toggle = """
        if redis.call('EXISTS', KEYS[1]) == 0 then return {101} end
        if redis.call('HGET', KEYS[1], 'o') ~= ARGV[1] then return {1} end
        local device = redis.call('HGET', KEYS[3], ARGV[2])
        if not device or device == ARGV[1] then return {2} end
        local known = redis.call('HGET', KEYS[2], device)
        if not known then return {2} end
        local p = cjson.decode(known)
        if p.s == 1002 then p.s = 1001 else p.s = 1002 end
        redis.call('HSET', KEYS[2], device, cjson.encode(p))
        return {0, redis.call('HGETALL', KEYS[1]), redis.call('HGETALL', KEYS[2])}
        """;

    /// <summary>
    /// ARGV: device, now, from index, force (1/0), max entries, repair window, max backlog, idle ttl, finished ttl,
    /// messages JSON [{k, p, h}], artwork. Returns {101} / {102} / {103}, or {0, next index, snapshot (1/0), entries or held
    /// pieces, participants, entries appended, meta}. A session of another artwork than the one named does not exist.
    /// </summary>
    public const string Exchange = Renew + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 0 then return {101} end
        if redis.call('HGET', KEYS[1], 'a') ~= ARGV[11] then return {101} end
        local known = redis.call('HGET', KEYS[2], ARGV[1])
        if not known then return {102} end
        local p = cjson.decode(known)
        if p.s == 1002 then return {102} end
        local now = tonumber(ARGV[2])
        local from = tonumber(ARGV[3])
        local wasFinished = redis.call('HGET', KEYS[1], 'f') == '1'
        local finished = wasFinished
        local appended = 0
        if not finished then
          local run = {}
          local function flush()
            if #run > 0 then
              redis.call('RPUSH', KEYS[4], cjson.encode({mk = 2001, p = run}))
              appended = appended + 1
              run = {}
            end
          end
          for _, m in ipairs(cjson.decode(ARGV[10])) do
            if m.k == 2001 then
              if redis.call('SADD', KEYS[5], m.p) == 1 then table.insert(run, m.p) end
            elseif m.k == 2002 then
              if redis.call('SADD', KEYS[6], m.p) == 1 then
                local added = 0
                for _, piece in ipairs(m.h) do added = added + redis.call('SADD', KEYS[5], piece) end
                if added > 0 then
                  flush()
                  redis.call('RPUSH', KEYS[4], cjson.encode({mk = 2002, p = {m.p}}))
                  appended = appended + 1
                end
              end
            elseif m.k == 2003 then
              flush()
              redis.call('RPUSH', KEYS[4], '{"mk":2003,"p":[-1]}')
              appended = appended + 1
              redis.call('HSET', KEYS[1], 'f', '1')
              finished = true
              break
            end
          end
          flush()
        end
        local length = redis.call('LLEN', KEYS[4])
        p.s = 1000
        p.l = now
        p.k = math.max(0, math.min(from, length))
        redis.call('HSET', KEYS[2], ARGV[1], cjson.encode(p))
        if not wasFinished then
          redis.call('HSET', KEYS[1], 'l', now)
          if finished then
            redis.call('ZREM', KEYS[7], redis.call('HGET', KEYS[1], 'id'))
            renew(ARGV[9])
          elseif now - tonumber(redis.call('HGET', KEYS[1], 'r') or '0') >= 30000 then
            -- An exchange refreshes the listing and the keys' lifetime at most every 30 seconds, the lifetime then
            -- 30 seconds longer: the session still lives its whole idle lifetime after its last exchange.
            redis.call('HSET', KEYS[1], 'r', now)
            listed(now)
            renew(tonumber(ARGV[8]) + 30000)
          end
        end
        if from < 0 or from > length or length - from > tonumber(ARGV[7]) then
          return {0, length, 1, redis.call('SMEMBERS', KEYS[5]), redis.call('HGETALL', KEYS[2]), appended, redis.call('HGETALL', KEYS[1])}
        end
        if finished and from == length then return {103} end
        local start = from
        if ARGV[4] == '1' then start = math.max(0, from - tonumber(ARGV[6])) end
        local stop = math.min(length, from + tonumber(ARGV[5]))
        local entries = {}
        if stop > start then entries = redis.call('LRANGE', KEYS[4], start, stop - 1) end
        return {0, stop, 0, entries, redis.call('HGETALL', KEYS[2]), appended, redis.call('HGETALL', KEYS[1])}
        """;

    /// <summary>ARGV: requester device, now, idle ttl, pieces JSON. Returns {0, added} or {101} / {1} (not owner).</summary>
    public const string Merge = Renew + "\n" + """
        if redis.call('EXISTS', KEYS[1]) == 0 then return {101} end
        if redis.call('HGET', KEYS[1], 'o') ~= ARGV[1] then return {1} end
        if redis.call('HGET', KEYS[1], 'f') == '1' then return {0, 0} end
        local fresh = {}
        for _, piece in ipairs(cjson.decode(ARGV[4])) do
          if redis.call('SADD', KEYS[5], piece) == 1 then table.insert(fresh, piece) end
        end
        if #fresh > 0 and redis.call('HLEN', KEYS[2]) > 1 then
          redis.call('RPUSH', KEYS[4], cjson.encode({mk = 2001, p = fresh}))
        end
        redis.call('HSET', KEYS[1], 'l', ARGV[2])
        renew(ARGV[3])
        return {0, #fresh}
        """;
}
