/*
 * Drives simulated devices against a child server and prints a row for each step. Run calls
 * Measure for each chosen storage; Measure starts the server, picks the artwork over HTTP and
 * calls Load.Run with each device count until one misses the target. Load.Run groups Devices into
 * Sessions, starts a Poll loop per device, and marks the measured window with a volatile flag. The
 * loops share one clock and their Session's dictionaries of tapped and acknowledged pieces, which
 * is how an arrival on one device is timed against a tap on another and how lost pieces are
 * counted.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text;
using EboPaint.Bench.Loopback;
using EboPaint.Data;
using EboPaint.Net;
using EboPaint.Server.Content;
using EboPaint.Testing;

namespace EboPaint.Bench;

/// <summary>
/// The multiplayer server as it ships (its own process, the built-in library synced in) under simulated devices
/// polling over real HTTP on loopback, as the app does: one exchange a second after the previous answer, in sessions
/// of 2 to 8 players on a 1,000-piece artwork, each player colouring a piece every 3 to 6 seconds and sending it
/// again until an answer acknowledges it. For a rising number of devices it prints the exchange latency (median,
/// 99th percentile, worst) and the time from one device's tap to the piece reaching another device (the answer
/// that brings it; the next frame then draws it), on the default storage (memory written through to SQLite) and on
/// Redis. At the end of each step every device polls on until it holds every piece the others had acknowledged:
/// an acknowledged piece missing anywhere is reported as lost. "--seconds=N" sets a step's measured time,
/// "--devices=A,B,..." the steps, "--stores=sqlite,redis" the storages.
/// </summary>
public sealed class MPlayerBench : IBenchSuite
{
    private const double TargetP99Ms = 100;

    public string Name => "mplayer";

    public bool NeedsWindow => false;

    public void Run(TextWriter output)
    {
        int seconds = BenchArguments.Integer("seconds", 20);
        int[] steps = BenchArguments.Integers("devices", [1000, 2500, 5000, 10000]);
        string library = ChildServer.BuiltLibrary();
        BenchTools.Require("redis-server", () => File.Exists("/usr/bin/redis-server") || File.Exists("/usr/local/bin/redis-server"));
        output.WriteLine($"devices poll 1 s after each answer, sessions of 2 to 8, a piece every 3-6 s each; {seconds} s measured a step after a ramp-up");
        var stores = BenchArguments.Text("stores", "sqlite,redis").Split(',');
        string folder = Directory.CreateTempSubdirectory("ebo-bench-mplayer-").FullName;
        try
        {
            if (stores.Contains("sqlite"))
                Measure(output, "SQLite (default)", library, steps, seconds, ["--MPlayer:Storage", "sqlite", "--MPlayer:SqlitePath", Path.Combine(folder, "mplayer.db"),
                    "--Storage:Provider", "sqlite", "--Storage:ConnectionString", $"Data Source={Path.Combine(folder, "content.db")}"]);
            if (!stores.Contains("redis")) return;
            // Measure disposes its server before it returns, so Redis outlives the server that
            // uses it, and the folder is deleted only after both are disposed.
            using var redis = new RedisServer();
            Measure(output, "Redis", library, steps, seconds, ["--MPlayer:Storage", "redis", "--MPlayer:RedisConfiguration", redis.Configuration,
                "--Storage:Provider", "sqlite", "--Storage:ConnectionString", $"Data Source={Path.Combine(folder, "content-redis.db")}"]);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Measure(TextWriter output, string store, string library, int[] steps, int seconds, string[] settings)
    {
        // One server process serves all the steps of a storage, so a later step meets a server
        // already warmed by the earlier ones.
        using var server = ChildServer.StartContentServer(library, settings);
        var artwork = Artwork.Pick(server.BaseUrl + ContentEndpoints.Path);
        string endpoint = server.BaseUrl + MPlayerConfig.Path;
        output.WriteLine($"-- {store}: artwork {artwork.ItemID} ({artwork.Pieces.Length:N0} pieces)");
        output.WriteLine($"{"devices",8} {"exchanges/s",12} {"median",8} {"p99",8} {"worst",8}   {"tap to other device: median",28} {"p99",8}   lost  failed");
        int sustained = 0;
        foreach (int devices in steps)
        {
            var result = Load.Run(endpoint, artwork, devices, TimeSpan.FromSeconds(seconds));
            output.WriteLine($"{devices,8:N0} {result.ExchangesPerSecond,12:N0} {result.Exchange.Median,6:0.0}ms {result.Exchange.P99,6:0.0}ms {result.Exchange.Worst,6:0}ms   " +
                             $"{result.TapToScreen.Median,26:0}ms {result.TapToScreen.P99,6:0}ms   {result.Lost,4} {result.Failed,7}");
            // Steps are expected in rising order, since the first that misses the target or loses
            // a piece ends the series. If 1000 and 2500 pass and 5000 has a p99 of 130 ms, 10000
            // is not tried and 2500 is printed. A step without samples has a NaN percentile, which
            // compares as false and ends the series too.
            if (result.Exchange.P99 < TargetP99Ms && result.Lost == 0) sustained = devices;
            else break;
        }
        output.WriteLine($"sustained with p99 under {TargetP99Ms:0} ms: {sustained:N0} devices");
    }

    /// <summary>The artwork the sessions colour: the library's one nearest 1,000 pieces, with its piece indexes.</summary>
    private sealed record Artwork(int ItemID, GameData Record, int[] Pieces)
    {
        /// <summary>
        /// Walks the content server's own requests in order, because each answer feeds the next:
        /// the configuration gives the action numbers, the categories give the article lists, and
        /// the chosen article gives the parameters for its colour document.
        /// </summary>
        public static Artwork Pick(string content)
        {
            using var client = new HttpClient();
            byte[] Post(FormParameters form)
            {
                using var response = client.PostAsync(content, FormBody.Content(form)).GetAwaiter().GetResult();
                response.EnsureSuccessStatusCode();
                return response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult();
            }
            var config = Json.Parse<GameConfig>(Encoding.ASCII.GetString(Post(ServerUtil.GetParameters(ServerUtil.RQ_AUTHENTIC_DEVICE))));
            var categories = Json.Parse<CategoryList>(Encoding.ASCII.GetString(Post(ServerUtil.GetParameters(config.RQCategory))));
            var games = new List<GameData>();
            foreach (var category in categories.dataList)
            {
                var page = ServerUtil.GetParameters(config.RQArticle);
                category.FetchParameters(page);
                games.AddRange(Json.Parse<GameDataList>(Encoding.ASCII.GetString(Post(page))).dataList);
            }
            // The distance counts in both directions: 980 pieces (20 away) beats 1,030 (30 away).
            // The sort is stable, so the first listed wins a tie; an empty library makes First
            // throw.
            var game = games.OrderBy(g => Math.Abs(g.totalPieces - 1000)).First();
            var raw = ServerUtil.GetParameters(config.RQArticleRaw);
            game.FetchParameters(raw);
            var colors = ZipUtil.TryReadDocument<ColorNumberDataList>(Post(raw), Constant.Password, Constant.Raw)
                         ?? throw new InvalidOperationException($"the colour document of artwork {game.itemID} does not open");
            return new Artwork(game.itemID, game, colors.dataList.SelectMany(n => n.pieces).Select(p => p.pieceIndex).ToArray());
        }
    }

    private readonly record struct Spread(double Median, double P99, double Worst)
    {
        /// <summary>
        /// Sorts the caller's list in place, so callers pass a copy. With 200 values the median is
        /// element 100 (the upper of the two middle ones) and the 99th percentile is element 198.
        /// No values give NaN, not zero, so an empty sample can't look like a fast one.
        /// </summary>
        public static Spread Of(List<double> values)
        {
            if (values.Count == 0) return new Spread(double.NaN, double.NaN, double.NaN);
            values.Sort();
            return new Spread(values[values.Count / 2], values[Math.Min(values.Count - 1, (int)(values.Count * 0.99))], values[^1]);
        }
    }

    private sealed record StepResult(double ExchangesPerSecond, Spread Exchange, Spread TapToScreen, int Lost, long Failed);

    /// <summary>One step: the devices enter their sessions, ramp up, are measured, then settle so nothing is left unsent.</summary>
    private sealed class Load
    {
        private readonly string _endpoint;
        private readonly Artwork _artwork;
        private readonly HttpClient _client;
        private readonly ConcurrentBag<double> _exchangeMs = new();
        private readonly ConcurrentBag<double> _tapMs = new();
        /// <summary>
        /// Failures are counted through the whole step, ramp-up and settling included, while the
        /// two bags of times take samples only while _measuring is set.
        /// </summary>
        private long _failed;
        private long _exchanges;
        /// <summary>
        /// Written by Run's thread and read by the device loops, hence volatile. Tapping starts out
        /// on, so pieces already flow during the ramp-up, and it goes off before settling so that
        /// the set of pieces to wait for stops growing from new taps.
        /// </summary>
        private volatile bool _measuring;
        private volatile bool _tapping = true;

        private Load(string endpoint, Artwork artwork)
        {
            _endpoint = endpoint;
            _artwork = artwork;
            // Up to 1,024 connections are shared by the devices. An exchange that has to wait for
            // a free one is timed from before the wait, so that wait is part of its latency.
            _client = new HttpClient(new SocketsHttpHandler
            {
                MaxConnectionsPerServer = 1024,
                PooledConnectionLifetime = Timeout.InfiniteTimeSpan,
                AutomaticDecompression = DecompressionMethods.GZip | DecompressionMethods.Deflate,
            }) { Timeout = TimeSpan.FromSeconds(30) };
        }

        public static StepResult Run(string endpoint, Artwork artwork, int devices, TimeSpan measured)
        {
            var load = new Load(endpoint, artwork);
            using var stop = new CancellationTokenSource();
            var sessions = load.EnterSessions(devices);
            // One clock for all loops: a tap time stored by one device can be subtracted from an
            // arrival time read by another.
            var clock = Stopwatch.StartNew();
            var loops = sessions.SelectMany(s => s.Devices).Select(d => Task.Run(() => load.Poll(d, clock, stop.Token))).ToArray();
            // A second for each thousand devices, but at least five: 2,500 devices ramp for 5 s,
            // 10,000 for 10 s.
            var ramp = TimeSpan.FromSeconds(Math.Max(5, devices / 1000.0));
            Thread.Sleep(ramp);
            load._measuring = true;
            // The counter also runs during the ramp-up, so the rate comes from the difference over
            // the window, divided by the time that really passed and not by the time asked for.
            long before = Interlocked.Read(ref load._exchanges);
            var window = Stopwatch.StartNew();
            Thread.Sleep(measured);
            load._measuring = false;
            double rate = (Interlocked.Read(ref load._exchanges) - before) / window.Elapsed.TotalSeconds;
            load._tapping = false;

            // Every device polls on until it holds what the others had acknowledged (or 20 seconds have passed).
            var settle = Stopwatch.StartNew();
            while (settle.Elapsed < TimeSpan.FromSeconds(20) && sessions.Any(s => s.Missing() > 0)) Thread.Sleep(250);
            // The loops must end before the client is disposed, as an exchange in flight is
            // allowed to finish. The lost pieces are counted after that, when no device changes
            // any more.
            stop.Cancel();
            Task.WaitAll(loops);
            load._client.Dispose();
            return new StepResult(rate, Spread.Of(load._exchangeMs.ToList()), Spread.Of(load._tapMs.ToList()), sessions.Sum(s => s.Missing()),
                Interlocked.Read(ref load._failed));
        }

        private List<Session> EnterSessions(int devices)
        {
            var sessions = new List<Session>();
            // Sizes cycle through 2 to 8, and the last session takes what is left: 10 devices
            // become sessions of 2, 3, 4 and 1.
            int made = 0, size = 2;
            while (made < devices)
            {
                int players = Math.Min(size, devices - made);
                sessions.Add(new Session(players, sessions.Count, _artwork.Pieces));
                made += players;
                size = size == 8 ? 2 : size + 1;
            }
            Parallel.ForEach(sessions, new ParallelOptions { MaxDegreeOfParallelism = 32 }, session =>
            {
                // The owner opens first, because the others need the session's id to join.
                // Sessions are entered up to 32 at a time, but within one session the requests go
                // one after another.
                var owner = session.Devices[0];
                var open = Answer(Form(owner, MPlayerConfig.RQ_OPEN_SESSION)
                    .Add(MPlayerConfig.FullName, owner.Name).Add(MPlayerConfig.ArticleID, Decimal(_artwork.ItemID)).Add(MPlayerConfig.Unlocked, "False")
                    .Add(MPlayerConfig.TotalPiece, Decimal(_artwork.Record.totalPieces)).Add(MPlayerConfig.TotalColor, Decimal(_artwork.Record.totalColors))
                    .Add(MPlayerConfig.Width, Decimal(_artwork.Record.width)).Add(MPlayerConfig.Height, Decimal(_artwork.Record.height)));
                session.Id = open.SessionID;
                foreach (var device in session.Devices.Skip(1))
                    Answer(Form(device, MPlayerConfig.RQ_JOIN_SESSION).Add(MPlayerConfig.FullName, device.Name).Add(MPlayerConfig.SessionID, Decimal(session.Id)));
            });
            return sessions;
        }

        private RequestResult Answer(FormParameters form)
        {
            // Up to 21 tries with 200 ms between them, about 4 s of pauses, before giving up. Only
            // an unsuccessful answer is retried; an exception from the post itself goes to the
            // caller.
            for (int attempt = 0; ; attempt++)
            {
                using var response = _client.PostAsync(_endpoint, FormBody.Content(form)).GetAwaiter().GetResult();
                if (response.IsSuccessStatusCode && Json.ParseAsciiOrNull<RequestResult>(response.Content.ReadAsByteArrayAsync().GetAwaiter().GetResult()) is { Success: true } result)
                    return result;
                if (attempt == 20) throw new InvalidOperationException($"entering a session failed: {(int)response.StatusCode}");
                Thread.Sleep(200);
            }
        }

        /// <summary>A device's loop: an exchange a second after the previous answer, with its unacknowledged pieces.</summary>
        private async Task Poll(Device device, Stopwatch clock, CancellationToken stop)
        {
            // Random starting points spread the first exchanges over a second and the first taps
            // over 3 to 6 s, so the devices don't all send at the same moment.
            double nextPoll = clock.Elapsed.TotalSeconds + Random.Shared.NextDouble();
            double nextTap = clock.Elapsed.TotalSeconds + 3 + Random.Shared.NextDouble() * 3;
            while (!stop.IsCancellationRequested)
            {
                // The next exchange a second after the last answer, or at once on a tap (as the app sends a piece
                // when no exchange is in flight).
                double wait = Math.Min(nextPoll, _tapping ? nextTap : double.MaxValue) - clock.Elapsed.TotalSeconds;
                try
                {
                    // A tap can cut the pause short: at 11.0 with the next poll at 12.0 and the
                    // next tap at 11.4, the wait is 0.4 s. A time already past gives no wait, as
                    // when a tap fell due while an exchange was in flight.
                    if (wait > 0) await Task.Delay(TimeSpan.FromSeconds(wait), stop);
                }
                catch (TaskCanceledException)
                {
                    return;
                }
                double now = clock.Elapsed.TotalSeconds;
                if (_tapping && now >= nextTap)
                {
                    device.Tap(clock.Elapsed.TotalMilliseconds);
                    nextTap = now + 3 + Random.Shared.NextDouble() * 3;
                }
                // A snapshot of the whole queue, in order. Only this loop taps for the device, so
                // the queue's head is still these pieces when the answer comes, and acknowledging
                // by count removes exactly what was sent.
                var (kinds, pieces) = device.Outgoing();
                var form = Form(device, MPlayerConfig.RQ_REFRESH)
                    .Add(MPlayerConfig.SessionID, Decimal(device.Session.Id)).Add(MPlayerConfig.ArticleID, Decimal(_artwork.ItemID))
                    .Add(MPlayerConfig.MessageIndex, Decimal(device.MessageIndex))
                    .Add(MPlayerConfig.MessageKind, string.Join(",", kinds)).Add(MPlayerConfig.ParamID, string.Join(",", pieces))
                    .Add(MPlayerConfig.Owner, device.IsOwner ? "True" : "False").Add(MPlayerConfig.ForceRefresh, device.Force(now) ? "True" : "False");
                long started = Stopwatch.GetTimestamp();
                RequestResult? result = null;
                try
                {
                    // The stop token is left out on purpose of the post: stopping lets a running
                    // exchange finish, so its acknowledgement and pieces still count. The
                    // cancellation caught below is then the client's own 30 s timeout.
                    using var response = await _client.PostAsync(_endpoint, FormBody.Content(form), CancellationToken.None);
                    byte[] body = await response.Content.ReadAsByteArrayAsync(CancellationToken.None);
                    if (response.IsSuccessStatusCode) result = Json.ParseAsciiOrNull<RequestResult>(body);
                }
                catch (HttpRequestException)
                {
                }
                catch (TaskCanceledException)
                {
                }
                double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                Interlocked.Increment(ref _exchanges);
                // A failed exchange is timed like any other. What decides is whether the window is
                // open when the answer arrives, not when the request left.
                if (_measuring) _exchangeMs.Add(ms);
                if (result is { Success: true })
                {
                    // Only a successful answer empties the queue. After a failure the pieces stay
                    // in it and go out again with the next exchange.
                    device.Acknowledge(pieces.Count);
                    double arrived = clock.Elapsed.TotalMilliseconds;
                    foreach (double tapped in device.Receive(result))
                        if (_measuring) _tapMs.Add(arrived - tapped);
                }
                else
                {
                    Interlocked.Increment(ref _failed);
                }
                nextPoll = clock.Elapsed.TotalSeconds + 1;
            }
        }

        private static FormParameters Form(Device device, int action) => new FormParameters()
            .Add(Constant.RQAction, Decimal(action)).Add(MPlayerConfig.DeviceID, device.Id)
            .Add(MPlayerConfig.ApplicationID, Decimal(MPlayerConfig.APP_EBO)).Add(MPlayerConfig.Version, Decimal(MPlayerConfig.MPLAYER_VERSION));
    }

    /// <summary>One session's players and the pieces it has to give out, with when each was tapped.</summary>
    private sealed class Session
    {
        private readonly int[] _pieces;
        private int _next;

        public Session(int players, int number, int[] pieces)
        {
            _pieces = pieces;
            // Sessions start at different places in the artwork, 37 pieces apart and wrapping
            // round: with 1,000 pieces session 3 starts at 111 and session 30 at 110.
            _next = (number * 37) % pieces.Length;
            Devices = Enumerable.Range(0, players).Select(i => new Device(this, i == 0)).ToList();
        }

        public int Id;
        public readonly List<Device> Devices;
        /// <summary>
        /// When each piece was tapped, in milliseconds on the shared clock. Its keys also tell
        /// NextPiece what has been given out.
        /// </summary>
        public readonly ConcurrentDictionary<int, double> Tapped = new();
        public readonly ConcurrentDictionary<int, bool> Acknowledged = new();

        /// <summary>The next piece nobody in the session has coloured yet; -1 when all are.</summary>
        public int NextPiece()
        {
            lock (this)
            {
                for (int tries = 0; tries < _pieces.Length; tries++)
                {
                    int piece = _pieces[_next];
                    // Moves on before returning, so another device asking at the same time gets a
                    // later piece even though Tap records this one only after the lock is
                    // released.
                    _next = (_next + 1) % _pieces.Length;
                    if (!Tapped.ContainsKey(piece)) return piece;
                }
                return -1;
            }
        }

        /// <summary>Acknowledged pieces some member does not hold yet.</summary>
        public int Missing() => Devices.Sum(d => Acknowledged.Keys.Count(p => !d.Holds(p)));
    }

    private sealed class Device(Session session, bool owner)
    {
        /// <summary>
        /// Guards the queue and the held pieces, because Run's thread asks Holds through Missing
        /// while the device's own loop changes them.
        /// </summary>
        private readonly object _gate = new();
        private readonly List<int> _queue = new();
        private readonly HashSet<int> _held = new();
        private double _forcedAt;

        public readonly string Id = Guid.NewGuid().ToString("D");
        public readonly Session Session = session;
        public readonly bool IsOwner = owner;
        public string Name => IsOwner ? "Owner" : "Guest";
        public int MessageIndex;

        public void Tap(double atMs)
        {
            int piece = Session.NextPiece();
            if (piece < 0) return;
            // The tap time is stored before the piece is queued, so it is known by the time
            // another device can receive the piece.
            Session.Tapped[piece] = atMs;
            lock (_gate)
            {
                _queue.Add(piece);
                _held.Add(piece);
            }
        }

        public (List<int> Kinds, List<int> Pieces) Outgoing()
        {
            // Two lists of equal length, one kind for each piece, since the request carries them
            // as parallel comma-separated fields. They are copies, so they can be used outside the
            // lock.
            lock (_gate) return (_queue.Select(_ => MessageKind.RQ_PIECE).ToList(), _queue.ToList());
        }

        public void Acknowledge(int count)
        {
            lock (_gate)
            {
                // Marks the first pieces of the queue as acknowledged before dropping them. From
                // here on Missing expects them on every device of the session.
                foreach (int piece in _queue.Take(count)) Session.Acknowledged[piece] = true;
                _queue.RemoveRange(0, Math.Min(count, _queue.Count));
            }
        }

        /// <summary>Takes an answer's pieces; returns the tap times of those this device sees for the first time.</summary>
        public List<double> Receive(RequestResult result)
        {
            var firsts = new List<double>();
            lock (_gate)
            {
                // Goes back with the next request, so it is taken from each successful answer,
                // even one without pieces.
                MessageIndex = result.MessageIndex;
                foreach (var message in result.ColorMessages)
                {
                    if (message.mk != MessageKind.RQ_PIECE) continue;
                    foreach (int piece in message.p)
                        if (_held.Add(piece) && Session.Tapped.TryGetValue(piece, out double tapped)) firsts.Add(tapped);
                }
            }
            return firsts;
        }

        public bool Holds(int piece)
        {
            lock (_gate) return _held.Contains(piece);
        }

        public bool Force(double nowSeconds)
        {
            // True at most once in 10 s. The last time starts at zero, so the first forced refresh
            // comes with the first exchange once the clock has reached 10 s; after one at 10.2 the
            // next is due from 20.2.
            if (nowSeconds - _forcedAt < 10) return false;
            _forcedAt = nowSeconds;
            return true;
        }
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
