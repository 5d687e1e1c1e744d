using EboPaint.Data;
using EboPaint.Server.Content.Storage;
using EboPaint.Testing;

namespace EboPaint.Server.Tests.MPlayer;

/// <summary>
/// The real server on loopback with the multiplayer service over one kind of session store, seeded with a small
/// library: <see cref="Grid"/> has 4 numbers of 10 pieces (indexes 0–39), <see cref="Small"/> 1 number of 2.
/// Several instances share the store where it allows (Redis); devices send each request to the next instance.
/// </summary>
public abstract class MPlayerDeployment : IAsyncLifetime
{
    public const int Grid = 7001;
    public const int Small = 7002;

    private readonly string _folder = Directory.CreateTempSubdirectory("ebo-mplayer-").FullName;
    private readonly HttpClient _http = new();
    private TestLibrary? _library;
    private int _devices;

    public List<RunningServer> Servers { get; } = new();

    /// <summary>The instances' log lines.</summary>
    public List<string> Log { get; } = new();

    public IReadOnlyList<string> Urls => Servers.Select(s => s.MPlayerUrl).ToList();

    protected string Folder => _folder;

    /// <summary>The "MPlayer:*" settings of instance <paramref name="instance"/>.</summary>
    protected abstract IReadOnlyDictionary<string, string?> Settings(int instance);

    protected virtual int Instances => 1;

    /// <summary>Settings every test of a deployment shares (tests may lower limits).</summary>
    protected virtual IReadOnlyDictionary<string, string?> Extra => new Dictionary<string, string?>();

    public async Task InitializeAsync()
    {
        _library = new TestLibrary(perCategory: 0, dailyCount: 0);
        _library.Add(new LibraryIndexEntry { itemID = Grid, category = "Animals", categoryID = 1, title = "Grid" }, TestLibrary.Grid(4, 10));
        _library.Add(new LibraryIndexEntry { itemID = Small, category = "Animals", categoryID = 1, title = "Small" }, TestLibrary.Grid(1, 2));
        _library.Save();
        for (int i = 0; i < Instances; i++) Servers.Add(await StartInstanceAsync(i));
    }

    public async Task<RunningServer> StartInstanceAsync(int instance, int port = 0)
    {
        var settings = new Dictionary<string, string?>(Settings(instance));
        foreach (var (key, value) in Extra) settings[key] = value;
        return await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Path.Combine(_folder, $"content{instance}.db")), _library!.Root, port: port, settings: settings,
            log: line => { lock (Log) Log.Add(line); });
    }

    public WireDevice NewDevice() => new($"device-{Guid.NewGuid():N}-{Interlocked.Increment(ref _devices)}", Urls, _http);

    public async Task DisposeAsync()
    {
        foreach (var server in Servers) await server.DisposeAsync();
        _http.Dispose();
        _library?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }
}

/// <summary>The default: sessions in memory, written through to SQLite; one instance.</summary>
public class SqliteDeployment : MPlayerDeployment
{
    protected override IReadOnlyDictionary<string, string?> Settings(int instance) => new Dictionary<string, string?>
    {
        ["MPlayer:Storage"] = "sqlite",
        ["MPlayer:SqlitePath"] = Path.Combine(Folder, "mplayer.db"),
    };
}

/// <summary>Two stateless instances over the run's Redis server, each deployment under a key prefix of its own.</summary>
public class RedisDeployment : MPlayerDeployment
{
    private readonly string _prefix = "t" + Guid.NewGuid().ToString("N")[..8];

    protected override int Instances => 2;

    protected override IReadOnlyDictionary<string, string?> Settings(int instance) => new Dictionary<string, string?>
    {
        ["MPlayer:Storage"] = "redis",
        ["MPlayer:RedisConfiguration"] = RedisServer.Instance.Configuration,
        ["MPlayer:RedisPrefix"] = _prefix,
    };
}
