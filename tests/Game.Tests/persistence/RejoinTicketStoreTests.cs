/*
 * Checks the stored form of a rejoin ticket: four lines with region, room name, actor number and
 * the token in base64. Parse returns null unless there are exactly four usable lines and the actor
 * is above 0.
 */
using MahjongTable.Game.Persistence;
using MahjongTable.Rooms.Client;

namespace MahjongTable.Game.Tests.Persistence;

public class RejoinTicketStoreTests
{
    [Fact]
    public void A_ticket_reads_back_as_it_was_kept()
    {
        var ticket = new RejoinTicket("eu", "4242", 3, [1, 2, 250, 0, 7]);
        var back = RejoinTicketStore.Parse(RejoinTicketStore.Format(ticket))!;
        Assert.Equal((ticket.Region, ticket.RoomName, ticket.Actor), (back.Region, back.RoomName, back.Actor));
        // Compared separately, since arrays inside a tuple would be equal only by reference.
        Assert.Equal(ticket.Token, back.Token);
    }

    [Theory]
    [InlineData("")]
    [InlineData("eu\n4242\n3")]
    [InlineData("eu\n4242\n3\nAQI=\nextra")]
    [InlineData("\n4242\n3\nAQI=")]
    [InlineData("eu\n4242\n0\nAQI=")]
    [InlineData("eu\n4242\n-3\nAQI=")]
    [InlineData("eu\n4242\nthree\nAQI=")]
    [InlineData("eu\n4242\n3\nnot base64!")]
    [InlineData("eu\n4242\n3\n")]
    public void A_damaged_ticket_is_none(string text) => Assert.Null(RejoinTicketStore.Parse(text));
}
