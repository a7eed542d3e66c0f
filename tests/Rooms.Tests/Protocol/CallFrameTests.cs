/*
 * Holds CallFrame.TryRead against the full decoder of MessageCodec, over tables of frames, a
 * seeded run of damaged ones and a room. Rows of WellFormed must give Read, Malformed Refused and
 * OtherShapes OtherShape; the first two tables and the damaged frames also go through
 * AssertReadersAgree, which hands a frame that was read on to AssertRelayed. Rows are built by
 * CallOf, which encodes a real Call, by RawCall, which joins raw MessagePack fields so that one
 * can be wrong while the others stay valid, or byte by byte where the outer shape itself differs.
 */
using System.Numerics;
using System.Text;
using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;
using MahjongTable.Rooms.Tests.Support;

namespace MahjongTable.Rooms.Tests.Protocol;

/// <summary>
/// The server reads a call in place instead of decoding it. Every frame here goes through both readers,
/// which must agree: what the in-place reader reads, the full one accepts with the same object, target,
/// method and argument count, and its relayed frame is the call the receivers would otherwise get.
/// </summary>
public sealed class CallFrameTests
{
    /// <summary>
    /// Used both as a row of WellFormed and as an original for the damaged calls, so a kind of
    /// argument added here is covered by both tests. The ends of the int range and the empty arrays
    /// and text are there for their edge encodings.
    /// </summary>
    static readonly object?[] EveryKind =
    [
        null, 0, -1, int.MaxValue, int.MinValue, 0.0001f, -3.5f, true, false, "", "Mahjong11a", "漢字", new[] { 1, -2, 3 },
        new[] { 0.5f, 1e-8f }, new[] { true, false }, new[] { "a", "" }, Array.Empty<int>(), Array.Empty<string>(),
        new Vector3(1, -2, 0.0062f), new Quaternion(0, 0.7071068f, 0, 0.7071068f),
    ];

    /// <summary>
    /// What this returns is the encoder's own output, so its frames can also meet the byte
    /// comparison at the end of AssertRelayed, which hand-written longer forms skip.
    /// </summary>
    static byte[] CallOf(int viewId, string method, CallTarget target, params object?[] args) =>
        MessageCodec.Encode(new Call(viewId, method, target, args));

    /// <summary>A call of the shape clients send, [11, [object, method, target, arguments]], from its fields' raw bytes.</summary>
    static byte[] RawCall(byte[] viewId, byte[] method, byte[] target, byte[] arguments) =>
        [0x92, 0x0b, 0x94, .. viewId, .. method, .. target, .. arguments];

    /// <summary>
    /// Valid fields in their shortest form, to fill the places a RawCall row does not test: the
    /// number 1, the text "M", target 0 and an empty array.
    /// </summary>
    static readonly byte[] One = [0x01];
    static readonly byte[] NameM = [0xa1, 0x4d];
    static readonly byte[] ToOthers = [0x00];
    static readonly byte[] NoArguments = [0x90];

    /// <summary>
    /// Wraps the bytes as an array of one, so they must encode exactly one value. With more or
    /// fewer, a malformed row would be refused for another reason than the one it names.
    /// </summary>
    static byte[] Arguments(params byte[] values) => [0x91, .. values];

    /// <summary>
    /// Arrays of one inside each other around a zero: Nested(2) is 91 91 00. At 60,000 levels a
    /// reader that recursed without a bound could exhaust the stack, which ends the whole test
    /// process instead of failing one row.
    /// </summary>
    static byte[] Nested(int depth) => [.. Enumerable.Repeat((byte)0x91, depth), 0x00];

    /// <summary>
    /// Well formed means readable, not allowed. Forty arguments or an empty, overlong or
    /// control-character name must still be read, because such limits are checked apart from the
    /// reading. The rows in longer forms hold the same values in more bytes, d2 00 00 00 01 being
    /// still 1, so a reader must go by the value and not by the type code.
    /// </summary>
    public static TheoryData<string, byte[]> WellFormed => new()
    {
        { "a tile's new tag", CallOf(ViewIds.First(3) + 17, "updateTagMsg", CallTarget.AllViaServer,
            42, "Player1Hand", new Vector3(0.1f, 0.0062f, -0.23f), -123456789, 0) },
        { "every kind of value", CallOf(5, "M", CallTarget.Others, EveryKind) },
        { "no arguments, cached", CallOf(int.MaxValue, "RestoreGameDataPlease", CallTarget.AllViaServerCached) },
        { "more arguments than a call may have", CallOf(1, "M", CallTarget.Others, Enumerable.Range(0, 40).Cast<object?>().ToArray()) },
        { "a name longer than a name may be", CallOf(1, new string('m', 200), CallTarget.Others) },
        { "an empty name", CallOf(1, "", CallTarget.Others) },
        { "a name with a control character", CallOf(1, "up\u0001date", CallTarget.Others) },
        { "a name with a C1 control character", CallOf(1, "up\u0085date", CallTarget.Others) },
        { "a name outside the plane of most text", CallOf(1, "🀄🀅", CallTarget.Others) },
        { "a name in bytes that are not UTF-8", RawCall(One, [0xa4, 0x4d, 0xff, 0xc3, 0x28], ToOthers, NoArguments) },
        { "a name cut inside a character", RawCall(One, [0xa2, 0x4d, 0xe6], ToOthers, NoArguments) },
        { "numbers in longer forms than they need", RawCall([0xd2, 0, 0, 0, 1], [0xd9, 0x01, 0x4d], [0xcc, 0x01], [0xdc, 0, 1, 0xd0, 0x05]) },
        { "the call's id in a longer form", [0x92, 0xd2, 0, 0, 0, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x90] },
    };

    /// <summary>
    /// A row should break one rule and keep the rest valid. Mind the byte order: a plain
    /// MessagePack float has its high byte first, so NaN is ca 7f c0 00 00, while the extension
    /// payloads hold theirs low byte first and the same NaN is 00 00 c0 7f. Some rows claim far
    /// more than they hold, such as an array of 2,147,483,647 arguments with no byte behind it, so
    /// a stated length has to be checked against the frame.
    /// </summary>
    public static TheoryData<string, byte[]> Malformed => new()
    {
        { "an object id that is text", RawCall(NameM, NameM, ToOthers, NoArguments) },
        { "an object id beyond 32 bits", RawCall([0xcf, 1, 0, 0, 0, 0, 0, 0, 0], NameM, ToOthers, NoArguments) },
        { "a nil name", RawCall(One, [0xc0], ToOthers, NoArguments) },
        { "a name that is a number", RawCall(One, One, ToOthers, NoArguments) },
        { "a name in binary", RawCall(One, [0xc4, 0x01, 0x4d], ToOthers, NoArguments) },
        { "a name longer than the frame", RawCall(One, [0xda, 0x7f, 0xff, 0x4d], ToOthers, NoArguments) },
        { "a target that does not exist", RawCall(One, NameM, [0x09], NoArguments) },
        { "a negative target", RawCall(One, NameM, [0xff], NoArguments) },
        { "a target beyond a byte", RawCall(One, NameM, [0xcd, 0x01, 0x00], NoArguments) },
        { "a nil target", RawCall(One, NameM, [0xc0], NoArguments) },
        { "nil arguments", RawCall(One, NameM, ToOthers, [0xc0]) },
        { "a map where arguments belong", RawCall(One, NameM, ToOthers, [0x80]) },
        { "more arguments than the frame holds", RawCall(One, NameM, ToOthers, [0xdd, 0x7f, 0xff, 0xff, 0xff]) },
        { "arguments cut short", RawCall(One, NameM, ToOthers, [0x92, 0x01]) },
        { "a map argument", RawCall(One, NameM, ToOthers, Arguments(0x80)) },
        { "a binary argument", RawCall(One, NameM, ToOthers, Arguments(0xc4, 0x01, 0x00)) },
        { "a 64-bit float", RawCall(One, NameM, ToOthers, Arguments(0xcb, 0, 0, 0, 0, 0, 0, 0, 0)) },
        { "a NaN float", RawCall(One, NameM, ToOthers, Arguments(0xca, 0x7f, 0xc0, 0, 0)) },
        { "an infinite float", RawCall(One, NameM, ToOthers, Arguments(0xca, 0x7f, 0x80, 0, 0)) },
        { "a whole number beyond 32 bits", RawCall(One, NameM, ToOthers, Arguments(0xcf, 1, 0, 0, 0, 0, 0, 0, 0)) },
        { "an unknown extension", RawCall(One, NameM, ToOthers, Arguments(0xd4, 0x09, 0x00)) },
        { "a vector of the wrong length", RawCall(One, NameM, ToOthers, Arguments(0xd6, 0x01, 0, 0, 0, 0)) },
        { "a quaternion with an infinite part", RawCall(One, NameM, ToOthers,
            Arguments(0xd8, 0x02, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0x80, 0x7f, 0, 0, 0, 0)) },
        { "a float array of five bytes", RawCall(One, NameM, ToOthers, Arguments(0xc7, 0x05, 0x04, 0, 0, 0, 0, 0)) },
        { "a float array with a NaN", RawCall(One, NameM, ToOthers, Arguments(0xd6, 0x04, 0, 0, 0xc0, 0x7f)) },
        { "a bool of 2", RawCall(One, NameM, ToOthers, Arguments(0xd4, 0x05, 0x02)) },
        { "a plain array of numbers", RawCall(One, NameM, ToOthers, Arguments(0x91, 0x01)) },
        { "arrays nested far deeper than any reader goes", RawCall(One, NameM, ToOthers, Arguments(Nested(60_000))) },
        { "bytes after the call", [.. CallOf(1, "M", CallTarget.Others, 1), 0x00] },
        { "a call cut short", CallOf(1, "updateTagMsg", CallTarget.Others, 1, "x")[..^1] },
    };

    /// <summary>Frames the in-place reader leaves to the full one: other messages, and calls of another shape.</summary>
    public static TheoryData<string, byte[]> OtherShapes => new()
    {
        { "a ping", MessageCodec.Encode(new Ping(123456)) },
        { "a field the reader does not know", [0x92, 0x0b, 0x95, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0x05, 0xc3] },
        { "an unknown field nested far deeper than any reader goes", [0x92, 0x0b, 0x95, 0x01, 0xa1, 0x4d, 0x00, 0x90, .. Nested(60_000)] },
        { "a call of three fields", [0x92, 0x0b, 0x93, 0x01, 0xa1, 0x4d, 0x00] },
        { "a message of three parts", [0x93, 0x0b, 0x94, 0x01, 0xa1, 0x4d, 0x00, 0x90, 0x00] },
        { "nothing", [] },
        { "a nil", [0xc0] },
    };

    [Theory]
    [MemberData(nameof(WellFormed))]
    public void A_call_as_clients_send_it_is_read_in_place_as_the_full_reader_reads_it(string what, byte[] frame)
    {
        // The comparison sits inside Assert.True so that a failure shows the row's name and the
        // reader's own error.
        Assert.True(CallFrame.TryRead(frame, out _, out var error) == CallFrameReading.Read, what + ": " + error);
        AssertReadersAgree(frame);
    }

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_call_is_refused_by_both_readers(string what, byte[] frame)
    {
        // Checked before the readers are compared, since AssertReadersAgree asserts nothing for
        // OtherShape: a malformed call that was merely passed on would go unnoticed there.
        Assert.True(CallFrame.TryRead(frame, out _, out var error) == CallFrameReading.Refused, what);
        Assert.NotEmpty(error);
        AssertReadersAgree(frame);
    }

    [Theory]
    [MemberData(nameof(OtherShapes))]
    public void Another_shape_is_left_to_the_full_reader(string what, byte[] frame)
    {
        // OtherShape is no verdict on the frame: the rows hold a valid ping as well as an empty
        // frame. There is nothing to compare, so AssertReadersAgree is not called.
        Assert.True(CallFrame.TryRead(frame, out _, out _) == CallFrameReading.OtherShape, what);
    }

    [Fact]
    public void Thousands_of_damaged_calls_are_read_alike_by_both_readers()
    {
        // The fixed seed repeats the same frames in each run, so a failure can be reproduced and
        // the counts at the end hold. Changing the originals, the telling bytes or the order of
        // the draws changes the frames, and with them the counts.
        var random = new Random(1919);
        byte[][] originals =
        [
            CallOf(ViewIds.First(2) + 3, "updateTagMsg", CallTarget.AllViaServer, 42, "Player1Hand", new Vector3(0.1f, 0.0062f, -0.23f), 1, 0),
            CallOf(7, "SetAsidePlease", CallTarget.AllViaServerCached, EveryKind),
            CallOf(1, "漢字", CallTarget.Others, new[] { "a", "b" }, new[] { true }, new[] { 1.5f }, new Quaternion(1, 0, 0, 0)),
        ];
        // Bytes that mean something to a reader: type codes, lengths, ends of ranges.
        byte[] telling = [0x00, 0x01, 0x02, 0x0b, 0x7f, 0x80, 0x90, 0x91, 0x9f, 0xa0, 0xbf, 0xc0, 0xc2, 0xc3, 0xc4, 0xca, 0xcb, 0xcc,
            0xcd, 0xce, 0xcf, 0xd0, 0xd2, 0xd4, 0xd6, 0xd8, 0xd9, 0xdc, 0xdd, 0xde, 0xe0, 0xff];
        // Counts the outcomes, because agreement alone would prove little if nearly all frames
        // fell to OtherShape, where nothing is compared.
        var readings = new Dictionary<CallFrameReading, int>();
        for (var i = 0; i < 6000; i++)
        {
            // ToList copies, so the damage does not carry over to later rounds; the three
            // originals take turns, 2000 rounds each.
            var frame = originals[i % originals.Length].ToList();
            // One to three changes, fewer if a cut or removal empties the frame, since an empty
            // one has no position to change.
            for (var change = random.Next(1, 4); change > 0 && frame.Count > 0; change--)
            {
                var at = random.Next(frame.Count);
                // One draw in three takes any byte, the others a telling one, as purely random
                // bytes would seldom hit a type code that matters at that place.
                var value = random.Next(3) == 0 ? (byte)random.Next(256) : telling[random.Next(telling.Length)];
                switch (random.Next(4))
                {
                    case 0: frame[at] = value; break;
                    case 1: frame.Insert(at, value); break;
                    case 2: frame.RemoveAt(at); break;
                    // Cuts the frame from the chosen position on: at 7 the bytes 0 to 6 remain, at
                    // 0 nothing does.
                    default: frame.RemoveRange(at, frame.Count - at); break;
                }
            }
            // No outcome is expected of a single frame, as damage may leave a valid call, for
            // instance with another number in it; the readers only have to agree.
            var reading = AssertReadersAgree([.. frame]);
            readings[reading] = readings.GetValueOrDefault(reading) + 1;
        }
        // Most damage lands past the call's head, so the in-place reader decides most frames itself.
        Assert.True(readings.GetValueOrDefault(CallFrameReading.Read) > 300 && readings.GetValueOrDefault(CallFrameReading.Refused) > 3000,
            string.Join(", ", readings));
    }

    [Fact]
    public void A_call_of_either_shape_reaches_the_room_as_the_same_call()
    {
        var host = new RoomHost();
        var (a, _) = RecordingLink.Connect(host, "a");
        var (b, toB) = RecordingLink.Connect(host, "b");
        // Player a creates the room and so is sender 1 in the assertion below; b can join only
        // once the room exists.
        a.Receive(MessageCodec.Encode(new CreateRoom("1234", new RoomOptions(4, 0, false), new Dictionary<string, object?>())));
        b.Receive(MessageCodec.Encode(new JoinRoom("1234", new Dictionary<string, object?>(), 0, [])));

        a.Receive(CallOf(1, "M", CallTarget.Others, 5));
        // The same call with a fifth field that the in-place reader does not know, so it takes the
        // way through the full reader. The first call is read in place.
        a.Receive(new byte[] { 0x92, 0x0b, 0x95, 0x01, 0xa1, 0x4d, 0x00, 0x91, 0x05, 0xc3 });

        var calls = toB.Received.OfType<CallReceived>().ToList();
        Assert.Equal(2, calls.Count);
        // Single also fails if the unknown field had slipped in among the arguments.
        Assert.All(calls, c => Assert.Equal((1, 1, "M", 5), (c.Sender, c.ViewId, c.Method, (int)c.Args.Single()!)));
    }

    /// <summary>
    /// Reads the frame both ways. What the in-place reader reads, the full one accepts as the same call;
    /// what it refuses, the full one refuses; the rest the full reader decides alone.
    /// </summary>
    static CallFrameReading AssertReadersAgree(byte[] frame)
    {
        var accepted = MessageCodec.TryDecodeClient(frame, out var message, out var fullError);
        var reading = CallFrame.TryRead(frame, out var call, out var error);
        // At most 64 bytes, or 128 hex digits, go into a failure message, as some frames are
        // 60,000 bytes long.
        var bytes = Convert.ToHexString(frame.AsSpan(0, Math.Min(frame.Length, 64)));
        switch (reading)
        {
            case CallFrameReading.Read:
                Assert.True(accepted, $"read in place but refused in full ({fullError}): {bytes}");
                var decoded = Assert.IsType<Call>(message);
                // The in-place reader is asked only for the number of arguments; their values are
                // compared after the relay, in AssertRelayed.
                Assert.Equal((decoded.ViewId, decoded.Target, decoded.Args.Length), (call.ViewId, call.Target, call.ArgumentCount));
                // The reader's text is its UTF-8 decoded with a bad sequence replaced, which the name check sees too.
                Assert.Equal(decoded.Method, Encoding.UTF8.GetString(call.MethodUtf8));
                // The name check exists for text and for UTF-8 bytes, and both must give the same
                // answer. The lengths tell ways of counting apart: "漢字" is 2 characters but 6
                // bytes, so at 3 a check that counted bytes would differ from one that counted
                // characters.
                foreach (var longest in new[] { 1, 3, 64 })
                    Assert.Equal(RoomServerSettings.IsPlainText(decoded.Method, longest), RoomServerSettings.IsPlainText(call.MethodUtf8, longest));
                AssertRelayed(frame, call, decoded);
                break;
            case CallFrameReading.Refused:
                Assert.False(accepted, $"refused in place ({error}) but accepted in full: {bytes}");
                break;
        }
        // OtherShape passes the switch without an assertion; the caller decides whether that
        // outcome is acceptable.
        return reading;
    }

    /// <summary>The relayed frame is the call with its sender and time, byte for byte the server's own encoding when the call came in its shortest form.</summary>
    static void AssertRelayed(byte[] frame, CallFrame call, Call decoded)
    {
        // The buffer is exactly as long as the computed length, so the length and the writing must
        // be given the same call, sender and time. Sender 3 and time -5 return in the assertions
        // below and have to change together; the negative time also covers the sign.
        var relayed = new byte[MessageCodec.RelayedCallLength(call, 3, -5)];
        MessageCodec.WriteRelayedCall(call, 3, -5, relayed);
        Assert.True(MessageCodec.TryDecodeServer(relayed, out var received, out var error), error);
        var back = Assert.IsType<CallReceived>(received);
        Assert.Equal((3, -5, decoded.ViewId, decoded.Method), (back.Sender, back.ServerTime, back.ViewId, back.Method));
        // Here the argument values themselves are checked, after the way a receiver would decode
        // them.
        Assert.Equal(decoded.Args, back.Args);
        // Holds when the frame is what the encoder would write for this call. With a longer form,
        // such as d0 05 for 5, the frames differ and the decoded values above are the whole check.
        if (frame.SequenceEqual(MessageCodec.Encode(decoded)))
            Assert.Equal(MessageCodec.Encode(new CallReceived(3, -5, decoded.ViewId, decoded.Method, decoded.Args)), relayed);
    }
}
