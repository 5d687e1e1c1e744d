/*
 * Sends malformed, oversized and hostile requests to a real server and checks that it answers with
 * the expected status and stays usable. The theory takes its rows from Refused and starts a server
 * for each one, then follows the bad request with a normal configuration request and looks at the
 * stored plays and the log. The second test covers body size and content type in the same way, on
 * one server.
 */
using System.Text;
using EboPaint.Testing;

namespace EboPaint.Server.Tests;

/// <summary>Requests a client should never send are refused with an empty answer, nothing fails in the log, and the server serves on.</summary>
public sealed class HostileRequestTests(SqliteStores stores) : IClassFixture<SqliteStores>
{
    /// <summary>
    /// Holds a label for the failure message, the form body and the expected status. Action codes
    /// are written out, so they must follow any change in the codes the server gives. The one row
    /// expecting 200 has a cursor that is valid as text and simply matches no artwork.
    /// </summary>
    public static TheoryData<string, string, int> Refused => new()
    {
        { "empty form", "", 400 },
        { "no action", "ArticleID=1001", 400 },
        { "unknown action", "RQAction=9999", 400 },
        { "action not a number", "RQAction=4001abc", 400 },
        { "action as sql", "RQAction=4001;DROP TABLE artworks", 400 },
        { "path traversal for an id", "RQAction=4109&ArticleID=../../../../etc/passwd", 400 },
        { "non-numeric id", "RQAction=4109&ArticleID=1001.5", 400 },
        { "sql for an id", "RQAction=4105&CategoryID=1 OR 1=1", 400 },
        { "id past int range", "RQAction=4108&ArticleID=99999999999", 400 },
        { "sql as the paging cursor", "RQAction=4105&CategoryID=1&RQNext=True&ArticleID=5&DateCreated=%27%20OR%20%271%27%3D%271", 200 },
        { "a commit for an artwork that is not there", "RQAction=4117&ArticleID=424242", 400 },
        { "a field over its length limit", "RQAction=4001&Model=" + new string('m', 5000), 400 },
        { "too many fields", string.Join("&", Enumerable.Range(0, 200).Select(i => $"f{i}=1")) + "&RQAction=4001", 400 },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public async Task Is_answered_without_failing_and_the_server_serves_on(string what, string body, int status)
    {
        // The server may write log lines from its own threads while the test reads the list, so
        // both sides take the lock.
        var log = new List<string>();
        using var library = new TestLibrary(perCategory: 2, dailyCount: 0);
        await using var server = await RunningServer.StartAsync(stores.NewStorage(), library.Root, log: line => { lock (log) log.Add(line); });
        using var client = new ProtocolClient(server.ContentUrl);

        // Assert.True is used because it can carry the label, which names the failing row.
        Assert.True(status == await client.StatusAsync(body), what);
        // Sends the body a second time to read the answer: a list without entries, so the cursor
        // text did not open up the whole category.
        if (status == 200) Assert.Equal("{\"dataList\":[]}", Encoding.ASCII.GetString(await client.BytesAsync(body)));
        int after = await client.StatusAsync("RQAction=4001");
        lock (log) Assert.True(200 == after, string.Join("\n", log));
        // None of the rows may leave a play behind, including the commit for an unknown artwork.
        Assert.Equal(0, await server.Store.CountPlaysAsync());
        // Log lines begin with their level, so the prefix is enough to find failures.
        lock (log) Assert.DoesNotContain(log, l => l.StartsWith("Error") || l.StartsWith("Critical"));
    }

    [Fact]
    public async Task Oversize_bodies_and_other_content_types_are_refused()
    {
        using var library = new TestLibrary(perCategory: 1, dailyCount: 0);
        await using var server = await RunningServer.StartAsync(stores.NewStorage(), library.Root);
        using var client = new ProtocolClient(server.ContentUrl);

        Assert.Equal(413, await client.StatusAsync("RQAction=4001&pad=" + new string('a', 100_000)));
        // The refusal here comes from the content type. In the next request the body is the very
        // one that succeeds two lines further down.
        Assert.Equal(400, await client.StatusAsync("{\"RQAction\":4001}", "application/json"));
        Assert.Equal(400, await client.StatusAsync("RQAction=4001", "text/plain"));
        Assert.Equal(200, await client.StatusAsync("RQAction=4001"));
        // The catalog must still hold the library's artwork exactly once after the refusals.
        Assert.Single(await server.Store.ListAllArtworksAsync(), a => a.ArticleId == 1001);
    }
}
