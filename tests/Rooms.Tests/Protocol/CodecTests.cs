/*
 * Checks the message codec in both directions: what Encode writes must come back unchanged through
 * TryDecodeClient or TryDecodeServer, and bytes that are no valid client message must be refused
 * with an error text. Arguments and properties travel as plain objects, so the round trips compare
 * the type as well as the value. The last test pins message numbers as literals, which a round
 * trip cannot check.
 */
using System.Numerics;
using MahjongTable.Rooms.Protocol;

namespace MahjongTable.Rooms.Tests.Protocol;

public sealed class CodecTests
{
    /// <summary>
    /// Extremes and empty arrays stand beside plain values: an empty int[] and an empty string[]
    /// can come back as themselves only if the frame carries the element type.
    /// </summary>
    public static TheoryData<object?> Values => new()
    {
        null, 0, -1, int.MaxValue, int.MinValue, 0.0001f, -3.5f, true, false, "", "Mahjong11a", "漢字",
        new[] { 1, -2, 3 }, new[] { 0.5f, 1e-8f }, new[] { true, false }, new[] { "a", "" }, Array.Empty<int>(), Array.Empty<string>(),
        new Vector3(1, -2, 0.0062f), new Quaternion(0, 0.7071068f, 0, 0.7071068f),
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_type_comes_back_with_its_type_and_value(object? value)
    {
        // The brackets make the value the single argument, so an array stays one argument instead
        // of becoming the argument list.
        var frame = MessageCodec.Encode(new Call(3, "M", CallTarget.Others, [value]));
        Assert.True(MessageCodec.TryDecodeClient(frame, out var decoded, out var error), error);
        var back = Assert.IsType<Call>(decoded).Args[0];
        // Types are compared on their own, since two empty arrays of different types have no
        // elements to tell them apart. For null both sides are null.
        Assert.Equal(value?.GetType(), back?.GetType());
        Assert.Equal(value, back);
    }

    [Fact]
    public void Properties_keep_their_keys_and_typed_values()
    {
        // The null entry must arrive as a key holding null, not as a missing key.
        var properties = new Dictionary<string, object?> { ["IsPlayerReady"] = true, ["PlayerLives"] = 3, ["gone"] = null };
        var frame = MessageCodec.Encode(new PlayerPropertiesChanged(2, "ann~1.2", properties));
        Assert.True(MessageCodec.TryDecodeServer(frame, out var decoded, out _));
        Assert.Equal(properties, Assert.IsType<PlayerPropertiesChanged>(decoded).Changes);
    }

    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "empty", [] },
        { "truncated", MessageCodec.Encode(new Ping(123456))[..^1] },
        { "a server message sent by a client", MessageCodec.Encode(new Welcome(1)) },
        { "an array claiming more items than the frame holds", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0xdd, 0x7f, 0xff, 0xff, 0xff] },
        { "a 64-bit float", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0xcb, 0, 0, 0, 0, 0, 0, 0, 0] },
        { "a whole number beyond 32 bits", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0xcf, 1, 0, 0, 0, 0, 0, 0, 0] },
        { "a NaN float", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0xca, 0x7f, 0xc0, 0, 0] },
        { "a call target that does not exist", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x09, 0x90] },
        { "a vector extension of the wrong length", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0xd6, 0x01, 0, 0, 0, 0] },
        { "a map where arguments belong", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x80] },
        { "nested arrays", [0x92, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0x91, 0x91, 0x01] },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void A_frame_that_is_not_a_well_formed_message_is_refused_without_throwing(string what, byte[] frame)
    {
        Assert.False(MessageCodec.TryDecodeClient(frame, out _, out var error), what);
        Assert.NotEmpty(error);
    }

    [Fact]
    public void The_wire_ids_of_messages_are_fixed()
    {
        // Index 1 holds the message number. Renumbering would change encoding and decoding
        // together and leave the round trips passing, so the number is written out here.
        Assert.Equal(0x0b, MessageCodec.Encode(new Call(1, "M", CallTarget.Others, []))[1]);
        Assert.Equal(0x42, MessageCodec.Encode(new Joined(new RoomState("1", new RoomOptions(4, 0, false), "", 1, []), 1, []))[1]);
    }
}
