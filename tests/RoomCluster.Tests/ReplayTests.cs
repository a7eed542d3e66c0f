/*
 * Checks the room's kept state through the text lines that each client's recorder writes. The
 * first test builds up cached calls, owners and a pose, lets a third player join and compares the
 * lines after its "joined" with the expected replay, position by position. The second test sends
 * transfers from three different actors and checks which of them left a line. Both wait for each
 * change to be seen before they build on it.
 */
using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.RoomCluster.Tests;

/// <summary>What a room keeps (its cache, its objects' owners, their last poses) reaches a newcomer on either gateway.</summary>
[Collection(ClusterCollection.NAME)]
public sealed class ReplayTests(SharedCluster shared) : IDisposable
{
    const int SceneObject = 7;
    static readonly int Tile = ViewIds.First(1);
    static readonly int SecondTile = ViewIds.First(1) + 1;

    readonly ClusterRig _rig = shared.Rig;

    /// <summary>
    /// The test class is created anew for each test, so this runs after each one and leaves the
    /// shared cluster without its clients.
    /// </summary>
    public void Dispose() => _rig.DropClients();

    [Fact(Timeout = 60_000)]
    public async Task A_late_joiner_on_the_other_gateway_gets_the_whole_replay_with_current_owners_and_poses()
    {
        var a = await _rig.CreateAsync("a", 0, "301");
        var b = await _rig.JoinAsync("b", 1, "301");
        a.Client.Instantiate(Tile, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        a.Client.Instantiate(SecondTile, "Mahjong12", Vector3.Zero, Quaternion.Identity, []);
        for (var n = 0; n < 5; n++)
            a.Client.Call(Tile, "turn", CallTarget.AllViaServerCached, [n]);
        // This call is not cached, so the newcomer must not get it: its replay holds the five
        // turns and no flash.
        a.Client.Call(Tile, "flash", CallTarget.AllViaServer, []);
        a.Client.TransferOwnership(SecondTile, 2);
        b.Client.RequestOwnership(SceneObject);
        // Each change is awaited at the player who did not ask for it. It also means b knows it
        // owns the second tile before it sends a pose for it.
        await _rig.UntilAsync(() => a.Saw($"owner {SceneObject} 2") && b.Saw($"owner {SecondTile} 2"), "owners changed everywhere");
        b.Client.SendPoses([new PoseEntry(SecondTile, new Vector3(1, 2, 3), Quaternion.Identity, 1)]);
        await _rig.UntilAsync(() => a.SawStart("poses"), "a saw b's pose");

        var late = await _rig.JoinAsync("c", 0, "301");
        // Poses come last in the replay, so once they are seen the lines before them are complete.
        await _rig.UntilAsync(() => late.SawStart("poses"), "the catch-up reached its end");

        // What remains is two instantiations and five calls (0 to 6), two owners (7 and 8) and the
        // poses (9).
        var replay = late.Lines.SkipWhile(l => !l.StartsWith("joined", StringComparison.Ordinal)).Skip(1)
            .Where(l => !l.StartsWith("master", StringComparison.Ordinal)).ToList();
        Assert.Equal(
        [
            $"instantiated {Tile} Mahjong11 by 1", $"instantiated {SecondTile} Mahjong12 by 1",
            .. Enumerable.Range(0, 5).Select(n => $"call {Tile} turn({n}) from 1"),
        ], replay.Take(7));
        // The owners follow the cache in no particular order among themselves, then the poses.
        Assert.Equal([$"owner {SecondTile} 2", $"owner {SceneObject} 2"], replay.Skip(7).Take(2).Order(StringComparer.Ordinal));
        // The replayed pose names sender 0, not actor 2 who sent it. Comparing the whole rest also
        // shows that nothing follows.
        Assert.Equal([$"poses {SecondTile} from 0"], replay.Skip(9));
    }

    [Fact(Timeout = 60_000)]
    public async Task Only_the_owner_or_the_master_hands_an_object_on_whichever_gateway_it_plays_from()
    {
        var players = await _rig.TableAsync("302");
        var (master, owner, other) = (players[0], players[1], players[2]);
        owner.Client.Instantiate(ViewIds.First(2), "Mahjong21", Vector3.Zero, Quaternion.Identity, []);
        await _rig.UntilAsync(() => other.SawStart($"instantiated {ViewIds.First(2)}"), "the tile everywhere");

        // Actor 3 is neither owner nor master, so its attempt must leave no "owner ... 3" line at
        // any player, which is checked after the two permitted transfers have arrived.
        other.Client.TransferOwnership(ViewIds.First(2), 3);
        owner.Client.TransferOwnership(ViewIds.First(2), 4);
        await _rig.UntilAsync(() => players.All(p => p.Saw($"owner {ViewIds.First(2)} 4")), "the owner's transfer everywhere");
        master.Client.TransferOwnership(ViewIds.First(2), 1);
        await _rig.UntilAsync(() => players.All(p => p.Saw($"owner {ViewIds.First(2)} 1")), "the master's transfer everywhere");

        Assert.All(players, p => Assert.DoesNotContain($"owner {ViewIds.First(2)} 3", p.Lines));
        Assert.All(players, p => Assert.Equal(
            [$"owner {ViewIds.First(2)} 4", $"owner {ViewIds.First(2)} 1"],
            p.Lines.Where(l => l.StartsWith($"owner {ViewIds.First(2)}", StringComparison.Ordinal))));
    }
}
