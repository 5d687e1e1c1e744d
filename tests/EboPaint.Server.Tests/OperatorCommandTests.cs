/*
 * Runs operator commands in process against a throwaway SQLite file and checks their exit codes,
 * printed text and error text. The tests go through Run, which adds the same database path to the
 * arguments it is given, so state passes from one command to the next through that file. Packages
 * to import come from a generated library in a folder of its own. One test also starts a server on
 * the same file, to see that settings written by the command line are served. xUnit builds a new
 * instance of the class for each test, so no test sees another's database.
 */
using EboPaint.Data;
using EboPaint.Server.Content;
using EboPaint.Server.Operator;
using EboPaint.Testing;

namespace EboPaint.Server.Tests;

/// <summary>The operator's command line over a real SQLite file, as an operator would type it.</summary>
public sealed class OperatorCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-operator-").FullName;
    private readonly TestLibrary _library = new(perCategory: 1, dailyCount: 0);

    private string Database => Path.Combine(_folder, "content.db");

    public void Dispose()
    {
        _library.Dispose();
        // Pooled connections keep the database file open after they are disposed, and on Windows
        // an open file makes the folder delete throw, so the pools are emptied first.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Each call gets its own writers, so a result holds the text of that one command. The database
    /// option goes last, which leaves the arguments under test in the positions an operator would
    /// type them.
    /// </summary>
    private async Task<(int Code, string Output, string Errors)> Run(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        int code = await OperatorCommands.RunAsync([.. args, "--sqlite", Database], output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    private string Package(int id) => Path.Combine(_library.Root, id.ToString());

    [Fact]
    public async Task Imports_lists_and_removes_artworks_in_categories_and_months()
    {
        Assert.Equal(0, (await Run("category", "add", "40", "Birds")).Code);
        var imported = await Run("import", Package(1001), "--category", "40");
        Assert.True(imported.Code == 0, imported.Errors);
        // No --date is given here, so the publishing time has to come from the placement: month
        // 202405 with day 3 is listed below as 2024-05-03 00:00:00.
        Assert.Equal(0, (await Run("import", Package(1002), "--month", "202405", "--day", "3")).Code);
        Assert.Equal(0, (await Run("import", Package(1003), "--category", "40", "--date", "2024-02-29")).Code);

        var listed = await Run("list");
        // Artwork 1001 was imported without a date, so its publishing time is not fixed by the
        // test; only the first two digits of the year are compared.
        Assert.Contains("1001\tcategory 40\tpublished 20", listed.Output);
        Assert.Contains("1002\tmonth 202405 day 3\tpublished 2024-05-03 00:00:00", listed.Output);
        Assert.Contains("1003\tcategory 40\tpublished 2024-02-29 00:00:00", listed.Output);
        Assert.DoesNotContain("1002", (await Run("list", "--category", "40")).Output);

        Assert.Equal(0, (await Run("page", "add", "1001", "--url", "https://example.org/birds")).Code);
        Assert.Contains("https://example.org/birds", (await Run("page", "list")).Output);

        // Removing the artwork takes its page with it, which the empty page list below shows. A
        // second removal finds nothing and ends with code 2 instead of 0.
        Assert.Equal(0, (await Run("remove", "1001")).Code);
        Assert.DoesNotContain("1001", (await Run("list")).Output);
        Assert.Empty((await Run("page", "list")).Output.Trim());
        Assert.Equal(2, (await Run("remove", "1001")).Code);
    }

    /// <summary>
    /// Each row holds a command line and a fragment of the expected error. The data is static and
    /// has no library folder to point into, so PACKAGE is a marker that the test swaps for a real
    /// path. Among the dates, 202413 fails because there is no month 13, and day 30 of 202402
    /// because that February has 29 days.
    /// </summary>
    public static TheoryData<string[], string> Refusals => new()
    {
        { ["import", "PACKAGE"], "name a category" },
        { ["import", "PACKAGE", "--category", "77"], "no category 77" },
        { ["import", "PACKAGE", "--month", "202413", "--day", "1"], "yyyyMM" },
        { ["import", "PACKAGE", "--month", "202402", "--day", "30"], "a day that month has" },
        { ["import", "PACKAGE", "--category", "1", "--date", "next week"], "--date takes" },
        { ["config", "set", "MinVersionCode", "soon"], "whole number" },
        { ["config", "set", "EnableTrending", "maybe"], "true or false" },
        { ["config", "set", "Password", "x"], "not a setting" },
        { ["category", "add", "302", "Mine"], "the app's own categories" },
        { ["remove", "abc"], "whole number" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Refuses_what_it_cannot_do_with_a_reason(string[] args, string reason)
    {
        var result = await Run(args.Select(a => a == "PACKAGE" ? Package(1001) : a).ToArray());
        Assert.NotEqual(0, result.Code);
        Assert.Contains(reason, result.Errors);
        // A refusal must leave no artwork behind, so an import that fails on its placement or date
        // may not have stored the package first.
        Assert.Empty((await Run("list")).Output.Trim());
    }

    [Fact]
    public async Task A_package_that_does_not_open_is_not_imported()
    {
        await Run("category", "add", "40", "Birds");
        // Replaces the package's raw file with seven bytes, too few for an archive. Category 40
        // already exists, so the placement cannot be what causes the refusal.
        File.WriteAllBytes(Path.Combine(Package(1001), GameData.GetRawUrl(1001)), [80, 75, 3, 4, 1, 2, 3]);
        var result = await Run("import", Package(1001), "--category", "40");
        Assert.Equal(1, result.Code);
        Assert.Contains("does not open", result.Errors);
        Assert.Empty((await Run("list")).Output.Trim());
    }

    [Fact]
    public async Task Configuration_values_reach_the_served_configuration()
    {
        Assert.Equal(0, (await Run("config", "set", "MinVersionCode", "381")).Code);
        // Typed with a capital and listed in lower case below: the stored value is normalised, not
        // echoed.
        Assert.Equal(0, (await Run("config", "set", "EnableTrending", "False")).Code);
        Assert.Contains("EnableTrending = false", (await Run("config", "list")).Output);

        await using var server = await RunningServer.StartAsync(Server.Content.Storage.StorageOptions.ForSqliteFile(Database));
        using var client = new ProtocolClient(server.ContentUrl);
        var config = await client.JsonAsync("RQAction=4001");
        Assert.Equal(381, config.GetProperty("MinVersionCode").GetInt32());
        Assert.False(config.GetProperty("EnableTrending").GetBoolean());

        // The command line is another writer: the running server sees its change within its recheck interval.
        Assert.Equal(0, (await Run("config", "unset", "MinVersionCode")).Code);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Once unset, the setting is served as 0. The server may go on answering 381 from its
        // cache for a while, so the test asks every 50 ms and fails after three recheck intervals.
        while ((await client.JsonAsync("RQAction=4001")).GetProperty("MinVersionCode").GetInt32() != 0)
        {
            Assert.True(watch.Elapsed < AnswerCache.RecheckInterval * 3, "the change did not reach the served configuration");
            await Task.Delay(50);
        }
    }
}
