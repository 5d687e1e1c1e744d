using System.Diagnostics;
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Content.Library;
using EboPaint.Testing;

namespace EboPaint.Server.Tests;

/// <summary>
/// Several server instances over one PostgreSQL database serve one catalog, package bytes included: a change
/// reaches the instance that made it at once and every other within the answer cache's recheck interval.
/// </summary>
public sealed class SharedDatabaseTests(PostgresStores stores) : IClassFixture<PostgresStores>
{
    /// <summary>Asks until <paramref name="done"/> holds; fails when that takes longer than the recheck interval allows.</summary>
    private static async Task SoonAsync(Func<Task<bool>> done, string what)
    {
        var watch = Stopwatch.StartNew();
        while (!await done())
        {
            Assert.True(watch.Elapsed < AnswerCache.RecheckInterval * 3, what);
            await Task.Delay(50);
        }
    }

    [Fact]
    public async Task What_one_instance_stores_every_instance_serves()
    {
        using var library = new TestLibrary(perCategory: 4, dailyCount: 2);
        var storage = stores.NewStorage();
        // Both start at once: the migration and the library sync run under the database's locks.
        var starting = new[] { RunningServer.StartAsync(storage, library.Root), RunningServer.StartAsync(storage, library.Root) };
        var servers = await Task.WhenAll(starting);
        try
        {
            using var first = new ProtocolClient(servers[0].ContentUrl);
            using var second = new ProtocolClient(servers[1].ContentUrl);

            // Both have answered (and kept) the configuration, the first page and a missing file before the change.
            foreach (var client in new[] { first, second })
            {
                Assert.Equal(0, (await client.JsonAsync("RQAction=4001")).GetProperty("MinVersionCode").GetInt32());
                Assert.NotEqual(7777, (await client.JsonAsync("RQAction=4105&CategoryID=1")).GetProperty("dataList")[0].GetProperty("itemID").GetInt32());
                Assert.Equal(404, await client.StatusAsync("RQAction=4109&ArticleID=7777"));
            }

            await servers[0].Store.SetSettingAsync("MinVersionCode", "390");
            var extra = new TestLibrary(perCategory: 0, dailyCount: 0);
            extra.Add(new LibraryIndexEntry { itemID = 7777, categoryID = 1 });
            await PackageImport.ImportAsync(servers[0].Store, Path.Combine(extra.Root, "7777"), 7777, new ImportPlacement(1, null, null, "2030-01-01 00:00:00"), Constant.Password, DateTime.Now);

            Assert.Equal(390, (await first.JsonAsync("RQAction=4001")).GetProperty("MinVersionCode").GetInt32());
            Assert.Equal(7777, (await first.JsonAsync("RQAction=4105&CategoryID=1")).GetProperty("dataList")[0].GetProperty("itemID").GetInt32());
            await SoonAsync(async () => (await second.JsonAsync("RQAction=4001")).GetProperty("MinVersionCode").GetInt32() == 390,
                "the other instance kept the old configuration");
            var page = (await second.JsonAsync("RQAction=4105&CategoryID=1")).GetProperty("dataList");
            Assert.Equal(7777, page[0].GetProperty("itemID").GetInt32());
            Assert.Equal(extra.File(7777, GameData.GetRawUrl(7777)), await second.BytesAsync("RQAction=4109&ArticleID=7777"));
            Assert.Equal(4 * 3 + 2 + 1, (await servers[1].Store.ListAllArtworksAsync()).Count);
            extra.Dispose();
        }
        finally
        {
            foreach (var server in servers) await server.DisposeAsync();
        }
    }
}
