using System.Buffers;
using MessagePack;
using MessagePack.Formatters;

namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// Turns protocol messages into frames and back. Every frame is one message: its id and its fields.
/// Reading is the boundary where hostile input is stopped: a frame that is not a well-formed message
/// of the expected direction gives false, never a half-read message.
/// </summary>
public static class MessageCodec
{
    /// <summary>The longest frame either end sends or accepts, in bytes.</summary>
    public const int MAX_FRAME_BYTES = 64 * 1024;

    /// <summary>
    /// How much longer a relayed call or creation is than the one the client sent (the server adds the
    /// sender, its time and the owner); a client keeps its calls this much under the frame bound.
    /// </summary>
    public const int RELAY_HEADROOM_BYTES = 16;

    /// <summary>The wire id of <see cref="CallReceived"/>, as its union key on <see cref="IServerMessage"/> gives it.</summary>
    const int CALL_RECEIVED_ID = 77;

    /// <summary>The fields of a relayed call: the sender and the time, then the object, method and arguments.</summary>
    const int CALL_RECEIVED_FIELDS = 5;

    /// <summary>Where a relayed call's head is put together on this thread before it is copied into its frame.</summary>
    [ThreadStatic] static ArrayBufferWriter<byte>? _relayScratch;

    internal static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(StrictResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(16));

    /// <summary>The reader of a call's target, the one the full reader uses, so that both accept the same targets.</summary>
    internal static readonly IMessagePackFormatter<CallTarget> TargetFormatter = StrictResolver.Instance.GetFormatter<CallTarget>()!;

    public static byte[] Encode(IClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    public static byte[] Encode(IServerMessage message) => MessagePackSerializer.Serialize(message, Options);

    /// <summary>The length of the frame <see cref="WriteRelayedCall"/> writes for the call.</summary>
    public static int RelayedCallLength(in CallFrame call, int sender, int serverTime) =>
        RelayedCallHead(sender, serverTime).Length + (call.TargetStart - call.ObjectStart) + (call.Frame.Length - call.ArgumentsStart);

    /// <summary>
    /// Writes the frame the receivers of a call get, made from the bytes the sender sent: the sender and
    /// the server time are written in front, the target is left out, and the object, method and
    /// arguments are copied as they came instead of being encoded again. The frame is
    /// <see cref="RelayedCallLength"/> bytes long.
    /// </summary>
    public static void WriteRelayedCall(in CallFrame call, int sender, int serverTime, Span<byte> frame)
    {
        var head = RelayedCallHead(sender, serverTime);
        var source = call.Frame.Span;
        var objectAndMethod = source[call.ObjectStart..call.TargetStart];
        head.CopyTo(frame);
        objectAndMethod.CopyTo(frame[head.Length..]);
        source[call.ArgumentsStart..].CopyTo(frame[(head.Length + objectAndMethod.Length)..]);
    }

    /// <summary>A relayed call's message id and its first fields, the sender and the time, on this thread's scratch.</summary>
    static ReadOnlySpan<byte> RelayedCallHead(int sender, int serverTime)
    {
        var scratch = _relayScratch ??= new ArrayBufferWriter<byte>();
        scratch.ResetWrittenCount();
        var writer = new MessagePackWriter(scratch);
        writer.WriteArrayHeader(2);
        writer.Write(CALL_RECEIVED_ID);
        writer.WriteArrayHeader(CALL_RECEIVED_FIELDS);
        writer.Write(sender);
        writer.Write(serverTime);
        writer.Flush();
        return scratch.WrittenSpan;
    }

    public static bool TryDecodeClient(ReadOnlyMemory<byte> frame, out IClientMessage message, out string error) =>
        TryDecode(frame, out message, out error);

    public static bool TryDecodeServer(ReadOnlyMemory<byte> frame, out IServerMessage message, out string error) =>
        TryDecode(frame, out message, out error);

    static bool TryDecode<T>(ReadOnlyMemory<byte> frame, out T message, out string error) where T : class
    {
        try
        {
            var reader = new MessagePackReader(frame);
            var decoded = MessagePackSerializer.Deserialize<T>(ref reader, Options);
            if (decoded == null || !reader.End)
            {
                message = null!;
                error = decoded == null ? "empty message" : "bytes after the message";
                return false;
            }
            message = decoded;
            error = "";
            return true;
        }
        catch (Exception e) when (IsMalformed(e))
        {
            message = null!;
            error = e.InnerException?.Message ?? e.Message;
            return false;
        }
    }

    /// <summary>What reading a malformed frame throws; anything else is a fault of this program, not of the frame.</summary>
    internal static bool IsMalformed(Exception e) => e is MessagePackSerializationException or EndOfStreamException
        or InvalidOperationException or OverflowException or ArgumentException or FormatException;
}
