/*
 * Checks that a newcomer learns the owners that differ from the initial ones, and nothing about
 * the others. The test changes owners by transfer, by request and by a creator's departure, then
 * lets either a new player join or an earlier one rejoin, and compares the owner lines that player
 * records.
 */
using System.Numerics;
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

/// <summary>A player who comes in after objects changed hands learns their current owners.</summary>
public sealed class OwnershipReplayTests
{
    const int SceneObject = 7;
    const int UntouchedSceneObject = 8;
    static readonly int Tile = ViewIds.First(1);
    static readonly int TileKeptByItsCreator = ViewIds.First(1) + 1;
    static readonly int TileOfTheLeaver = ViewIds.First(3);

    [Theory]
    [InlineData("joiner")]
    [InlineData("rejoiner")]
    public void Every_object_reaches_a_newcomer_with_its_current_owner(string who)
    {
        var rig = new MemoryRig();
        var players = rig.Room("1234", "a", "b", "c");
        var (a, b, c) = (players[0], players[1], players[2]);
        a.Client.Instantiate(Tile, "Mahjong11", Vector3.Zero, Quaternion.Identity, []);
        a.Client.Instantiate(TileKeptByItsCreator, "Mahjong12", Vector3.Zero, Quaternion.Identity, []);
        c.Client.Instantiate(TileOfTheLeaver, "Mahjong13", Vector3.Zero, Quaternion.Identity, []);
        rig.Steps(10);
        // Actor 2 is b, which thus ends up owning a tile it did not create and a scene object.
        a.Client.TransferOwnership(Tile, 2);
        b.Client.RequestOwnership(SceneObject);
        rig.Steps(10);
        // c created its tile as actor 3; leaving for good hands it to the room.
        c.Client.LeaveRoom(becomeInactive: false);
        rig.Until(() => a.Saw("owner 3000001 0"), "c's tile passed to the room");

        ClientRecorder newcomer;
        if (who == "joiner")
        {
            newcomer = rig.Connect("d");
            newcomer.Client.JoinRoom("1234");
        }
        else
        {
            newcomer = b;
            b.Client.LeaveRoom(becomeInactive: true);
            // The lines may be cleared only after the departure is recorded; clearing drops the
            // owner lines b saw live, so those found later come from the replay.
            rig.Until(() => b.Saw("left"), "b left");
            b.Clear();
            b.Client.RejoinRoom("1234");
        }
        rig.Until(() => newcomer.Client.State == ClientState.InRoom, "in the room");
        rig.Steps(10);

        // The lines are sorted as text because their order among themselves is not under test;
        // "owner 7" therefore follows "owner 3000001".
        var owners = newcomer.Lines.Where(l => l.StartsWith("owner", StringComparison.Ordinal)).Order(StringComparer.Ordinal);
        Assert.Equal([$"owner {Tile} 2", $"owner {TileOfTheLeaver} 0", $"owner {SceneObject} 2"], owners);
        var lines = newcomer.Lines.ToList();
        Assert.True(lines.IndexOf($"owner {Tile} 2") > lines.FindIndex(l => l.StartsWith($"instantiated {Tile}", StringComparison.Ordinal)),
            "the owner follows the object's creation");
        // Objects that still have their first owner must cause no owner line, so the replay names
        // only what changed.
        Assert.DoesNotContain(newcomer.Lines, l => l.StartsWith($"owner {TileKeptByItsCreator}", StringComparison.Ordinal) ||
                                                   l.StartsWith($"owner {UntouchedSceneObject}", StringComparison.Ordinal));
    }
}
