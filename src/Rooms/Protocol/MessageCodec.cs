using MessagePack;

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

    static readonly MessagePackSerializerOptions Options = MessagePackSerializerOptions.Standard
        .WithResolver(StrictResolver.Instance)
        .WithSecurity(MessagePackSecurity.UntrustedData.WithMaximumObjectGraphDepth(16));

    public static byte[] Encode(IClientMessage message) => MessagePackSerializer.Serialize(message, Options);

    public static byte[] Encode(IServerMessage message) => MessagePackSerializer.Serialize(message, Options);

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
        catch (Exception e) when (e is MessagePackSerializationException or EndOfStreamException or InvalidOperationException
                                      or OverflowException or ArgumentException or FormatException)
        {
            message = null!;
            error = e.InnerException?.Message ?? e.Message;
            return false;
        }
    }
}
