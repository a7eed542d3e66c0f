/*
 * Passes one call each way between two players on the in-memory rig, as a quick check that
 * joining, argument encoding and relaying work together.
 */
using MahjongTable.Rooms.Client;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Service;

public sealed class MemorySmokeTests
{
    [Fact]
    public void Two_players_exchange_calls()
    {
        var rig = new MemoryRig();
        var players = rig.Room("1234", "a", "b");
        var (a, b) = (players[0], players[1]);
        // The arguments mix types, with a null and an array, so each must survive encoding.
        a.Client.Call(1, "Hello", CallTarget.Others, [1, 2.5f, "x", null, new[] { 1, 2 }]);
        b.Client.Call(1, "Back", CallTarget.AllViaServer, [true]);
        rig.Steps(20);
        Assert.Contains("call 1 Hello(1,2.5,x,null,[1 2]) from 1", b.Lines);
        Assert.Contains("call 1 Back(True) from 2", a.Lines);
        Assert.Contains("call 1 Back(True) from 2", b.Lines);
        Assert.True(a.Client.IsMaster);
        Assert.Equal(ClientState.InRoom, b.Client.State);
    }
}
