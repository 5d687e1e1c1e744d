/*
 * Sends the multiplayer service forged numbers, floods, malformed forms and bad uploads, and
 * checks the status or error code of each answer. The abstract contract holds the tests; the two
 * sealed classes at the end run them over SQLite and over Redis, both with a two-second idle
 * lifetime. xUnit shares one deployment among the tests of a class, so each test works with new
 * devices of its own. Requests go through WireDevice, except for the malformed forms, which a
 * plain HttpClient posts.
 */
using System.IO.Compression;
using System.Net;
using System.Text;
using EboPaint.Data;
using static EboPaint.Server.Tests.MPlayer.MPlayerDeployment;

namespace EboPaint.Server.Tests.MPlayer;

/// <summary>Sessions that end two seconds after their last exchange, so expiry can be watched.</summary>
public sealed class ShortLivedSqliteDeployment : SqliteDeployment
{
    /// <summary>
    /// StartInstanceAsync copies Extra over Settings, so this value would win over the same key
    /// there.
    /// </summary>
    protected override IReadOnlyDictionary<string, string?> Extra => new Dictionary<string, string?> { ["MPlayer:IdleLifetime"] = "00:00:02" };
}

/// <summary>
/// Both Redis instances get the same two-second lifetime, because StartInstanceAsync merges Extra
/// into the settings of each instance it starts.
/// </summary>
public sealed class ShortLivedRedisDeployment : RedisDeployment
{
    protected override IReadOnlyDictionary<string, string?> Extra => new Dictionary<string, string?> { ["MPlayer:IdleLifetime"] = "00:00:02" };
}

/// <summary>Requests no app sends: forged and expired sessions, floods, malformed forms and uploads. The server refuses each and goes on serving.</summary>
public abstract class MPlayerHostileContract<TDeployment>(TDeployment deployment) : IClassFixture<TDeployment> where TDeployment : MPlayerDeployment
{
    private const int Piece = MessageKind.RQ_PIECE;

    [Fact]
    public async Task Forged_and_expired_session_numbers_are_sessions_that_do_not_exist()
    {
        var owner = deployment.NewDevice();
        int id = (await owner.OpenAsync(Grid)).SessionID;
        var forger = deployment.NewDevice();
        // The first number is the neighbour of the real one, wrapped to 100,000 when id is 999,999
        // so that it keeps six digits. The other three lie outside the range 100,000 to 999,999
        // that session numbers come from.
        foreach (int forged in new[] { id == 999_999 ? 100_000 : id + 1, 12, -5, 1_000_000 })
        {
            var refreshed = await forger.ExchangeAsync(forged, Grid);
            Assert.False(refreshed.Success);
            // A refused exchange still answers with status 200; the error code travels in the
            // SessionID field.
            Assert.Equal(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, refreshed.SessionID);
            Assert.False((await forger.JoinAsync(forged)).Success);
        }
        // The right number with another artwork is no session either; a device that never joined has no access.
        Assert.Equal(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, (await owner.ExchangeAsync(id, Small)).SessionID);
        Assert.Equal(MPlayerConfig.ERROR_SESSION_NO_ACCESS_RIGHTS, (await forger.ExchangeAsync(id, Grid)).SessionID);

        // The wait has to exceed the two-second idle lifetime, here by 0.6 s, and no device may
        // use the session meanwhile.
        await Task.Delay(TimeSpan.FromSeconds(2.6));
        var expired = await owner.ExchangeAsync(id, Grid);
        Assert.Equal(MPlayerConfig.ERROR_SESSION_NOT_EXISTS, expired.SessionID);
        Assert.False((await deployment.NewDevice().JoinAsync(id)).Success);
    }

    [Fact]
    public async Task Guessing_session_numbers_is_slowed_down()
    {
        var guesser = deployment.NewDevice();
        var statuses = new List<HttpStatusCode>();
        // The step of 7919 gives 40 different six-digit numbers, from 100,000 to 408,841. A wrong
        // number alone still answers 200, so the status code separates a plain miss from a
        // slowed-down guesser.
        for (int n = 0; n < 40; n++)
        {
            using var response = await guesser.SendExchangeAsync(100_000 + n * 7919, Grid);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal(HttpStatusCode.OK, statuses[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, statuses);
        // At most 31 of the 40 guesses may get through, so at least 9 must be turned away.
        Assert.True(statuses.Count(s => s == HttpStatusCode.OK) <= 31);
    }

    [Fact]
    public async Task A_flood_of_exchanges_is_limited_and_the_others_are_still_served()
    {
        var owner = deployment.NewDevice();
        int id = (await owner.OpenAsync(Grid)).SessionID;
        var guest = deployment.NewDevice();
        await guest.JoinAsync(id);

        // All 60 requests start together, and SendExchangeAsync leaves the guest's Index alone, so
        // they all ask from the same index. With k % 40 every piece is valid, and pieces 0 to 19
        // are sent twice.
        var flood = await Task.WhenAll(Enumerable.Range(0, 60).Select(async k =>
        {
            using var response = await guest.SendExchangeAsync(id, Grid, [(Piece, k % 40)]);
            return response.StatusCode;
        }));
        Assert.Contains(HttpStatusCode.TooManyRequests, flood);
        Assert.InRange(flood.Count(s => s == HttpStatusCode.OK), 1, 40);

        // Too many messages in one exchange is no exchange at all.
        var many = Enumerable.Range(0, 600).Select(k => (Piece, k % 40)).ToList();
        // The owner took no part in the flood, so its 400 is a verdict on the 600 messages and not
        // on its request rate.
        using (var huge = await owner.SendExchangeAsync(id, Grid, many)) Assert.Equal(HttpStatusCode.BadRequest, huge.StatusCode);

        var served = await owner.ExchangeAsync(id, Grid);
        Assert.True(served.Success);
        // The owner's Index is still 0, so this answer reaches back to the start of the log, where
        // a piece sent twice may appear only once.
        var pieces = served.ColorMessages.SelectMany(m => m.p).ToList();
        Assert.Equal(pieces.Distinct().Count(), pieces.Count);
    }

    [Fact]
    public async Task Malformed_requests_are_refused_without_harm()
    {
        var owner = deployment.NewDevice();
        int id = (await owner.OpenAsync(Grid)).SessionID;
        string session = WireDevice.Number(id);
        using var http = new HttpClient();
        // Posts a raw body, because WireDevice can only build well-formed forms.
        async Task<HttpStatusCode> Post(string body, string type = "application/x-www-form-urlencoded")
        {
            using var response = await http.PostAsync(deployment.Urls[0], new StringContent(body, Encoding.UTF8, type));
            return response.StatusCode;
        }
        // A valid beginning for an exchange, so that in the cases that extend it the appended
        // fields are what is wrong: two kinds with one parameter, a parameter that is no number,
        // and a body of over 200,000 characters.
        string common = $"RQAction=1007&DeviceID={owner.Id}&ApplicationID=101&Version=2&SessionID={session}&ArticleID={Grid}&MessageIndex=0";
        Assert.Equal(HttpStatusCode.BadRequest, await Post(common + "&MessageKind=2001,2001&ParamID=3"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post(common + "&MessageKind=2001&ParamID=x"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post("RQAction=1007&ApplicationID=101&Version=2"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post($"RQAction=77&DeviceID={owner.Id}&ApplicationID=101&Version=2"));
        Assert.Equal(HttpStatusCode.BadRequest, await Post("{\"RQAction\":1007}", "application/json"));
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, await Post(common + "&MessageKind=" + new string('1', 200_000)));
        Assert.Equal(HttpStatusCode.BadRequest, await Post($"RQAction=1004&DeviceID={owner.Id}&ApplicationID=101&Version=2&SessionID={session}"));

        using (var notGzip = await owner.UploadAsync(id, Grid, Encoding.ASCII.GetBytes("{\"dataList\":[1]}")))
            Assert.Equal(HttpStatusCode.BadRequest, notGzip.StatusCode);
        using (var bomb = await owner.UploadAsync(id, Grid, Bomb()))
            Assert.Equal(HttpStatusCode.BadRequest, bomb.StatusCode);
        // The server may refuse an oversize file before it has read it all and close the connection: the
        // client then sees the connection cut while it still sends, which refuses the file just as well.
        try
        {
            // These 600 KB are all zero bytes and so no gzip either, which is why either status
            // counts as a refusal.
            using var oversize = await owner.UploadAsync(id, Grid, new byte[600 * 1024]);
            Assert.True(oversize.StatusCode is HttpStatusCode.BadRequest or HttpStatusCode.RequestEntityTooLarge);
        }
        catch (HttpRequestException e) when (e.InnerException is IOException)
        {
        }

        // Getting exactly one message, with piece 1, also proves that none of the refused requests
        // left anything in the log.
        var still = await owner.ExchangeAsync(id, Grid, [(Piece, 1)]);
        Assert.True(still.Success);
        Assert.Equal([1], still.ColorMessages.Single().p);
    }

    /// <summary>A small gzip file that inflates to 64 MB of spaces.</summary>
    private static byte[] Bomb()
    {
        var output = new MemoryStream();
        // The gzip stream must be disposed before ToArray, since its last block and trailer are
        // written only then.
        using (var gzip = new GZipStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var block = new byte[1024 * 1024];
            Array.Fill(block, (byte)' ');
            for (int i = 0; i < 64; i++) gzip.Write(block);
        }
        return output.ToArray();
    }
}

/// <summary>
/// xUnit does not run an abstract class, so this closed subclass is what makes the inherited tests
/// run over SQLite.
/// </summary>
public sealed class SqliteMPlayerHostileTests(ShortLivedSqliteDeployment deployment) : MPlayerHostileContract<ShortLivedSqliteDeployment>(deployment);

public sealed class RedisMPlayerHostileTests(ShortLivedRedisDeployment deployment) : MPlayerHostileContract<ShortLivedRedisDeployment>(deployment);
