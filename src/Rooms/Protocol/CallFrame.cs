using MessagePack;

namespace MahjongTable.Rooms.Protocol;

/// <summary>
/// A call read where it lies in its frame, for the server, which relays a call without looking into
/// its arguments: the object, the target, where the method name's bytes are and how many arguments
/// there are. The arguments are checked as <see cref="ArgumentValue.Read"/> checks them but none is
/// made into an object, so a relayed call costs no allocation but its relayed frame. Only the shape
/// <see cref="MessageCodec.Encode(IClientMessage)"/> writes is read here; anything else goes to the full
/// reader, so that this reader never accepts a frame the full one refuses.
/// </summary>
public readonly struct CallFrame
{
    const int CALL_ID = 11;
    const int CALL_FIELDS = 4;
    const int UNION_FIELDS = 2;

    CallFrame(ReadOnlyMemory<byte> frame, int viewId, CallTarget target, int argumentCount, Range method, int objectStart,
        int targetStart, int argumentsStart)
    {
        Frame = frame;
        ViewId = viewId;
        Target = target;
        ArgumentCount = argumentCount;
        Method = method;
        ObjectStart = objectStart;
        TargetStart = targetStart;
        ArgumentsStart = argumentsStart;
    }

    /// <summary>The frame the call came in, valid only while the server handles it.</summary>
    public ReadOnlyMemory<byte> Frame { get; }

    public int ViewId { get; }
    public CallTarget Target { get; }
    public int ArgumentCount { get; }

    /// <summary>The method name's UTF-8 bytes (as they came: the full reader would replace a bad sequence by U+FFFD).</summary>
    public ReadOnlySpan<byte> MethodUtf8 => Frame.Span[Method];

    Range Method { get; }

    /// <summary>Where the object id starts; the method name follows it.</summary>
    internal int ObjectStart { get; }

    /// <summary>Where the target starts, which the relayed call leaves out.</summary>
    internal int TargetStart { get; }

    /// <summary>Where the arguments start; they run to the end of the frame.</summary>
    internal int ArgumentsStart { get; }

    /// <summary>
    /// Reads a frame as [call id, [object, method, target, arguments]], stepping through it as the full
    /// reader would. Up to the call's four-field header nothing is decided: any other shape, however
    /// malformed, is left to the full reader. From there on the full reader would read exactly these
    /// values in this order, so a value it refuses is refused here.
    /// </summary>
    public static CallFrameReading TryRead(ReadOnlyMemory<byte> frame, out CallFrame call, out string error)
    {
        call = default;
        error = "";
        var reader = new MessagePackReader(frame);
        if (!IsCallOfFourFields(ref reader)) return CallFrameReading.OtherShape;
        try
        {
            var objectStart = (int)reader.Consumed;
            var viewId = reader.ReadInt32();
            if (reader.IsNil) throw new MessagePackSerializationException("nil where a String belongs");
            var methodLength = (int)reader.ReadStringSequence()!.Value.Length;
            var method = ((int)reader.Consumed - methodLength)..(int)reader.Consumed;
            var targetStart = (int)reader.Consumed;
            var target = MessageCodec.TargetFormatter.Deserialize(ref reader, MessageCodec.Options);
            var argumentsStart = (int)reader.Consumed;
            var count = reader.ReadArrayHeader();
            for (var i = 0; i < count; i++)
                ArgumentValue.Check(ref reader);
            if (!reader.End)
            {
                error = "bytes after the message";
                return CallFrameReading.Refused;
            }
            call = new CallFrame(frame, viewId, target, count, method, objectStart, targetStart, argumentsStart);
            return CallFrameReading.Read;
        }
        catch (Exception e) when (MessageCodec.IsMalformed(e))
        {
            error = e.Message;
            return CallFrameReading.Refused;
        }
    }

    /// <summary>Whether the frame starts as a call of four fields; any surprise on the way says no.</summary>
    static bool IsCallOfFourFields(ref MessagePackReader reader)
    {
        try
        {
            return !reader.End && reader.NextMessagePackType == MessagePackType.Array && reader.ReadArrayHeader() == UNION_FIELDS &&
                   !reader.End && reader.NextMessagePackType == MessagePackType.Integer && reader.ReadInt32() == CALL_ID &&
                   !reader.End && reader.NextMessagePackType == MessagePackType.Array && reader.ReadArrayHeader() == CALL_FIELDS;
        }
        catch (Exception e) when (MessageCodec.IsMalformed(e))
        {
            return false;
        }
    }
}
