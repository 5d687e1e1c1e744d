/*
 * Plays the multiplayer protocol through WireDevice and checks what each device gets back. Most
 * tests start with SessionAsync, where an owner opens a session and a guest joins; each device
 * then exchanges from its own Index, which a successful answer moves on. Pieces sent together form
 * one log entry, a fill or a finish forms its own, and MessageIndex counts these entries, so the
 * expected indexes follow from the exchanges made before. The sealed classes at the end bind the
 * tests to SQLite and Redis, and the tests of one class share a deployment and its sessions.
 */
using EboPaint.Data;
using static EboPaint.Server.Tests.MPlayer.MPlayerDeployment;

namespace EboPaint.Server.Tests.MPlayer;

/// <summary>
/// The multiplayer protocol against the real server: two or more devices in one session, over each kind of session
/// store (on Redis, every request goes to the other of two instances).
/// </summary>
public abstract class MPlayerProtocolContract<TDeployment>(TDeployment deployment) : IClassFixture<TDeployment> where TDeployment : MPlayerDeployment
{
    private const int Piece = MessageKind.RQ_PIECE, Fill = MessageKind.RQ_FILL, Finish = MessageKind.RQ_FINSHED;

    /// <summary>
    /// Opens a session as "Ann" and joins it as "Bob", the default names of WireDevice, so tests
    /// can expect the owner first and the guest second in ColorUsers. The log is still empty when
    /// it returns.
    /// </summary>
    private async Task<(WireDevice Owner, WireDevice Guest, int Session)> SessionAsync(int article = Grid, bool unlocked = false)
    {
        var owner = deployment.NewDevice();
        var opened = await owner.OpenAsync(article, unlocked);
        Assert.True(opened.Success, opened.Message);
        var guest = deployment.NewDevice();
        Assert.True((await guest.JoinAsync(opened.SessionID)).Success);
        return (owner, guest, opened.SessionID);
    }

    /// <summary>
    /// Flattens the piece messages in log order and leaves out fills and finishes, so a test that
    /// expects those must look at ColorMessages itself.
    /// </summary>
    private static List<int> Pieces(RequestResult result) => result.ColorMessages.Where(m => m.mk == Piece).SelectMany(m => m.p).ToList();

    [Fact]
    public async Task Pieces_reach_the_other_device_in_log_order_and_a_resent_piece_adds_nothing()
    {
        var (owner, guest, id) = await SessionAsync();
        var sent = await owner.ExchangeAsync(id, Grid, [(Piece, 3), (Piece, 4)]);
        // Two pieces in one exchange make one log entry, so the index is 1 and not 2.
        Assert.Equal(1, sent.MessageIndex);

        var seen = await guest.ExchangeAsync(id, Grid);
        Assert.Equal([3, 4], Pieces(seen));
        Assert.Equal(1, seen.MessageIndex);

        // The owner's answer was lost: it sends the same pieces again from its old index.
        owner.Index = 0;
        var again = await owner.ExchangeAsync(id, Grid, [(Piece, 3), (Piece, 4), (Piece, 5)]);
        // Pieces 3 and 4 are already in the log and are dropped, so only 5 is added, as entry 2.
        // Asking from index 0 returns both entries, including the device's own.
        Assert.Equal(2, again.MessageIndex);
        Assert.Equal([[3, 4], [5]], again.ColorMessages.Select(m => m.p));
        // The guest stood at index 1 and gets entry 2 only; the next exchange, from index 2, has
        // nothing left to bring.
        Assert.Equal([5], Pieces(await guest.ExchangeAsync(id, Grid)));
        Assert.Empty((await guest.ExchangeAsync(id, Grid)).ColorMessages);
    }

    [Fact]
    public async Task Each_device_sees_its_own_id_aliases_for_the_others_and_the_owner_the_server_chose()
    {
        var (owner, guest, id) = await SessionAsync();
        // The guest claims to be the owner in its form; the owner flags checked below must still
        // name the first participant.
        var byGuest = await guest.ExchangeAsync(id, Grid, owner: true);
        var byOwner = await owner.ExchangeAsync(id, Grid);

        // Every id other than the owner's is mapped to the guest's here, so this line checks the
        // order, the count and the owner flags. That the guest appears under an alias is checked
        // separately below.
        Assert.Equal([(owner.Id, true), (guest.Id, false)], byOwner.ColorUsers.Select(u => (u.did == owner.Id ? owner.Id : guest.Id, u.o)));
        Assert.Equal(owner.Id, byOwner.ColorUsers[0].did);
        string guestAlias = byOwner.ColorUsers[1].did, ownerAlias = byGuest.ColorUsers[0].did;
        Assert.NotEqual(guest.Id, guestAlias);
        Assert.NotEqual(owner.Id, ownerAlias);
        Assert.Equal(guest.Id, byGuest.ColorUsers[1].did);
        Assert.Equal([true, false], byGuest.ColorUsers.Select(u => u.o));
        Assert.All(byOwner.ColorUsers.Concat(byGuest.ColorUsers), u => Assert.Equal(id, u.sid));
        Assert.Equal(["Ann", "Bob"], byGuest.ColorUsers.Select(u => u.fn));
    }

    [Fact]
    public async Task A_joiner_gets_the_sessions_picture_with_fills_expanded_and_messages_outside_the_artwork_are_dropped()
    {
        var (owner, _, id) = await SessionAsync();
        // Only pieces 0 and 1 and the fill of number 3 count. Piece 40 is one past the last index
        // 39, number 99 is beyond the 4 numbers, and the other three messages must leave no trace
        // either, nor may the finish with 7 end the session.
        await owner.ExchangeAsync(id, Grid, [(Piece, 0), (Piece, 1), (Fill, 3), (Piece, 40), (Fill, 99), (2999, 5), (Finish, 7), (Piece, -1)]);
        var repeat = await owner.ExchangeAsync(id, Grid, [(Fill, 3), (Piece, 25)]);
        // Entry 1 holds the two pieces and entry 2 the fill. The second exchange adds nothing,
        // because number 3 is already filled and piece 25 lies within its indexes 20 to 29.
        Assert.Equal(2, repeat.MessageIndex);

        var late = deployment.NewDevice();
        var joined = await late.JoinAsync(id, "Cy");
        Assert.Equal(Grid, joined.ArticleID);
        Assert.Equal(2, joined.MessageIndex);
        // A joiner receives the picture so far as OnProgress and starts at the current index, so
        // no log messages come with it.
        Assert.Empty(joined.ColorMessages);
        Assert.Equal([0, 1, .. Enumerable.Range(20, 10)], joined.OnProgress);
        Assert.Equal(["Ann", "Bob", "Cy"], joined.ColorUsers.Select(u => u.fn));
    }

    [Fact]
    public async Task The_finish_reaches_everyone_and_then_the_session_answers_finished()
    {
        var (owner, guest, id) = await SessionAsync(Small);
        // The small artwork has only pieces 0 and 1, so these complete it. The piece after the
        // finish must not show up in the log.
        await owner.ExchangeAsync(id, Small, [(Piece, 0), (Piece, 1), (Finish, -1), (Piece, 0)]);
        var last = await guest.ExchangeAsync(id, Small);
        Assert.Equal([Piece, Finish], last.ColorMessages.Select(m => m.mk));
        Assert.Equal([-1], last.ColorMessages[1].p);

        // The guest has now received the finish, so from here on an exchange is refused, with the
        // error code in SessionID.
        var after = await guest.ExchangeAsync(id, Small, [(Piece, 1)]);
        Assert.False(after.Success);
        Assert.Equal(MPlayerConfig.ERROR_SESSION_HAS_FINISHED, after.SessionID);
        var join = await deployment.NewDevice().JoinAsync(id);
        Assert.False(join.Success);
        Assert.False(string.IsNullOrEmpty(join.Message));
    }

    [Fact]
    public async Task Force_refresh_repeats_the_recent_entries_and_a_device_outside_the_log_gets_a_snapshot()
    {
        var (owner, guest, id) = await SessionAsync();
        // Three separate exchanges make three entries, which leaves the log at index 3.
        foreach (int piece in new[] { 7, 8, 9 }) await owner.ExchangeAsync(id, Grid, [(Piece, piece)]);
        await guest.ExchangeAsync(id, Grid);

        // The guest is already at index 3 and would get nothing; force repeats the entries without
        // changing the index.
        var forced = await guest.ExchangeAsync(id, Grid, force: true);
        Assert.Equal([7, 8, 9], Pieces(forced));
        Assert.Equal(3, forced.MessageIndex);
        Assert.Empty((await guest.ExchangeAsync(id, Grid)).ColorMessages);

        // Index 1000 lies past the end of the log. The answer merges all pieces into a single
        // message and carries the real index 3, which ExchangeAsync stores, so the device is back
        // in step.
        guest.Index = 1000;
        var snapshot = await guest.ExchangeAsync(id, Grid);
        Assert.Equal([7, 8, 9], Assert.Single(snapshot.ColorMessages).p);
        Assert.Equal(3, snapshot.MessageIndex);
    }

    [Fact]
    public async Task The_owners_upload_becomes_the_start_of_the_picture_and_no_one_else_may_upload()
    {
        var owner = deployment.NewDevice();
        var opened = await owner.OpenAsync(Grid);
        using (var upload = await owner.UploadAsync(opened.SessionID, Grid, WireDevice.Progress([12, 2, 12, 999, -4])))
            Assert.True((await owner.ReadAsync<RequestResult>(upload)).Success);
        var guest = deployment.NewDevice();
        var joined = await guest.JoinAsync(opened.SessionID);
        // The second 12 collapses into the first, 999 and -4 fall outside 0 to 39, and the rest
        // comes back sorted. The upload is no log entry, so the index stays 0.
        Assert.Equal([2, 12], joined.OnProgress);
        Assert.Equal(0, joined.MessageIndex);

        var refused = await guest.ReadAsync<RequestResult>(await guest.UploadAsync(opened.SessionID, Grid, WireDevice.Progress([30])));
        Assert.False(refused.Success);
        // A fresh joiner shows that the refused upload left the picture as it was.
        Assert.Equal([2, 12], (await deployment.NewDevice().JoinAsync(opened.SessionID)).OnProgress);
    }

    [Fact]
    public async Task Public_sessions_are_listed_by_artwork_under_their_owners_name_and_private_ones_are_not()
    {
        // Other tests of the class may have left sessions on the same artwork, so the checks below
        // pick out these two by number and never count the whole list.
        var (owner, _, listed) = await SessionAsync(Small, unlocked: true);
        var (_, _, hidden) = await SessionAsync(Small, unlocked: false);

        var artworks = await owner.ListAsync();
        var card = Assert.Single(artworks.dataList, g => g.itemID == Small);
        Assert.Equal(GameData.ITEM_KIND_MPLAYER, card.itemKind);
        Assert.Equal("Small", card.title);
        var sessions = (await owner.DetailAsync(Small)).dataList;
        var detail = Assert.Single(sessions, s => s.sessionID == listed);
        Assert.Equal("Ann", detail.fullName);
        Assert.NotEqual(owner.Id, detail.deviceID);
        Assert.True(detail.unlocked);
        Assert.DoesNotContain(sessions, s => s.sessionID == hidden);
        // Artwork 8001 is not in the library; the answer is an empty list and not an error.
        Assert.Empty((await owner.DetailAsync(Grid + 1000)).dataList);
    }

    [Fact]
    public async Task Only_the_owner_blocks_and_unblocks_and_a_blocked_device_can_neither_post_nor_come_back()
    {
        var (owner, guest, id) = await SessionAsync();
        string ownerAlias = (await guest.ExchangeAsync(id, Grid)).ColorUsers[0].did;
        string guestAlias = (await owner.ExchangeAsync(id, Grid)).ColorUsers[1].did;

        var refused = await guest.ToggleAsync(id, ownerAlias);
        Assert.False(refused.Success);
        // The guest is refused with the owner's alias and with its real id. Even the owner must
        // name its target by the alias it was shown, so the guest's real id fails as well.
        Assert.False((await guest.ToggleAsync(id, owner.Id)).Success);
        Assert.False((await owner.ToggleAsync(id, guest.Id)).Success);

        var blocked = await owner.ToggleAsync(id, guestAlias);
        Assert.True(blocked.Success);
        Assert.Equal([MPlayerConfig.DEVICE_STATUS_ACTIVE, MPlayerConfig.DEVICE_STATUS_BLOCK], blocked.ColorUsers.Select(u => u.s));
        // Blocking adds no log entry: the index equals the one the owner already had.
        Assert.Equal(owner.Index, blocked.MessageIndex);

        var post = await guest.ExchangeAsync(id, Grid, [(Piece, 5)]);
        Assert.False(post.Success);
        Assert.Equal(MPlayerConfig.ERROR_SESSION_NO_ACCESS_RIGHTS, post.SessionID);
        // The piece the blocked guest tried to post has not reached the log.
        Assert.Empty((await owner.ExchangeAsync(id, Grid)).ColorMessages);
        Assert.False((await guest.JoinAsync(id)).Success);

        // The same call switches the block off again, but the guest comes back as having left, not
        // as active, and has to join before it can post.
        var unblocked = await owner.ToggleAsync(id, guestAlias);
        Assert.Equal(MPlayerConfig.DEVICE_STATUS_OUT, unblocked.ColorUsers[1].s);
        Assert.True((await guest.JoinAsync(id)).Success);
        Assert.True((await guest.ExchangeAsync(id, Grid, [(Piece, 5)])).Success);
    }

    [Fact]
    public async Task Leaving_shows_the_participant_as_left_until_it_joins_again()
    {
        var (owner, guest, id) = await SessionAsync();
        Assert.True((await guest.LeaveAsync(id)).Success);
        // The guest keeps its place in the list after leaving, so index 1 still finds it.
        Assert.Equal(MPlayerConfig.DEVICE_STATUS_OUT, (await owner.ExchangeAsync(id, Grid)).ColorUsers[1].s);
        await guest.JoinAsync(id);
        Assert.Equal(MPlayerConfig.DEVICE_STATUS_ACTIVE, (await owner.ExchangeAsync(id, Grid)).ColorUsers[1].s);
    }

    [Fact]
    public async Task Session_numbers_have_six_digits_are_unique_and_come_in_no_order()
    {
        var numbers = new List<int>();
        for (int i = 0; i < 30; i++) numbers.Add((await deployment.NewDevice().OpenAsync(Small)).SessionID);
        Assert.All(numbers, n => Assert.InRange(n, 100_000, 999_999));
        Assert.Equal(numbers.Count, numbers.Distinct().Count());
        Assert.NotEqual(numbers.Order(), numbers);
        // Two neighbouring pairs are tolerated, so that a chance hit among random numbers does not
        // fail the test.
        Assert.True(numbers.Zip(numbers.Skip(1)).Count(p => Math.Abs(p.First - p.Second) == 1) < 3, "numbers follow each other");
    }

    [Fact]
    public async Task Devices_colouring_at_once_all_see_one_log_with_every_piece_once()
    {
        var owner = deployment.NewDevice();
        int id = (await owner.OpenAsync(Grid)).SessionID;
        var devices = new List<WireDevice> { owner };
        for (int i = 0; i < 3; i++)
        {
            var guest = deployment.NewDevice();
            await guest.JoinAsync(id);
            devices.Add(guest);
        }
        var logs = devices.Select(_ => new List<ColorMessage>()).ToArray();
        // The devices run at once, but each awaits its own exchanges in turn and adds only to its
        // own list, so the lists need no lock.
        await Task.WhenAll(devices.Select(async (device, d) =>
        {
            // Each device colours ten pieces, five of them also coloured by the next device.
            for (int k = 0; k < 10; k++)
            {
                // With four devices the ranges are 0–9, 5–14, 10–19 and 15–24, which together give
                // the 25 pieces expected below.
                int piece = (d * 5 + k) % 40;
                logs[d].AddRange((await device.ExchangeAsync(id, Grid, [(Piece, piece)])).ColorMessages);
            }
        }));
        // A device may have finished before the others posted their last pieces. This round runs
        // after all posts are done, so it brings every list to the end of the log.
        for (int d = 0; d < devices.Count; d++) logs[d].AddRange((await devices[d].ExchangeAsync(id, Grid)).ColorMessages);

        var reference = logs[0].Select(m => string.Join(",", m.p)).ToList();
        // Comparing entry by entry checks the order and the grouping of the pieces, not just which
        // ones arrived.
        Assert.All(logs, log => Assert.Equal(reference, log.Select(m => string.Join(",", m.p))));
        var pieces = logs[0].SelectMany(m => m.p).ToList();
        Assert.Equal(pieces.Distinct().Count(), pieces.Count);
        Assert.Equal(Enumerable.Range(0, 25).ToList(), pieces.Order().ToList());
        Assert.All(devices, d => Assert.Equal(devices[0].Index, d.Index));
    }
}

public sealed class SqliteMPlayerProtocolTests(SqliteDeployment deployment) : MPlayerProtocolContract<SqliteDeployment>(deployment);

public sealed class RedisMPlayerProtocolTests(RedisDeployment deployment) : MPlayerProtocolContract<RedisDeployment>(deployment);
