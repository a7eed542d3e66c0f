/*
 * Runs recording clients against a live server to check what a newcomer is replayed and whether
 * clients see events in one order. Each test starts its own server, and the room tests create room
 * "1234" first and then let other players join it. Sends are asynchronous, so a test waits with
 * UntilAsync for a named condition, or with SettleAsync where nothing specific can be awaited,
 * before it asserts. The assertions read what the recorders have gathered: Lines holds events as
 * text, Calls holds the received calls with sender and arguments.
 */
using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>What a late joiner receives first, and the order in which everybody receives the rest.</summary>
public sealed class CacheAndOrderTests
{
    /// <summary>
    /// The room's creator is actor 1, whose first id is 1000001, as the expected texts show. The
    /// next object is therefore 1000002, and the first of actor 2 is 2000001.
    /// </summary>
    static readonly int ObjectOfA = ViewIds.First(1);

    [Fact(Timeout = 30_000)]
    public async Task A_late_joiner_gets_the_room_then_the_cache_in_order_then_live_traffic()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        a.Client.Instantiate(ObjectOfA, "Mahjong11", Vector3.One, Quaternion.Identity, [7]);
        // The calls carry 0 to 299, so a lost, doubled or swapped call in the replay shows up as a
        // wrong number.
        for (var i = 0; i < 300; i++)
            a.Client.Call(ObjectOfA, "Cached", CallTarget.AllViaServerCached, [i]);
        a.Client.Flush();

        var b = await server.ConnectAsync("b");
        b.Client.JoinRoom("1234");
        b.Client.Flush();
        // Live calls race the catch-up: they are sent while the server may still be replaying, and go on
        // (within the rate limit) until b has some, however late a busy machine lets b's join arrive.
        var sent = 0;
        var deadline = DateTime.UtcNow + LiveServer.Timeout;
        // The counter falls only once b has recorded a live call, so the loop sends until then and
        // about 300 calls more, unless the deadline ends it. If b's first live call is noticed
        // while number 40 is being sent, the loop ends after number 339 with sent at 340.
        for (var extra = 300; extra > 0 && DateTime.UtcNow < deadline; sent++)
        {
            a.Client.Call(ObjectOfA, "Live", CallTarget.Others, [sent]);
            a.Client.Flush();
            // True for 9, 19, 29 and so on. This is the only await in the loop, so without it the
            // calls would go out in one unbroken burst.
            if (sent % 10 == 9) await server.SettleAsync(10);
            if (b.Calls.Any(c => c.Method == "Live")) extra--;
        }
        await server.UntilAsync(() => b.Calls.Count(c => c.Method == "Live") > 0, "live calls after the catch-up");
        await server.SettleAsync();

        // The line about the connection precedes the join; without it, index 0 is the join and
        // index 1 must be the object, ahead of the calls.
        var lines = b.Lines.Where(l => l != "connected").ToList();
        Assert.StartsWith("joined 1234", lines[0]);
        Assert.Equal("instantiated 1000001 Mahjong11 by 1", lines[1]);
        var calls = b.Calls.Select(c => (c.Method, (int)c.Args[0]!)).ToList();
        // TakeWhile stops at the first call that is not cached, so a cached call arriving after a
        // live one ends up in the rest and fails the check on live calls below.
        var cached = calls.TakeWhile(c => c.Method == "Cached").Select(c => c.Item2).ToList();
        Assert.Equal(Enumerable.Range(0, 300), cached);
        var live = calls.Skip(cached.Count).ToList();
        Assert.All(live, c => Assert.Equal("Live", c.Method));
        // Live calls are not cached, so b misses those sent before it was in the room and must
        // hold an unbroken tail of the numbers. With 340 sent and 310 received, the expected
        // numbers are 30 to 339; a gap, a repeat or a missing last call breaks the equality.
        Assert.Equal(Enumerable.Range(sent - live.Count, live.Count), live.Select(c => c.Item2));
    }

    [Fact(Timeout = 30_000)]
    public async Task Destroying_an_object_removes_its_instantiation_and_cached_calls()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234");
        // A second object of the same creator shows that the destruction removes only what belongs
        // to the destroyed id.
        var kept = ObjectOfA + 1;
        a.Client.Instantiate(ObjectOfA, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        a.Client.Instantiate(kept, "Mahjong12", Vector3.Zero, Quaternion.Identity, []);
        a.Client.Call(ObjectOfA, "Gone", CallTarget.AllViaServerCached, []);
        a.Client.Call(kept, "Kept", CallTarget.AllViaServerCached, []);
        a.Client.Call(GameSceneObject, "Settings", CallTarget.AllViaServerCached, ["first"]);
        a.Client.Call(GameSceneObject, "Settings", CallTarget.AllViaServerCached, ["second"]);
        a.Client.Destroy(ObjectOfA);
        a.Client.Flush();
        // Calls of this kind also return to their sender: Gone, Kept and the two Settings make
        // four. Waiting for them proves that the server has handled both Settings before their
        // removal is requested.
        await server.UntilAsync(() => a.Calls.Count == 4, "a's own cached calls back");
        a.Client.RemoveCachedCalls(GameSceneObject);
        a.Client.Call(GameSceneObject, "Settings", CallTarget.AllViaServerCached, ["third"]);

        var b = await server.JoinAsync("b", "1234");
        await server.SettleAsync();
        // The replay keeps the order of sending among what is left. Gone went with its object, and
        // the first two Settings with the explicit removal, which did not stop the third from
        // being cached afterwards.
        Assert.Equal(["instantiated 1000002 Mahjong12 by 1", "call 1000002 Kept() from 1", "call 5 Settings(third) from 1"],
            b.Lines.Where(l => l.StartsWith("instantiated", StringComparison.Ordinal) || l.StartsWith("call", StringComparison.Ordinal)));
    }

    /// <summary>
    /// No test instantiates this id, yet calls on it are relayed and cached like those on created
    /// objects.
    /// </summary>
    const int GameSceneObject = 5;

    [Theory(Timeout = 30_000)]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_player_who_leaves_for_good_takes_its_cached_messages_along_only_with_cleanup(bool cleanup)
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.CreateAsync("a", "1234", MemoryRig.Table(cleanup));
        var b = await server.JoinAsync("b", "1234");
        var objectOfB = ViewIds.First(2);
        b.Client.Instantiate(objectOfB, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        // The call targets an object b did not create, so the case covers messages cached by their
        // sender and not only those tied to the sender's objects.
        b.Client.Call(GameSceneObject, "FromB", CallTarget.AllViaServerCached, []);
        b.Client.Flush();
        // Once a has the call, the server has handled it, so b cannot leave before there is
        // something cached to clean up.
        await server.UntilAsync(() => a.Calls.Count == 1, "a has b's call");
        b.Client.LeaveRoom(becomeInactive: false);
        // Either text will do: the test depends on the departure, not on the state reported with
        // it.
        await server.UntilAsync(() => a.Saw("player left 2 active") || a.Saw("player left 2 inactive"), "b gone");
        if (cleanup) await server.UntilAsync(() => a.Saw("destroyed 2000001 by 2"), "b's object destroyed on a");

        var c = await server.JoinAsync("c", "1234");
        await server.SettleAsync();
        // With cleanup, c receives neither FromB nor the object; without it, c receives that one
        // call and the instantiation.
        Assert.Equal(cleanup ? 0 : 1, c.Calls.Count);
        Assert.Equal(!cleanup, c.SawStart("instantiated 2000001"));
    }

    [Fact(Timeout = 60_000)]
    public async Task Messages_through_the_server_from_four_racing_senders_reach_everyone_in_one_order()
    {
        await using var server = await LiveServer.StartAsync();
        var players = new List<ClientRecorder> { await server.CreateAsync("p1", "1234") };
        for (var i = 2; i <= 4; i++)
            players.Add(await server.JoinAsync("p" + i, "1234"));
        const int each = 200;
        // Each task drives only its own client, so the race is between clients at the server and
        // not between threads inside one client.
        var senders = players.Select(p => Task.Run(() =>
        {
            for (var i = 0; i < each; i++)
            {
                p.Client.Call(GameSceneObject, "Swap", CallTarget.AllViaServer, [p.Client.LocalActor, i]);
                p.Client.Flush();
            }
        })).ToArray();
        await Task.WhenAll(senders);
        // Senders get their own calls back through the server, so each player must reach 4 × 200 =
        // 800 calls.
        await server.UntilAsync(() => players.All(p => p.Calls.Count == 4 * each), "every call everywhere");

        // A call becomes a key such as "2:17", the 18th call of actor 2, so whole histories can be
        // compared as lists.
        var orders = players.Select(p => p.Calls.Select(c => $"{c.Sender}:{c.Args[1]}").ToList()).ToList();
        Assert.All(orders, order => Assert.Equal(orders[0], order));
        // The lists are already known to be equal, so the first player's is enough to show that
        // each sender's own calls stayed in the order 0 to 199.
        foreach (var sender in players)
            Assert.Equal(Enumerable.Range(0, each),
                players[0].Calls.Where(c => c.Sender == sender.Client.LocalActor).Select(c => (int)c.Args[1]!));
        // The first argument is the actor number the sender believed it had; it must match the
        // sender reported on delivery.
        Assert.All(players[0].Calls, c => Assert.Equal(c.Sender, (int)c.Args[0]!));
    }

    [Fact(Timeout = 30_000)]
    public async Task Racing_ownership_requests_leave_every_device_agreeing_on_one_owner()
    {
        await using var server = await LiveServer.StartAsync();
        var players = new List<ClientRecorder> { await server.CreateAsync("p1", "1234") };
        for (var i = 2; i <= 3; i++)
            players.Add(await server.JoinAsync("p" + i, "1234"));
        var tile = ObjectOfA;
        players[0].Client.Instantiate(tile, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        players[0].Client.Flush();
        // Lets the object reach the other two players before they ask for it.
        await server.SettleAsync(100);

        foreach (var player in players.Skip(1))
            player.Client.RequestOwnership(tile);
        server.ServiceAll();
        // Two requests lead to two owner lines on each device, the creator's included. Checking
        // sooner could compare one device's first grant with another's second.
        await server.UntilAsync(() => players.All(p => p.Lines.Count(l => l.StartsWith("owner", StringComparison.Ordinal)) == 2), "both grants");
        // Only the last owner line counts on each device. Distinct leaves a single text if they
        // agree, and either player may win, since the order in which the requests arrive is not
        // fixed.
        var finalOwners = players.Select(p => p.Lines.Last(l => l.StartsWith("owner", StringComparison.Ordinal))).Distinct().ToList();
        Assert.Single(finalOwners);
        Assert.Contains(finalOwners[0], new[] { "owner 1000001 2", "owner 1000001 3" });
    }

    [Fact(Timeout = 30_000)]
    public async Task Two_clients_read_the_server_timestamp_within_a_few_milliseconds()
    {
        await using var server = await LiveServer.StartAsync();
        var a = await server.ConnectAsync("a");
        var b = await server.ConnectAsync("b");
        for (var i = 0; i < 5; i++)
        {
            a.Client.SendAcknowledgementsOnly();
            b.Client.SendAcknowledgementsOnly();
            await server.SettleAsync(30);
        }
        // Each reading lies between two readings of a, so a thread paused between two reads on a busy
        // machine widens the window instead of failing the test.
        var (beforeB, ofB, afterB) = (a.Client.ServerTimestamp, b.Client.ServerTimestamp, a.Client.ServerTimestamp);
        // Tuple elements are evaluated from left to right, which is what places the middle reading
        // between the two of a.
        var (beforeServer, ofServer, afterServer) = (a.Client.ServerTimestamp, server.Host.ServerTime, a.Client.ServerTimestamp);
        // With readings of 1000 and 1003 on a, b may show 995 to 1008.
        Assert.InRange(ofB, beforeB - 5, afterB + 5);
        Assert.InRange(ofServer, beforeServer - 5, afterServer + 5);
    }
}
