/*
 * Checks how sides reserve tiles and how a tile travels to its place. TileReservation settles
 * rival grabs by timestamp and side, so that each order of arrival ends with the same holder, and
 * lets a side hold one tile at a time. TravelToPosition is started with a target and a transform,
 * then moved on by Update or finished at once by Cancel.
 */
using System.Numerics;
using MahjongTable.Engine;
using MahjongTable.Game.Tiles;

namespace MahjongTable.Game.Tests.Tiles;

public class TileReservationTests
{
    /// <summary>Two sides grab tile 7 (side, timestamp each), in both orders of arrival; the side that holds it.</summary>
    [Theory]
    [InlineData(1, 1000, 2, 990, 2)]
    [InlineData(1, 500, 3, 500, 1)]
    [InlineData(3, 500, 0, 500, 0)]
    [InlineData(1, 1000, 2, 20001000, 2)]
    [InlineData(1, int.MaxValue - 5, 2, int.MinValue + 5, 1)]
    public void The_earlier_grab_wins_whatever_order_the_messages_arrive_in(int sideA, int timeA, int sideB, int timeB, int winner)
    {
        // Equal times go to the lower side. Times are compared by their wrapped difference: from
        // int.MaxValue - 5 to int.MinValue + 5 is 11, so side 1 is earlier. A gap of 20,000,000
        // goes to the later grab instead.
        foreach (var aFirst in new[] { true, false })
        {
            var reservation = new TileReservation();
            if (aFirst) reservation.ReservePlease(7, sideA, timeA);
            reservation.ReservePlease(7, sideB, timeB);
            if (!aFirst) reservation.ReservePlease(7, sideA, timeA);

            Assert.Equal(winner, reservation.HolderOf(7));
            Assert.True(reservation.ReservedForSide(7, winner));
            Assert.False(reservation.ReservedForSide(7, winner == sideA ? sideB : sideA));
        }
    }

    [Fact]
    public void A_side_holds_one_tile_and_a_late_release_changes_nothing()
    {
        var reservation = new TileReservation();
        reservation.ReservePlease(7, 1, 100);
        // Reserving tile 8 gives up tile 7, without a release being sent.
        reservation.ReservePlease(8, 1, 200);
        Assert.False(reservation.ReservedForSomebody(7));
        Assert.True(reservation.ReservedForSide(8, 1));

        // The release names a tile that side 1 no longer holds, so its hold on 8 must survive.
        reservation.ReleasePlease(7, 1);
        Assert.True(reservation.ReservedForSide(8, 1));
        reservation.ReleasePlease(8, 1);
        Assert.False(reservation.ReservedForSomebody(8));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(7, 4)]
    [InlineData(7, -1)]
    public void Indexes_and_sides_out_of_range_reserve_nothing(int tileIdx, int side)
    {
        var reservation = new TileReservation();
        reservation.ReservePlease(tileIdx, side, 1);
        reservation.ReleasePlease(tileIdx, side);
        // -1 stands for no holder, and is also the answer for an index out of range.
        Assert.Equal(-1, reservation.HolderOf(tileIdx));
        Assert.Equal(-1, reservation.HolderOf(7));
    }

    [Fact]
    public void A_travel_starts_slowly_and_ends_at_its_target()
    {
        var device = new Device(new DeviceOptions { Name = "travel" });
        // The game object below is created inside the device's scope, so this comes first.
        using var scope = device.Enter();
        var tile = new GameObject("tile");
        tile.Transform.Position = new Vector3(0, 0.05f, -0.1f);
        var travel = new TravelToPosition();
        var target = new Vector3(0, 0.0062f, -0.23f);
        travel.Start(target, tile.Transform);

        travel.Update(0.2f);
        // An eighth of the way after 0.2, yet all of it by 0.45: at an even speed at least 0.44
        // would be done by now.
        var eighth = new Vector3(0, 0.05f, -0.1f) + (target - new Vector3(0, 0.05f, -0.1f)) / 8;
        Assert.True(Vector3.Distance(eighth, tile.Transform.Position) < 1e-6f);
        travel.Update(0.25f);
        // Compared exactly: the last update must set the target itself and not overshoot it.
        Assert.Equal(target, tile.Transform.Position);
        Assert.False(travel.IsTravelling);

        tile.Transform.Position = Vector3.Zero;
        travel.Start(target, tile.Transform);
        travel.Cancel();
        // Cancelling jumps to the target; the tile does not stay where it was.
        Assert.Equal(target, tile.Transform.Position);
    }
}
