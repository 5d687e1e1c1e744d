/*
 * Follows a device's push token from a failed write to a stored row, with a real server on SQLite.
 * The first start runs while nothing listens at the configured address; the server is then started
 * on that same port and a second start uses the same data folder. That shared folder keeps the
 * device id and token the same, so the two starts act as one device. Writes finish in the
 * background, so the tests poll logs and the store with a time limit.
 */
using System.Net;
using System.Net.Sockets;
using EboPaint.Net;
using EboPaint.Server.Content.Storage;
using EboPaint.Server.Push.Storage;
using EboPaint.Services;
using EboPaint.Services.Push;
using EboPaint.Testing;
using Microsoft.Extensions.DependencyInjection;

namespace EboPaint.Tests.Services;

public class DeviceTokenTests
{
    [Fact]
    public async Task A_failed_write_is_logged_as_an_error_and_the_next_start_writes_the_document_and_leaves_the_topic()
    {
        // Picked before any server exists, because the offline start and the later server must
        // agree on the address.
        int port = FreePort();
        string endpoint = $"http://127.0.0.1:{port}/ebo/PostVantusv2.ashx";
        string folder = Directory.CreateTempSubdirectory("ebo-token-").FullName;
        string token, device;
        using (var offline = new ServicesFixture(consent: "not_required", contentEndpoint: endpoint, folder: folder))
        {
            offline.Start();
            token = offline.Preferences.GetString(PushMessaging.PREF_PUSH_TOKEN);
            device = ServerUtil.GetDeviceID();
            Assert.Matches("^[0-9a-f]{64}$", token);
            // The failure is reported after Start has returned, so this waits up to ten seconds
            // for it.
            Assert.True(SpinWait.SpinUntil(() => !offline.Errors.IsEmpty, TimeSpan.FromSeconds(10)));
            Assert.Contains(offline.Errors, line => line.Contains("could not be written") && line.Contains(device));
        }

        await using var server = await RunningServer.StartAsync(StorageOptions.ForSqliteFile(Path.Combine(folder, "server.db")), port: port);
        var store = server.Services.GetRequiredService<IPushStore>();
        // Plants a row dated 2020 with a different token. Being older than the 30-day cutoff, it
        // makes the device count as idle, and the next line subscribes exactly that one device to
        // the topic.
        await store.SaveTokenAsync(new DeviceTokenRow(device, "an-old-token", new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc)));
        Assert.Equal(1, await store.SubscribeIdleAsync(CloudServicesUtil.TOPIC_INACTIVE_USERS, DateTime.UtcNow.AddDays(-30), DateTime.UtcNow));

        using (var online = new ServicesFixture(consent: "not_required", contentEndpoint: endpoint, folder: folder))
        {
            online.Start();
            Assert.Equal(device, ServerUtil.GetDeviceID());
            // Waiting for the log line first makes sure the store is read after the write.
            Assert.True(SpinWait.SpinUntil(() => online.Info.Any(l => l.Contains("is stored")), TimeSpan.FromSeconds(10)));
            var stored = await store.GetTokenAsync(device);
            // The planted token must be replaced by the one from the offline start, and its time
            // by a recent one.
            Assert.Equal(token, stored!.Token);
            Assert.True(DateTime.UtcNow - stored.UpdatedAt < TimeSpan.FromMinutes(1));
            // Leaving the topic is a separate step that may end after the token is stored, so it
            // gets its own wait. The condition can't be async, hence Result.
            Assert.True(SpinWait.SpinUntil(() => store.ListSubscribersAsync(CloudServicesUtil.TOPIC_INACTIVE_USERS).Result.Count == 0, TimeSpan.FromSeconds(10)));
            Assert.Empty(online.Errors);

            // Every new token writes the whole document again.
            Assert.True(await online.Bridge.SaveDeviceToken("a-new-token"));
            Assert.Equal("a-new-token", (await store.GetTokenAsync(device))!.Token);
        }
        // Pooled connections keep the database file open, which can block deleting the folder.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Incoming_messages_are_only_logged()
    {
        using var f = new ServicesFixture(consent: "not_required");
        f.Start();
        f.Bridge.Services.Push.Deliver("Come back and paint!");
        Assert.Contains(f.Info, line => line.Contains("message received: Come back and paint!"));
    }

    /// <summary>
    /// Binding to port 0 makes the system choose a port. The listener is stopped before returning,
    /// so nothing answers there and the first write is refused until the server takes the port.
    /// </summary>
    private static int FreePort()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return port;
    }
}
