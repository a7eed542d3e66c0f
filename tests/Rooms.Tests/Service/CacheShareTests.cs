using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>
/// Each player holds its own share of the room's cache, so that nobody can leave the master without
/// room for its table; and what a player who leaves keeps in the cache stays for the table or goes,
/// by how it leaves.
/// </summary>
public sealed class CacheShareTests
{
    const int SHARE_BYTES = 16 * 1024;

    /// <summary>A created object's cost to its share at most: its creation frame plus 64, and 128 for its record.</summary>
    static readonly int ObjectBytes = MessageCodec.Encode(new Instantiated(ViewIds.MAX_ACTOR, int.MaxValue, ViewIds.First(ViewIds.MAX_ACTOR),
        ViewIds.MAX_ACTOR, "T", Vector3.Zero, Quaternion.Identity, [])).Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES + RoomServerSettings.KEPT_OBJECT_BYTES;

    static readonly int ObjectsInAShare = SHARE_BYTES / ObjectBytes;

    static RoomServerSettings Shares()
    {
        var settings = new RoomServerSettings();
        settings.MaxCacheBytesPerRoom = SHARE_BYTES * settings.CacheShareCount;
        return settings;
    }

    static void Create(ClientRecorder player, int first, int count)
    {
        for (var i = 0; i < count; i++)
            player.Client.Instantiate(first + i, "T", Vector3.Zero, Quaternion.Identity, []);
    }

    public static TheoryData<string> Fillings => new() { "objects", "cached calls", "scene objects taken and moved" };

    /// <summary>
    /// The filler of 27: small objects (or cached calls, or scene objects' records) by the thousand. It
    /// is cut off at the end of its own share and takes what it kept with it; the master then makes its
    /// table, as large as its own share allows, and a joiner receives that table and nothing of the filler's.
    /// </summary>
    [Theory]
    [MemberData(nameof(Fillings))]
    public void A_player_that_fills_the_cache_is_cut_off_at_its_share_and_the_master_makes_its_table(string filling)
    {
        var rig = new MemoryRig(settings: Shares());
        var (master, filler) = rig.Room("1234", "master", "filler") switch { var p => (p[0], p[1]) };
        var fillerObjects = ViewIds.First(2);
        for (var i = 0; i < 1500; i++)
        {
            if (filling == "objects") filler.Client.Instantiate(fillerObjects + i, "T", Vector3.Zero, Quaternion.Identity, []);
            else if (filling == "cached calls") filler.Client.Call(5, "Keep", CallTarget.AllViaServerCached, [i]);
            else
            {
                filler.Client.RequestOwnership(100 + i);
                filler.Client.SendPoses([new PoseEntry(100 + i, Vector3.One, Quaternion.Identity, 1)]);
            }
        }
        rig.Until(() => filler.LastCause != null, "the filler cut off");
        Assert.Equal(DisconnectCause.LimitExceeded, filler.LastCause);
        rig.Until(() => !master.Client.Room!.Players.ContainsKey(2), "the filler gone for good");
        if (filling == "objects")
        {
            var made = master.Lines.Count(l => l.StartsWith($"instantiated {fillerObjects / 1000000}", StringComparison.Ordinal));
            Assert.InRange(made, 1, SHARE_BYTES / (RoomServerSettings.ENTRY_OVERHEAD_BYTES + RoomServerSettings.KEPT_OBJECT_BYTES));
            Assert.Equal(made, master.Lines.Count(l => l.StartsWith("destroyed 2", StringComparison.Ordinal)));
        }

        var table = ViewIds.First(1);
        var tableSize = ObjectsInAShare - 2;
        Create(master, table, tableSize);
        var joiner = rig.Connect("joiner");
        joiner.Client.JoinRoom("1234");
        rig.Until(() => joiner.Lines.Count(l => l.StartsWith("instantiated", StringComparison.Ordinal)) == tableSize, "the joiner has the table");
        rig.Steps(20);
        Assert.Null(master.LastCause);
        Assert.Equal(tableSize, joiner.Lines.Count(l => l.StartsWith("instantiated", StringComparison.Ordinal)));
        Assert.Empty(joiner.Calls);
        Assert.DoesNotContain(joiner.Lines, l => l.StartsWith("owner 1", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool, bool> Departures => new()
    {
        // How the player leaves, whether the room cleans up on leave, whether its objects stay for the table.
        { "connection lost", false, true },
        { "connection lost", true, true },
        { "leave keeping the seat", true, true },
        { "leave for good", false, true },
        { "leave for good", true, false },
        { "time to live runs out", false, true },
        { "time to live runs out", true, false },
        { "cut off for breaking a bound", false, false },
    };

    /// <summary>
    /// A player made objects, took one of the master's, cached a call, and leaves. A drop keeps it all
    /// with the seat. Gone for good, what it owned passes to the room (the master), and what it made
    /// stays for the table unless the room cleans up on leave; a player cut off for breaking a bound
    /// takes what it made with it whatever the room's option.
    /// </summary>
    [Theory]
    [MemberData(nameof(Departures))]
    public void What_a_leaving_player_kept_in_the_cache_stays_or_goes_by_how_it_leaves(string departure, bool cleanup, bool stays)
    {
        var rig = new MemoryRig(settings: Shares());
        var master = rig.Connect("master");
        master.Client.CreateRoom("1234", MemoryRig.Table(cleanup, ttl: 2000));
        rig.Until(() => master.Client.State == ClientState.InRoom, "the room");
        var tile = ViewIds.First(1);
        Create(master, tile, 1);
        var player = rig.Connect("player");
        var link = rig.Network.Links[^1];
        player.Client.JoinRoom("1234");
        rig.Until(() => player.Client.State == ClientState.InRoom && player.SawStart($"instantiated {tile}"), "the player in");
        var made = ViewIds.First(2);
        Create(player, made, 3);
        player.Client.RequestOwnership(tile);
        player.Client.Call(made, "Keep", CallTarget.AllViaServerCached, ["kept"]);
        rig.Until(() => master.Calls.Count == 1 && master.Saw($"owner {tile} 2"), "the player's objects and call");

        switch (departure)
        {
            case "connection lost":
                link.Drop();
                break;
            case "leave keeping the seat":
                player.Client.LeaveRoom(becomeInactive: true);
                break;
            case "leave for good":
                player.Client.LeaveRoom(becomeInactive: false);
                break;
            case "time to live runs out":
                link.Drop();
                rig.Until(() => master.Saw("player left 2 inactive"), "the drop");
                rig.Steps(2500 / MemoryRig.STEP_MS);
                break;
            default:
                player.Client.Call(made, new string('m', 100), CallTarget.Others, []);
                break;
        }
        var forGood = departure is not ("connection lost" or "leave keeping the seat");
        rig.Until(() => master.Saw("player left 2 inactive") && master.Client.Room!.Players.ContainsKey(2) != forGood, "the player gone");
        rig.Steps(20);

        var joiner = rig.Connect("joiner");
        joiner.Client.JoinRoom("1234");
        rig.Until(() => joiner.Client.State == ClientState.InRoom, "the joiner in");
        rig.Steps(20);
        var madeThere = Enumerable.Range(made, 3).Count(id => joiner.SawStart($"instantiated {id}"));
        Assert.Equal(stays ? 3 : 0, madeThere);
        Assert.Equal(stays ? 1 : 0, joiner.Calls.Count);
        Assert.Equal(stays ? 0 : 3, Enumerable.Range(made, 3).Count(id => master.Saw($"destroyed {id} by 2")));
        // The master's object stays, with the player while its seat is kept, else with the room.
        Assert.True(joiner.SawStart($"instantiated {tile}"));
        Assert.Equal(forGood ? $"owner {tile} 0" : $"owner {tile} 2", joiner.Lines.Last(l => l.StartsWith($"owner {tile}", StringComparison.Ordinal)));
        Assert.Null(master.LastCause);
    }

    /// <summary>
    /// What players gone for good leave to the table is held by the room's own share: a second leaver's
    /// objects stay as far as that share has room, the oldest first, and the rest are destroyed.
    /// </summary>
    [Fact]
    public void The_room_keeps_what_players_gone_for_good_left_as_far_as_its_share_holds_it()
    {
        var rig = new MemoryRig(settings: Shares());
        var (master, first, second) = rig.Room("1234", "master", "first", "second") switch { var p => (p[0], p[1], p[2]) };
        var most = ObjectsInAShare * 2 / 3;
        Create(first, ViewIds.First(2), most);
        Create(second, ViewIds.First(3), most);
        rig.Until(() => master.Lines.Count(l => l.StartsWith("instantiated", StringComparison.Ordinal)) == 2 * most, "every object made");
        first.Client.LeaveRoom(becomeInactive: false);
        rig.Until(() => !master.Client.Room!.Players.ContainsKey(2), "the first gone");
        second.Client.LeaveRoom(becomeInactive: false);
        rig.Until(() => !master.Client.Room!.Players.ContainsKey(3), "the second gone");
        rig.Steps(20);

        Assert.DoesNotContain(master.Lines, l => l.StartsWith("destroyed 2", StringComparison.Ordinal));
        var destroyed = master.Lines.Where(l => l.StartsWith("destroyed 3", StringComparison.Ordinal))
            .Select(l => int.Parse(l.Split(' ')[1]) - ViewIds.First(3)).ToList();
        Assert.InRange(destroyed.Count, 1, most - 1);
        Assert.Equal(Enumerable.Range(most - destroyed.Count, destroyed.Count), destroyed);
        Assert.Null(master.LastCause);
    }
}
