/*
 * Builds a session on a SQLite-backed server, replaces that server with a new one over the same
 * files, and checks that the log, the participants and the owner's rights are still there.
 */
using EboPaint.Data;
using static EboPaint.Server.Tests.MPlayer.MPlayerDeployment;

namespace EboPaint.Server.Tests.MPlayer;

/// <summary>The default store writes sessions through to SQLite: a restarted server carries on where the last one answered.</summary>
public sealed class MPlayerPersistenceTests : IAsyncLifetime
{
    private readonly SqliteDeployment _deployment = new();

    public Task InitializeAsync() => _deployment.InitializeAsync();

    public Task DisposeAsync() => _deployment.DisposeAsync();

    [Fact]
    public async Task A_restarted_server_keeps_every_acknowledged_piece_the_participants_and_the_log_order()
    {
        var owner = _deployment.NewDevice();
        int id = (await owner.OpenAsync(Grid)).SessionID;
        var guest = _deployment.NewDevice();
        await guest.JoinAsync(id);
        await owner.ExchangeAsync(id, Grid, [(MessageKind.RQ_PIECE, 4), (MessageKind.RQ_PIECE, 6)]);
        await guest.ExchangeAsync(id, Grid, [(MessageKind.RQ_FILL, 2)]);
        string guestAlias = (await owner.ExchangeAsync(id, Grid)).ColorUsers[1].did;

        int port = new Uri(_deployment.Servers[0].BaseAddress).Port;
        await _deployment.Servers[0].DisposeAsync();
        // Instance 0 means the same database paths. The port must match too, because the devices
        // copied their URLs when they were created.
        _deployment.Servers[0] = await _deployment.StartInstanceAsync(0, port);

        var after = await guest.ExchangeAsync(id, Grid, [(MessageKind.RQ_PIECE, 4), (MessageKind.RQ_PIECE, 7)]);
        Assert.True(after.Success);
        // Entry 1 holds pieces 4 and 6, entry 2 the fill; the repeated 4 is dropped, so entry 3
        // holds only 7.
        Assert.Equal(3, after.MessageIndex);
        Assert.Equal([7], after.ColorMessages.Single().p);
        var late = await _deployment.NewDevice().JoinAsync(id);
        // Number 2 of the grid covers indexes 10 to 19.
        Assert.Equal([4, 6, 7, .. Enumerable.Range(10, 10)], late.OnProgress.Order());
        Assert.Equal(["Ann", "Bob", "Bob"], late.ColorUsers.Select(u => u.fn));
        Assert.True((await owner.ToggleAsync(id, guestAlias)).Success);
    }
}
