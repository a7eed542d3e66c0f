using MahjongTable.Rooms.Protocol;
using MahjongTable.Rooms.Server;

namespace MahjongTable.Rooms.Tests.Support;

/// <summary>A server link that keeps what the host sends, for driving the host directly without a transport.</summary>
public sealed class RecordingLink : IServerLink
{
    readonly List<IServerMessage> _received = new();

    public bool IsClosed { get; private set; }

    public IReadOnlyList<IServerMessage> Received
    {
        get { lock (_received) return _received.ToList(); }
    }

    /// <summary>What the frames sent so far would take of a client's queue, as the server counts it.</summary>
    public long QueuedBytes { get; private set; }

    public void Send(OutFrame frame)
    {
        Assert.True(frame.Length <= MessageCodec.MAX_FRAME_BYTES, $"a frame of {frame.Length} bytes");
        Assert.True(MessageCodec.TryDecodeServer(frame.Bytes, out var message, out var error), error);
        lock (_received)
        {
            _received.Add(message);
            QueuedBytes += frame.Length + RoomServerSettings.ENTRY_OVERHEAD_BYTES;
        }
    }

    public void Close() => IsClosed = true;

    /// <summary>A session on the host that has said hello over a new recording link.</summary>
    public static (HostSession Session, RecordingLink Link) Connect(RoomHost host, string nickname, string address = "")
    {
        var link = new RecordingLink();
        var session = host.Accept(link, address);
        session.Receive(MessageCodec.Encode(new Hello(ProtocolVersion.CURRENT, nickname)));
        return (session, link);
    }
}
